using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;
using LiteNetLib.Utils;
using Torqueline.Net.Transport;

namespace Torqueline.Bench;

/// <summary>
/// One simulated player's connection for the rooms load: the transport library in manual mode on one IPv4 socket,
/// with the socket at hand so a load thread can wait on hundreds of them at once, and a handler that can be swapped
/// (the real client during setup, a lean one that reads only the stamps afterwards).
/// </summary>
sealed class LoadTransport(int port) : IClientTransport, INetEventListener
{
    static readonly FieldInfo? SocketField = typeof(NetManager).BaseType?.GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? typeof(NetManager).GetField("_udpSocketv4", BindingFlags.NonPublic | BindingFlags.Instance);

    NetManager? manager;
    NetPeer? server;
    long lastUpdate;

    public IClientTransportHandler? Handler { get; set; }
    /// <summary>The socket to wait on; null when the library hides it (the load then polls).</summary>
    public Socket? Socket { get; private set; }
    public bool IsConnected => server is { ConnectionState: ConnectionState.Connected };

    public void Connect(string key, IClientTransportHandler handler)
    {
        Handler = handler;
        manager = new NetManager(this) { DisconnectTimeout = 5000, AutoRecycle = true, UpdateTime = 1, IPv6Enabled = false };
        if (!manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6None, 0)) { handler.Disconnected(DisconnectCause.NetworkError, "Could not open a socket"); return; }
        Socket = SocketField?.GetValue(manager) as Socket;
        lastUpdate = Stopwatch.GetTimestamp();
        var w = new NetDataWriter();
        w.Put(key);
        server = manager.Connect("127.0.0.1", port, w);
    }

    /// <summary>Reads what has arrived and hands it to the handler, then sends what is due (acknowledgements among it).</summary>
    public void Poll()
    {
        manager?.PollEvents();
        Flush();
    }

    /// <summary>Runs the library's timers and sends what is queued.</summary>
    public void Flush()
    {
        if (manager is null) return;
        long now = Stopwatch.GetTimestamp();
        manager.ManualUpdate((float)((now - lastUpdate) * 1000.0 / Stopwatch.Frequency));
        lastUpdate = now;
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (server is { ConnectionState: ConnectionState.Connected } s)
            s.Send(data, delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    public void Disconnect()
    {
        var m = manager;
        manager = null;
        server = null;
        Socket = null;
        m?.Stop(true);
    }

    public void Dispose() => Disconnect();

    void INetEventListener.OnPeerConnected(NetPeer peer) => Handler?.Connected();
    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (manager is null) return;
        server = null;
        Handler?.Disconnected(info.Reason == DisconnectReason.ConnectionRejected ? DisconnectCause.Refused : DisconnectCause.ServerClosed, info.Reason.ToString());
    }
    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) => Handler?.Received(reader.GetRemainingBytesSpan());
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
