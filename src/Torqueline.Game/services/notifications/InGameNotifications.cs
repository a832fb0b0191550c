namespace Torqueline.Game.Services.Notifications;

/// <summary>
/// The desktop's notifications: kept while the game runs and shown as toasts when due. A run
/// cancels what the last one scheduled anyway, so nothing needs to outlive the process.
/// </summary>
public sealed class InGameNotifications : INotificationPlatform
{
    readonly List<PendingNotification> pending = new();
    readonly Dictionary<string, NotificationChannel> channels = new(StringComparer.Ordinal);

    public IReadOnlyList<PendingNotification> Pending => pending;
    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    public void CancelAll() => pending.Clear();

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public void Send(PendingNotification notification)
    {
        // A channel that was never registered drops its notifications, as a phone would.
        if (!channels.ContainsKey(notification.ChannelId)) return;
        pending.Add(notification);
    }

    /// <summary>Removes and returns the notifications due at <paramref name="now"/>, earliest first.</summary>
    public IReadOnlyList<PendingNotification> TakeDue(DateTime now)
    {
        // Asked every frame: nothing is allocated until something is due.
        bool any = false;
        foreach (var p in pending) any |= p.FireTime <= now;
        if (!any) return Array.Empty<PendingNotification>();
        var due = pending.Where(p => p.FireTime <= now).OrderBy(p => p.FireTime).ToList();
        if (due.Count > 0) pending.RemoveAll(p => p.FireTime <= now);
        return due;
    }
}
