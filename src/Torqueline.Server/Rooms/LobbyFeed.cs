using Torqueline.Net.Wire;

namespace Torqueline.Server.Rooms;

/// <summary>
/// The lobby's room list. A player entering the lobby gets the whole list once, in messages of at most
/// <see cref="NetLimits.MaxRoomListMessageBytes"/>; after that everyone in the lobby gets only the rooms
/// that changed, gathered over an interval and built once for all of them. A room's entry is bounded
/// (its name and at most <see cref="NetLimits.MaxListedPropertyBytes"/> of listed properties), so no list
/// message outgrows what a client accepts however rooms fill their tables.
/// </summary>
sealed class LobbyFeed
{
    readonly Dictionary<string, HashSet<string>> dirty = new(StringComparer.Ordinal);
    readonly Dictionary<string, HashSet<string>> listed = new(StringComparer.Ordinal);
    // The whole list of a version, kept until one of its rooms changes: many players entering the lobby cost one build.
    readonly Dictionary<string, List<byte[]>> wholeLists = new(StringComparer.Ordinal);
    readonly WireWriter body = new(), page = new();
    int entries;

    public bool HasChanges => dirty.Count > 0;

    public void Mark(Room room)
    {
        wholeLists.Remove(room.Version);
        if (!dirty.TryGetValue(room.Version, out var set)) dirty[room.Version] = set = new(StringComparer.Ordinal);
        set.Add(room.Name);
    }

    /// <summary>The whole list of a version's visible rooms, as messages.</summary>
    public List<byte[]> Full(string version, IEnumerable<Room> rooms)
    {
        if (wholeLists.TryGetValue(version, out var kept)) return kept;
        var pages = new List<byte[]>();
        Start();
        var known = Listed(version);
        foreach (var room in rooms)
        {
            if (room.Version != version || !room.IsVisible) continue;
            if (!known.Contains(room.Name))
            {
                if (known.Count >= NetLimits.MaxListedRooms) continue;
                known.Add(room.Name);
            }
            Entry(room, pages);
        }
        End(pages, always: true);
        wholeLists[version] = pages;
        return pages;
    }

    /// <summary>For each version with changes: the messages that tell its lobby what changed. Clears the changes.</summary>
    public List<(string version, List<byte[]> pages)> Flush(Func<string, string, Room?> find)
    {
        var result = new List<(string, List<byte[]>)>();
        foreach (var (version, names) in dirty)
        {
            var pages = new List<byte[]>();
            var known = Listed(version);
            Start();
            foreach (var name in names)
            {
                var room = find(version, name);
                bool show = room is { IsVisible: true } && (known.Contains(name) || known.Count < NetLimits.MaxListedRooms);
                if (show) { known.Add(name); Entry(room!, pages); }
                else if (known.Remove(name)) Removed(name, pages);
            }
            End(pages, always: false);
            if (pages.Count > 0) result.Add((version, pages));
        }
        dirty.Clear();
        return result;
    }

    HashSet<string> Listed(string version)
    {
        if (!listed.TryGetValue(version, out var set)) listed[version] = set = new(StringComparer.Ordinal);
        return set;
    }

    void Start() { body.Reset(); entries = 0; }

    void Entry(Room room, List<byte[]> pages)
    {
        int mark = body.Length;
        body.String(room.Name);
        body.Bool(false);
        body.Byte((byte)room.Members.Count);
        body.Byte((byte)room.MaxPlayers);
        body.Bool(room.IsOpen);
        body.Bool(room.HasPassword);
        int n = 0;
        foreach (var k in room.PublishedKeys) if (room.Properties.ContainsKey(k)) n++;
        body.UShort((ushort)n);
        foreach (var k in room.PublishedKeys)
            if (room.Properties.TryGetValue(k, out var v)) { body.String(k); WireValues.Write(body, v); }
        Close(mark, pages);
    }

    void Removed(string name, List<byte[]> pages)
    {
        int mark = body.Length;
        body.String(name);
        body.Bool(true);
        body.Byte(0); body.Byte(0); body.Bool(false); body.Bool(false);
        body.UShort(0);
        Close(mark, pages);
    }

    /// <summary>Counts the entry just written; when it made the message too long, the entries before it go out first.</summary>
    void Close(int mark, List<byte[]> pages)
    {
        entries++;
        if (3 + body.Length <= NetLimits.MaxRoomListMessageBytes && entries <= NetLimits.MaxListedRooms) return;
        var last = body.Span[mark..].ToArray();
        pages.Add(Page(body.Span[..mark], entries - 1));
        body.Reset();
        body.Raw(last);
        entries = 1;
    }

    void End(List<byte[]> pages, bool always)
    {
        if (entries == 0 && !always) return;
        pages.Add(Page(body.Span, entries));
        body.Reset();
        entries = 0;
    }

    byte[] Page(ReadOnlySpan<byte> entriesBytes, int count)
    {
        page.Reset().Byte((byte)RoomMessage.RoomList);
        page.UShort((ushort)count);
        page.Raw(entriesBytes);
        return page.ToArray();
    }
}
