using Torqueline.Net.Wire;
using Torqueline.Server.Directory;

namespace Torqueline.Cluster;

/// <summary>
/// Keeps a server's directory and the cluster's catalog in step, off the relay loops: twice a second it reports this
/// server's rooms and takes in everyone else's. Room names are reserved through the catalog when a room is created, nicknames when a player takes one.
/// </summary>
public sealed class CatalogSync(IGrainFactory grains, RoomDirectory directory, string host, string silo, Action<string> log) : IClusterLink
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(500);
    IRoomCatalog Catalog => grains.GetGrain<IRoomCatalog>(0);
    DateTime lastComplaint;

    public async Task Run(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try { await Step().WaitAsync(TimeSpan.FromSeconds(3), stop); }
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

    async Task Step()
    {
        var report = new ServerReport
        {
            Id = directory.ServerId, Host = host, Silo = silo, Port = directory.Loops[0].Port, Players = directory.Loops.Sum(l => l.Players),
            Rooms = directory.LocalRooms().Select(x => Report(x.version, x.room)).ToList(),
            Names = directory.LocalNames().Select(n => new NameReport(n.version, n.name, n.player)).ToList(),
        };
        await Catalog.Report(report);
        var view = await Catalog.View();
        directory.ApplyRemote(view.Where(s => s.Id != directory.ServerId)
            .Select(s => (new RoomDirectory.RemoteServer(s.Id, s.Host, s.Port, s.Rooms.Count, s.Players),
                (IReadOnlyList<(string, ListedRoom)>)s.Rooms.Select(r => (r.Version, Listing(r))).ToList()))
            .ToList());
    }

    static RoomReport Report(string version, ListedRoom room)
    {
        var w = new WireWriter();
        WireValues.WriteTable(w, room.Listed.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal));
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
