/*
 * Draws the missions screen from the lists held by Data and turns claims into stored rewards.
 * Start subscribes to mission changes and does the first Refresh; later changes only set a flag
 * that LateUpdate turns into one Refresh. Refresh runs Rebuild, which recreates the all-time rows,
 * refills the existing daily and weekly rows and counts the claimable ones, then announces that
 * count. The daily and weekly lists come through Draw, which replaces them once their period has
 * run out. Claim changes and stores one mission in a batch, then refreshes at once.
 */
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>
/// The missions screen: the all-time list, three daily and five weekly missions drawn per period,
/// and the number of claimable missions for the menu badge.
/// </summary>
public sealed class MissionPanel : Component
{
    /// <summary>
    /// The current key is rewritten with the time on every look at the list; the next key holds the
    /// moment a new draw falls due, and it alone decides.
    /// </summary>
    public const string CurrentDailyKey = "CurrentDailyMissionDay", NextDailyKey = "NextDailyMissionDay";
    public const string CurrentWeeklyKey = "CurrentWeeklyMissionDay", NextWeeklyKey = "NextWeeklyMissionDay";

    /// <summary>Raised at the end of every refresh with the number of claimable missions.</summary>
    public static event Action<int>? onCompletedMission;

    public GameData? gameData;
    /// <summary>Makes one all-time row under the given parent.</summary>
    public Func<Transform?, MissionItem>? rowTemplate;
    public Transform? listParent;
    public List<MissionItem> dailyMission = new();
    public List<MissionItem> weeklyMission = new();
    public List<MissionItem> missionList = new();
    public ColorF standart = ColorF.FromHex("#8FA3BF"), epic = ColorF.FromHex("#A24BE8"), legendary = ColorF.FromHex("#FFC83D");
    public int claimIndex;
    /// <summary>The draw of daily and weekly missions; tests seed it.</summary>
    public Random random = new();

    /// <summary>
    /// refreshing is set while Rebuild runs, again asks the running Refresh for one more pass, and
    /// dirty asks LateUpdate for a refresh.
    /// </summary>
    bool refreshing, again, subscribed, dirty;

    static MissionPanel() => StaticState.Register(() => onCompletedMission = null);

    protected override void Start()
    {
        gameData ??= Resources.Load<GameData>(GameData.ResourcePath);
        Data.onChangeMission += Data_onChangeMission;
        subscribed = true;
        Refresh();
    }

    protected override void OnDestroy()
    {
        // The event belongs to Data, so a handler left on it would keep a destroyed panel
        // reachable and still call it.
        if (subscribed) Data.onChangeMission -= Data_onChangeMission;
        subscribed = false;
    }

    // One change of progress stores three lists; the screen is rebuilt once, at the end of the frame.
    void Data_onChangeMission()
    {
        if (!refreshing && GameObject.ActiveInHierarchy) dirty = true;
    }

    protected override void LateUpdate()
    {
        if (!dirty) return;
        dirty = false;
        Refresh();
    }

    public ColorF QualityColor(Enums.ItemQuality quality) => quality switch
    {
        Enums.ItemQuality.Epic => epic,
        Enums.ItemQuality.Legendary => legendary,
        _ => standart,
    };

    /// <summary>Rebuilds the screen and reports the claimable count.</summary>
    public void Refresh()
    {
        // The draws store their lists, which would refresh again from inside; one pass after is enough.
        if (refreshing) { again = true; return; }
        refreshing = true;
        try
        {
            do
            {
                // Cleared before the pass, not after it, so a request made during Rebuild survives
                // to the loop's test.
                again = false;
                Rebuild();
            } while (again);
        }
        finally { refreshing = false; }
        // The rebuild just done covers changes marked earlier in the frame, so LateUpdate need not
        // repeat it.
        dirty = false;
        onCompletedMission?.Invoke(claimIndex);
    }

    void Rebuild()
    {
        // Tried again on each rebuild while the data is missing. Until it loads, Draw gets a null
        // pool and returns the stored lists, and the rows show no gift.
        gameData ??= Resources.Load<GameData>(GameData.ResourcePath);
        claimIndex = 0;
        // Only the all-time rows are made here and so destroyed here; the daily and weekly rows
        // are kept and filled again.
        foreach (var row in missionList) Destroy(row.GameObject);
        missionList.Clear();
        foreach (var m in Data.GetAllMission())
        {
            // Without a template the all-time missions are neither shown nor counted, but the
            // daily and weekly ones still are.
            if (rowTemplate is null) break;
            var row = rowTemplate(listParent);
            row.list = MissionList.AllTime;
            missionList.Add(row);
            Count(row.Fill(m, this, gameData));
        }
        FillRows(dailyMission, ChangeDailyMission());
        FillRows(weeklyMission, ChangeWeeklyMission());
    }

    void FillRows(List<MissionItem> rows, List<GameData.Mission> missions)
    {
        // Stops at the shorter list: a mission without a row is not counted, and a row without a
        // mission keeps what it showed before.
        for (int i = 0; i < rows.Count && i < missions.Count; i++) Count(rows[i].Fill(missions[i], this, gameData));
    }

    void Count(bool claimable)
    {
        if (claimable) claimIndex++;
    }

    public List<GameData.Mission> ChangeDailyMission() =>
        Draw(CurrentDailyKey, NextDailyKey, TimeSpan.FromDays(1), Data.DailySlots, gameData?.MissionsDaily, Data.GetDailyMission, Data.SetDailyMission);

    public List<GameData.Mission> ChangeWeeklyMission() =>
        Draw(CurrentWeeklyKey, NextWeeklyKey, TimeSpan.FromDays(7), Data.WeeklySlots, gameData?.MissionsWeekly, Data.GetWeeklyMission, Data.SetWeeklyMission);

    /// <summary>
    /// Returns the stored list while its period runs, or draws, stores and returns a new one. A
    /// next date equal to now already counts as due. Without a pool, or with one that is too small,
    /// the old list stays and the next date is not moved, so the draw is tried again on the next
    /// rebuild.
    /// </summary>
    List<GameData.Mission> Draw(string currentKey, string nextKey, TimeSpan period, int slots, List<GameData.Mission>? pool,
        Func<List<GameData.Mission>> stored, Action<List<GameData.Mission>> store)
    {
        var now = Data.GetDateNow();
        Data.SetDate(currentKey, now);
        var next = Data.GetDate(nextKey, now);
        if (next > now || pool is null) return stored();
        // A pool smaller than the slots could never be drawn without repeats.
        if (pool.Count < slots)
        {
            Log.Warning($"Missions: a pool of {pool.Count} cannot fill {slots} slots");
            return stored();
        }
        // Counted from midnight, not from the moment of the draw: drawn at 15:40 on the 3rd, daily
        // missions are due again at 00:00 on the 4th and weekly ones at 00:00 on the 10th.
        Data.SetDate(nextKey, now.Date + period);
        var drawn = new List<GameData.Mission>();
        var taken = new HashSet<int>();
        while (drawn.Count < slots)
        {
            int b = random.Next(pool.Count);
            // Repeats are thrown away by pool index: with three slots, the numbers 2, 2, 4, 0 give
            // missions 2, 4 and 0.
            if (!taken.Add(b)) continue;
            var src = pool[b];
            // The step and gift lists are copied so that the drawn mission shares neither with the
            // pool, and the pool entry's progress is not carried over.
            drawn.Add(new GameData.Mission
            {
                missionName = src.missionName,
                ID = b,
                missionStep = new List<int>(src.missionStep),
                giftTypeId = new List<int>(src.giftTypeId),
            });
        }
        store(drawn);
        return stored();
    }

    /// <summary>Claims the first mission of <paramref name="list"/> named <paramref name="missionName"/>.</summary>
    public void Claim(MissionList list, string missionName)
    {
        // The gift and the mission's new step are stored as one.
        Data.Batch(() =>
        {
            var missions = list switch
            {
                MissionList.Daily => Data.GetDailyMission(),
                MissionList.Weekly => Data.GetWeeklyMission(),
                _ => Data.GetAllMission(),
            };
            var stats = Data.GetPlayerStats();
            var m = missions.Find(x => x.missionName == missionName);
            if (m is not null)
            {
                int steps = m.missionStep.Count;
                // Changes m in place, and m is an element of missions, so storing that list below
                // saves the new step. The result is the zero-based step that was paid, or -1 when
                // nothing was.
                int paid = MissionRules.Claim(m);
                if (paid >= 0)
                {
                    string prefix = list switch { MissionList.Daily => "Claim_DailyMission_", MissionList.Weekly => "Claim_WeekMission_", _ => "Claim_AllMission_" };
                    ProfileHooks.Analytics?.Invoke("Mission", m.missionName, prefix + paid.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    if (list == MissionList.AllTime)
                    {
                        MissionAchievements.Report(m.missionName, paid, steps);
                        // isGifted reaches the step count only with the last claim: for three
                        // steps it becomes 1, 2, then 3, so a mission adds one achievement when it
                        // is finished.
                        if (m.isGifted == steps) stats.achievements += 1;
                    }
                }
            }
            switch (list)
            {
                case MissionList.Daily: Data.SetDailyMission(missions); break;
                case MissionList.Weekly: Data.SetWeeklyMission(missions); break;
                default:
                    Data.SetAllMission(missions);
                    Data.SetPlayerStats(stats);
                    break;
            }
        });
        // Shows the result without waiting for LateUpdate, and clears any dirty mark left by the
        // stores above.
        Refresh();
    }
}
