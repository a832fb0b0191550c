using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>
/// The main menu's mission counter. While it exists, money and experience gains and other menu
/// events reach the missions through the profile's hook; every mission of a name in the all-time,
/// daily and weekly lists advances together.
/// </summary>
public sealed class MissionMenuManager : Component
{
    public static MissionMenuManager? Instance { get; private set; }

    static MissionMenuManager() => StaticState.Register(() => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        ProfileHooks.MissionProgress = AddMissionCurrentIndex;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        ProfileHooks.MissionProgress = null;
    }

    public void AddMissionCurrentIndex(string missionName) => Change(missionName, c => c + 1);

    public void AddMissionCurrentIndex(string missionName, int index) => Change(missionName, c => c + index);

    public void SetMissionCurrentIndex(string missionName, int index) => Change(missionName, _ => index);

    /// <summary>Applies <paramref name="counter"/> to every mission named so, then stores all three lists.</summary>
    public static void Change(string missionName, Func<int, int> counter)
    {
        var all = Data.GetAllMission();
        var daily = Data.GetDailyMission();
        var weekly = Data.GetWeeklyMission();
        foreach (var list in new[] { all, daily, weekly })
            foreach (var m in list)
                if (m.missionName == missionName) m.currentIndex = counter(m.currentIndex);
        Data.SetAllMission(all);
        Data.SetDailyMission(daily);
        Data.SetWeeklyMission(weekly);
    }
}
