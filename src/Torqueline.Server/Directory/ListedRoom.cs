namespace Torqueline.Server.Directory;

/// <summary>A room as the lobby lists it, taken by its host when a listed value changed; never changed after.</summary>
public sealed record ListedRoom(string Name, int Players, int MaxPlayers, bool IsOpen, bool HasPassword, bool IsVisible,
    IReadOnlyList<KeyValuePair<string, object?>> Listed);
