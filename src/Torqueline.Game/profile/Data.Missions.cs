// Mission progress: every mission's state, and the daily and weekly slots.
using System.Globalization;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    /// <summary>
    /// Copies both lists, so changing a returned mission leaves the catalogue alone. Progress
    /// fields are not taken over; the callers fill them from the profile.
    /// </summary>
    static GameData.Mission Fresh(GameData.Mission m, int id) => new()
    {
        missionName = m.missionName,
        ID = id,
        missionStep = new List<int>(m.missionStep),
        giftTypeId = new List<int>(m.giftTypeId),
    };

    /// <summary>
    /// Progress is keyed by mission name, so two missions with one name would share it and a
    /// renamed mission starts again from 0. Without a catalogue the list is empty.
    /// </summary>
    public static List<GameData.Mission> GetAllMission()
    {
        var list = new List<GameData.Mission>();
        var data = Catalogue();
        if (data is null) return list;
        foreach (var m in data.Missions)
        {
            var copy = Fresh(m, m.ID);
            copy.currentIndex = Preferences.GetInt(m.missionName + "CurrentIndex", 0);
            copy.currentStep = Preferences.GetInt(m.missionName + "CurrentStep", 0);
            copy.isGifted = Preferences.GetInt(m.missionName + "Gifted", 0);
            list.Add(copy);
        }
        return list;
    }

    /// <summary>
    /// Stores only the three progress values; steps and gifts come from the catalogue on each read.
    /// The event is invoked once, after the whole list is written.
    /// </summary>
    public static void SetAllMission(List<GameData.Mission> missions)
    {
        foreach (var m in missions)
        {
            Preferences.SetInt(m.missionName + "CurrentIndex", m.currentIndex);
            Preferences.SetInt(m.missionName + "CurrentStep", m.currentStep);
            Preferences.SetInt(m.missionName + "Gifted", m.isGifted);
        }
        onChangeMission?.Invoke();
    }

    public const int DailySlots = 3;
    public const int WeeklySlots = 5;

    public static List<GameData.Mission> GetDailyMission() => GetSlots("Daily", DailySlots, d => d.MissionsDaily);

    public static List<GameData.Mission> GetWeeklyMission() => GetSlots("Weekly", WeeklySlots, d => d.MissionsWeekly);

    public static void SetDailyMission(List<GameData.Mission> missions) => SetSlots("Daily", DailySlots, missions);

    public static void SetWeeklyMission(List<GameData.Mission> missions) => SetSlots("Weekly", WeeklySlots, missions);

    /// <summary>
    /// Each slot stores a position in the period's pool plus its own progress, so the same mission
    /// can stand in two slots with separate progress. A slot that was never written reads as 0 and
    /// shows the pool's first mission.
    /// </summary>
    static List<GameData.Mission> GetSlots(string period, int slots, Func<GameData, List<GameData.Mission>> pool)
    {
        var list = new List<GameData.Mission>();
        var data = Catalogue();
        if (data is null) return list;
        var missions = pool(data);
        for (int slot = 0; slot < slots; slot++)
        {
            string key = SlotKey(period, slot);
            int k = Preferences.GetInt(key, 0);
            // A damaged profile or a shorter catalogue: the slot is absent until the next draw fills it.
            if (k < 0 || k >= missions.Count)
            {
                Engine.Core.Log.Warning($"Profile: {period.ToLowerInvariant()} mission slot {slot} names mission {k}, outside the {missions.Count} of the catalogue; skipped");
                continue;
            }
            // The id becomes the pool position and not the catalogue's ID, because SetSlots writes
            // m.ID back as the slot's value.
            var m = Fresh(missions[k], k);
            m.currentStep = Preferences.GetInt(key + "Current", 0);
            m.isGifted = Preferences.GetInt(key + "gifted", 0);
            m.currentIndex = Preferences.GetInt(key + "index", 0);
            list.Add(m);
        }
        return list;
    }

    /// <summary>
    /// Gives "0DailyCurrentID" for daily slot 0. The progress keys append to that, as in
    /// "0DailyCurrentIDgifted", and must keep their exact letter case.
    /// </summary>
    static string SlotKey(string period, int slot) => slot.ToString(CultureInfo.InvariantCulture) + period + "CurrentID";

    static void SetSlots(string period, int slots, List<GameData.Mission> missions)
    {
        // A full list is a new draw and takes every slot; a shorter one came from a read that skipped
        // broken slots, so its missions go back to the slots they were read from.
        var targets = new List<int>();
        if (missions.Count >= slots) targets.AddRange(Enumerable.Range(0, missions.Count));
        else
        {
            // The pool size repeats the range test of GetSlots, so both agree on which slots were
            // skipped. Without a catalogue the upper limit is dropped and any non-negative value
            // counts.
            int poolSize = Catalogue() is { } data ? (period == "Daily" ? data.MissionsDaily : data.MissionsWeekly).Count : int.MaxValue;
            for (int slot = 0; slot < slots; slot++)
            {
                int k = Preferences.GetInt(SlotKey(period, slot), 0);
                if (k >= 0 && k < poolSize) targets.Add(slot);
            }
        }
        // With three daily slots and slot 1 broken, the targets are 0 and 2, so a list of two
        // missions returns to slots 0 and 2. Writing by list position instead would put the second
        // mission into slot 1. The loop ends at the shorter of the two lists.
        for (int i = 0; i < missions.Count && i < targets.Count; i++)
        {
            string key = SlotKey(period, targets[i]);
            var m = missions[i];
            Preferences.SetInt(key, m.ID);
            Preferences.SetInt(key + "Current", m.currentStep);
            Preferences.SetInt(key + "gifted", m.isGifted);
            Preferences.SetInt(key + "index", m.currentIndex);
        }
        onChangeMission?.Invoke();
    }
}
