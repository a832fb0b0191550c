/*
 * Tests the flight score, the high-speed score and the text that totals them with the drift score.
 * Flight and Speed build the two components around one ScriptedCar, whose Drive sets speed and
 * whether it is grounded. Both scores follow the same path: a running value grows while the
 * condition holds, is banked when the run ends, and adds to Data.Experience in the free modes.
 * TotalScoreText then reads the banked sums from the three components.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class FlightAndSpeedScoreTests : GameTest
{
    readonly ScriptedCar car;

    public FlightAndSpeedScoreTests()
    {
        car = new ScriptedCar();
        // "Great" maps to "Great!", so a test can tell a translated text from its bare key.
        var table = new LocalizationData
        {
            locaDatas = { new LocaData { Key = "Good", En = "Good" }, new LocaData { Key = "Great", En = "Great!" }, new LocaData { Key = "Total Score", En = "Total Score" } },
        };
        new GameObject("loc").AddComponent<LocalizationManager>(m => { m.localizationData = table; m.currentLanguage = Enums.Language.En; });
    }

    static LocalizationText Localized(string name, string key, Enums.LocalizationType type) =>
        LocalizationText.Attach(new GameObject(name).AddComponent<Text>(), key, type);

    /// <summary>
    /// commentTemp and comments are paired by index, and the tests follow f.i, the position in
    /// them. With flightGivenScore at 10, a flight of t seconds scores about 10 × t² / 2.
    /// </summary>
    FlightScore Flight(Enums.ModType mode = Enums.ModType.FreeOffline)
    {
        var f = new GameObject("Flight").AddComponent<FlightScore>(s =>
        {
            s.flightGivenScore = 10f;
            s.flightScoreText = new GameObject("Counter").AddComponent<Text>();
            s.commentText = Localized("Praise", "", Enums.LocalizationType.Null);
            s.anim = s.flightScoreText.GameObject.AddComponent<Animator>();
            s.commentTemp = new List<int> { 2, 6 };
            s.comments = new List<string> { "Good", "Great" };
        });
        f.SceneCarLoader_onReadyCar(car.GameObject);
        f.modType = mode;
        return f;
    }

    /// <summary>
    /// The limit of 150 km/h is the one the speed tests are built around: 150 itself earns nothing.
    /// </summary>
    HighSpeed Speed(Enums.ModType mode = Enums.ModType.FreeOffline)
    {
        var h = new GameObject("Speed").AddComponent<HighSpeed>(s =>
        {
            s.setSpeedLimit = 150;
            s.highSpeedScoreText = new GameObject("Counter").AddComponent<Text>();
            s.anim = s.highSpeedScoreText.GameObject.AddComponent<Animator>();
        });
        h.SceneCarLoader_onReadyCar(car.GameObject);
        h.modType = mode;
        return h;
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.7f, true)]
    public void Only_air_time_past_half_a_second_is_a_flight(float seconds, bool banks)
    {
        var f = Flight();
        car.Drive(0f, 80f, grounded: false);
        Host.RunFor(seconds);
        Assert.Equal(banks, f.isFlied);
        Assert.Equal(banks, f.anim!.GetBool("Start"));
        // The score runs from take-off, but a flight counts only once it has lasted half a second.
        // A shorter hop therefore adds nothing to the total on landing, and score and timer return
        // to zero either way.
        car.Drive(0f, 80f);
        Host.Step();
        // Counted from the take-off: 10 × 0.7² / 2 ≈ 2.45.
        if (banks) Assert.InRange(f.flightTotalScoreTextScore, 2.45f, 2.6f);
        else Assert.Equal(0f, f.flightTotalScoreTextScore);
        Assert.Equal((0f, 0f), (f.flightScore, f.flightTimer));
    }

    [Fact]
    public void A_car_held_kinematic_above_its_wheels_reach_is_not_flying()
    {
        var f = Flight();
        car.Body.IsKinematic = true;
        car.Drive(0f, 0f, grounded: false);
        Host.RunFor(3f);
        Assert.Equal((0f, 0f, false), (f.flightScore, f.flightTotalScoreTextScore, f.isFlied));
        // Released in the air, it flies.
        car.Body.IsKinematic = false;
        Host.RunFor(1f);
        Assert.True(f.isFlied);
        // One second of flight gives 10 × 1² / 2 = 5. Had the 3 s spent kinematic been counted,
        // the score would be near 80.
        Assert.InRange(f.flightScore, 5f, 5.2f);
    }

    [Theory]
    [InlineData(Enums.ModType.FreeOffline, true)]
    [InlineData(Enums.ModType.FreeOnline, true)]
    [InlineData(Enums.ModType.StuntOffline, false)]
    [InlineData(Enums.ModType.DriftOnline, false)]
    public void A_two_second_flight_banks_about_g_t_squared_over_two_on_landing(Enums.ModType mode, bool earns)
    {
        var f = Flight(mode);
        int exp = Data.Experience;
        car.Drive(0f, 80f, grounded: false);
        Host.RunFor(2f);
        // 10 × 2² / 2 = 20, a little more through the per-frame sum.
        Assert.InRange(f.flightScore, 20f, 20.5f);
        Assert.True(f.isFlied);
        Assert.Equal("flight:20", f.flightScoreText!.text);
        Assert.True(f.anim!.GetBool("Start"));
        // Nothing is banked while the car is in the air; the step after landing moves the whole
        // running score across.
        Assert.Equal(0f, f.flightPoint);
        float flown = f.flightScore;

        car.Drive(0f, 80f);
        Host.Step();
        Assert.Equal(flown, f.flightPoint);
        Assert.Equal(flown, f.flightTotalScoreTextScore);
        Assert.Equal(0f, f.flightScore);
        Assert.Equal(0f, f.flightTimer);
        Assert.False(f.isFlied || f.anim.GetBool("Start"));
        // Experience is a whole number, so the fraction of the score is dropped before it is
        // added.
        Assert.Equal(earns ? exp + (int)flown : exp, Data.Experience);
    }

    [Fact]
    public void Past_the_last_praise_threshold_the_last_text_stays_without_replaying_the_animation()
    {
        var f = Flight();
        car.Drive(0f, 80f, grounded: false);
        // Passing the first threshold, 2, moves the index to 1 and shows the second text. Passing
        // 6 has no further text to move to, so index and text stay and the flightComment flag is
        // not raised again.
        Assert.True(Host.RunUntil(() => f.flightScore > 2f, 600));
        Host.Step();
        Assert.Equal(1, f.i);
        Assert.Equal("Great!", f.commentText!.textRef!.text);
        Assert.True(f.anim!.GetBool("flightComment"));
        Host.RunFor(0.3f);
        Assert.False(f.anim.GetBool("flightComment"));
        Assert.True(Host.RunUntil(() => f.flightScore > 7f, 600));
        Host.RunFor(0.1f);
        Assert.Equal(1, f.i);
        Assert.Equal("Great!", f.commentText.textRef!.text);
        Assert.False(f.anim.GetBool("flightComment"));
    }

    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(200f, 20f)]
    [InlineData(300f, 30f)]
    public void Above_the_limit_a_run_earns_a_tenth_of_the_speed_per_second(float kmh, float perSecond)
    {
        var h = Speed(Enums.ModType.DriftOffline);
        int exp = Data.Experience;
        car.Drive(0f, kmh);
        // One second makes the score equal the rate: 200 / 10 = 20 and 300 / 10 = 30. The mode is
        // a drift mode, so banking must leave the experience alone.
        Host.RunFor(1f);
        Assert.Equal(perSecond, h.highSpeedScoreTemp, 0.05f);
        Assert.Equal(perSecond > 0f, h.isTopSpeed);
        car.Drive(0f, 100f);
        Host.Step();
        Assert.Equal(perSecond, h.speedPoint, 0.05f);
        Assert.Equal(perSecond, h.highSpeedTotalScoreTextScore, 0.05f);
        Assert.Equal(exp, Data.Experience);
    }

    [Fact]
    public void A_run_is_frozen_in_the_air_and_continues_after_landing()
    {
        var h = Speed();
        int exp = Data.Experience;
        car.Drive(0f, 200f);
        Host.RunFor(1f);
        float before = h.highSpeedScoreTemp;
        car.Drive(0f, 100f, grounded: false);   // slower than the limit, but in the air nothing banks
        Host.RunFor(1f);
        Assert.Equal(before, h.highSpeedScoreTemp);
        Assert.True(h.isTopSpeed);
        Assert.Equal(0f, h.speedPoint);
        Assert.True(h.anim!.GetBool("highSpeedBreak"));

        car.Drive(0f, 200f);
        Host.RunFor(1f);
        Assert.False(h.anim.GetBool("highSpeedBreak"));
        // Two grounded seconds at 200 km/h give 20 + 20; the second in the air between them adds
        // nothing and does not end the run.
        Assert.Equal(40f, h.highSpeedScoreTemp, 0.1f);
        Assert.Equal("speedbonus:" + (int)h.highSpeedScoreTemp, h.highSpeedScoreText!.text);

        car.Drive(0f, 100f);
        // Back on the ground and below the limit, the run ends within one step and its score goes
        // to the bank.
        Host.Step();
        Assert.Equal(40f, h.speedPoint, 0.1f);
        Assert.False(h.isTopSpeed);
        Assert.True(h.anim.GetBool("highSpeedDeactive"));
        Assert.Equal(exp + (int)h.speedPoint, Data.Experience);
    }

    /// <summary>
    /// The rows add up to 2,345,678, exactly 1,000,000 and 10.5. The thousands form starts above a
    /// million, so the middle row is written in full, and fractions are cut off.
    /// </summary>
    [Theory]
    [InlineData(2_000_000f, 300_000f, 45_678f, "Total Score: 2345K")]
    [InlineData(900_000f, 99_999f, 1f, "Total Score: 1000000")]
    [InlineData(10.5f, 0f, 0f, "Total Score: 10")]
    public void The_total_adds_the_three_banked_sums(float drift, float flight, float speed, string shown)
    {
        var meter = new GameObject("Drift").AddComponent<DriftMeter>();
        var f = Flight();
        var h = Speed();
        var total = new GameObject("Total").AddComponent<TotalScoreText>(t =>
        {
            t.driftMeter = meter;
            t.flight = f;
            t.highSpeed = h;
            t.allTotalScoreText = Localized("Label", "Total Score", Enums.LocalizationType.Dynamic);
        });
        total.SceneCarLoader_onReadyCar(car.GameObject);
        meter.driftTotalScoreTextScore = drift;
        f.flightTotalScoreTextScore = flight;
        h.highSpeedTotalScoreTextScore = speed;
        // A car standing on the ground neither flies nor speeds, so the sums set above reach the
        // total unchanged.
        car.Drive(0f, 0f);
        Host.Step();
        Assert.Equal(shown, total.allTotalScoreText!.textRef!.text);

        // Setting a value on the total passes it on to the matching component, with Hight going to
        // the high-speed score.
        total.Flight = 7f;
        total.Hight = 8f;
        total.Drift = 9f;
        Assert.Equal((7f, 8f, 9f), (f.FlightPoint, h.SpeedPoint, meter.DriftPoint));
    }
}
