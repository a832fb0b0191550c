namespace Torqueline.Server;

/// <summary>What every connected client has, whichever service it talks to: identity, liveness and its budget.</summary>
abstract class GatedPeer(int id, string version, double now)
{
    public int Id { get; } = id;
    public string Version { get; } = version;
    public double LastHeard { get; set; } = now;
    public RateBudget Budget { get; } = new(now);
}
