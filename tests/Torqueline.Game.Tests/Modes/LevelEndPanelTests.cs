/*
 * Exercises the results screen, which turns the points of an event into money and experience and
 * pays them according to the button pressed. The constructor builds the HUD, the score holder and
 * a panel with its texts and buttons; a test then sets points with Score, opens the screen with
 * Finish and calls the panel's button methods. Score has to come before Finish, because opening
 * the screen reads the points and sets them back to zero. The profile changes only on collect or
 * on an advertisement's reward, so the tests compare Data before and after, and Host.RunFor passes
 * the time that the count-up and the advertisement need.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Tests.EventModes;

public class LevelEndPanelTests : GameTest
{
    readonly GameUiManager hud;
    readonly TotalScoreText scores;
    readonly LevelEndPanel panel;
    readonly Text totalMoneyText, driftMoneyText;
    readonly Button twoX, collect, restart;

    public LevelEndPanelTests()
    {
        hud = ModesFixture.Hud();
        scores = ModesFixture.Scores();
        var go = new GameObject("Results");
        Text T(string n) => go.CreateChild(n).AddComponent<Text>();
        Button B(string n) => go.CreateChild(n).AddComponent<Button>();
        totalMoneyText = T("TotalMoney");
        driftMoneyText = T("DriftMoney");
        twoX = B("TwoX");
        collect = B("Next");
        restart = B("Restart");
        panel = go.AddComponent<LevelEndPanel>(p =>
        {
            p.totalMoneyText = totalMoneyText;
            p.driftMoneyText = driftMoneyText;
            p.twoXButton = twoX.GameObject;
            p.NextEventButton = collect.GameObject;
            p.EndEventButton = go.CreateChild("End");
            p.restartButton = restart.GameObject;
        });
        Host.Step();
    }

    /// <summary>The HUD opens the results screen; the tests then press its buttons.</summary>
    void Finish(bool free)
    {
        hud.ModFinish(free);
        panel.SetPanel(free);
    }

    /// <summary>
    /// Both halves matter: the results must be closed and the driving HUD shown again.
    /// </summary>
    bool MovedOn => !hud.modPanelFinish!.Active && hud.GUI!.Active;

    /// <summary>
    /// The running value is drift not yet banked; the panel pays it together with the banked drift.
    /// </summary>
    void Score(float drift, float running, float flight, float top)
    {
        scores.Drift = drift;
        scores.CurrentDriftPoint = running;
        scores.Flight = flight;
        scores.Hight = top;
    }

    [Fact]
    public void The_worked_example_pays_2284_on_collect()
    {
        int money = Data.Money, exp = Data.Experience;
        // Each part loses its fraction before it is added: 1234 + 300 = 1534 for drift, not the
        // 1535 that the sum 1535.4 would give. With 0 for flight, 250 for speed and the fixed
        // bonus of 500 the total is 2284.
        Score(1234.9f, 300.5f, 0f, 250f);
        Finish(false);
        Assert.Equal((1534, 0, 250, 2284, 2284), (panel.driftMoney, panel.flightMoney, panel.highSpeedMoney, panel.totalMoney, panel.totalExp));
        Assert.Equal((0f, 0f, 0f, 0f), (scores.Drift, scores.CurrentDriftPoint, scores.Flight, scores.Hight));
        Assert.True(collect.GameObject.ActiveSelf);
        Assert.False(panel.EndEventButton!.ActiveSelf);
        panel.NoThanksButton();
        // The second press checks that one result is paid once.
        panel.NoThanksButton();
        Assert.Equal(money + 2284, Data.Money);
        Assert.Equal(exp + 2284, Data.Experience);
        Assert.True(MovedOn);
    }

    [Fact]
    public void A_speed_run_still_going_at_the_finish_line_is_paid()
    {
        // The banked 10 and the running 22.6 pay 32 together, and the run is then cleared so it
        // cannot count in the next event.
        Score(0, 0, 0, 10);
        var speed = scores.highSpeed!;
        speed.isTopSpeed = true;
        speed.highSpeedScoreTemp = 22.6f;
        Finish(false);
        Assert.Equal(32, panel.highSpeedMoney);
        Assert.False(speed.isTopSpeed);
        Assert.Equal(0f, speed.highSpeedScoreTemp);
    }

    [Fact]
    public void Doubling_counts_up_then_pays_4568_when_the_advertisement_rewards_this_panel()
    {
        // Short delays get an advertisement loaded within the 0.8 seconds below; the reward comes
        // only after it has been shown for RewardedSeconds.
        var ads = AdManager.CreateHouse(new HouseAdSettings { InitDelay = 0.05f, LoadDelay = 0.05f, RewardedSeconds = 1f });
        Host.RunFor(0.8f);
        Assert.True(ads.RewardIsReady);
        int money = Data.Money, exp = Data.Experience;
        Score(1234.9f, 300.5f, 0f, 250f);
        Finish(true);
        // Lets the first two-second count-up end, so the press below starts the doubling from the
        // full amounts.
        Host.RunFor(2.1f);
        panel.TwoXButton();
        Assert.False(collect.interactable || twoX.interactable || restart.interactable);
        // The texts reach the doubled sums, 2 x 2284 and 2 x 1534, before a coin is paid; the
        // money waits for the reward.
        Host.RunFor(2.1f);
        Assert.Equal("4568", totalMoneyText.text);
        Assert.Equal("3068", driftMoneyText.text);
        Host.RunFor(1.1f);
        var shown = ads.GetComponent<HouseAdService>()!.Showing;
        Assert.NotNull(shown);
        // Another screen's reward changes nothing here.
        panel.AdManager_onFinishReward(AdType.Primary, "daily bonus");
        Assert.Equal(money, Data.Money);
        Assert.False(MovedOn);
        Host.RunFor(1.3f);
        Assert.Equal(money + 4568, Data.Money);
        Assert.Equal(exp + 4568, Data.Experience);
        Assert.True(MovedOn);
        // Closing the advertisement after its reward must not pay a second time.
        shown!.Close();
        Host.RunFor(1f);
        Assert.Equal(money + 4568, Data.Money);
    }

    [Fact]
    public void Doubling_without_an_advertisement_gives_the_buttons_back_and_collect_pays_the_single_reward()
    {
        int money = Data.Money;
        Score(100f, 0f, 0f, 0f);
        Finish(false);
        panel.TwoXButton();
        // Waits out the count-up and then AdDelay, after which the panel finds no advertisement,
        // drops back to the single 100 + 500 and leaves only the doubling button disabled.
        Host.RunFor(2.1f + LevelEndPanel.AdDelay + 0.1f);
        Assert.True(collect.interactable);
        Assert.False(twoX.interactable);
        Assert.Equal("600", totalMoneyText.text);
        panel.NoThanksButton();
        Assert.Equal(money + 600, Data.Money);
    }

    [Fact]
    public void An_event_without_points_still_pays_the_bonus()
    {
        int money = Data.Money;
        Finish(false);
        Assert.Equal((500, 500), (panel.totalMoney, panel.totalExp));
        panel.NoThanksButton();
        Assert.Equal(money + 500, Data.Money);
    }

    [Fact]
    public void Restart_pays_nothing_and_the_next_results_count_only_points_made_after_it()
    {
        int money = Data.Money;
        Score(900f, 0f, 50f, 70f);
        Finish(false);
        scores.Drift = 5f; // points made on the results screen's backdrop are dropped by restart
        panel.RestartButton();
        Assert.Equal(money, Data.Money);
        Assert.True(MovedOn);
        Assert.Equal(0f, scores.Drift);
        // Only these 40 points and the bonus of 500 make up the next total, and leaving for the
        // main menu pays none of it.
        Score(40f, 0f, 0f, 0f);
        Finish(false);
        Assert.Equal(540, panel.totalMoney);
        panel.MainMenuButton();
        Assert.Equal(money, Data.Money);
    }

    [Theory]
    [InlineData(1_000_000f)]
    [InlineData(3f)]
    [InlineData(0f)]
    public void Every_count_up_lasts_two_seconds_whatever_its_size(float target)
    {
        float v = 0f, t = 0f;
        const float dt = 1f / 60f;
        // The comparison is exact, so the count must land on the target without overshooting; the
        // five-second limit ends the loop if it never does. A target of 0 is reached before the
        // first step, which is why its duration is not checked.
        while (v != target && t < 5f)
        {
            v = LevelEndPanel.LerpGivenValue(v, target, LevelEndPanel.CountSeconds, dt);
            t += dt;
        }
        Assert.Equal(target, v);
        if (target != 0f) Assert.InRange(t, 2f - 2 * dt, 2f + 2 * dt);
    }

    [Fact]
    public void The_screen_counts_its_totals_up_in_two_seconds()
    {
        Score(123456f, 0f, 0f, 0f);
        Finish(false);
        Host.RunFor(1f);
        // Halfway through, about half of 123456 + 500 is shown. Parsing as a plain integer also
        // requires the text to hold no group separators.
        var half = int.Parse(totalMoneyText.text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(half, 123956 * 0.45, 123956 * 0.55);
        Host.RunFor(1.05f);
        Assert.Equal("123956", totalMoneyText.text);
        Assert.Equal(123956f, panel.ShownTotalExp);
    }
}
