using System.Buffers.Binary;
using System.Numerics;

namespace Torqueline.Net.Wire;

/// <summary>
/// One streamed pose in <see cref="Size"/> bytes: sequence number, the owner's clock in milliseconds, position
/// as 24-bit fixed point inside the room's <see cref="PoseBounds"/> (the map's box: 0.1 mm steps on a 1.5 km map, 2 mm in
/// the default box), rotation as the smallest three
/// quaternion components in 10 bits each (about 0.15°), velocity as 16-bit fixed point in 1/64 m/s.
/// A position outside the bounds, or a speed past ±512 m/s, is clamped.
/// </summary>
public static class PoseCodec
{
    public const int Size = 2 + 4 + 9 + 4 + 6;

    const int PositionSteps = (1 << 24) - 1;
    const float VelocityScale = 64f;
    // An even number of steps, so a component of zero (a level car's roll and pitch) travels exactly.
    const int ComponentSteps = (1 << 10) - 2;
    static readonly float ComponentMax = 1f / MathF.Sqrt(2);

    public static void Write(Span<byte> to, in PoseSample pose) => Write(to, pose, PoseBounds.Default);

    public static void Write(Span<byte> to, in PoseSample pose, in PoseBounds bounds)
    {
        var (Min, Max) = (bounds.Min, bounds.Max);
        if (to.Length < Size) throw new ArgumentException("too small for a pose", nameof(to));
        BinaryPrimitives.WriteUInt16LittleEndian(to, pose.Sequence);
        BinaryPrimitives.WriteUInt32LittleEndian(to[2..], pose.TimeMs);
        WriteAxis(to[6..], pose.Position.X, Min.X, Max.X);
        WriteAxis(to[9..], pose.Position.Y, Min.Y, Max.Y);
        WriteAxis(to[12..], pose.Position.Z, Min.Z, Max.Z);
        BinaryPrimitives.WriteUInt32LittleEndian(to[15..], PackRotation(pose.Rotation));
        BinaryPrimitives.WriteInt16LittleEndian(to[19..], Speed(pose.Velocity.X));
        BinaryPrimitives.WriteInt16LittleEndian(to[21..], Speed(pose.Velocity.Y));
        BinaryPrimitives.WriteInt16LittleEndian(to[23..], Speed(pose.Velocity.Z));
    }

    public static void Write(WireWriter w, in PoseSample pose) => Write(w, pose, PoseBounds.Default);

    public static void Write(WireWriter w, in PoseSample pose, in PoseBounds bounds)
    {
        Span<byte> b = stackalloc byte[Size];
        Write(b, pose, bounds);
        w.Raw(b);
    }

    /// <summary>Any <see cref="Size"/> bytes decode to a valid pose (a unit rotation, finite numbers).</summary>
    public static PoseSample Read(ReadOnlySpan<byte> from) => Read(from, PoseBounds.Default);

    public static PoseSample Read(ReadOnlySpan<byte> from, in PoseBounds bounds)
    {
        var (Min, Max) = (bounds.Min, bounds.Max);
        if (from.Length < Size) throw new ProtocolException("truncated pose");
        var position = new Vector3(ReadAxis(from[6..], Min.X, Max.X), ReadAxis(from[9..], Min.Y, Max.Y), ReadAxis(from[12..], Min.Z, Max.Z));
        var velocity = new Vector3(BinaryPrimitives.ReadInt16LittleEndian(from[19..]), BinaryPrimitives.ReadInt16LittleEndian(from[21..]),
            BinaryPrimitives.ReadInt16LittleEndian(from[23..])) / VelocityScale;
        return new PoseSample(BinaryPrimitives.ReadUInt16LittleEndian(from), BinaryPrimitives.ReadUInt32LittleEndian(from[2..]),
            position, UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(from[15..])), velocity);
    }

    /// <summary>True when sequence <paramref name="a"/> came after <paramref name="b"/>, across the 16-bit wrap.</summary>
    public static bool Newer(ushort a, ushort b) => (short)(a - b) > 0;

    static void WriteAxis(Span<byte> to, float v, float min, float max)
    {
        // In double: a float fraction of a 32 km span is already off by a step.
        double f = float.IsFinite(v) ? Math.Clamp(((double)v - min) / ((double)max - min), 0, 1) : 0.5;
        uint q = (uint)Math.Round(f * PositionSteps);
        to[0] = (byte)q; to[1] = (byte)(q >> 8); to[2] = (byte)(q >> 16);
    }

    static float ReadAxis(ReadOnlySpan<byte> from, float min, float max) =>
        (float)(min + (from[0] | from[1] << 8 | from[2] << 16) * (((double)max - min) / PositionSteps));

    static short Speed(float v) => float.IsFinite(v) ? (short)Math.Clamp(MathF.Round(v * VelocityScale), short.MinValue, short.MaxValue) : (short)0;

    static uint PackRotation(Quaternion q)
    {
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W) || q.LengthSquared() < 1e-12f) q = Quaternion.Identity;
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++) if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        // q and -q are the same rotation: make the dropped component positive so the receiver can rebuild it.
        float sign = c[largest] < 0 ? -1 : 1;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float f = Math.Clamp((c[i] * sign + ComponentMax) / (2 * ComponentMax), 0f, 1f);
            packed |= (uint)MathF.Round(f * ComponentSteps) << shift;
            shift -= 10;
        }
        return packed;
    }

    static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = (Math.Min((packed >> shift) & 0x3FF, ComponentSteps)) / (float)ComponentSteps * 2 * ComponentMax - ComponentMax;
            c[i] = v;
            sum += v * v;
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0, 1 - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
