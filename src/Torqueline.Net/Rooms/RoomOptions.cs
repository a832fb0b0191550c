namespace Torqueline.Net.Rooms;

/// <summary>How a room is created. The password stays on the server, which checks it on join.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; set; } = 8;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public string Password { get; set; } = "";
    public Dictionary<string, object?> CustomProperties { get; set; } = new(StringComparer.Ordinal);
    /// <summary>Keys of <see cref="CustomProperties"/> the lobby listing carries.</summary>
    public List<string> LobbyProperties { get; set; } = [];
}
