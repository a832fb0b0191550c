/*
 * Checks the texts that report the player's state: the header's money and boosts, the level-up
 * popup and the statistics page. Each test stores values in the profile, builds one display with
 * bare labels and reads the labels back. Boost countdowns depend on the controlled clock and need
 * a host step, while money, level and statistics texts are read straight after the change or the
 * build.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Economy;

public sealed class StatusDisplayTests : ProfileTest
{
    /// <summary>
    /// From 1,000,000 on the text is the amount divided by 1000 with the rest cut off, not rounded:
    /// 12,345,678 becomes 12345K. One below the limit is still written in full.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, "1000K")]
    [InlineData(999_999, "999999")]
    [InlineData(12_345_678, "12345K")]
    [InlineData(0, "0")]
    public void Header_money_switches_to_thousands_above_999999(int money, string text) =>
        Assert.Equal(text, UIPlayerStatus.MoneyText(money));

    static Text T(string name) => new GameObject(name).AddComponent<Text>();

    [Fact]
    public void Only_the_active_boost_shows_its_badge_and_countdown()
    {
        Data.CurrentExpBoost = 0.25f;
        var header = new GameObject("Header").AddComponent<UIPlayerStatus>(h =>
        {
            h.topMoneyUI = T("Money");
            h.expBoost = new GameObject("ExpBadge").AddComponent<Image>();
            h.moneyBoost = new GameObject("MoneyBadge").AddComponent<Image>();
            h.expBoostText = T("ExpText");
            h.moneyBoostText = T("MoneyText");
            h.expTime = T("ExpTime");
            h.moneyTime = T("MoneyTime");
        });
        // The boost began when it was set and lasts 30 minutes, so ten minutes on the step has to
        // show 20 left.
        clock.Advance(TimeSpan.FromMinutes(10));
        Host.Step();

        Assert.True(header.expBoost!.GameObject.ActiveSelf);
        // The fraction is shown as a percentage with the sign in front: 0.25 becomes %25.
        Assert.Equal("%25", header.expBoostText!.text);
        Assert.Equal("00:20:00", header.expTime!.text);
        Assert.False(header.moneyBoost!.GameObject.ActiveSelf);
        Assert.False(header.moneyTime!.GameObject.ActiveSelf);

        Data.Money = 2_000_000;
        // No step runs after the money is set, so the header must react to the change itself.
        Assert.EndsWith("K", header.topMoneyUI!.text);
    }

    [Fact]
    public void Two_levels_in_one_gain_play_the_popup_twice_ending_on_the_higher_level()
    {
        var shown = new List<string>();
        var text = T("Level");
        var popup = new GameObject("Popup").AddComponent<LevelUpPopUp>(p => { p.levelText = text; p.levelUpPopUpTimer = 1f; });
        // Records the label's text and not the event's argument, so the list shows what the popup
        // displayed as each level was reached.
        Data.onLevelUp += _ => shown.Add(text.text);
        Host.Step();

        // A single assignment crosses both limits, and both levels must be announced before it
        // returns, since the next line checks them without a step.
        Data.Experience = 1600; // past 1000 (level 2) and 1500 (level 3)
        Assert.Equal(new[] { "2", "3" }, shown);
        Assert.True(popup.isLevelUpPopUpPlaying);

        // With a timer of 1 second, 1.1 seconds is enough to end it, so two level-ups together do
        // not play for two full lengths.
        Host.RunFor(1.1f);
        Assert.False(popup.isLevelUpPopUpPlaying);
    }

    [Fact]
    public void The_statistics_page_shows_the_stored_totals()
    {
        var s = Data.GetPlayerStats();
        s.totalRaceWon = 4;
        s.totalDriftDistance = 1234.6f;
        s.totalFlightTime = 2.5f;
        s.achievements = 3;
        s.inGameTime = 42;
        // The changed totals must be stored before the page is built, because the page is read
        // without a step and has to fill itself from the profile.
        Data.SetPlayerStats(s);
        var page = new GameObject("Stats").AddComponent<PlayerStatus>(p =>
        {
            p.totalWinUI = T("Win");
            p.totalDriftDistance = T("Drift");
            p.totalFlightTime = T("Flight");
            p.achievements = T("Ach");
            p.inGameTime = T("Time");
        });
        Assert.Equal("4", page.totalWinUI!.text);
        // Drift is rounded here, 1234.6 to 1235, unlike the header's money, which is cut.
        Assert.Equal("1235", page.totalDriftDistance!.text);
        Assert.Equal("2.5", page.totalFlightTime!.text);
        Assert.Equal("3/" + Catalogue.Missions.Count, page.achievements!.text);
        Assert.Equal("42m", page.inGameTime!.text);
    }
}
