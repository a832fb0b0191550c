using System.Globalization;
using System.Numerics;
using System.Text;

namespace Torqueline.Game.Modes.Levels;

/// <summary>
/// The layout text: records "name:(x, y, z):(x, y, z, w):;" with two decimals and a point.
/// Reading is forgiving: a record that does not parse is skipped and the rest still build.
/// </summary>
public static class LevelLayout
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Format(IEnumerable<LayoutRecord> records)
    {
        var sb = new StringBuilder();
        foreach (var r in records)
        {
            sb.Append(r.Name).Append(':');
            sb.Append('(').Append(N(r.Position.X)).Append(", ").Append(N(r.Position.Y)).Append(", ").Append(N(r.Position.Z)).Append("):");
            sb.Append('(').Append(N(r.Rotation.X)).Append(", ").Append(N(r.Rotation.Y)).Append(", ").Append(N(r.Rotation.Z)).Append(", ").Append(N(r.Rotation.W)).Append("):");
            sb.Append(';');
        }
        return sb.ToString();
    }

    static string N(float v) => v.ToString("F2", Inv);

    /// <summary>Every well-formed record of <paramref name="data"/>, in order.</summary>
    public static List<LayoutRecord> Parse(string? data)
    {
        var list = new List<LayoutRecord>();
        if (string.IsNullOrEmpty(data)) return list;
        var pieces = data.Split(';');
        // The last piece is what follows the final ";" (the line break).
        for (int i = 0; i < pieces.Length - 1; i++)
            if (TryParseRecord(pieces[i], out var record)) list.Add(record);
        return list;
    }

    static bool TryParseRecord(string piece, out LayoutRecord record)
    {
        record = default;
        var fields = piece.Split(':');
        if (fields.Length < 3) return false;
        // A file saved twice holds a line break before the second copy's first name.
        var name = fields[0].Trim();
        if (name.Length == 0) return false;
        if (!TryNumbers(fields[1], 3, out var p) || !TryNumbers(fields[2], 4, out var q)) return false;
        var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
        // Two decimals leave a quaternion slightly off unit length; an all-zero one means no turn.
        rotation = rotation.LengthSquared() < 1e-6f ? Quaternion.Identity : Quaternion.Normalize(rotation);
        record = new LayoutRecord(name, new Vector3(p[0], p[1], p[2]), rotation);
        return true;
    }

    static bool TryNumbers(string field, int count, out float[] values)
    {
        values = new float[count];
        if (field.Length < 2) return false;
        var parts = field[1..^1].Split(',');
        if (parts.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, Inv, out values[i]) || !float.IsFinite(values[i])) return false;
        return true;
    }
}
