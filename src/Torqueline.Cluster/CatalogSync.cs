using Torqueline.Net.Wire;
using Torqueline.Server.Directory;

namespace Torqueline.Cluster;

/// <summary>
/// Keeps a server's directory and the cluster's catalog in step, off the relay loops: twice a second it reports this
/// server's load, its rooms and names when they changed, and takes in everyone else's when the catalog moved. Room names are reserved through the catalog when a room is created, nicknames when a player takes one.
/// </summary>
public sealed class CatalogSync(IGrainFactory grains, RoomDirectory directory, string host, string silo, Action<string> log) : IClusterLink
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(500);
    IRoomCatalog Catalog => grains.GetGrain<IRoomCatalog>(0);
    DateTime lastComplaint;
    Task? pending;

    public async Task Run(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            // A step the catalog is slow to answer keeps running: wait on it again rather than start another beside it.
            if (pending is not { IsCompleted: false }) pending = Step();
            try { await pending.WaitAsync(TimeSpan.FromSeconds(3), stop); }
            catch (OperationCanceledException) when (stop.IsCancellationRequested) { break; }
            catch (Exception e)
            {
                // The catalog's silo may have died: the cluster places it anew, and the next reports fill it again.
                if (DateTime.UtcNow - lastComplaint > TimeSpan.FromSeconds(5)) log($"catalog unreachable: {e.GetType().Name}: {e.Message}");
                lastComplaint = DateTime.UtcNow;
            }
            try { await Task.Delay(Interval, stop); } catch (OperationCanceledException) { break; }
        }
    }

    // What the last report carried, to send rooms and names again only when they changed, and the catalog's version last seen.
    readonly List<(string version, ListedRoom room)> sentRooms = new();
    readonly List<(string version, string name, string player)> sentNames = new();
    readonly Dictionary<ListedRoom, RoomReport> reports = new(ReferenceEqualityComparer.Instance);
    long known = long.MinValue;
    bool sentOnce;
    // The other servers' rooms as last taken in, so an unchanged room keeps its parsed listing.
    Dictionary<(string, string, string), (RoomReport report, ListedRoom listing)> remote = new();

    async Task Step()
    {
        int players = 0;
        foreach (var l in directory.Loops) players += l.Players;
        var rooms = directory.LocalRooms();
        var names = directory.LocalNames();
        bool roomsChanged = !sentOnce || !SameRooms(rooms), namesChanged = !sentOnce || !names.SequenceEqual(sentNames);
        var view = await Catalog.Exchange(NewReport(players, roomsChanged ? rooms : null, namesChanged ? names : null), known);
        if (view.Resend) view = await Catalog.Exchange(NewReport(players, rooms, names), known);
        sentRooms.Clear();
        sentNames.Clear();
        sentRooms.AddRange(rooms);
        sentNames.AddRange(names);
        sentOnce = true;
        if (view.Servers is null) return;
        known = view.Version;
        var next = new Dictionary<(string, string, string), (RoomReport, ListedRoom)>(remote.Count);
        var others = new List<(RoomDirectory.RemoteServer, IReadOnlyList<(string, ListedRoom)>)>(view.Servers.Count);
        foreach (var s in view.Servers)
        {
            if (s.Id == directory.ServerId) continue;
            var list = new List<(string, ListedRoom)>(s.Rooms.Count);
            foreach (var r in s.Rooms)
            {
                var key = (s.Id, r.Version, r.Name);
                var listing = remote.TryGetValue(key, out var had) && had.report.SameAs(r) ? had.listing : Listing(r);
                next[key] = (r, listing);
                list.Add((r.Version, listing));
            }
            others.Add((new RoomDirectory.RemoteServer(s.Id, s.Host, s.Port, s.Rooms.Count, s.Players), list));
        }
        remote = next;
        directory.ApplyRemote(others);
    }

    bool SameRooms(List<(string version, ListedRoom room)> rooms)
    {
        if (rooms.Count != sentRooms.Count) return false;
        for (int i = 0; i < rooms.Count; i++)
            if (!ReferenceEquals(rooms[i].room, sentRooms[i].room) || rooms[i].version != sentRooms[i].version) return false;
        return true;
    }

    ServerReport NewReport(int players, List<(string version, ListedRoom room)>? rooms, List<(string version, string name, string player)>? names)
    {
        List<RoomReport>? roomList = null;
        if (rooms is not null)
        {
            // A room's listing is replaced when it changes: an unchanged one keeps the report made of it.
            var kept = new Dictionary<ListedRoom, RoomReport>(rooms.Count, ReferenceEqualityComparer.Instance);
            roomList = new List<RoomReport>(rooms.Count);
            foreach (var (version, room) in rooms)
            {
                if (!reports.TryGetValue(room, out var report) || report.Version != version) report = Report(version, room);
                kept[room] = report;
                roomList.Add(report);
            }
            reports.Clear();
            foreach (var kv in kept) reports[kv.Key] = kv.Value;
        }
        List<NameReport>? nameList = null;
        if (names is not null)
        {
            nameList = new List<NameReport>(names.Count);
            foreach (var n in names) nameList.Add(new NameReport(n.version, n.name, n.player));
        }
        return new ServerReport
        {
            Id = directory.ServerId, Host = host, Silo = silo, Port = directory.Loops[0].Port, Players = players, Rooms = roomList, Names = nameList,
        };
    }

    static RoomReport Report(string version, ListedRoom room)
    {
        var w = new WireWriter();
        var table = new Dictionary<string, object?>(room.Listed.Count, StringComparer.Ordinal);
        foreach (var kv in room.Listed) table[kv.Key] = kv.Value;
        WireValues.WriteTable(w, table);
        return new RoomReport
        {
            Version = version, Name = room.Name, Players = room.Players, MaxPlayers = room.MaxPlayers, IsOpen = room.IsOpen,
            HasPassword = room.HasPassword, IsVisible = room.IsVisible, Listed = w.ToArray(),
        };
    }

    static ListedRoom Listing(RoomReport r)
    {
        var reader = new WireReader(r.Listed);
        var table = WireValues.ReadTable(ref reader);
        return new ListedRoom(r.Name, r.Players, r.MaxPlayers, r.IsOpen, r.HasPassword, r.IsVisible, table.ToList());
    }

    /// <summary>Called on a relay loop when a player takes a name: a short wait on the catalog, null when it cannot be asked.</summary>
    public int? ClaimName(string version, IReadOnlyList<string> names, string player, string server)
    {
        try { return Catalog.ClaimName(version, names.ToList(), player, server).WaitAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            log($"nickname '{names[0]}' checked on this server alone: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Called on a relay loop when a room is created: a short wait on the catalog, refused when it cannot be asked.</summary>
    public bool Reserve(string version, string name, string server)
    {
        try { return Catalog.Reserve(version, name, server).WaitAsync(TimeSpan.FromSeconds(2)).GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            log($"room name '{name}' not reserved: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
