using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;

namespace Torqueline.Net.Transport;

/// <summary>The listening side over LiteNetLib UDP.</summary>
public sealed class UdpServerTransport : IServerTransport, INetEventListener
{
    readonly NetManager manager;
    readonly IPAddress bindAddress;
    readonly int requestedPort;
    readonly Dictionary<int, NetPeer> peers = new();
    IServerTransportHandler? handler;

    /// <param name="timeoutMs">A peer silent this long is dropped, so half-open connections do not linger.</param>
    public UdpServerTransport(IPAddress bindAddress, int port, int timeoutMs = 5000)
    {
        this.bindAddress = bindAddress;
        requestedPort = port;
        manager = new NetManager(this)
        {
            DisconnectTimeout = timeoutMs,
            AutoRecycle = true,
            IPv6Enabled = bindAddress.AddressFamily == AddressFamily.InterNetworkV6,
            UpdateTime = 1,
        };
    }

    public int Port => manager.LocalPort;

    public void Start(IServerTransportHandler h)
    {
        handler = h;
        // Listening on an IPv6 address also opens an IPv4 socket: keep it to loopback unless "any" was asked for.
        bool ok = bindAddress.AddressFamily == AddressFamily.InterNetworkV6
            ? manager.Start(bindAddress.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback, bindAddress, requestedPort)
            : manager.Start(bindAddress, IPAddress.IPv6None, requestedPort);
        if (!ok) throw new InvalidOperationException($"could not listen on UDP port {requestedPort}");
    }

    public void Poll() => manager.PollEvents();

    public void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (peers.TryGetValue(peer, out var p))
            p.Send(data, delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    public void Disconnect(int peer, string reason)
    {
        if (!peers.Remove(peer, out var p)) return;
        manager.DisconnectPeer(p, Encoding.UTF8.GetBytes(reason));
        handler?.Disconnected(peer, reason);
    }

    public void Dispose() => manager.Stop();

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        string? key = null;
        try { if (request.Data.AvailableBytes <= 256) key = request.Data.GetString(128); }
        catch (Exception) { key = null; }
        if (key is not null && handler is not null && handler.Accept(key))
        {
            var peer = request.Accept();
            peer.Tag = key;
        }
        else request.Reject(Encoding.UTF8.GetBytes("Connection refused"));
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        peers[peer.Id] = peer;
        handler?.Connected(peer.Id, peer.Tag as string ?? "");
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peers.TryGetValue(peer.Id, out var known) && ReferenceEquals(known, peer))
        {
            peers.Remove(peer.Id);
            handler?.Disconnected(peer.Id, info.Reason.ToString());
        }
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peers.TryGetValue(peer.Id, out var known) && ReferenceEquals(known, peer))
            handler?.Received(peer.Id, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
