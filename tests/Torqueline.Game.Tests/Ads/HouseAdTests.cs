/*
 * Runs the built-in house advertisements through AdManager on simulated time. Make creates the
 * manager, records finished rewards in the rewards list and runs the host until the first ads have
 * loaded. The tests then show cards, advance the clock past or short of each delay, and read the
 * card on display from the service's Showing. Failure modes and the parsing of their switches are
 * covered at the end.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Services;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Tests.Ads;

public class HouseAdTests : GameTest
{
    static readonly HouseAdSettings Quick = new() { InitDelay = 0.1f, LoadDelay = 0.2f, RewardedSeconds = 2f, InterstitialSeconds = 1f };

    readonly List<object?> rewards = new();

    /// <summary>
    /// The 1.2 seconds cover initialisation and the first load: with Quick these take 0.1 + 0.2
    /// seconds. Only the second event argument, the tag given to the show call, is kept.
    /// </summary>
    AdManager Make(HouseAdSettings settings)
    {
        var m = AdManager.CreateHouse(settings);
        AdManager.onFinishReward += (_, o) => rewards.Add(o);
        Host.RunFor(1.2f);
        return m;
    }

    static HouseAdService House(AdManager m) => m.GetComponent<HouseAdService>()!;

    [Fact]
    public void A_rewarded_card_earns_at_the_end_of_its_countdown_and_only_then_can_be_closed()
    {
        var m = Make(Quick);
        Assert.True(m.RewardIsReady);
        m.ShowNextReward("panel");
        var panel = House(m).Showing!;
        Assert.NotNull(panel);
        Assert.False(panel.CanClose);
        panel.Close(); // ignored before the reward
        // At 1.5 of 2 seconds the card must still be up without a reward; the next 0.8 seconds
        // take it to 2.3, past the end.
        Host.RunFor(1.5f);
        Assert.Same(panel, House(m).Showing);
        Assert.Empty(rewards);
        Host.RunFor(0.8f);
        Assert.True(panel.CanClose);
        Assert.Equal(new object?[] { "panel" }, rewards);
        Assert.False(m.RewardIsReady);
        panel.closeButton!.Click();
        // Leaves time for the closed card to go and a replacement to load, 0.6 seconds in all.
        Host.RunFor(0.3f + Quick.LoadDelay + 0.1f);
        Assert.Null(House(m).Showing);
        Assert.True(m.RewardIsReady);
        Assert.Single(rewards);
    }

    [Fact]
    public void An_interstitial_can_be_closed_at_once_and_closes_itself_after_its_seconds()
    {
        var m = Make(Quick);
        m.ShowNextInter();
        var first = House(m).Showing!;
        Assert.True(first.CanClose);
        first.Close();
        Assert.Null(House(m).Showing);
        Host.RunFor(0.3f + Quick.LoadDelay + 0.1f);
        m.ShowNextInter();
        Assert.NotNull(House(m).Showing);
        Host.RunFor(Quick.InterstitialSeconds + 0.1f);
        Assert.Null(House(m).Showing);
        Assert.Empty(rewards);
    }

    [Theory]
    [InlineData("nofill")]
    [InlineData("loadfail")]
    [InlineData("showfail")]
    public void Failure_settings_keep_the_game_running_without_advertisements_or_rewards(string mode)
    {
        var m = Make(HouseAdSettings.Parse(mode) with { InitDelay = 0.1f, LoadDelay = 0.2f });
        for (var i = 0; i < 5; i++)
        {
            m.ShowPrimaryReward("x");
            m.ShowNextInter();
            Host.RunFor(0.5f);
        }
        Assert.Null(House(m).Showing);
        Assert.Empty(rewards);
        // With nofill and loadfail neither ad is ever loaded. With showfail loading works and only
        // showing fails, so at least one ad is ready.
        Assert.Equal(mode == "showfail", m.adClient!.rewarded!.IsLoaded || m.adClient.interstitial!.IsLoaded);
    }

    /// <summary>
    /// Case and spaces around the comma don't matter, and null or an unknown word leaves all three
    /// switches off.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData("nofill", true, false, false)]
    [InlineData(" LoadFail , showfail", false, true, true)]
    [InlineData("bogus", false, false, false)]
    public void Settings_parse_from_comma_separated_switches(string? text, bool noFill, bool failLoad, bool failShow)
    {
        var s = HouseAdSettings.Parse(text);
        Assert.Equal((noFill, failLoad, failShow), (s.NoFill, s.FailLoad, s.FailShow));
    }
}
