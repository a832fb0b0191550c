namespace Torqueline.Net.Transport;

/// <summary>The listening side: many peers, events delivered on the thread that polls.</summary>
public interface IServerTransport : IDisposable
{
    void Start(IServerTransportHandler handler);
    void Poll();
    void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery);
    void Disconnect(int peer, string reason);
    /// <summary>Where the peer connects from (its address without the port), for limits kept per address; empty when unknown.</summary>
    string AddressOf(int peer);
}
