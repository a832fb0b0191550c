/*
 * Builds a message in a buffer that grows as needed and is kept from one message to the next. Each
 * write reserves its bytes through Grow and fills them, so fields lie in call order. Span is a
 * view of the live buffer: use it before the next write or Reset, or take a copy with ToArray.
 */
using System.Buffers.Binary;
using System.Text;

namespace Torqueline.Net.Wire;

/// <summary>Little-endian binary writer for one message; reuse it by calling <see cref="Reset"/>.</summary>
public sealed class WireWriter
{
    byte[] buffer = new byte[256];
    int length;

    public int Length => length;
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);
    public byte[] ToArray() => Span.ToArray();

    public WireWriter Reset() { length = 0; return this; }

    Span<byte> Grow(int n)
    {
        // Doubling keeps reallocations few, while one large write gets the size it needs: at
        // length 250, 600 more bytes make 850, beyond the doubled 512.
        if (length + n > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + n));
        var s = buffer.AsSpan(length, n);
        length += n;
        return s;
    }

    public void Byte(byte v) => Grow(1)[0] = v;
    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public void UShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v);
    public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v);
    public void UInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), v);
    public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v);
    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), v);

    public void String(string v)
    {
        // The prefix counts bytes, not characters: "é" goes out as 02 00 C3 A9. Checking first
        // means a refused string leaves the message unchanged.
        int n = Encoding.UTF8.GetByteCount(v);
        if (n > ushort.MaxValue) throw new ArgumentException("string too long");
        UShort((ushort)n);
        Encoding.UTF8.GetBytes(v, Grow(n));
    }

    public void Bytes(ReadOnlySpan<byte> v)
    {
        if (v.Length > ushort.MaxValue) throw new ArgumentException("byte array too long");
        UShort((ushort)v.Length);
        v.CopyTo(Grow(v.Length));
    }

    /// <summary>
    /// Adds no length prefix, so the reader must know the size by other means.
    /// </summary>
    public void Raw(ReadOnlySpan<byte> v) => v.CopyTo(Grow(v.Length));

    public void Vector(System.Numerics.Vector3 v) { Float(v.X); Float(v.Y); Float(v.Z); }
    public void Rotation(System.Numerics.Quaternion q) { Float(q.X); Float(q.Y); Float(q.Z); Float(q.W); }
}
