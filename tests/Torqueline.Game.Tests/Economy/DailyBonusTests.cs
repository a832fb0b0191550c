/*
 * Checks the daily bonus against a profile and a clock that the tests control, then checks the
 * carousel that shows its tiles. Screen builds the clock component and the claim screen on one
 * object. A claim goes in through the screen, and its result is read from the clock component, the
 * stored inventory or the last menu notice. Time passes only as a test advances the clock or steps
 * the host, so a claim has to be followed by a step before the tiles are read. Carousel lays out a
 * scroll row with known spacing, so that snap positions can be worked out by hand.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Economy;

public sealed class DailyBonusTests : ProfileTest
{
    (TimeManager clock, DailyTest screen) Screen()
    {
        var go = new GameObject("Daily");
        // The lists are filled for thirty days because a day's tile is found by its index: day 1
        // is entry 0 and day 30 is entry 29.
        var clockComponent = go.AddComponent<TimeManager>(t =>
        {
            for (int i = 0; i < 30; i++)
            {
                t.claimButtons.Add(new GameObject("Claim" + i));
                t.claimButtons2.Add(new GameObject("Claim2x" + i));
                t.timer.Add(new GameObject("Timer" + i).AddComponent<Text>());
            }
        });
        // The screen gets the same clock component that the tests read, so a claim made through it
        // shows up in that component's currentDay and isBonus.
        var screen = go.AddComponent<DailyTest>(d => d.timeManager = clockComponent);
        Host.Step();
        return (clockComponent, screen);
    }

    [Fact]
    public void A_fresh_profile_offers_day_1_and_a_claim_starts_the_day_2_countdown()
    {
        var (tm, screen) = Screen();
        Assert.True(tm.isBonus);
        Assert.Equal(1, tm.currentDay);
        Assert.True(tm.claimButtons[0]!.ActiveSelf);
        screen.NoThanks(0);
        Host.Step();
        Assert.False(tm.isBonus);
        Assert.Equal(2, tm.currentDay);
        // currentDay is now 2, so the tile to look at is index 1: its button stays hidden while
        // its timer counts down.
        Assert.False(tm.claimButtons[1]!.ActiveSelf);
        Assert.Equal("23:59:59", tm.timer[1]!.text);
        // A second press of the same day gives nothing more.
        int items = Data.GetInventoryData().items.Sum(i => i.itemAmount);
        screen.NoThanks(0);
        Assert.Equal(items, Data.GetInventoryData().items.Sum(i => i.itemAmount));
    }

    [Theory]
    [InlineData(30, 2, true)]   // six hours after the due time: the streak goes on
    [InlineData(50, 1, true)]   // a whole day after it: back to day 1
    [InlineData(10, 2, false)]  // not due yet
    public void Returning_later_offers_the_next_day_or_restarts_the_streak(int hours, int day, bool claimable)
    {
        var (_, screen) = Screen();
        screen.NoThanks(0);
        clock.Advance(TimeSpan.FromHours(hours));
        // A second screen is built on the same profile, so the day and the streak must come from
        // stored data and not from the first screen's objects. The first claim makes day 2 due
        // after 24 hours: 30 hours is 6 late and keeps the streak, 50 is 26 late and loses it.
        var (tm, _) = Screen();
        Assert.Equal((day, claimable), (tm.currentDay, tm.isBonus));
    }

    [Fact]
    public void A_countdown_reaching_zero_turns_the_tile_claimable_while_the_menu_is_open()
    {
        var (tm, screen) = Screen();
        screen.NoThanks(0);
        Host.Step();
        // Nothing is rebuilt here, so the open component has to notice by itself that the
        // countdown has run out.
        clock.Advance(TimeSpan.FromHours(24));
        Host.Steps(2);
        Assert.True(tm.isBonus);
        Assert.True(tm.claimButtons[1]!.ActiveSelf);
    }

    [Fact]
    public void Day_3_gives_its_car_and_no_item_and_day_5_doubled_gives_two_and_counts_the_mission()
    {
        var missions = new List<(string, int)>();
        ProfileHooks.MissionProgress = (n, a) => missions.Add((n, a));
        var (tm, screen) = Screen();
        var data = Torqueline.Engine.Content.Resources.Load<GameData>(GameData.ResourcePath)!;
        // Takes a tile index, not a day number: the gift table turns it into an index into
        // inventoryItems, and the amounts stored under that item's id are summed.
        int Amount(int day) => Data.GetInventoryData().items.Where(i => i.item.id == data.inventoryItems[data.dailyBonusGiftId[day]].id).Sum(i => i.itemAmount);

        // Setting isBonus by hand makes a claim possible without waiting for day 3; index 2 is
        // that day's tile.
        tm.isBonus = true;
        int before = Data.GetInventoryData().items.Sum(i => i.itemAmount);
        screen.BonusButtonClick(2, true);
        Assert.True(Data.GetHasCar(DailyTest.Day3Car));
        Assert.Equal(before, Data.GetInventoryData().items.Sum(i => i.itemAmount));

        tm.isBonus = true;
        int fifth = Amount(4);
        var shown = new List<object>();
        RewardedAds.IsReady = () => true;
        // Show only records who asked for the advertisement, so nothing is paid until the test
        // calls Finish itself.
        RewardedAds.Show = shown.Add;
        screen.Collect2X(4);
        Assert.Same(screen, Assert.Single(shown));
        // Finishing for a different owner must pay nothing; only the finish that names this screen
        // pays the two items.
        RewardedAds.Finish(new object());
        Assert.Equal(fifth, Amount(4));
        RewardedAds.Finish(screen);
        Assert.Equal(fifth + 2, Amount(4));
        // The doubled claim still counts as one step of the mission, so both entries carry 1.
        Assert.Equal(new[] { (DailyTest.MissionName, 1), (DailyTest.MissionName, 1) }, missions);
    }

    [Theory]
    // day claimed, doubled → what the notice names
    [InlineData(2, false, "Stellan Pickup")] // the day-3 car by its display name
    [InlineData(4, true, "×2")]
    public void A_claim_says_what_it_gave(int day, bool doubled, string named)
    {
        var (tm, screen) = Screen();
        for (int d = 0; d < day; d++) { tm.currentDay = d + 1; tm.isBonus = true; }
        screen.BonusButtonClick(day, doubled);
        Assert.StartsWith(Localize.Text("You got"), MenuMessage.Last);
        Assert.Contains(named, MenuMessage.Last!, StringComparison.OrdinalIgnoreCase);
    }

    static (DailyRewardMenu menu, ScrollRect view, List<RectTransform> tiles) Carousel(int n)
    {
        var canvas = UiBuilder.Canvas("Daily");
        var view = UiBuilder.Widget<ScrollRect>(canvas, "View", default, default, new System.Numerics.Vector2(300, 100));
        view.horizontal = true;
        view.vertical = false;
        // The row is wider than the 300-wide view by (n - 1) * 100, so each 100-wide tile is 1/(n
        // - 1) of the scroll range. With 30 tiles the range is 2900 and tile 3 sits at 300/2900 =
        // 3/29.
        var content = UiBuilder.Node(view, "Row", default, default, new System.Numerics.Vector2(300 + (n - 1) * 100, 100)).GetComponent<RectTransform>()!;
        view.content = content;
        var tiles = Enumerable.Range(0, n).Select(i => UiBuilder.Node(content, "Tile" + i, default, new System.Numerics.Vector2(100 + i * 100, 0), new System.Numerics.Vector2(100, 100)).GetComponent<RectTransform>()!).ToList();
        var menu = canvas.GameObject.AddComponent<DailyRewardMenu>(m => m.scrollbar = view);
        return (menu, view, tiles);
    }

    [Fact]
    public void The_carousel_snaps_to_the_nearest_tile_and_grows_it()
    {
        var (menu, view, tiles) = Carousel(30);
        Host.Step();
        Assert.Equal(Enumerable.Range(0, 30).Select(i => i / 29f), menu.pos);
        // Let go a little past tile 3 (within 1/58 of it): it glides to tile 3.
        menu.scroll_pos = 3 / 29f + 0.015f;
        // The view is moved to the same place as scroll_pos, so the glide starts from one agreed
        // position.
        view.normalizedPosition = new System.Numerics.Vector2(menu.scroll_pos, 0);
        Host.RunFor(3f);
        Assert.Equal(3, menu.Selected);
        Assert.Equal(3 / 29f, view.normalizedPosition.X, 3);
        // The selected tile settles at 1.2 and its neighbour at 0.8, compared to two decimals
        // because the scale is animated.
        Assert.Equal(1.2f, tiles[3].animationScale, 2);
        Assert.Equal(0.8f, tiles[4].animationScale, 2);
        // The arrow keys step one tile.
        menu.Step(1);
        Host.RunFor(3f);
        Assert.Equal(4 / 29f, view.normalizedPosition.X, 3);
    }
}
