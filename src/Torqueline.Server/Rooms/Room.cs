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
    readonly SortedDictionary<int, RoomMember> members = new();
    /// <summary>By actor number, in order; change it through <see cref="Add"/> and <see cref="Remove"/>.</summary>
    public IReadOnlyDictionary<int, RoomMember> Members => members;
    /// <summary>The members in actor order as an array, for sending to all of them: walking a sorted dictionary allocates.</summary>
    public RoomMember[] Roster { get; private set; } = [];
    public Dictionary<int, NetObjectState> Objects { get; } = new();
    public CallStore Calls { get; } = new();
    public int MasterActor { get; set; }
    public int NextActor { get; set; } = 1;

    public void Add(RoomMember m)
    {
        members[m.Actor] = m;
        Roster = members.Values.ToArray();
    }

    public bool Remove(int actor)
    {
        if (!members.Remove(actor)) return false;
        Roster = members.Values.ToArray();
        return true;
    }

    public IEnumerable<RoomMember> Active => Members.Values.Where(m => !m.Inactive);
    public int ActiveCount => Members.Values.Count(m => !m.Inactive);
    /// <summary>Inactive slots still hold a seat.</summary>
    public bool IsFull => Members.Count >= MaxPlayers;
}
