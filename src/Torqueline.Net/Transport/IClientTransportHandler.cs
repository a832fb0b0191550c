namespace Torqueline.Net.Transport;

/// <summary>What a client transport reports, always from inside <see cref="IClientTransport.Poll"/>.</summary>
public interface IClientTransportHandler
{
    void Connected();
    void Received(ReadOnlySpan<byte> data);
    void Disconnected(DisconnectCause cause, string reason);
}
