/*
 * Plays the server end of the in-process link: client requests, data and departures queue up as
 * closures over the handler, and Poll runs them. A peer exists in the peers table from acceptance
 * until one side removes it, and sends to a number not in the table are dropped.
 */
using System.Collections.Concurrent;

namespace Torqueline.Net.Transport;

sealed class InMemoryServerTransport(InMemoryNetwork network) : IServerTransport
{
    readonly ConcurrentQueue<Action<IServerTransportHandler>> inbox = new();
    readonly ConcurrentDictionary<int, InMemoryClientTransport> peers = new();
    IServerTransportHandler? handler;

    public void Start(IServerTransportHandler h) => handler = h;

    internal void Enqueue(Action<IServerTransportHandler> e) => inbox.Enqueue(e);

    // Runs on the server's poll: decide on the key, then tell the client.
    internal void RequestConnect(InMemoryClientTransport client, string key) => inbox.Enqueue(h =>
    {
        // The client may have disconnected between asking and this poll; it then uses up no peer
        // number.
        if (!client.Open) return;
        if (!h.Accept(key)) { client.Enqueue(c => c.Closed(DisconnectCause.Refused, "Connection refused")); return; }
        int id = network.NextPeer();
        // The number is set before the acceptance is queued, because the client stamps PeerId on
        // each message it sends.
        client.PeerId = id;
        peers[id] = client;
        client.Enqueue(c => c.Accepted());
        h.Connected(id, key);
    });

    internal void ClientGone(int peer)
    {
        // Whichever side removes the entry first queues the one Disconnected event for this peer.
        if (peers.TryRemove(peer, out _)) inbox.Enqueue(h => h.Disconnected(peer, "Client disconnected"));
    }

    public void Poll()
    {
        if (handler is null) return;
        int n = inbox.Count;
        for (int i = 0; i < n && inbox.TryDequeue(out var e); i++) e(handler);
    }

    public void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!peers.TryGetValue(peer, out var c)) return;
        var copy = data.ToArray();
        c.Enqueue(x => x.Deliver(copy));
    }

    public void Disconnect(int peer, string reason)
    {
        if (!peers.TryRemove(peer, out var c)) return;
        c.Enqueue(x => x.Closed(DisconnectCause.ServerClosed, reason));
        inbox.Enqueue(h => h.Disconnected(peer, reason));
    }

    public string AddressOf(int peer) => peers.TryGetValue(peer, out var c) ? c.Address : "";

    public void Dispose()
    {
        // Keys of a ConcurrentDictionary is a snapshot, so Disconnect can remove entries during
        // the loop.
        foreach (var id in peers.Keys) Disconnect(id, "Server stopped");
    }
}
