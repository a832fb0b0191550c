using System.Net;
using Torqueline.Engine.Core;
using Torqueline.Game.Online;
using Torqueline.Server;

namespace Torqueline;

/// <summary>The room and chat service run inside this process on loopback, for a game with no dedicated server.</summary>
public sealed class EmbeddedService : IEmbeddedService
{
    public IDisposable? Start(OnlineEndpoint endpoint)
    {
        try
        {
            return new ServiceHost(IPAddress.Loopback, endpoint.RoomPort, endpoint.ChatPort, Log.Info);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
