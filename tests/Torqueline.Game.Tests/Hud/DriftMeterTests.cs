/*
 * Tests how DriftMeter turns angle and speed into combo points, holds and drains the combo, and
 * finally banks it. Meter builds the component and hands it the shared ScriptedCar; Drive sets the
 * car's motion and lets time pass. Points gather in baseDriftPoint while tempDriftPoint moves the
 * combo through the steps in tempList, and they reach driftPoint when the combo ends. Tests that
 * need exact points call ResetDriftMeter first.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class DriftMeterTests : GameTest
{
    readonly ScriptedCar car;

    // The host exists only once the base constructor ran.
    public DriftMeterTests() => car = new ScriptedCar();

    /// <summary>
    /// Without steps the thresholds are 1000 apart, far enough for short drifts to stay on step
    /// one; tests about changing steps pass closer ones. The mode is written after the car is
    /// handed over, so it is the value the later frames see.
    /// </summary>
    DriftMeter Meter(Enums.ModType mode = Enums.ModType.FreeOffline, params float[] steps)
    {
        var m = new GameObject("Drift").AddComponent<DriftMeter>(d =>
        {
            d.tempList = steps.Length > 0 ? steps.ToList() : new List<float> { 0f, 1000f, 2000f, 3000f };
            d.driftMultipler = 1f;
            d.tempPointDecraseRate = 1f;
            d.tempPointMaxDecreaseRate = 4f;
            d.driftScore = new GameObject("Score").AddComponent<Text>();
            d.amount = new GameObject("Amount").AddComponent<Text>();
        });
        Host.Step();
        m.SceneCarLoader_onReadyCar(car.GameObject);
        m.modType = mode;
        return m;
    }

    /// <summary>
    /// The motion stays set after the time has run, so a later Host call continues with the same
    /// angle and speed.
    /// </summary>
    void Drive(float seconds, float angle, float kmh)
    {
        car.Drive(angle, kmh);
        Host.RunFor(seconds);
    }

    /// <summary>
    /// The expected value equals 2 × 30 × 72 / 100 × 1.1, where 1.1 is the multiplier of step one.
    /// Without the reset, the points a fresh meter starts with would be added to it.
    /// </summary>
    [Fact]
    public void Two_seconds_at_thirty_degrees_and_72_kmh_on_step_one_score_47_52()
    {
        var m = Meter();
        m.ResetDriftMeter();
        Drive(2f, 30f, 72f);
        Assert.Equal(47.52f, m.baseDriftPoint, 0.05f);
        Assert.Equal(1, m.fakeDriftAmount);
        Assert.Equal(m.baseDriftPoint, m.currentDriftScoreForWinPanel);
    }

    [Fact]
    public void Fifteen_degrees_scores_nothing_the_combo_holds_for_0_75_s_then_drains()
    {
        var m = Meter(Enums.ModType.FreeOffline, 0f, 30f, 60f);
        m.ResetDriftMeter();
        Drive(0.5f, 30f, 72f);
        float points = m.baseDriftPoint, bar = m.tempDriftPoint;
        Assert.True(points > 0f);
        // 0.7 s lies inside the hold of 0.75 s, so points and bar must be exactly unchanged. The
        // next 0.2 s ends at 0.9 s, leaving about 0.15 s of drain: the bar has dropped but is not
        // empty, so nothing is banked yet.
        Drive(0.7f, 15f, 72f);
        Assert.Equal(15f, car.Physics.DriftAngle);
        Assert.Equal(points, m.baseDriftPoint);
        Assert.Equal(bar, m.tempDriftPoint);
        Assert.True(m.driftTimer > 0f);
        Drive(0.2f, 15f, 72f);
        Assert.Equal(0f, m.driftTimer);
        Assert.InRange(m.tempDriftPoint, 0.1f, bar - 1f);
        Assert.Equal(points, m.baseDriftPoint);
        Assert.Equal(0f, m.driftPoint);
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(40f, false)]
    public void Slower_than_10_kmh_switches_to_the_fast_drain_two_seconds_later(float kmh, bool fast)
    {
        var m = Meter();
        // The two checks sit at 1.9 s and 2.1 s, on either side of the two-second delay. The limit
        // is strict: 9.9 km/h turns on the fast rate of 4, exactly 10 does not.
        Drive(1.9f, 0f, kmh);
        Assert.Equal(1f, m.tempPointDecraseRate);
        Drive(0.2f, 0f, kmh);
        Assert.Equal(fast ? 4f : 1f, m.tempPointDecraseRate);
        Drive(0.1f, 30f, 72f);                // drifting restores the normal rate
        Assert.Equal(1f, m.tempPointDecraseRate);
    }

    [Fact]
    public void A_step_three_multiplier_drops_step_by_step_and_only_then_banks()
    {
        var m = Meter(Enums.ModType.DriftOffline, 0f, 20f, 40f, 60f, 80f);
        m.ResetDriftMeter();
        car.Drive(40f, 90f);
        Assert.True(Host.RunUntil(() => m.fakeDriftAmount == 3, 600));
        // Each step adds a tenth to the multiplier: step one gives 1.1 and step three 1.3.
        Assert.Equal(1.3, m.driftAmount, 5);
        float points = m.baseDriftPoint;

        car.Drive(0f, 60f);
        var seen = new List<int>();
        Assert.True(Host.RunUntil(() =>
        {
            // A step is noted only when it differs from the last one seen, so many frames on one
            // step leave a single entry. Noting comes before the bank check, so the frame that
            // banks is covered too.
            if (seen.Count == 0 || seen[^1] != m.fakeDriftAmount) seen.Add(m.fakeDriftAmount);
            return m.driftPoint > 0f;
        }, 2000));
        Assert.Equal(new[] { 3, 2, 1 }, seen);
        // Exact equality: the drain lowers the steps but takes nothing from the points earned, and
        // they move to the bank in full.
        Assert.Equal(points, m.driftPoint);
        Assert.Equal(points, m.driftTotalScoreTextScore);
        Assert.Equal(0f, m.baseDriftPoint);
        Assert.False(m.isDrifted);
        Assert.Equal(1.1, m.driftAmount, 5);
    }

    [Fact]
    public void A_new_drift_during_the_drain_keeps_the_combo_and_its_points()
    {
        var m = Meter(Enums.ModType.DriftOffline, 0f, 20f, 40f, 60f);
        m.ResetDriftMeter();
        car.Drive(40f, 90f);
        Assert.True(Host.RunUntil(() => m.fakeDriftAmount == 3, 600));
        car.Drive(0f, 60f);
        Assert.True(Host.RunUntil(() => m.fakeDriftAmount == 2, 2000));
        float points = m.baseDriftPoint;
        // Drifting resumes on step two, before the drain has run out, so the points go on growing
        // from their old value and the bank stays empty.
        Drive(0.5f, 30f, 72f);
        Assert.True(m.baseDriftPoint > points);
        Assert.Equal(0f, m.driftPoint);
    }

    [Theory]
    [InlineData(1_500_000f, "1500K")]
    [InlineData(1_000_000f, "1000000")]
    [InlineData(999_999f, "999999")]
    [InlineData(47.9f, "47")]
    public void The_running_score_text_switches_to_thousands_above_a_million(float points, string shown)
    {
        var m = Meter();
        m.baseDriftPoint = points;
        // The short drive at angle 0 refreshes the text without scoring. Exactly one million is
        // still written in full, and fractions are cut off, as 47.9 shows.
        Drive(0.02f, 0f, 50f);
        Assert.Equal(shown, m.driftScore!.text);
        Assert.Equal("1.1", m.amount!.text);
        Assert.True(m.driftScore.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(Enums.ModType.FreeOffline, true)]
    [InlineData(Enums.ModType.FreeOnline, true)]
    [InlineData(Enums.ModType.DriftOffline, false)]
    [InlineData(Enums.ModType.StuntOnline, false)]
    [InlineData(Enums.ModType.RallyOffline, false)]
    public void Banking_adds_experience_in_the_free_modes_only(Enums.ModType mode, bool earns)
    {
        var m = Meter(mode, 0f, 1000f, 2000f);  // a fresh meter: the bank holds the first 100 points
        int before = Data.Experience;
        // Half a second of drifting earns roughly 12 points, so a bank above 100 depends on the
        // meter not being reset here.
        Drive(0.5f, 30f, 72f);
        car.Drive(0f, 60f);
        Assert.True(Host.RunUntil(() => m.driftPoint > 0f, 2000));
        Assert.True(m.driftPoint > 100f);
        Assert.Equal(earns ? before + (int)m.driftPoint : before, Data.Experience);
    }

    [Fact]
    public void A_level_up_hides_the_drift_panel_for_3_5_s()
    {
        var m = Meter();
        var panel = new GameObject("Panel");
        panel.AddComponent<CanvasGroup>().alpha = 1f;
        m.driftMeterPanelAlpha = panel.AddComponent<PanelAlpha>();
        Host.Step();
        Data.Level = Data.Level + 1;
        // The checks fall at 1 s, 3.4 s and 3.9 s after the level change, the last two on either
        // side of the 3.5 s limit.
        Host.RunFor(1f);
        Assert.False(m.driftMeterPanelAlpha.opened);
        Host.RunFor(2.4f);
        Assert.False(m.driftMeterPanelAlpha.Active);
        Host.RunFor(0.5f);
        Assert.True(m.driftMeterPanelAlpha.opened);
    }
}
