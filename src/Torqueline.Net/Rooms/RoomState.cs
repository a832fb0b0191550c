namespace Torqueline.Net.Rooms;

/// <summary>The room this client is in, as the server last told it.</summary>
public sealed class RoomState(string name, int maxPlayers, bool isOpen, bool isVisible)
{
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; } = isOpen;
    public bool IsVisible { get; } = isVisible;
    public int MasterClientId { get; internal set; }
    /// <summary>The room's custom properties; changes made through the client show here at once.</summary>
    public Dictionary<string, object?> CustomProperties { get; } = new(StringComparer.Ordinal);
    public HashSet<string> LobbyProperties { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<int, RoomPlayer> Players { get; } = new();
    public Dictionary<int, NetView> Views { get; } = new();
    public int PlayerCount => Players.Count;
    internal string RejoinToken { get; set; } = "";

    /// <summary>Players in number order.</summary>
    public IReadOnlyList<RoomPlayer> PlayerList => Players.Values.ToList();
}
