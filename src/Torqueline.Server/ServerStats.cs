namespace Torqueline.Server;

/// <summary>Traffic counters, written by the service thread and read by anyone.</summary>
public sealed class ServerStats
{
    long messagesIn, messagesOut, bytesIn, bytesOut, kicked;

    public long MessagesIn => Interlocked.Read(ref messagesIn);
    public long MessagesOut => Interlocked.Read(ref messagesOut);
    public long BytesIn => Interlocked.Read(ref bytesIn);
    public long BytesOut => Interlocked.Read(ref bytesOut);
    /// <summary>Peers disconnected for a malformed message, a breached limit or silence.</summary>
    public long Kicked => Interlocked.Read(ref kicked);

    internal void In(int size) { Interlocked.Increment(ref messagesIn); Interlocked.Add(ref bytesIn, size); }
    internal void Out(int size) { Interlocked.Increment(ref messagesOut); Interlocked.Add(ref bytesOut, size); }
    internal void Kick() => Interlocked.Increment(ref kicked);
}
