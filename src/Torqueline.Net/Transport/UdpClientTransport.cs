/*
 * Connects a client to a server through a LiteNetLib manager and translates the library's events
 * into handler calls. Connect builds a new manager and dials; Poll then raises the events that
 * arrived, first running the socket work itself in manual mode. The server peer is held only to
 * send on, and the closing flag separates a disconnect made here from one the library reports.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Torqueline.Net.Transport;

/// <summary>One connection to a server over LiteNetLib UDP.</summary>
/// <param name="manualMode">No threads of its own: <see cref="Poll"/> receives and <see cref="Flush"/> sends
/// (for load tests running hundreds of clients in one process).</param>
/// <param name="localAddress">The IPv4 address to send from (a second loopback address seems another machine); any by default.</param>
public sealed class UdpClientTransport(string host, int port, int timeoutMs = 5000, bool manualMode = false, IPAddress? localAddress = null) : IClientTransport, INetEventListener
{
    /// <summary>
    /// Measures the time between manual updates, since LiteNetLib must be told how much time has
    /// passed when it has no thread of its own.
    /// </summary>
    readonly System.Diagnostics.Stopwatch sinceUpdate = new();
    NetManager? manager;
    NetPeer? server;
    IClientTransportHandler? handler;
    bool closing;

    public void Connect(string key, IClientTransportHandler h)
    {
        handler = h;
        closing = false;
        manager = new NetManager(this) { DisconnectTimeout = timeoutMs, AutoRecycle = true, UpdateTime = 1, IPv6Enabled = true };
        // Port 0 lets the system pick a free local port. A given localAddress fixes only the IPv4
        // side; IPv6 still binds to any address.
        bool started = localAddress is { } local
            ? (manualMode ? manager.StartInManualMode(local, IPAddress.IPv6Any, 0) : manager.Start(local, IPAddress.IPv6Any, 0))
            : manualMode ? manager.StartInManualMode(0) : manager.Start();
        sinceUpdate.Restart();
        if (!started) { h.Disconnected(DisconnectCause.NetworkError, "Could not open a socket"); return; }
        var w = new NetDataWriter();
        w.Put(key);
        server = manager.Connect(host, port, w);
        if (server is null) h.Disconnected(DisconnectCause.NetworkError, "Could not reach the server");
    }

    public void Poll()
    {
        Flush();
        manager?.PollEvents();
    }

    /// <summary>In manual mode, sends what is queued; otherwise the transport's own thread does that.</summary>
    public void Flush()
    {
        if (!manualMode || manager is null) return;
        // The elapsed time is read before the restart, so each update gets just the gap since the
        // last one: flushes 16 ms apart pass about 16.
        float ms = (float)sinceUpdate.Elapsed.TotalMilliseconds;
        sinceUpdate.Restart();
        manager.ManualUpdate(ms);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Data sent before the connection is up, or after it has ended, is dropped without an
        // error.
        if (server is { ConnectionState: ConnectionState.Connected } s)
            s.Send(data, UdpServerTransport.Method(s, data.Length, delivery));
    }

    public void Disconnect()
    {
        if (manager is null) return;
        // Set before Stop, so that a peer-disconnected event caused by it is ignored and the
        // handler hears only the ClientRequest below. Clearing manager first makes a second call,
        // such as Dispose after Disconnect, return at the top.
        closing = true;
        var m = manager;
        manager = null;
        server = null;
        m.Stop(true);
        handler?.Disconnected(DisconnectCause.ClientRequest, "Client disconnected");
    }

    public void Dispose() => Disconnect();

    void INetEventListener.OnPeerConnected(NetPeer peer) => handler?.Connected();

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (closing) return;
        server = null;
        // A payload of 1 to 511 bytes is taken as the server's own UTF-8 text. Otherwise the name
        // of the library's reason serves, so a timeout without payload reads "Timeout".
        string reason = info.AdditionalData.AvailableBytes > 0 && info.AdditionalData.AvailableBytes < 512
            ? Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan())
            : info.Reason.ToString();
        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => DisconnectCause.Refused,
            DisconnectReason.RemoteConnectionClose => DisconnectCause.ServerClosed,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientRequest,
            DisconnectReason.Timeout or DisconnectReason.ConnectionFailed => DisconnectCause.Timeout,
            _ => DisconnectCause.NetworkError,
        };
        handler?.Disconnected(cause, reason);
    }

    /// <summary>
    /// AutoRecycle takes the reader back once this returns, so the span is valid only during the
    /// call and a handler that keeps the data must copy it.
    /// </summary>
    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
        => handler?.Received(reader.GetRemainingBytesSpan());

    /// <summary>
    /// This side only dials out, so an incoming connection request is turned down.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
