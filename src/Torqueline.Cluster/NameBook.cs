namespace Torqueline.Cluster;

/// <summary>
/// The nicknames of the cluster, case aside: what each server reports its players hold, and claims made since (a name
/// given before the next report lists it). A claim its server's report confirms, or that runs out, goes; a server that
/// leaves the cluster takes its names along, so a player who left or whose server died frees its name within a report.
/// </summary>
public sealed class NameBook
{
    public static readonly TimeSpan ClaimLifetime = TimeSpan.FromSeconds(10);

    static string Key(string version, string name) => version + "\u0001" + name;

    readonly Dictionary<string, Dictionary<string, string>> reported = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string server, string player, DateTime until)> claims = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>A server's players' names now; each player by its chat ticket.</summary>
    public void Report(string server, IEnumerable<NameReport> names)
    {
        var held = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var n in names) held[Key(n.Version, n.Name)] = n.Player;
        reported[server] = held;
        foreach (var key in claims.Where(c => c.Value.server == server && held.TryGetValue(c.Key, out var p) && p == c.Value.player).Select(c => c.Key).ToList())
            claims.Remove(key);
    }

    /// <summary>The server left the cluster (it died, or stopped reporting).</summary>
    public void Drop(string server)
    {
        reported.Remove(server);
        foreach (var key in claims.Where(c => c.Value.server == server).Select(c => c.Key).ToList()) claims.Remove(key);
    }

    /// <summary>Claims the first name of <paramref name="names"/> no other player holds on another server; its index, or -1.
    /// A server's own players are its own to keep apart.</summary>
    public int Claim(string version, IReadOnlyList<string> names, string player, string server, DateTime now)
    {
        foreach (var key in claims.Where(c => c.Value.until < now).Select(c => c.Key).ToList()) claims.Remove(key);
        for (int i = 0; i < names.Count; i++)
        {
            string key = Key(version, names[i]);
            if (reported.Any(r => r.Key != server && r.Value.TryGetValue(key, out var p) && p != player)) continue;
            if (claims.TryGetValue(key, out var c) && c.player != player) continue;
            claims[key] = (server, player, now + ClaimLifetime);
            return i;
        }
        return -1;
    }
}
