namespace Torqueline.Net.Transport;

/// <summary>One connection to a server, events delivered on the thread that polls.</summary>
public interface IClientTransport : IDisposable
{
    void Connect(string key, IClientTransportHandler handler);
    void Poll();
    void Send(ReadOnlySpan<byte> data, Delivery delivery);
    void Disconnect();
}
