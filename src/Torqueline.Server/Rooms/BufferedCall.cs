namespace Torqueline.Server.Rooms;

/// <summary>A stored remote call, replayed to late joiners; the message is kept as relayed.</summary>
sealed record BufferedCall(int Owner, int ViewId, string Method, byte[] Message);
