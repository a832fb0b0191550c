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

    public IClientTransport CreateClient() => new InMemoryClientTransport(this, DefaultAddress);

    /// <summary>A client that seems to come from <paramref name="address"/>, for limits kept per address.</summary>
    public IClientTransport CreateClient(string address) => new InMemoryClientTransport(this, address);

    public const string DefaultAddress = "memory";

    internal int NextPeer() { lock (gate) return ++nextPeer; }
}
