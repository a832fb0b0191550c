using Orleans.Runtime;

namespace Torqueline.Cluster;

/// <summary>A server leaves the catalog when Orleans' membership declares its silo dead, or when it has not reported for
/// <see cref="ReportLifetime"/> (a server alive but cut off): a slow report on a busy machine does not drop a live server's rooms.</summary>
public sealed class RoomCatalogGrain(IClusterMembershipService membership) : Grain, IRoomCatalog
{
    public static readonly TimeSpan ReportLifetime = TimeSpan.FromSeconds(8), ReservationLifetime = TimeSpan.FromSeconds(10);

    readonly Dictionary<string, (ServerReport report, DateTime at)> servers = new(StringComparer.Ordinal);
    readonly Dictionary<(string, string), (string server, DateTime until)> reservations = new();
    readonly NameBook names = new();

    public Task Report(ServerReport report)
    {
        servers[report.Id] = (report, DateTime.UtcNow);
        names.Report(report.Id, report.Names);
        foreach (var r in report.Rooms)
            if (reservations.TryGetValue((r.Version, r.Name), out var held) && held.server == report.Id) reservations.Remove((r.Version, r.Name));
        return Task.CompletedTask;
    }

    public Task<List<ServerReport>> View()
    {
        Expire();
        return Task.FromResult(servers.Values.Select(s => s.report).OrderBy(s => s.Id, StringComparer.Ordinal).ToList());
    }

    public Task<bool> Reserve(string version, string name, string server)
    {
        Expire();
        foreach (var (id, (report, _)) in servers)
            if (id != server && report.Rooms.Any(r => r.Version == version && r.Name == name)) return Task.FromResult(false);
        if (reservations.TryGetValue((version, name), out var held) && held.server != server) return Task.FromResult(false);
        reservations[(version, name)] = (server, DateTime.UtcNow + ReservationLifetime);
        return Task.FromResult(true);
    }

    public Task<int> ClaimName(string version, List<string> wanted, string player, string server)
    {
        Expire();
        return Task.FromResult(names.Claim(version, wanted, player, server, DateTime.UtcNow));
    }

    void Expire()
    {
        var now = DateTime.UtcNow;
        var dead = membership.CurrentSnapshot.Members.Values.Where(m => m.Status == SiloStatus.Dead).Select(m => m.SiloAddress.ToParsableString()).ToHashSet();
        foreach (var id in servers.Where(s => now - s.Value.at > ReportLifetime || dead.Contains(s.Value.report.Silo)).Select(s => s.Key).ToList())
        {
            servers.Remove(id);
            names.Drop(id);
        }
        foreach (var key in reservations.Where(r => r.Value.until < now).Select(r => r.Key).ToList()) reservations.Remove(key);
    }
}
