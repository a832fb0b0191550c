/*
 * Checks missions from progress to reward: counters, step-by-step claims, the daily and weekly
 * draws, the claimable badge and what a map visit books. Progress goes in through
 * MissionMenuManager, which has to be created before its Instance is used or money is counted.
 * MissionPanel draws the lists, pays claims and keeps claimIndex, the number of rows waiting to be
 * claimed. Results are read back from the stored profile, so a test looks a mission up again after
 * each change.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Economy;

public sealed class MissionTests : ProfileTest
{
    /// <summary>
    /// Used in two ways: the panel calls it as the template for all-time rows and passes a parent,
    /// while Panel calls it with null for the fixed daily and weekly rows.
    /// </summary>
    static MissionItem Row(Transform? parent)
    {
        var go = new GameObject("Row");
        if (parent is not null) go.Transform.SetParent(parent);
        var claim = new GameObject("Claim").AddComponent<Button>();
        var slider = new GameObject("Bar").AddComponent<Slider>();
        var text = new GameObject("Count").AddComponent<Text>();
        var done = new GameObject("Done");
        return go.AddComponent<MissionItem>(r => { r.claimButton = claim; r.slider = slider; r.sliderText = text; r.complated = done; });
    }

    /// <summary>
    /// The seed fixes which missions are drawn. With data left null the draws come from the normal
    /// catalogue; a test passes its own data to shrink the pool.
    /// </summary>
    MissionPanel Panel(int seed = 1, GameData? data = null)
    {
        var go = new GameObject("Missions");
        var panel = go.AddComponent<MissionPanel>(p =>
        {
            p.gameData = data;
            p.random = new Random(seed);
            p.rowTemplate = Row;
            // One row is needed per slot, because these lists are filled here and not built from
            // the template.
            for (int i = 0; i < Data.DailySlots; i++) p.dailyMission.Add(Row(null));
            for (int i = 0; i < Data.WeeklySlots; i++) p.weeklyMission.Add(Row(null));
        });
        Host.Step();
        return panel;
    }

    static int Owned(int id) => Data.GetInventoryData().items.Find(e => e.item.id == id)?.itemAmount ?? 0;

    static GameData.Mission AllTime(string name) => Data.GetAllMission().Find(m => m.missionName == name)!;

    [Fact]
    public void A_counter_past_two_thresholds_claims_step_by_step_and_each_step_pays_once()
    {
        // "Send Message To Chat": steps 10, 50, 200 paying items 15, 119, 171.
        new GameObject("Menu").AddComponent<MissionMenuManager>();
        var panel = Panel();
        MissionMenuManager.Instance!.SetMissionCurrentIndex("Send Message To Chat", 60);
        int achievements = Data.GetPlayerStats().achievements;

        panel.Claim(MissionList.AllTime, "Send Message To Chat");
        var m = AllTime("Send Message To Chat");
        // The counter stays at 60 and only the step moves. Step 1 now asks for 50, which 60
        // already meets, so the mission is claimable again at once.
        Assert.Equal((60, 1, 1, MissionState.Claimable), (m.currentIndex, m.currentStep, m.isGifted, MissionRules.State(m)));
        Assert.Equal(1, Owned(15));

        panel.Claim(MissionList.AllTime, "Send Message To Chat");
        m = AllTime("Send Message To Chat");
        // The next threshold is 200, so 60 is no longer enough and the state falls back to
        // Working.
        Assert.Equal((2, MissionState.Working), (m.currentStep, MissionRules.State(m)));
        Assert.Equal(1, Owned(119));

        // Step 3 needs 200: pressing again gives nothing.
        panel.Claim(MissionList.AllTime, "Send Message To Chat");
        Assert.Equal(0, Owned(171));
        Assert.Equal(2, AllTime("Send Message To Chat").currentStep);
        // Claiming steps does not count as an achievement; only finishing the last step does.
        Assert.Equal(achievements, Data.GetPlayerStats().achievements);
    }

    [Fact]
    public void The_last_claim_finishes_the_mission_counts_an_achievement_and_hides_the_row_bar()
    {
        new GameObject("Menu").AddComponent<MissionMenuManager>();
        var panel = Panel();
        int achievements = Data.GetPlayerStats().achievements;
        MissionMenuManager.Instance!.AddMissionCurrentIndex("Visit Discord");
        Host.Step();
        Assert.Equal(1, panel.claimIndex);

        panel.Claim(MissionList.AllTime, "Visit Discord");
        // The second press must change nothing: the item is still owned once and the achievement
        // count goes up by one.
        panel.Claim(MissionList.AllTime, "Visit Discord");
        var m = AllTime("Visit Discord");
        // The last claim marks the mission by isGifted and leaves currentStep at 0, so a finished
        // mission cannot be told from the step alone.
        Assert.Equal((1, 0, MissionState.Finished), (m.isGifted, m.currentStep, MissionRules.State(m)));
        Assert.Equal(1, Owned(16));
        Assert.Equal(achievements + 1, Data.GetPlayerStats().achievements);
        var row = panel.missionList.Single(r => r.key == "Visit Discord");
        Assert.False(row.claimButton!.GameObject.ActiveSelf);
        Assert.False(row.slider!.GameObject.ActiveSelf);
        Assert.True(row.complated!.ActiveSelf);
        Assert.Equal(0, panel.claimIndex);
    }

    [Fact]
    public void Progress_advances_every_list_holding_the_name_and_money_counts_only_with_the_manager()
    {
        var panel = Panel();
        // No manager exists yet, so this money reaches the profile without moving the mission.
        Data.Money = 100;
        Assert.Equal(0, AllTime("Get Money").currentIndex);

        new GameObject("Menu").AddComponent<MissionMenuManager>();
        // The same figure is assigned again and still counts 100, so progress follows the amount
        // assigned and not the difference between the two assignments.
        Data.Money = 100;
        Assert.Equal(100, AllTime("Get Money").currentIndex);
        // Whether the draw contains the money mission depends on the seed, so both outcomes are
        // covered: 100 for that name and 0 for the others.
        foreach (var m in Data.GetDailyMission().Concat(Data.GetWeeklyMission()))
            Assert.Equal(m.missionName == "Get Money" ? 100 : 0, m.currentIndex);
        _ = panel;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Daily_and_weekly_draws_are_distinct_and_kept_until_the_next_midnight(int seed)
    {
        var panel = Panel(seed);
        var daily = Data.GetDailyMission();
        var weekly = Data.GetWeeklyMission();
        Assert.Equal(3, daily.Select(m => m.ID).Distinct().Count());
        Assert.Equal(5, weekly.Select(m => m.ID).Distinct().Count());
        // A drawn mission's ID is its index in the catalogue list, which the panel relies on to
        // find it again.
        Assert.All(daily, m => Assert.Equal(Catalogue.MissionsDaily[m.ID].missionName, m.missionName));

        // Progress made today survives another opening on the same day.
        new GameObject("Menu").AddComponent<MissionMenuManager>();
        foreach (var m in daily) MissionMenuManager.Instance!.AddMissionCurrentIndex(m.missionName, 3);
        clock.Advance(TimeSpan.FromHours(13)); // 23:15, still the same day
        panel.Refresh();
        // Same IDs in the same order with progress 3 show that refreshing before midnight neither
        // redraws nor resets.
        Assert.Equal(daily.Select(m => (m.ID, 3)), Data.GetDailyMission().Select(m => (m.ID, m.currentIndex)));

        clock.Advance(TimeSpan.FromHours(1)); // 00:15 the next day
        panel.Refresh();
        var next = Data.GetDailyMission();
        // A new draw starts from zero even if it picks a mission that was also in yesterday's
        // list.
        Assert.All(next, m => Assert.Equal((0, 0, 0), (m.currentIndex, m.currentStep, m.isGifted)));
        Assert.Equal(3, next.Select(m => m.ID).Distinct().Count());
        // The redraw happens on the day after Start, so it expires at the following midnight,
        // which is Start's date plus two days.
        Assert.Equal(ProfileTest.Start.Date.AddDays(2), Data.GetDate(MissionPanel.NextDailyKey, DateTime.MinValue));
        // The week has not turned: the weekly draw and its progress stay.
        Assert.Equal(weekly.Select(m => m.ID), Data.GetWeeklyMission().Select(m => m.ID));
    }

    [Fact]
    public void A_pool_of_exactly_three_always_yields_all_three()
    {
        // The pool is as large as the number of daily slots, the tightest case for a draw without
        // repeats. The weekly list stays full because the panel draws that one too.
        var small = new GameData { MissionsDaily = Catalogue.MissionsDaily.Take(3).ToList(), MissionsWeekly = Catalogue.MissionsWeekly };
        for (int seed = 0; seed < 20; seed++)
        {
            // The seeds share one profile, so the due date is moved into the past before each pass
            // to make a new draw due.
            Data.SetDate(MissionPanel.NextDailyKey, clock.Now.AddDays(-1));
            var drawn = Panel(seed, small).ChangeDailyMission();
            // Sorting the IDs leaves the order of the draw free and checks only that none is
            // missing or repeated.
            Assert.Equal(new[] { 0, 1, 2 }, drawn.Select(m => m.ID).Order());
        }
    }

    [Fact]
    public void Claimable_count_ignores_working_and_finished_rows_and_reaches_the_mission_badge()
    {
        var badge = new GameObject("Badge");
        // The label sits on a child of the badge here, so the helper has to search below the badge
        // object for its text.
        new GameObject("Text").Transform.SetParent(badge.Transform);
        badge.Transform.GetChild(0).GameObject.AddComponent<Text>();
        var helper = new GameObject("Helper").AddComponent<UIHelper>(h => h.missionBadge = badge);
        new GameObject("Menu").AddComponent<MissionMenuManager>();
        var panel = Panel();
        Assert.False(badge.ActiveSelf);

        MissionMenuManager.Instance!.AddMissionCurrentIndex("Visit Instagram");   // claimable
        MissionMenuManager.Instance!.AddMissionCurrentIndex("Visit YouTube");     // claimable, then finished below
        MissionMenuManager.Instance!.AddMissionCurrentIndex("Open Gold Box", 2);  // working (needs 5)
        panel.Claim(MissionList.AllTime, "Visit YouTube");
        // Of three missions with progress only one is left to claim: one is finished by the claim
        // and one has 2 of the 5 it needs.
        Assert.Equal(1, panel.claimIndex);
        Assert.Equal(1, helper.missionIndex);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("1", badge.GetComponentInChildren<Text>()!.text);
    }

    [Theory]
    [InlineData(180, 150f, 180)]
    [InlineData(180, 200.4f, 200)]
    [InlineData(0, 99.9f, 99)]
    public void A_visit_keeps_the_highest_top_speed_and_adds_drift_flight_and_whole_minutes(int before, float visitTop, int after)
    {
        // Sets the earlier record that the visit has to beat or leave alone.
        new GameObject("Menu").AddComponent<MissionMenuManager>().SetMissionCurrentIndex("Get Top Speed", before);
        var stats = Data.GetPlayerStats();
        var visit = new GameObject("Map").AddComponent<InGameMissons>();
        Host.Step();
        visit.topSpeedScore = visitTop;
        visit.totalDrift = 1234.9f;
        visit.totalFlight = 50.5f;
        visit.totalInGameTime = 2.9f;
        int money = Data.Money;
        visit.Leave();
        visit.Leave(); // a second switch-off books nothing more

        // The larger value wins after the fraction is cut: 150 does not replace 180, 200.4 is
        // stored as 200 and 99.9 as 99.
        Assert.Equal(after, AllTime("Get Top Speed").currentIndex);
        Assert.Equal(1234, AllTime("Get Drift").currentIndex);
        Assert.Equal(50, AllTime("Flight Score").currentIndex);
        Assert.Equal(2, AllTime("In Game Time").currentIndex);
        // The pay is cut after adding: 1234.9 + 50.5 = 1285.4 gives 1285, where cutting each part
        // first would give 1284.
        Assert.Equal(money + 1285, Data.Money);
        var now = Data.GetPlayerStats();
        // The statistics take whole minutes, 2 of 2.9, but keep the fraction of flight and drift
        // that the mission counters drop.
        Assert.Equal((stats.inGameTime + 2, stats.totalFlightScore + 50.5f), (now.inGameTime, now.totalFlightScore));
        Assert.Equal(stats.totalDriftDistance + 1234.9f, now.totalDriftDistance, 2);
    }
    [Theory]
    [InlineData(MissionItem.VisitInstagram)]
    [InlineData(MissionItem.VisitDiscord)]
    [InlineData(MissionItem.VisitYouTube)]
    public void Following_a_rows_social_link_advances_its_visit_mission_and_the_row_becomes_claimable(string mission)
    {
        var panel = Panel();
        var row = panel.missionList.Single(r => r.key == mission);
        Assert.Equal(MissionState.Working, row.state);
        int claimable = panel.claimIndex;

        row.LinkFollowed();
        Host.Step();

        Assert.Equal(1, AllTime(mission).currentIndex);
        // The row is fetched again by its key, because a refresh may have replaced the row object
        // held from before.
        row = panel.missionList.Single(r => r.key == mission);
        Assert.Equal(MissionState.Claimable, row.state);
        Assert.Equal(claimable + 1, panel.claimIndex);
        // Another row's link counts nothing.
        panel.missionList.Single(r => r.key == "Get Drift").LinkFollowed();
        Assert.Equal(0, AllTime("Get Drift").currentIndex);
    }
}
