using System.Security.Cryptography;

namespace Torqueline.Game.Online;

/// <summary>
/// A result's recording on its way to the master: cut into parts small enough for one room call,
/// sent with its length and SHA-256 digest, and put together again only when every part is there,
/// no bigger than the limit, and the digest matches.
/// </summary>
public sealed class ResultProof
{
    /// <summary>Bytes of one part: a room call's argument holds 6,144 at most, with room for the rest of the call.</summary>
    public const int PartBytes = 4096;
    /// <summary>The largest recording accepted: ten minutes of busy steering with room to spare.</summary>
    public const int MaxBytes = 384 * 1024;
    public const int MaxParts = (MaxBytes + PartBytes - 1) / PartBytes;

    public enum Status { Incomplete, Ok, Damaged }

    public int Id { get; }
    public int Count { get; }
    public double StartedAt { get; }
    readonly byte[]?[] parts;
    int received, bytes;

    ResultProof(int id, int count, double now)
    {
        Id = id;
        Count = count;
        StartedAt = now;
        parts = new byte[count][];
    }

    public static string Digest(ReadOnlySpan<byte> data) => Convert.ToHexString(SHA256.HashData(data));

    /// <summary>The parts of <paramref name="data"/> in order; empty data is one empty part.</summary>
    public static List<byte[]> Split(byte[] data)
    {
        var list = new List<byte[]>();
        for (int at = 0; at < data.Length || list.Count == 0; at += PartBytes)
            list.Add(data.AsSpan(at, Math.Min(PartBytes, data.Length - at)).ToArray());
        return list;
    }

    /// <summary>A new stream of <paramref name="count"/> parts; null when the count is out of range.</summary>
    public static ResultProof? Begin(int id, int count, double now) => count is >= 1 and <= MaxParts ? new ResultProof(id, count, now) : null;

    /// <summary>Takes one part; false (and the stream is no good) when it does not belong or the total passes the limit.</summary>
    public bool Add(int index, int count, byte[]? data)
    {
        if (count != Count || index < 0 || index >= Count || data is null || data.Length > PartBytes) return false;
        if (parts[index] is { } had) return had.AsSpan().SequenceEqual(data);
        if (bytes + data.Length > MaxBytes) return false;
        parts[index] = data;
        bytes += data.Length;
        received++;
        return true;
    }

    public bool Complete => received == Count;

    /// <summary>The whole recording when every part is in and it has the claimed length and digest.</summary>
    public (Status status, byte[] data, string reason) Assemble(int length, string digest)
    {
        if (!Complete) return (Status.Incomplete, [], $"{Count - received} of {Count} parts missing");
        if (length != bytes) return (Status.Damaged, [], $"{bytes} bytes arrived, {length} announced");
        var data = new byte[bytes];
        int at = 0;
        foreach (var p in parts)
        {
            p!.CopyTo(data, at);
            at += p.Length;
        }
        if (!string.Equals(Digest(data), digest, StringComparison.OrdinalIgnoreCase)) return (Status.Damaged, [], "digest does not match");
        return (Status.Ok, data, "");
    }
}
