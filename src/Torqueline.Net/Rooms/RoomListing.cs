namespace Torqueline.Net.Rooms;

/// <summary>One room as the lobby lists it: only the published properties, never a password.</summary>
public sealed record RoomListing(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool HasPassword,
    bool RemovedFromList, IReadOnlyDictionary<string, object?> CustomProperties);
