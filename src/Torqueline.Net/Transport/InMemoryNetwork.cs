namespace Torqueline.Net.Transport;

/// <summary>
/// Client and server in one process: queues instead of sockets, delivered when each side polls, so tests
/// decide exactly when messages move. Unreliable messages are not dropped here.
/// </summary>
public sealed class InMemoryNetwork
{
    readonly object gate = new();
    internal InMemoryServerTransport? Server;
    int nextPeer;

    public IServerTransport CreateServer()
    {
        lock (gate)
        {
            if (Server is not null) throw new InvalidOperationException("this network already has a server");
            Server = new InMemoryServerTransport(this);
            return Server;
        }
    }

    public IClientTransport CreateClient() => new InMemoryClientTransport(this);

    internal int NextPeer() { lock (gate) return ++nextPeer; }
}
