using Torqueline.Engine.Core;

namespace Torqueline.Game.Profile;

/// <summary>
/// Where the profile reaches services that live in other parts of the game. Each is null until
/// the owning component sets it, so the profile works alone (tests, the loading scene).
/// </summary>
public static class ProfileHooks
{
    /// <summary>Analytics event: name, parameter name, value.</summary>
    public static Action<string, string, object>? Analytics;

    /// <summary>Set by the mission menu manager while it exists: adds progress to the missions of that name.</summary>
    public static Action<string, int>? MissionProgress;

    /// <summary>Set by the main menu while it exists.</summary>
    public static Func<bool>? MainMenuPresent;

    static ProfileHooks() => StaticState.Register(Reset);

    internal static void Reset()
    {
        Analytics = null;
        MissionProgress = null;
        MainMenuPresent = null;
    }

    internal static void Track(string eventName, string parameter, object value) => Analytics?.Invoke(eventName, parameter, value);
}
