namespace Torqueline.Server.Chat;

/// <summary>A connected chat user.</summary>
sealed class ChatPeer(int id, string version, double now)
{
    public int Id { get; } = id;
    public string Version { get; } = version;
    public string UserId { get; set; } = "";
    public int Status { get; set; }
    public string StatusMessage { get; set; } = "";
    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);
    public double LastHeard { get; set; } = now;
    public RateBudget Budget { get; } = new(now);
}
