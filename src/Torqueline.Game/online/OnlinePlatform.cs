using Torqueline.Engine.Core;
using Torqueline.Net.Chat;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;

namespace Torqueline.Game.Online;

/// <summary>
/// The room and chat clients the game talks to, and the embedded service when no server is configured.
/// Their events fire inside <see cref="Service"/>, which <see cref="OnlinePump"/> calls each frame on the main thread.
/// </summary>
public sealed class OnlinePlatform : IDisposable
{
    IDisposable? embedded;

    /// <summary>Starts the embedded service; set by the executable (tests set their own). Null: online play needs a running service.</summary>
    public static IEmbeddedService? EmbeddedService { get; set; }

    public OnlinePlatform(OnlineEndpoint endpoint)
    {
        Endpoint = endpoint;
        // Servers of a list are tried in turn until one answers; the chat goes to the server the room client is on.
        List<(string Host, int Port)> candidates = [(endpoint.Host, endpoint.RoomPort)];
        int tried = 0;
        IClientTransport Open(int i)
        {
            var (host, port) = candidates[tried = i];
            (roomHost, chatPort) = (host, i == 0 ? endpoint.ChatPort : port + 1);
            return new UdpClientTransport(host, port);
        }
        roomHost = endpoint.Host;
        chatPort = endpoint.ChatPort;
        Rooms = new RoomClient(() =>
        {
            if (!endpoint.Embedded) candidates = endpoint.Candidates();
            return Open(0);
        })
        { NextServer = () => tried + 1 < candidates.Count ? Open(tried + 1) : null };
        // The room service vouches for the chat: its ticket lets the player into its room's channel.
        Chat = new ChatClient(() => new UdpClientTransport(roomHost, chatPort)) { TicketSource = () => Rooms.ChatTicket };
        Rooms.CallbackFailed += Log.Exception;
        // A redirect to the room's host opens a connection there. An empty host is another loop of this server, whose chat
        // stays; another server of a cluster has its chat on the port after its first loop's, where the player's ticket counts too.
        Rooms.RedirectTransport = (host, port) =>
        {
            if (host.Length == 0) return new UdpClientTransport(roomHost, port);
            (roomHost, chatPort) = (host, port + 1);
            return new UdpClientTransport(host, port);
        };
        // Poses are quantised in the room's map's box, the same on every member's side.
        Rooms.JoinedRoom += FollowMap;
        Rooms.RoomPropertiesUpdated += changes => { if (changes.ContainsKey(OnlineManager.MapTypeKey)) FollowMap(); };
    }

    string roomHost;
    int chatPort;

    /// <summary>Where the chat connects: the server the room client reached last (its first loop's port + 1).</summary>
    public (string Host, int Port) ChatServer => (roomHost, chatPort);

    void FollowMap() => Rooms.PoseBounds = MapPoseBounds.For(Rooms.CurrentRoom?.CustomProperties.GetValueOrDefault(OnlineManager.MapTypeKey));

    public OnlineEndpoint Endpoint { get; }
    public RoomClient Rooms { get; }
    public ChatClient Chat { get; }
    public bool HostsService => embedded is not null;

    /// <summary>The platform of the running world, created with a pump object that survives scene loads.</summary>
    public static OnlinePlatform Current(OnlineEndpoint? endpoint = null)
    {
        var world = World.Current;
        if (world.Services.Get<OnlinePlatform>() is { } p) return p;
        p = new OnlinePlatform(endpoint ?? OnlineEndpoint.FromEnvironment());
        world.Services.Set(p);
        var go = new GameObject("Online services");
        go.AddComponent<OnlinePump>().Platform = p;
        EngineObject.DontDestroyOnLoad(go);
        return p;
    }

    /// <summary>
    /// With an embedded endpoint, starts the service on loopback unless something already listens there
    /// (another game instance on this machine hosting it).
    /// </summary>
    public void EnsureService()
    {
        if (!Endpoint.Embedded || embedded is not null) return;
        if (EmbeddedService is not { } starter)
        {
            Log.Warning("no embedded room service in this build; expecting one already running on loopback");
            return;
        }
        embedded = starter.Start(Endpoint);
        Log.Info(embedded is not null
            ? $"room service started on loopback port {Endpoint.RoomPort}"
            : $"port {Endpoint.RoomPort} is taken; joining the service already running there");
    }

    public void Service()
    {
        Rooms.Service();
        Chat.Service();
    }

    public void Dispose()
    {
        Rooms.Dispose();
        Chat.Dispose();
        embedded?.Dispose();
        embedded = null;
    }
}
