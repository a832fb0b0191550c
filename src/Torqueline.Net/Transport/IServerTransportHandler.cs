namespace Torqueline.Net.Transport;

/// <summary>What a server transport reports, always from inside <see cref="IServerTransport.Poll"/>.</summary>
public interface IServerTransportHandler
{
    /// <summary>A peer asks to connect with this key; return false to refuse it.</summary>
    bool Accept(string key);
    void Connected(int peer, string key);
    void Received(int peer, ReadOnlySpan<byte> data);
    void Disconnected(int peer, string reason);
}
