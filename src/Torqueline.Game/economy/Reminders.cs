using Torqueline.Engine.Core;

namespace Torqueline.Game.Economy;

/// <summary>
/// Where local reminders go. The notification service sets <see cref="Schedule"/> when it exists;
/// until then reminders are dropped, which only costs the player a ping.
/// </summary>
public static class Reminders
{
    public const string Title = "Torqueline Heat 2";

    /// <summary>Title, text and the local time to fire at.</summary>
    public static Action<string, string, DateTime>? Schedule;

    static Reminders() => StaticState.Register(() => Schedule = null);

    public static void Send(string text, DateTime at) => Schedule?.Invoke(Title, text, at);
}
