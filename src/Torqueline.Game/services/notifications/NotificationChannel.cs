namespace Torqueline.Game.Services.Notifications;

/// <summary>A channel reminders are sent on.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);
