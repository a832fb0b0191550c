using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Services.Achievements;

/// <summary>
/// The desktop's achievements service: progress lives in the player's profile. Sign-in always
/// works; an achievement unlocks at 100% once, with its time kept and a toast shown.
/// </summary>
public sealed class LocalAchievements : IAchievementsPlatform
{
    public const string ProgressPrefix = "Achievement.", UnlockedPrefix = "AchievementUnlocked.";
    public const string UnlockedTitle = "Achievement unlocked";

    /// <summary>Raised on the main thread with the id of an achievement that just unlocked.</summary>
    public static event Action<string>? onUnlocked;

    /// <summary>Raised after any stored progress changed.</summary>
    public static event Action? onChanged;

    static LocalAchievements() => StaticState.Register(() => { onUnlocked = null; onChanged = null; });

    public void Authenticate(Action<bool> done) => done(true);

    public void ReportProgress(string id, double percent, Action<bool> done)
    {
        // Names outside the id table report "Null": nothing to keep.
        if (id.Length == 0 || id == "Null" || double.IsNaN(percent)) { done(false); return; }
        float value = (float)Math.Clamp(percent, 0, 100);
        bool unlocked = false;
        Data.Batch(() =>
        {
            // Progress never goes back: an old report sent late must not undo a newer one.
            if (value > Progress(id)) Preferences.SetFloat(ProgressPrefix + id, value);
            if (value >= 100f && !IsUnlocked(id))
            {
                Data.SetDate(UnlockedPrefix + id, Data.GetDateNow());
                unlocked = true;
            }
        });
        onChanged?.Invoke();
        if (unlocked)
        {
            // The toast logs it, under its own title.
            ToastPanel.Show(UnlockedTitle, AchievementsApi.Instance?.TitleOf(id) ?? id);
            onUnlocked?.Invoke(id);
        }
        done(true);
    }

    public static float Progress(string id) => Preferences.GetFloat(ProgressPrefix + id, 0f);

    public static bool IsUnlocked(string id) => Preferences.HasKey("DateYear" + UnlockedPrefix + id);

    public static DateTime? UnlockedAt(string id) => IsUnlocked(id) ? Data.GetDate(UnlockedPrefix + id, DateTime.MinValue) : null;

    public static string Percent(float value) => value.ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
