namespace Torqueline.Game.Online;

/// <summary>
/// Starts the room and chat service on loopback for a game that has no dedicated server. The executable
/// provides it, so the game's rules know the service only through the client library.
/// </summary>
public interface IEmbeddedService
{
    /// <summary>Starts serving on the endpoint's ports; null when something already listens there (another copy hosts it).</summary>
    IDisposable? Start(OnlineEndpoint endpoint);
}
