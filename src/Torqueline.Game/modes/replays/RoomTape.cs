using System.Text;

namespace Torqueline.Game.Modes.Replays;

/// <summary>What the room told an online event, asked by kind.</summary>
public enum RoomAnswer : byte { IsMaster, Nickname, Players, Properties }

/// <summary>
/// The room's answers an online event read during a recorded visit, each kept from the frame it
/// first read it on and only when it changed. A re-drive asks the tape instead of a room, so the
/// level, the countdown and the podium come out as they did.
/// </summary>
public sealed class RoomTape
{
    public readonly record struct Entry(int Frame, RoomAnswer Kind, byte[] Payload);

    /// <summary>Answers kept at most; past it the tape is damaged or hostile.</summary>
    public const int MaxEntries = 200_000;
    const int MaxPayloadBytes = 16 * 1024;

    public readonly List<Entry> Entries = new();

    public bool IsEmpty => Entries.Count == 0;

    /// <summary>Keeps an answer read on <paramref name="frame"/> when it differs from the last of its kind.</summary>
    public void Note(int frame, RoomAnswer kind, byte[] payload)
    {
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            if (Entries[i].Kind != kind) continue;
            if (Entries[i].Payload.AsSpan().SequenceEqual(payload)) return;
            break;
        }
        if (Entries.Count < MaxEntries) Entries.Add(new Entry(frame, kind, payload));
    }

    /// <summary>The answer of this kind as it stood on <paramref name="frame"/>: the last one kept on or before it.</summary>
    public byte[]? At(int frame, RoomAnswer kind)
    {
        byte[]? found = null;
        foreach (var e in Entries)
        {
            if (e.Frame > frame) break;
            if (e.Kind == kind) found = e.Payload;
        }
        return found;
    }

    public void Write(BinaryWriter w)
    {
        w.Write7BitEncodedInt(Entries.Count);
        int prev = 0;
        foreach (var e in Entries)
        {
            w.Write7BitEncodedInt(e.Frame - prev);
            prev = e.Frame;
            w.Write((byte)e.Kind);
            w.Write7BitEncodedInt(e.Payload.Length);
            w.Write(e.Payload);
        }
    }

    public static RoomTape Read(BinaryReader r)
    {
        var t = new RoomTape();
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxEntries) throw new InvalidDataException($"room tape of {n} answers");
        int frame = 0;
        for (int i = 0; i < n; i++)
        {
            int gap = r.Read7BitEncodedInt();
            if (gap < 0) throw new InvalidDataException("room tape runs backwards");
            frame = checked(frame + gap);
            byte kind = r.ReadByte();
            if (kind > (byte)RoomAnswer.Properties) throw new InvalidDataException($"room answer kind {kind}");
            int len = r.Read7BitEncodedInt();
            if (len < 0 || len > MaxPayloadBytes) throw new InvalidDataException($"room answer of {len} bytes");
            var payload = r.ReadBytes(len);
            if (payload.Length != len) throw new EndOfStreamException();
            t.Entries.Add(new Entry(frame, (RoomAnswer)kind, payload));
        }
        return t;
    }

    // ---- answers as bytes ----

    public static byte[] Flag(bool v) => [v ? (byte)1 : (byte)0];
    public static bool Flag(byte[] p) => p.Length > 0 && p[0] != 0;

    public static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);
    public static string Text(byte[] p) => Encoding.UTF8.GetString(p);

    public static byte[] Names(IReadOnlyList<string> names) => Encode(w =>
    {
        w.Write7BitEncodedInt(names.Count);
        foreach (var n in names) w.Write(n);
    });

    public static IReadOnlyList<string> Names(byte[] p) => Decode(p, r =>
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > 256) throw new InvalidDataException("player list");
        var list = new List<string>(n);
        for (int i = 0; i < n; i++) list.Add(r.ReadString());
        return (IReadOnlyList<string>)list;
    });

    /// <summary>The properties as ordinal-sorted keys with integer, text or no values; other kinds are left out.</summary>
    public static byte[] Table(IEnumerable<KeyValuePair<string, object?>> properties) => Encode(w =>
    {
        var kept = properties.Where(kv => kv.Value is null or int or long or short or byte or string).OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        w.Write7BitEncodedInt(kept.Count);
        foreach (var (k, v) in kept)
        {
            w.Write(k);
            switch (v)
            {
                case null: w.Write((byte)0); break;
                case string s: w.Write((byte)2); w.Write(s); break;
                default: w.Write((byte)1); w.Write(Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    });

    public static IReadOnlyDictionary<string, object?> Table(byte[] p) => Decode(p, r =>
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > 1024) throw new InvalidDataException("property table");
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string k = r.ReadString();
            d[k] = r.ReadByte() switch
            {
                0 => null,
                1 => (object)(int)Math.Clamp(r.ReadInt64(), int.MinValue, int.MaxValue),
                2 => r.ReadString(),
                var b => throw new InvalidDataException($"property value kind {b}"),
            };
        }
        return (IReadOnlyDictionary<string, object?>)d;
    });

    static byte[] Encode(Action<BinaryWriter> write)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) write(w);
        return ms.ToArray();
    }

    static T Decode<T>(byte[] p, Func<BinaryReader, T> read)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(p, writable: false), Encoding.UTF8);
            return read(r);
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException) { throw new InvalidDataException("room answer damaged", e); }
    }
}
