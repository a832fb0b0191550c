/*
 * Plays the client end of an in-process link that passes closures through queues. What the server
 * sends lands in the inbox through Enqueue and runs only in Poll, on the polling thread. Open
 * spans Connect to close, while connected begins once the server's acceptance has been polled, and
 * Send needs it.
 */
using System.Collections.Concurrent;

namespace Torqueline.Net.Transport;

sealed class InMemoryClientTransport(InMemoryNetwork network, string address) : IClientTransport
{
    internal string Address { get; } = address;
    readonly ConcurrentQueue<Action<InMemoryClientTransport>> inbox = new();
    IClientTransportHandler? handler;
    internal int PeerId;
    internal bool Open;
    bool connected;

    public void Connect(string key, IClientTransportHandler h)
    {
        handler = h;
        Open = true;
        var server = network.Server;
        if (server is null) { Enqueue(c => c.Closed(DisconnectCause.Timeout, "No server")); return; }
        server.RequestConnect(this, key);
    }

    internal void Enqueue(Action<InMemoryClientTransport> e) => inbox.Enqueue(e);

    internal void Accepted() { if (Open) { connected = true; handler?.Connected(); } }
    internal void Deliver(byte[] data) { if (connected) handler?.Received(data); }

    internal void Closed(DisconnectCause cause, string reason)
    {
        // Open falls on the first close from either end, so a server close still queued after
        // Disconnect is not reported a second time.
        if (!Open) return;
        Open = false;
        connected = false;
        handler?.Disconnected(cause, reason);
    }

    public void Poll()
    {
        // The count is fixed first: if 2 entries wait and one queues a third, the third stays for
        // the next poll.
        int n = inbox.Count;
        for (int i = 0; i < n && inbox.TryDequeue(out var e); i++) e(this);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!connected || network.Server is not { } s) return;
        // A span cannot be captured by the closure, which runs later on the server's poll, so the
        // bytes are copied now.
        var copy = data.ToArray();
        int peer = PeerId;
        s.Enqueue(h => h.Received(peer, copy));
    }

    public void Disconnect()
    {
        if (!Open) return;
        bool wasConnected = connected;
        Open = false;
        connected = false;
        if (wasConnected) network.Server?.ClientGone(PeerId);
        handler?.Disconnected(DisconnectCause.ClientRequest, "Client disconnected");
    }

    public void Dispose() => Disconnect();
}
