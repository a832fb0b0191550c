/*
 * Decodes one message in place by moving a cursor over the caller's span. Every read goes through
 * Take, which alone advances the cursor, so fields must be read in the order WireWriter wrote
 * them. Text, byte arrays and lists begin with a 16-bit count, checked against the caller's limit
 * before the content is touched. Call End after the last field. As a mutable struct it has to be
 * passed by ref, since a copy would advance its own cursor and leave the caller's behind.
 */
using System.Buffers.Binary;
using System.Text;

namespace Torqueline.Net.Wire;

/// <summary>Bounds-checked reader: every read past the end or over a limit throws <see cref="ProtocolException"/>.</summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    /// <summary>
    /// Writes no byte order mark and throws on malformed bytes. The catch blocks below depend on
    /// that second setting: a default decoder would put U+FFFD in place of bad bytes.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    readonly ReadOnlySpan<byte> data = data;
    int pos;

    public readonly int Remaining => data.Length - pos;
    public readonly int Position => pos;

    ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Remaining) throw new ProtocolException("truncated message");
        var s = data.Slice(pos, n);
        pos += n;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) throw new ProtocolException("bad boolean");
        return b == 1;
    }

    public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public float Float()
    {
        float f = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(f)) throw new ProtocolException("non-finite number");
        return f;
    }

    public double Double()
    {
        double d = BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
        if (!double.IsFinite(d)) throw new ProtocolException("non-finite number");
        return d;
    }

    public string String(int maxChars)
    {
        int n = UShort();
        // A character takes at most four bytes in UTF-8, so this early test refuses no valid
        // string; the exact test is on the decoded length. With maxChars 16, 64 ASCII bytes pass
        // here and fail there.
        if (n > maxChars * 4) throw new ProtocolException("string over its limit");
        string s;
        try { s = StrictUtf8.GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new ProtocolException("invalid text"); }
        if (s.Length > maxChars) throw new ProtocolException("string over its limit");
        foreach (char c in s)
            if (char.IsControl(c) && c != '\n') throw new ProtocolException("control character in text");
        return s;
    }

    /// <summary>Checks a string as <see cref="String"/> does, without making one (for messages relayed as they came).</summary>
    public void SkipString(int maxChars)
    {
        int n = UShort();
        if (n > maxChars * 4) throw new ProtocolException("string over its limit");
        var bytes = Take(n);
        // UTF-8 never decodes to more UTF-16 units than it has bytes, so n chars are enough.
        // Longer texts use the heap to spare the stack.
        Span<char> chars = n <= 1024 ? stackalloc char[n] : new char[n];
        int count;
        try { count = StrictUtf8.GetChars(bytes, chars); }
        catch (DecoderFallbackException) { throw new ProtocolException("invalid text"); }
        if (count > maxChars) throw new ProtocolException("string over its limit");
        foreach (char c in chars[..count])
            if (char.IsControl(c) && c != '\n') throw new ProtocolException("control character in text");
    }

    /// <summary>Steps over a byte array, returning its length.</summary>
    public int SkipBytes(int maxBytes)
    {
        int n = UShort();
        if (n > maxBytes) throw new ProtocolException("byte array over its limit");
        Take(n);
        return n;
    }

    public byte[] Bytes(int maxBytes)
    {
        int n = UShort();
        if (n > maxBytes) throw new ProtocolException("byte array over its limit");
        return Take(n).ToArray();
    }

    /// <summary>
    /// Bounds the count before callers such as ReadTable allocate a collection of that size.
    /// </summary>
    public int Count(int max)
    {
        int n = UShort();
        if (n > max) throw new ProtocolException("list over its limit");
        return n;
    }

    /// <summary>
    /// Arguments are evaluated left to right, which gives X, Y, Z as WireWriter.Vector writes them.
    /// </summary>
    public System.Numerics.Vector3 Vector() => new(Float(), Float(), Float());
    public System.Numerics.Quaternion Rotation() => new(Float(), Float(), Float(), Float());

    public readonly void End()
    {
        if (Remaining != 0) throw new ProtocolException("trailing bytes");
    }
}
