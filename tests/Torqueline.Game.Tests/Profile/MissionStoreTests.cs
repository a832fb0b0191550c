/*
 * Checks how mission progress is split between catalogue and profile. All-time missions keep their
 * progress under keys that begin with the mission name. Daily and weekly missions have a fixed
 * number of slots, each storing an index into its pool together with the progress. Reading joins
 * the stored numbers with the catalogue's details, and writing a whole list raises a single
 * mission event.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public sealed class MissionStoreTests : ProfileTest
{
    [Fact]
    public void All_time_missions_take_their_progress_from_the_profile_by_name()
    {
        var log = RecordEvents();
        var missions = Data.GetAllMission();
        Assert.Equal(Catalogue.Missions.Select(m => m.missionName), missions.Select(m => m.missionName));
        Assert.All(missions, m => Assert.Equal((0, 0, 0), (m.currentIndex, m.currentStep, m.isGifted)));

        var drift = missions.First(m => m.missionName == "Get Drift");
        (drift.currentIndex, drift.currentStep, drift.isGifted) = (1234, 2, 1);
        Data.SetAllMission(missions);

        // The mission name is part of the saved key, so renaming a mission in the catalogue would
        // lose its stored progress.
        Assert.Equal(1234, Preferences.GetInt("Get DriftCurrentIndex", 0));
        Assert.Equal(2, Preferences.GetInt("Get DriftCurrentStep", 0));
        Assert.Equal(1, Preferences.GetInt("Get DriftGifted", 0));
        var back = Data.GetAllMission().First(m => m.missionName == "Get Drift");
        Assert.Equal((1234, 2, 1), (back.currentIndex, back.currentStep, back.isGifted));
        Assert.Equal(Catalogue.Missions.First(m => m.missionName == "Get Drift").missionStep, back.missionStep);
        // The steps must be equal but a separate object, so that changing a returned mission
        // cannot alter the catalogue.
        Assert.NotSame(Catalogue.Missions.First(m => m.missionName == "Get Drift").missionStep, back.missionStep);
        Assert.Equal(new[] { "mission" }, log);
    }

    [Theory]
    [InlineData("Daily", 3)]
    [InlineData("Weekly", 5)]
    public void Period_slots_keep_the_pool_index_and_progress(string period, int slots)
    {
        bool daily = period == "Daily";
        var pool = daily ? Catalogue.MissionsDaily : Catalogue.MissionsWeekly;
        var fresh = daily ? Data.GetDailyMission() : Data.GetWeeklyMission();
        Assert.Equal(slots, fresh.Count);
        // With nothing stored the index reads as 0, so each slot shows the first mission of the
        // pool.
        Assert.All(fresh, m => Assert.Equal((0, pool[0].missionName), (m.ID, m.missionName)));

        // Only the index and progress are set, as the name and gift must come back from the pool.
        // Slots count down from the pool's end, so the pool needs at least as many missions as
        // there are slots.
        var chosen = Enumerable.Range(0, slots).Select(i => new GameData.Mission
        {
            ID = pool.Count - 1 - i, currentIndex = 10 * i, currentStep = i % 2, isGifted = i % 2,
        }).ToList();
        var log = RecordEvents();
        if (daily) Data.SetDailyMission(chosen); else Data.SetWeeklyMission(chosen);

        // Keys are the slot number, the period and a suffix. Slot 1 holds pool index Count - 1 -
        // 1, hence Count - 2.
        Assert.Equal(pool.Count - 2, Preferences.GetInt("1" + period + "CurrentID", -1));
        Assert.Equal(20, Preferences.GetInt("2" + period + "CurrentIDindex", -1));
        Assert.Equal(1, Preferences.GetInt("1" + period + "CurrentIDgifted", -1));
        // The suffix "Current" holds the step, while "index" holds the progress count.
        Assert.Equal(1, Preferences.GetInt("1" + period + "CurrentIDCurrent", -1));
        var back = daily ? Data.GetDailyMission() : Data.GetWeeklyMission();
        for (int i = 0; i < slots; i++)
        {
            var m = back[i];
            Assert.Equal((chosen[i].ID, pool[chosen[i].ID].missionName), (m.ID, m.missionName));
            Assert.Equal((10 * i, i % 2, i % 2), (m.currentIndex, m.currentStep, m.isGifted));
            Assert.Equal(pool[chosen[i].ID].giftTypeId, m.giftTypeId);
        }
        Assert.Equal(new[] { "mission" }, log);
    }
    [Theory]
    [InlineData("Daily", 99)]
    [InlineData("Weekly", 99)]
    [InlineData("Daily", -1)]
    public void A_stored_slot_outside_the_pool_is_skipped_and_money_still_books_and_raises_its_events(string period, int broken)
    {
        bool daily = period == "Daily";
        var pool = daily ? Catalogue.MissionsDaily : Catalogue.MissionsWeekly;
        int getMoney = pool.FindIndex(m => m.missionName == "Get Money");
        int slots = daily ? Data.DailySlots : Data.WeeklySlots;
        // Puts the same money mission in all slots, so a single money write has to move each slot
        // that can still be read.
        for (int slot = 0; slot < slots; slot++) Preferences.SetInt(slot + period + "CurrentID", getMoney);
        Preferences.SetInt("1" + period + "CurrentID", broken);
        // A recognisable progress value, to show later that the broken slot was not overwritten.
        Preferences.SetInt("1" + period + "CurrentIDindex", 7);
        new GameObject("Menu").AddComponent<MissionMenuManager>();
        var log = RecordEvents();
        int money = Data.Money;

        Data.Money = 100;

        Assert.Equal(money + 100, Data.Money);
        // Contains is used instead of an exact list because the boost and the missions add events
        // of their own around these two.
        Assert.Contains($"money {money + 100} {money}", log);
        Assert.Contains("data", log);
        var read = daily ? Data.GetDailyMission() : Data.GetWeeklyMission();
        // The skipped slot leaves no placeholder, so list positions shift: the entry at position 1
        // comes from slot 2.
        Assert.Equal(slots - 1, read.Count);
        Assert.All(read, m => Assert.Equal(("Get Money", 100), (m.missionName, m.currentIndex)));
        // The broken slot kept what it held; the others were written back to their own slots.
        Assert.Equal((broken, 7), (Preferences.GetInt("1" + period + "CurrentID", 0), Preferences.GetInt("1" + period + "CurrentIDindex", 0)));
        // Slot 2 is read at list position 1, so writing back by list position would have put its
        // 100 into the broken slot and left this key at 0.
        Assert.Equal(100, Preferences.GetInt("2" + period + "CurrentIDindex", 0));
    }
}
