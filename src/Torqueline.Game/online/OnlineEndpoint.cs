using System.Globalization;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Online;

/// <summary>Where the room and chat services are: a dedicated server named by TORQUELINE_SERVER, or our own on loopback.</summary>
public sealed record OnlineEndpoint(string Host, int RoomPort, int ChatPort, bool Embedded)
{
    public const string Variable = "TORQUELINE_SERVER";
    /// <summary>Moves the embedded service to another loopback port (chat on the next), so copies can keep apart from others on the machine.</summary>
    public const string EmbeddedPortVariable = "TORQUELINE_SERVICE_PORT";

    public static OnlineEndpoint EmbeddedDefault
    {
        get
        {
            int port = int.TryParse(Environment.GetEnvironmentVariable(EmbeddedPortVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65534
                ? p : ServicePorts.Default;
            return new("127.0.0.1", port, port + 1, true);
        }
    }

    /// <summary>Further servers after the first, for a cluster: tried in turn when one does not answer. Null for one server.</summary>
    public IReadOnlyList<(string Host, int Port)>? More { get; init; }

    /// <summary>Every configured server, the first one first.</summary>
    public IReadOnlyList<(string Host, int Port)> Servers => [(Host, RoomPort), .. More ?? []];

    /// <summary>Reads "host:port" (chat on the next port; "[::1]:port" for IPv6), or a comma-separated list of them
    /// (servers of one cluster, tried in turn); anything unusable gives null.</summary>
    public static OnlineEndpoint? Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var servers = new List<(string, int)>();
        foreach (var part in value.Split(',', StringSplitOptions.TrimEntries))
        {
            if (ParseOne(part) is not { } one) return null;
            servers.Add(one);
        }
        var (host, port) = servers[0];
        return new OnlineEndpoint(host, port, port + 1, false) { More = servers.Count > 1 ? servers[1..] : null };
    }

    static (string, int)? ParseOne(string value)
    {
        int colon = value.LastIndexOf(':');
        if (colon <= 0 || colon == value.Length - 1) return null;
        string host = value[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':')) return null;
        if (host.Length == 0) return null;
        if (!int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65534) return null;
        return (host, port);
    }

    /// <summary>The addresses to try, in order: a name with several addresses (a cluster behind one DNS name) gives each;
    /// a name that does not resolve stays as it is, for the transport to report.</summary>
    public List<(string Host, int Port)> Candidates(Func<string, System.Net.IPAddress[]>? resolve = null)
    {
        resolve ??= System.Net.Dns.GetHostAddresses;
        var list = new List<(string, int)>();
        foreach (var (host, port) in Servers)
        {
            System.Net.IPAddress[] found = [];
            if (!System.Net.IPAddress.TryParse(host, out _))
                try { found = resolve(host); }
                catch (System.Net.Sockets.SocketException) { }
            if (found.Length <= 1) { list.Add((host, port)); continue; }
            foreach (var a in found.OrderBy(a => a.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork))
                if (!list.Contains((a.ToString(), port))) list.Add((a.ToString(), port));
        }
        return list;
    }

    /// <summary>The configured server, else the embedded one.</summary>
    public static OnlineEndpoint FromEnvironment()
    {
        string? v = Environment.GetEnvironmentVariable(Variable);
        var parsed = Parse(v);
        if (parsed is null && !string.IsNullOrWhiteSpace(v))
            Engine.Core.Log.Warning($"{Variable} is not host:port (or a comma-separated list of them); using the embedded service");
        return parsed ?? EmbeddedDefault;
    }
}
