using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using LiteNetLib;
using Torqueline.Net.Wire;

namespace Torqueline.Net.Transport;

/// <summary>
/// The listening side over LiteNetLib UDP. A connection holds a full slot only once it has sent its first
/// message: until then it is pending, pending connections are few per address and few overall (the oldest
/// gives way to a newcomer), and one that stays silent is dropped after <see cref="HandshakeTimeoutMs"/>.
/// Connections per address are capped, and no message larger than the service accepts is reassembled.
/// </summary>
public sealed class UdpServerTransport : IServerTransport, INetEventListener
{
    sealed class Entry(NetPeer peer, IPAddress address, long since)
    {
        public readonly NetPeer Peer = peer;
        public readonly IPAddress Address = address;
        public long PendingSince = since;
        public bool Pending => PendingSince != 0;
    }

    readonly NetManager manager;
    readonly IPAddress bindAddress;
    readonly int requestedPort;
    readonly Dictionary<int, Entry> peers = new();
    readonly Dictionary<IPAddress, (int all, int pending)> perAddress = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    int pendingCount;
    long lastSweep;
    bool received;
    IServerTransportHandler? handler;

    /// <summary>Connections one address may hold (players behind one router share it).</summary>
    public int MaxPeersPerAddress { get; set; } = 64;
    /// <summary>Connections one address may have that have not said anything yet.</summary>
    public int MaxPendingPerAddress { get; set; } = 4;
    /// <summary>Silent new connections held at once, over all addresses; past it the oldest is dropped.</summary>
    public int MaxPending { get; set; } = 256;
    /// <summary>A new connection that sends nothing for this long is dropped.</summary>
    public int HandshakeTimeoutMs { get; set; } = 3000;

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
            // Direct socket calls: no endpoint object per datagram, so the receive thread keeps up with a full loop.
            UseNativeSockets = OperatingSystem.IsLinux() || OperatingSystem.IsWindows(),
            // Every datagram in or out borrows a packet buffer: a pool smaller than a loaded loop's traffic in flight
            // allocates a fresh buffer per message.
            PacketPoolSize = 1 << 16,
            // A message split into more fragments than one of the service's largest needs is dropped before it is
            // put together (a fragment carries ~500 bytes at the smallest MTU). The service's own messages keep under this too.
            MaxFragmentsCount = MaxFragments,
        };
    }

    /// <summary>Fragments of one message; sending more fails, receiving more is dropped.</summary>
    public const int MaxFragments = NetLimits.MaxMessageBytes / 480 + 4;

    // The library reports each dropped fragment on the console: a flood of them must not flood the service's log.
    static UdpServerTransport() => NetDebug.Logger ??= new QuietLog();

    sealed class QuietLog : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args) { }
    }

    public int Port => manager.LocalPort;

    /// <summary>Connections held now that have not yet sent a message.</summary>
    public int PendingCount => pendingCount;

    public void Start(IServerTransportHandler h)
    {
        handler = h;
        // Listening on an IPv6 address also opens an IPv4 socket: keep it to loopback unless "any" was asked for.
        bool ok = bindAddress.AddressFamily == AddressFamily.InterNetworkV6
            ? manager.Start(bindAddress.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback, bindAddress, requestedPort)
            : manager.Start(bindAddress, IPAddress.IPv6None, requestedPort);
        if (!ok) throw new InvalidOperationException($"could not listen on UDP port {requestedPort}");
        WidenReceiveBuffers();
    }

    /// <summary>Bytes the socket may hold unread: the library asks for 1 MiB, which a loop of a thousand players
    /// fills in a few tens of milliseconds of a stalled receive thread (a start-up burst, a collection); the system
    /// caps what it grants.</summary>
    public const int ReceiveBufferBytes = 8 << 20;

    static readonly System.Reflection.FieldInfo?[] SocketFields = new[] { "_udpSocketv4", "_udpSocketv6" }
        .Select(n => typeof(NetManager).BaseType?.GetField(n, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)).ToArray();

    /// <summary>The receive buffer the system granted the first socket (twice what was asked on Linux); 0 when unknown.</summary>
    public int ReceiveBufferGranted { get; private set; }

    void WidenReceiveBuffers()
    {
        // The library keeps its sockets to itself: reach them by name, and carry on with its size if that changes.
        foreach (var f in SocketFields)
        {
            if (f?.GetValue(manager) is not Socket s) continue;
            try
            {
                s.ReceiveBufferSize = ReceiveBufferBytes;
                if (ReceiveBufferGranted == 0) ReceiveBufferGranted = s.ReceiveBufferSize;
            }
            catch (SocketException) { }
        }
    }

    long NowMs => clock.ElapsedMilliseconds + 1;

    public void Poll()
    {
        manager.PollEvents();
        // What the handler sent in reply goes out now, not at the library's next millisecond tick.
        if (received) { received = false; manager.TriggerUpdate(); }
        long now = NowMs;
        if (pendingCount == 0 || now - lastSweep < 100) return;
        lastSweep = now;
        List<int>? silent = null;
        foreach (var (id, e) in peers)
            if (e.Pending && now - e.PendingSince > HandshakeTimeoutMs) (silent ??= []).Add(id);
        if (silent is not null) foreach (var id in silent) Disconnect(id, "Handshake timed out");
    }

    public void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (peers.TryGetValue(peer, out var e)) e.Peer.Send(data, Method(e.Peer, data.Length, delivery));
    }

    /// <summary>
    /// An unreliable message must fit one datagram; a larger one (a voice packet near its 1,276-byte limit
    /// on a small MTU) goes reliable and unordered, which may be split, rather than failing the send.
    /// </summary>
    internal static DeliveryMethod Method(NetPeer peer, int size, Delivery delivery) =>
        delivery == Delivery.Reliable ? DeliveryMethod.ReliableOrdered
        : size <= peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable) ? DeliveryMethod.Unreliable
        : DeliveryMethod.ReliableUnordered;

    public void Disconnect(int peer, string reason)
    {
        if (!peers.TryGetValue(peer, out var e)) return;
        Forget(peer, e);
        manager.DisconnectPeer(e.Peer, Encoding.UTF8.GetBytes(reason));
        handler?.Disconnected(peer, reason);
    }

    public string AddressOf(int peer) => peers.TryGetValue(peer, out var e) ? e.Address.ToString() : "";

    public void Dispose() => manager.Stop();

    void Forget(int id, Entry e)
    {
        peers.Remove(id);
        var (all, pending) = perAddress.GetValueOrDefault(e.Address);
        if (e.Pending) { pending--; pendingCount--; e.PendingSince = 0; }
        all--;
        if (all <= 0) perAddress.Remove(e.Address); else perAddress[e.Address] = (all, pending);
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        var (all, pending) = perAddress.GetValueOrDefault(address);
        if (all >= MaxPeersPerAddress || pending >= MaxPendingPerAddress) { request.Reject(Encoding.UTF8.GetBytes("Too many connections from this address")); return; }
        string? key = null;
        try { if (request.Data.AvailableBytes <= 256) key = request.Data.GetString(128); }
        catch (Exception) { key = null; }
        if (key is null || handler is null || !handler.Accept(key)) { request.Reject(Encoding.UTF8.GetBytes("Connection refused")); return; }
        if (pendingCount >= MaxPending) DropOldestPending();
        var peer = request.Accept();
        peer.Tag = key;
        var e = new Entry(peer, address, NowMs);
        peers[peer.Id] = e;
        perAddress[address] = (all + 1, pending + 1);
        pendingCount++;
    }

    void DropOldestPending()
    {
        int oldest = -1;
        long since = long.MaxValue;
        foreach (var (id, e) in peers)
            if (e.Pending && e.PendingSince < since) (oldest, since) = (id, e.PendingSince);
        if (oldest >= 0) Disconnect(oldest, "Handshake timed out");
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (peers.TryGetValue(peer.Id, out var e) && ReferenceEquals(e.Peer, peer))
            handler?.Connected(peer.Id, peer.Tag as string ?? "");
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peers.TryGetValue(peer.Id, out var e) && ReferenceEquals(e.Peer, peer))
        {
            Forget(peer.Id, e);
            handler?.Disconnected(peer.Id, info.Reason.ToString());
        }
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!peers.TryGetValue(peer.Id, out var e) || !ReferenceEquals(e.Peer, peer)) return;
        if (e.Pending)
        {
            // The first message: the connection now holds a full slot.
            e.PendingSince = 0;
            pendingCount--;
            var (all, pending) = perAddress[e.Address];
            perAddress[e.Address] = (all, pending - 1);
        }
        received = true;
        handler?.Received(peer.Id, reader.GetRemainingBytesSpan());
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }
    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }
    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
}
