/*
 * Connects through any client transport and records what happens, so that tests can send
 * hand-built bytes and inspect the raw replies. Nothing moves until Poll is called, which Rig does
 * in every step for the peers it made. The transport then calls back into the handler methods,
 * which fill the public state that tests wait on.
 */
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Server.Tests;

/// <summary>A client that speaks raw bytes, for messages the client library would never send.</summary>
public sealed class RawPeer : IClientTransportHandler, IDisposable
{
    readonly IClientTransport transport;
    public readonly List<byte[]> Received = new();
    public bool Connected { get; private set; }
    public bool Closed { get; private set; }
    public DisconnectCause Cause { get; private set; }
    public string Reason { get; private set; } = "";

    public RawPeer(IClientTransport transport, string key)
    {
        this.transport = transport;
        transport.Connect(key, this);
    }

    public static string RoomKey(string version = Rig.Version) => ConnectionKey.For(ConnectionKey.RoomPrefix, version);

    public void Poll() => transport.Poll();
    public void Send(byte[] data, Delivery d = Delivery.Reliable) => transport.Send(data, d);

    public static byte[] Message(RoomMessage type, Action<WireWriter>? body = null)
    {
        // The type goes first, which is why tests recognise a received message by its byte 0.
        var w = new WireWriter();
        w.Byte((byte)type);
        body?.Invoke(w);
        return w.ToArray();
    }

    void IClientTransportHandler.Connected() => Connected = true;
    /// <summary>
    /// A span cannot be kept in a list, so the bytes are copied for later checks.
    /// </summary>
    void IClientTransportHandler.Received(ReadOnlySpan<byte> data) => Received.Add(data.ToArray());

    void IClientTransportHandler.Disconnected(DisconnectCause cause, string reason)
    {
        Closed = true;
        Connected = false;
        Cause = cause;
        Reason = reason;
    }

    public void Dispose() => transport.Dispose();
}
