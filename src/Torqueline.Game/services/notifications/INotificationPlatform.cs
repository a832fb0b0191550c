/*
 * Defines the notification calls; register a channel before sending, as InGameNotifications drops
 * unknown ones.
 */
namespace Torqueline.Game.Services.Notifications;

/// <summary>The local-notification service.</summary>
public interface INotificationPlatform
{
    void CancelAll();
    void RegisterChannel(NotificationChannel channel);
    void Send(PendingNotification notification);
}
