using System.Net;
using Torqueline.Engine.Core;
using Torqueline.Net.Chat;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server;

namespace Torqueline.Game.Platform.Online;

/// <summary>
/// The room and chat clients the game talks to, and the embedded service when no server is configured.
/// Their events fire inside <see cref="Service"/>, which <see cref="OnlinePump"/> calls each frame on the main thread.
/// </summary>
public sealed class OnlinePlatform : IDisposable
{
    ServiceHost? embedded;

    public OnlinePlatform(OnlineEndpoint endpoint)
    {
        Endpoint = endpoint;
        Rooms = new RoomClient(() => new UdpClientTransport(endpoint.Host, endpoint.RoomPort));
        Chat = new ChatClient(() => new UdpClientTransport(endpoint.Host, endpoint.ChatPort));
        Rooms.CallbackFailed += Log.Exception;
    }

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
        try
        {
            embedded = new ServiceHost(IPAddress.Loopback, Endpoint.RoomPort, Endpoint.ChatPort, Log.Info);
            Log.Info($"room service started on loopback port {embedded.RoomPort}");
        }
        catch (InvalidOperationException)
        {
            Log.Info($"port {Endpoint.RoomPort} is taken; joining the service already running there");
        }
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
