namespace Torqueline.Cluster;

/// <summary>
/// What the catalog grain holds: each server's last report, room name reservations and the nicknames. The view it hands
/// out carries a version that moves only when a server's rooms, load or presence changed, so a server asking again with
/// the version it has gets no list back, and the lists it does get are built once per change, not once per asking server.
/// </summary>
public sealed class CatalogBook
{
    public static readonly TimeSpan ReportLifetime = TimeSpan.FromSeconds(8), ReservationLifetime = TimeSpan.FromSeconds(10);

    sealed class Server(ServerListing listing, DateTime at)
    {
        public ServerListing Listing = listing;
        public DateTime At = at;
    }

    readonly Dictionary<string, Server> servers = new(StringComparer.Ordinal);
    readonly Dictionary<(string, string), (string server, DateTime until)> reservations = new();
    readonly List<string> gone = new();
    readonly NameBook names = new();
    // A new catalog (its silo died, it was placed anew) starts far from where the last one was.
    long version = DateTime.UtcNow.Ticks;
    List<ServerListing>? view;

    public long Version => version;

    public CatalogView Exchange(ServerReport r, long known, DateTime now, IReadOnlySet<string> deadSilos)
    {
        Expire(now, deadSilos);
        if (!servers.TryGetValue(r.Id, out var s))
        {
            if (r.Rooms is null || r.Names is null) return new CatalogView(version, null, Resend: true);
            s = new Server(new ServerListing(r.Id, r.Host, r.Port, r.Players, r.Rooms, r.Silo), now);
            servers[r.Id] = s;
            Changed();
        }
        else
        {
            s.At = now;
            var was = s.Listing;
            if (r.Rooms is not null || was.Players != r.Players || was.Host != r.Host || was.Port != r.Port || was.Silo != r.Silo)
            {
                s.Listing = new ServerListing(r.Id, r.Host, r.Port, r.Players, r.Rooms ?? was.Rooms, r.Silo);
                Changed();
            }
        }
        if (r.Names is not null) names.Report(r.Id, r.Names);
        if (r.Rooms is not null)
            foreach (var room in r.Rooms)
                if (reservations.TryGetValue((room.Version, room.Name), out var held) && held.server == r.Id) reservations.Remove((room.Version, room.Name));
        if (known == version) return new CatalogView(version, null, false);
        if (view is null)
        {
            view = new List<ServerListing>(servers.Count);
            foreach (var x in servers.Values) view.Add(x.Listing);
            view.Sort((a, b) => string.CompareOrdinal(a.Id, b.Id));
        }
        return new CatalogView(version, view, false);
    }

    void Changed()
    {
        version++;
        view = null;
    }

    public bool Reserve(string version, string name, string server, DateTime now, IReadOnlySet<string> deadSilos)
    {
        Expire(now, deadSilos);
        foreach (var (id, s) in servers)
            if (id != server)
                foreach (var r in s.Listing.Rooms)
                    if (r.Version == version && r.Name == name) return false;
        if (reservations.TryGetValue((version, name), out var held) && held.server != server) return false;
        reservations[(version, name)] = (server, now + ReservationLifetime);
        return true;
    }

    public int ClaimName(string version, List<string> wanted, string player, string server, DateTime now, IReadOnlySet<string> deadSilos)
    {
        Expire(now, deadSilos);
        return names.Claim(version, wanted, player, server, now);
    }

    void Expire(DateTime now, IReadOnlySet<string> deadSilos)
    {
        foreach (var (id, s) in servers)
            if (now - s.At > ReportLifetime || deadSilos.Contains(s.Listing.Silo)) gone.Add(id);
        foreach (var id in gone)
        {
            servers.Remove(id);
            names.Drop(id);
            Changed();
        }
        gone.Clear();
        if (reservations.Count == 0) return;
        foreach (var key in reservations.Where(r => r.Value.until < now).Select(r => r.Key).ToList()) reservations.Remove(key);
    }
}
