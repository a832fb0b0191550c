using Torqueline.Net.Wire;
using Torqueline.Server.Directory;

namespace Torqueline.Server.Rooms;

/// <summary>
/// The lobby's room list. A player entering the lobby gets the whole list once, in messages of at most
/// <see cref="NetLimits.MaxRoomListMessageBytes"/>; after that everyone in the lobby gets only the rooms
/// that changed, gathered over an interval and built once for all of them. A room's entry is bounded
/// (its name and at most <see cref="NetLimits.MaxListedPropertyBytes"/> of listed properties), so no list
/// message outgrows what a client accepts however rooms fill their tables. The rooms come from the
/// <see cref="RoomDirectory"/>, so each loop's lobby lists every loop's rooms.
/// </summary>
sealed class LobbyFeed
{
    readonly Dictionary<string, HashSet<string>> listed = new(StringComparer.Ordinal);
    // The whole list of a version, kept until a room changes: many players entering the lobby cost one build.
    readonly Dictionary<string, (long seq, List<byte[]> pages)> wholeLists = new(StringComparer.Ordinal);
    readonly WireWriter body = new(), page = new();
    long flushed;
    int entries;

    /// <summary>Whether the directory changed since the last <see cref="Flush"/>.</summary>
    public bool HasChanges(long directorySeq) => directorySeq != flushed;

    /// <summary>The whole list of a version's visible rooms, as messages.</summary>
    public List<byte[]> Full(string version, RoomDirectory directory)
    {
        if (wholeLists.TryGetValue(version, out var kept) && kept.seq == directory.Seq) return kept.pages;
        var rooms = directory.Listed(version, out long seq);
        var pages = new List<byte[]>();
        Start();
        var known = Listed(version);
        foreach (var room in rooms)
        {
            if (!known.Contains(room.Name))
            {
                if (known.Count >= NetLimits.MaxListedRooms) continue;
                known.Add(room.Name);
            }
            Entry(room, pages);
        }
        End(pages, always: true);
        wholeLists[version] = (seq, pages);
        return pages;
    }

    /// <summary>For each version with changes since the last flush: the messages that tell its lobby what changed.</summary>
    public List<(string version, List<byte[]> pages)> Flush(RoomDirectory directory)
    {
        var result = new List<(string, List<byte[]>)>();
        var changes = directory.ChangesSince(flushed, out flushed);
        foreach (var group in changes.GroupBy(c => c.version))
        {
            var pages = new List<byte[]>();
            var known = Listed(group.Key);
            Start();
            foreach (var (_, name, room) in group)
            {
                bool show = room is { IsVisible: true } && (known.Contains(name) || known.Count < NetLimits.MaxListedRooms);
                if (show) { known.Add(name); Entry(room!, pages); }
                else if (known.Remove(name)) Removed(name, pages);
            }
            End(pages, always: false);
            if (pages.Count > 0) result.Add((group.Key, pages));
        }
        return result;
    }

    HashSet<string> Listed(string version)
    {
        if (!listed.TryGetValue(version, out var set)) listed[version] = set = new(StringComparer.Ordinal);
        return set;
    }

    void Start() { body.Reset(); entries = 0; }

    void Entry(ListedRoom room, List<byte[]> pages)
    {
        int mark = body.Length;
        body.String(room.Name);
        body.Bool(false);
        body.Byte((byte)room.Players);
        body.Byte((byte)room.MaxPlayers);
        body.Bool(room.IsOpen);
        body.Bool(room.HasPassword);
        body.UShort((ushort)room.Listed.Count);
        foreach (var (k, v) in room.Listed) { body.String(k); WireValues.Write(body, v); }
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
