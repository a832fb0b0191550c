using Torqueline.Engine.Core;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Services.Notifications;

/// <summary>
/// Local reminders: every start clears the last run's and schedules the come-back reminders
/// from now; the game's own reminders (upgrades, daily bonus, free boosts) arrive through
/// <see cref="Reminders"/>. On the desktop due reminders show as toasts.
/// </summary>
public sealed class Notification : Component
{
    public const string ChannelId = "0";
    public const string SmallIcon = "small";

    public static Notification? Instance { get; private set; }

    /// <summary>The notification service; the desktop keeps them in the game.</summary>
    public INotificationPlatform platform = new InGameNotifications();

    static Notification() => StaticState.Register(() => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        Reminders.Schedule = (title, text, at) => Send(title, text, at);
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        Reminders.Schedule = null;
    }

    protected override void Start()
    {
        platform.CancelAll();
        platform.RegisterChannel(new NotificationChannel(ChannelId, "General", "General Notification", 3));
        AddNotification(Reminders.Title, "Shall we continue before the wheels get cold ?", 0, 1);
        AddNotification(Reminders.Title, "Cars need a good driver", 0, 3);
        AddNotification(Reminders.Title, "I haven't seen you among us for a long time.", 0, 7);
        AddNotification(Reminders.Title, "I haven't seen you among us for a long time.", 0, 14);
    }

    protected override void Update()
    {
        if (platform is not InGameNotifications local) return;
        foreach (var due in local.TakeDue(Clock.Now)) ToastPanel.Show(due.Title, due.Text);
    }

    /// <summary>Fires <paramref name="day"/> days from now; the minutes are not used.</summary>
    public void AddNotification(string title, string text, int timeMinute, int day) => Send(title, text, Clock.Now.AddDays(day));

    public void AddNotification(string title, string text, int timeMinute) => Send(title, text, Clock.Now.AddMinutes(timeMinute));

    void Send(string title, string text, DateTime at) => platform.Send(new PendingNotification(title, text, SmallIcon, at, ChannelId));
}
