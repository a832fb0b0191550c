/*
 * Checks that a launch schedules come-back reminders and that game reminders become toasts once
 * they fall due. Each test begins with Launch, which adds the component and steps the host, and
 * most then read the platform's pending list through Local. Due times are measured against the
 * test clock, so a test moves the clock and then steps the host to make a reminder fire.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Economy;
using Torqueline.Game.Services;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Tests.Services;

public sealed class RemindersTests : PlatformTest
{
    Notification Launch()
    {
        var n = new GameObject("Notification").AddComponent<Notification>();
        // The step lets the component start up, so its reminders are scheduled by the time the
        // caller reads them.
        Host.Step();
        return n;
    }

    static InGameNotifications Local(Notification n) => (InGameNotifications)n.platform;

    [Fact]
    public void A_start_schedules_the_come_back_reminders_on_the_general_channel()
    {
        var local = Local(Launch());
        Assert.Equal(new NotificationChannel("0", "General", "General Notification", 3), local.Channels["0"]);
        // The cast drops any part of a day, and comparing whole sequences checks the order as well
        // as the count.
        Assert.Equal(new[] { 1, 3, 7, 14 }, local.Pending.Select(p => (int)(p.FireTime - Start).TotalDays));
        Assert.All(local.Pending, p => Assert.Equal(("Torqueline Heat 2", "small", "0"), (p.Title, p.SmallIcon, p.ChannelId)));
        Assert.Equal("Shall we continue before the wheels get cold ?", local.Pending[0].Text);
    }

    [Fact]
    public void A_second_launch_cancels_the_first_and_counts_from_itself()
    {
        var first = Launch();
        Reminders.Send("Engine Upgrade Completed !", Clock.Now.AddMinutes(30));
        EngineObject.DestroyImmediate(first.GameObject);
        clock.Advance(TimeSpan.FromHours(5));
        var local = Local(Launch());
        // Four rather than nine: the first launch's four and the upgrade reminder must be gone
        // before the new four are added.
        Assert.Equal(4, local.Pending.Count);
        Assert.Equal(Start.AddHours(5).AddDays(1), local.Pending[0].FireTime);
        Assert.DoesNotContain(local.Pending, p => p.Text == "Engine Upgrade Completed !");
    }

    [Fact]
    public void A_game_reminder_shows_as_a_toast_once_it_is_due_and_then_goes_away()
    {
        var n = Launch();
        Reminders.Send("Engine Upgrade Completed !", Clock.Now.AddMinutes(30));
        n.AddNotification("Torqueline Heat 2", "Turbo Upgrade Completed !", 45);
        Host.Step();
        // The panel does not exist until a toast is shown, so null means that neither reminder has
        // fired yet.
        Assert.Null(ToastPanel.Instance);

        clock.Advance(TimeSpan.FromMinutes(31));
        Host.Step();
        Assert.Equal(new[] { "Engine Upgrade Completed !" }, ToastPanel.Instance!.VisibleTexts);
        // After 31 minutes the 30-minute reminder has left the list; the four come-back reminders
        // and the one given 45 remain.
        Assert.Equal(5, Local(n).Pending.Count);

        Host.RunFor(ToastPanel.ShowSeconds + 0.5f);
        Assert.Equal(0, ToastPanel.Instance.VisibleCount);
    }

    [Fact]
    public void Cancelling_drops_pending_reminders_and_a_flood_waits_its_turn()
    {
        var n = Launch();
        Local(n).CancelAll();
        Assert.Empty(Local(n).Pending);
        for (int i = 0; i < 5; i++) n.AddNotification("T", "Grid Upgrade Completed !", 0);
        Host.Step();
        Assert.Equal((ToastPanel.MaxVisible, 5 - ToastPanel.MaxVisible), (ToastPanel.Instance!.VisibleCount, ToastPanel.Instance.WaitingCount));
        Host.RunFor(ToastPanel.ShowSeconds + 0.5f);
        // With three places, the first three toasts expire together and the two that waited take
        // over, leaving an empty queue.
        Assert.Equal((2, 0), (ToastPanel.Instance.VisibleCount, ToastPanel.Instance.WaitingCount));
    }

    [Fact]
    public void Reminders_without_the_component_are_dropped()
    {
        var n = Launch();
        EngineObject.DestroyImmediate(n.GameObject);
        Reminders.Send("Body Upgrade Completed !", Clock.Now);
        Assert.Null(Reminders.Schedule);
    }
}
