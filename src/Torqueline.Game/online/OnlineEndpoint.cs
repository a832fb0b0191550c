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

    /// <summary>Reads "host:port" (chat on the next port; "[::1]:port" for IPv6); anything unusable gives null.</summary>
    public static OnlineEndpoint? Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        value = value.Trim();
        int colon = value.LastIndexOf(':');
        if (colon <= 0 || colon == value.Length - 1) return null;
        string host = value[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':')) return null;
        if (host.Length == 0) return null;
        if (!int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65534) return null;
        return new OnlineEndpoint(host, port, port + 1, false);
    }

    /// <summary>The configured server, else the embedded one.</summary>
    public static OnlineEndpoint FromEnvironment()
    {
        string? v = Environment.GetEnvironmentVariable(Variable);
        var parsed = Parse(v);
        if (parsed is null && !string.IsNullOrWhiteSpace(v))
            Engine.Core.Log.Warning($"{Variable} is not host:port; using the embedded service");
        return parsed ?? EmbeddedDefault;
    }
}
