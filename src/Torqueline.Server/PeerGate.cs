using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Server;

/// <summary>
/// The guard in front of a service: every message is size-checked and budgeted, a malformed one or a
/// fault while handling it disconnects only its sender with a logged reason, and silent peers time out.
/// </summary>
sealed class PeerGate<TPeer>(
    IServerTransport transport,
    Action<string> log,
    ServerStats stats,
    string label,
    PeerGate<TPeer>.HandleMessage handle,
    Action<TPeer> drop) where TPeer : GatedPeer
{
    public delegate void HandleMessage(TPeer peer, ReadOnlySpan<byte> data);

    public Dictionary<int, TPeer> Peers { get; } = new();

    public void Disconnected(int peer)
    {
        if (Peers.Remove(peer, out var p)) drop(p);
    }

    public void Received(int peer, ReadOnlySpan<byte> data, double now)
    {
        if (!Peers.TryGetValue(peer, out var p)) return;
        stats.In(data.Length);
        p.LastHeard = now;
        if (data.Length > NetLimits.MaxMessageBytes) { Kick(p, "Malformed message: oversized"); return; }
        if (!p.Budget.Spend(now, data.Length)) { Kick(p, "Rate limit exceeded"); return; }
        try { handle(p, data); }
        catch (ProtocolException e) { Kick(p, "Malformed message: " + e.Message); }
        catch (Exception e)
        {
            // A fault of ours: contain it to the peer that triggered it and keep serving the rest.
            log($"internal error on a message from {label} {p.Id}: {e}");
            Kick(p, "Server error");
        }
    }

    /// <summary>Disconnects one peer with a logged reason; everyone else carries on.</summary>
    public void Kick(TPeer p, string reason)
    {
        if (!Peers.Remove(p.Id)) return;
        log($"disconnecting {label} {p.Id}: {reason}");
        stats.Kick();
        drop(p);
        transport.Disconnect(p.Id, reason);
    }

    public void KickSilent(double now, double idleTimeout)
    {
        foreach (var p in Peers.Values.Where(p => now - p.LastHeard > idleTimeout).ToList()) Kick(p, "Timed out");
    }
}
