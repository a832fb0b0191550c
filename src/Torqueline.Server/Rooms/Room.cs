namespace Torqueline.Server.Rooms;

/// <summary>A room: its members, properties, networked objects and stored calls. The password never leaves the server.</summary>
sealed class Room(string version, string name, int maxPlayers, bool isOpen, bool isVisible, string password)
{
    public string Version { get; } = version;
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = isOpen;
    public bool IsVisible { get; set; } = isVisible;
    public string Password { get; } = password;
    public bool HasPassword => Password.Length > 0;
    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);
    public HashSet<string> PublishedKeys { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<int, RoomMember> Members { get; } = new();
    public Dictionary<int, NetObjectState> Objects { get; } = new();
    public CallStore Calls { get; } = new();
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;

    public IEnumerable<RoomMember> Active => Members.Values.Where(m => !m.Inactive);
    public int ActiveCount => Members.Values.Count(m => !m.Inactive);
    /// <summary>Inactive slots still hold a seat.</summary>
    public bool IsFull => Members.Count >= MaxPlayers;
}
