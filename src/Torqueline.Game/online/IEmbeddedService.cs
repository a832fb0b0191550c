namespace Torqueline.Game.Online;

/// <summary>
/// Starts the room and chat service on loopback for a game that has no dedicated server. The executable
/// provides it, so the game's rules know the service only through the client library.
/// </summary>
public interface IEmbeddedService
{
    /// <summary>
    /// Starts a service on the endpoint's ports, which keeps running after this copy quits while others are
    /// connected; null when something already listens there (another copy started it) or it could not start.
    /// </summary>
    IDisposable? Start(OnlineEndpoint endpoint);
}
