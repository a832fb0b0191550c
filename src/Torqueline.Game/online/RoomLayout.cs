using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Torqueline.Game.Modes.Levels;

namespace Torqueline.Game.Online;

/// <summary>
/// A layout carried in a room's properties, so every member (late joiners too) builds the one the
/// creator chose: the text deflated and cut into byte chunks "layout0", "layout1", …, with the
/// chunk count, the text's length and a digest beside them to tell a damaged copy.
/// </summary>
public static class RoomLayout
{
    public const string PartsKey = "layoutParts", LengthKey = "layoutLength", DigestKey = "layoutDigest", ChunkPrefix = "layout";
    /// <summary>Bytes of one chunk: under the service's cap on a property's bytes, with room for its key.</summary>
    public const int ChunkBytes = 1000;
    /// <summary>
    /// Chunks at most. The room's non-master share of the table (24 keys, 8 KiB) also holds the mode,
    /// the map and the lock flag, and the whole room must go out in one create message of 8 KiB.
    /// </summary>
    public const int MaxChunks = 6;
    /// <summary>The longest text accepted back: a chunk table cannot inflate into more than this.</summary>
    public const int MaxTextChars = 256 * 1024;

    public const string TooLarge = "This layout is too large for an online room.";
    public const string Damaged = "The room's layout arrived damaged; driving without it.";
    public const string Incomplete = "The room's layout did not arrive whole; driving without it.";

    /// <summary>None: no layout (yet); Incomplete: parts still missing, which may be on their way; Damaged: all there but wrong.</summary>
    public enum Status { None, Ok, Incomplete, Damaged }

    public readonly record struct Received(Status Status, string Text, string Reason);

    /// <summary>Adds the layout's keys to <paramref name="properties"/>; false (nothing added) when it does not fit.</summary>
    public static bool Write(string text, IDictionary<string, object?> properties)
    {
        var packed = Deflate(Encoding.UTF8.GetBytes(text));
        int parts = (packed.Length + ChunkBytes - 1) / ChunkBytes;
        if (parts > MaxChunks || text.Length > MaxTextChars) return false;
        for (int i = 0; i < parts; i++)
            properties[ChunkPrefix + i] = packed.AsSpan(i * ChunkBytes, Math.Min(ChunkBytes, packed.Length - i * ChunkBytes)).ToArray();
        properties[PartsKey] = parts;
        properties[LengthKey] = text.Length;
        properties[DigestKey] = Digest(text);
        return true;
    }

    /// <summary>The room's layout: none, the text, or why the copy here cannot be trusted.</summary>
    public static Received Read(IReadOnlyDictionary<string, object?> properties)
    {
        if (!properties.ContainsKey(PartsKey)) return new Received(Status.None, "", "");
        if (properties[PartsKey] is not int parts || parts < 1 || parts > MaxChunks) return Bad("chunk count missing or out of range");
        if (!properties.ContainsKey(LengthKey) || !properties.ContainsKey(DigestKey)) return Missing("length or digest missing");
        if (properties[LengthKey] is not int length || length < 0 || length > MaxTextChars) return Bad("length out of range");
        if (properties[DigestKey] is not string digest) return Bad("digest is no text");
        var packed = new MemoryStream();
        for (int i = 0; i < parts; i++)
        {
            if (!properties.TryGetValue(ChunkPrefix + i, out var value)) return Missing($"chunk {i} of {parts} missing");
            if (value is not byte[] chunk || chunk.Length == 0) return Bad($"chunk {i} is no data");
            packed.Write(chunk);
        }
        string text;
        try
        {
            var bytes = Inflate(packed.ToArray(), MaxTextChars * 4);
            if (bytes is null) return Bad("inflates past the size limit");
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or DecoderFallbackException)
        {
            return Bad("not a deflated text");
        }
        if (text.Length != length || Digest(text) != digest) return Bad("length or digest does not match");
        if (text.Trim().Length > 0 && LevelLayout.Parse(text).Count == 0) return Bad("no probe in it");
        return new Received(Status.Ok, text, "");
    }

    static Received Bad(string reason) => new(Status.Damaged, "", reason);

    static Received Missing(string reason) => new(Status.Incomplete, "", reason);

    public static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)), 0, 8);

    static byte[] Deflate(byte[] data)
    {
        var output = new MemoryStream();
        using (var z = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return output.ToArray();
    }

    /// <summary>The inflated bytes, or null when they would pass <paramref name="max"/>.</summary>
    static byte[]? Inflate(byte[] data, int max)
    {
        using var z = new DeflateStream(new MemoryStream(data), CompressionMode.Decompress);
        var output = new MemoryStream();
        var buffer = new byte[8192];
        int n;
        while ((n = z.Read(buffer)) > 0)
        {
            if (output.Length + n > max) return null;
            output.Write(buffer, 0, n);
        }
        return output.ToArray();
    }
}
