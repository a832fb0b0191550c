namespace Torqueline.Server.Chat;

/// <summary>A connected chat user.</summary>
sealed class ChatPeer(int id, string version, double now) : GatedPeer(id, version, now)
{
    public string UserId { get; set; } = "";
    public int Status { get; set; }
    public string StatusMessage { get; set; } = "";
    public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);
    /// <summary>The room-service player its ticket stands for; null when it showed none (only the lobby's channel is open to it).</summary>
    public object? Member { get; set; }
}
