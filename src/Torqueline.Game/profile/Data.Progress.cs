// Money, gold, experience, level and boosts, and how far the player is through each event mode.
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    // ---- currency, experience, level ----

    public static int Money
    {
        get => Preferences.GetInt("Money", 50000);
        // Assigning adds to the balance and does not replace it. With 50000 stored, Money = -2000
        // leaves 48000; using += would add the whole balance once more.
        set
        {
            int before = Preferences.GetInt("Money", 50000);
            if (value <= 0)
            {
                Preferences.SetInt("Money", before + value);
            }
            else
            {
                // The boost applies to income only, and the cast drops any fraction. With a boost
                // of 0.5, an assignment of 1000 adds 1500. Spending, and 0, take the branch above
                // without boost or mission progress.
                int gain = (int)((CurrentMoneyBoost + 1f) * value);
                Preferences.SetInt("Money", before + gain);
                ProfileHooks.MissionProgress?.Invoke("Get Money", gain);
            }
            // Read again after the mission hook, so the event also covers money the hook may have
            // credited.
            int after = Preferences.GetInt("Money", 50000);
            Raise(() =>
            {
                onMoneyAdd?.Invoke(after, before);
                onChangePlayerData?.Invoke();
            });
        }
    }

    /// <summary>
    /// Works like Money in that an assigned value is added to the balance, but without a boost or
    /// mission progress.
    /// </summary>
    public static int Gold
    {
        get => Preferences.GetInt("Gold", 50);
        set
        {
            Preferences.SetInt("Gold", Preferences.GetInt("Gold", 50) + value);
            Raise(() => onChangePlayerData?.Invoke());
        }
    }

    public static int Experience
    {
        get => Preferences.GetInt("Experience", 1);
        set
        {
            // Taken before anything is written, since the event reports the old percentage beside
            // the new one. After a level-up the new one can be the smaller.
            float lastStatus = LevelStatus;
            int gain = value > 0 ? (int)((CurrentExpBoost + 1f) * value) : value;
            Preferences.SetInt("Experience", Preferences.GetInt("Experience", 1) + gain);
            // Loops because one large gain can pass several thresholds. The thresholds are running
            // totals: from experience 1, a gain of 1000 gives 1001, which reaches 1000, so the
            // level becomes 2 and the next threshold 1000 + 250 * 2 = 1500. A loss of experience
            // does not lower the level.
            while (Preferences.GetInt("Experience", 1) >= Preferences.GetInt("NextLevelExperience", 1000))
            {
                // The level must rise before the threshold is computed, because the step uses the
                // new level. Going through the property also raises the level-up event for each
                // level gained.
                Level = Level + 1;
                int next = Preferences.GetInt("NextLevelExperience", 1000);
                Preferences.SetInt("LastExperience", next);
                Preferences.SetInt("NextLevelExperience", next + 250 * Level);
            }
            float status = LevelStatus;
            Raise(() =>
            {
                onExpAdd?.Invoke(status, lastStatus);
                onChangePlayerData?.Invoke();
            });
            // An absent hook gives null, which is not true, so experience counts towards missions
            // only when the hook reports the main menu.
            if (ProfileHooks.MainMenuPresent?.Invoke() == true)
                ProfileHooks.MissionProgress?.Invoke("Get Exp", gain);
        }
    }

    public static int Level
    {
        get => Preferences.GetInt("Level", 1);
        // Unlike Money, Gold and Experience, this stores the assigned value itself. It leaves the
        // experience thresholds alone; the Experience setter moves those.
        set
        {
            Preferences.SetInt("Level", value);
            Raise(() =>
            {
                ProfileHooks.Track("Level", "LevelUp", value);
                onChangePlayerData?.Invoke();
                onLevelUp?.Invoke(value);
            });
        }
    }

    /// <summary>Progress through the current level, percent.</summary>
    public static float LevelStatus
    {
        get
        {
            // Held as a float so that the division keeps its fraction. On level 1 the range runs
            // from 1 to 1000, so 500 experience gives 499 / 999, about 49.95 percent.
            float last = Preferences.GetInt("LastExperience", 1);
            return (Preferences.GetInt("Experience", 1) - last) / (Preferences.GetInt("NextLevelExperience", 1000) - last) * 100f;
        }
    }

    public static float CurrentExpBoost
    {
        get => ReadBoost("CurrentExpBoost");
        set => WriteBoost("CurrentExpBoost", value);
    }

    public static float CurrentMoneyBoost
    {
        get => ReadBoost("CurrentMoneyBoost");
        set => WriteBoost("CurrentMoneyBoost", value);
    }

    // The same value again extends from the current end; another value restarts from now.
    static void WriteBoost(string key, float value)
    {
        var now = GetDateNow();
        // The old value must be compared before it is overwritten below. With 10 minutes left,
        // setting the same boost again gives 40 minutes, while a different value gives 30 from
        // now.
        var start = value != Preferences.GetFloat(key, 0f) ? now : GetDate(key + "Time", now);
        SetDate(key + "Time", start + BoostLength);
        Preferences.SetFloat(key, value);
        Raise(() => onChangePlayerData?.Invoke());
    }

    // An expired boost resets to 0 and pushes its end 30 minutes out, so it notifies at most once per 30 minutes.
    static float ReadBoost(string key)
    {
        // Reading can write. A key with no stored end falls back to now and so counts as expired,
        // which makes the first read store 0 and an end time.
        var now = GetDateNow();
        if (GetDate(key + "Time", now) <= now)
        {
            Preferences.SetFloat(key, 0f);
            // The end moves before the event is raised, so a handler that reads the boost again
            // finds it running and does not start another reset.
            SetDate(key + "Time", now + BoostLength);
            Raise(() => onChangePlayerData?.Invoke());
        }
        return Preferences.GetFloat(key, 0f);
    }

    // ---- event progress ----

    public static int StuntCurrentLevelIndex { get => Preferences.GetInt("GameMode1CurrentLevelIndex", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex", value); }
    /// <summary>
    /// The stunt keys say GameMode1, the drift keys GameMode2 and the rally keys GameMode3. The
    /// first index of each mode has no number at its end, and the later ones carry theirs in the
    /// key.
    /// </summary>
    public static int StuntCurrentLevelIndex2 { get => Preferences.GetInt("GameMode1CurrentLevelIndex2", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex2", value); }
    public static int StuntCurrentLevelIndex3 { get => Preferences.GetInt("GameMode1CurrentLevelIndex3", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex3", value); }
    public static int StuntCurrentLevelIndex4 { get => Preferences.GetInt("GameMode1CurrentLevelIndex4", 0); set => Preferences.SetInt("GameMode1CurrentLevelIndex4", value); }
    public static int DriftCurrentLevelIndex { get => Preferences.GetInt("GameMode2CurrentLevelIndex", 0); set => Preferences.SetInt("GameMode2CurrentLevelIndex", value); }
    public static int DriftCurrentLevelIndex2 { get => Preferences.GetInt("GameMode2CurrentLevelIndex2", 0); set => Preferences.SetInt("GameMode2CurrentLevelIndex2", value); }
    public static int DriftCurrentLevelIndex3 { get => Preferences.GetInt("GameMode2CurrentLevelIndex3", 0); set => Preferences.SetInt("GameMode2CurrentLevelIndex3", value); }
    public static int RallyCurrentLevelIndex { get => Preferences.GetInt("GameMode3CurrentLevelIndex", 0); set => Preferences.SetInt("GameMode3CurrentLevelIndex", value); }
    public static int RallyCurrentLevelIndex2 { get => Preferences.GetInt("GameMode3CurrentLevelIndex2", 0); set => Preferences.SetInt("GameMode3CurrentLevelIndex2", value); }
    public static int RallyCurrentLevelIndex3 { get => Preferences.GetInt("GameMode3CurrentLevelIndex3", 0); set => Preferences.SetInt("GameMode3CurrentLevelIndex3", value); }

    // The three stage counters are one stored value.
    public static int DriftStage { get => Preferences.GetInt("DriftStage", 0); set => Preferences.SetInt("DriftStage", value); }
    public static int RallyStage { get => Preferences.GetInt("DriftStage", 0); set => Preferences.SetInt("DriftStage", value); }
    public static int StuntStage { get => Preferences.GetInt("DriftStage", 0); set => Preferences.SetInt("DriftStage", value); }

    /// <summary>
    /// Has its own key, so it does not move with the shared stage counter above.
    /// </summary>
    public static int Stage { get => Preferences.GetInt("ModeStage", 0); set => Preferences.SetInt("ModeStage", value); }
    public static int GameModeLoading { get => Preferences.GetInt("GameModeLoading", 1); set => Preferences.SetInt("GameModeLoading", value); }
}
