using Orleans.Runtime;

namespace Torqueline.Cluster;

/// <summary>A server leaves the catalog when Orleans' membership declares its silo dead, or when it has not reported for
/// <see cref="CatalogBook.ReportLifetime"/> (a server alive but cut off): a slow report on a busy machine does not drop a live server's rooms.</summary>
public sealed class RoomCatalogGrain(IClusterMembershipService membership) : Grain, IRoomCatalog
{
    readonly CatalogBook book = new();
    MembershipVersion deadAt = MembershipVersion.MinValue;
    HashSet<string> dead = new(StringComparer.Ordinal);

    public Task<CatalogView> Exchange(ServerReport report, long known) => Task.FromResult(book.Exchange(report, known, DateTime.UtcNow, Dead()));

    public Task<bool> Reserve(string version, string name, string server) => Task.FromResult(book.Reserve(version, name, server, DateTime.UtcNow, Dead()));

    public Task<int> ClaimName(string version, List<string> wanted, string player, string server) =>
        Task.FromResult(book.ClaimName(version, wanted, player, server, DateTime.UtcNow, Dead()));

    /// <summary>The silos declared dead, built again only when the membership moved.</summary>
    HashSet<string> Dead()
    {
        var snapshot = membership.CurrentSnapshot;
        if (snapshot.Version == deadAt) return dead;
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in snapshot.Members.Values)
            if (m.Status == SiloStatus.Dead) set.Add(m.SiloAddress.ToParsableString());
        (dead, deadAt) = (set, snapshot.Version);
        return dead;
    }
}
