namespace Torqueline.Game.Services.Notifications;

/// <summary>A reminder waiting for its local fire time.</summary>
public sealed record PendingNotification(string Title, string Text, string SmallIcon, DateTime FireTime, string ChannelId);
