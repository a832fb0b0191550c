/*
 * Tests the tachometer HUD: which dial it shows for a car, the speed text and its unit, and the
 * blinking red line. Tacho builds a CursorUI out of bare objects, and a ScriptedCar supplies speed
 * and engine values. Tests hand the car over through SceneCarLoader_onReadyCar, or set the car
 * field directly, then step the host and read the texts, active dials or alpha.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class CursorUITests : GameTest
{
    static readonly string[] Dials = { "6", "8", "9", "10", "11" };

    CursorUI Tacho()
    {
        var redLine = new GameObject("RedLine");
        return new GameObject("Tacho").AddComponent<CursorUI>(c =>
        {
            c.sixRpm = new GameObject("6"); c.eightRpm = new GameObject("8"); c.nineRpm = new GameObject("9");
            c.tenRpm = new GameObject("10"); c.elevenRpm = new GameObject("11");
            c.redLine = redLine;
            c.speedTypeText = new GameObject("Speed").AddComponent<Text>();
            c.isMpHorKmH = new GameObject("Unit").AddComponent<Text>();
            c.gear = new GameObject("Gear").AddComponent<Text>();
            c.blinkSpeed = 2f;
        });
    }

    /// <summary>
    /// Reads back the names given in Tacho, so a result such as "8" means that eightRpm alone is
    /// active.
    /// </summary>
    static string[] Shown(CursorUI c) =>
        new[] { c.sixRpm, c.eightRpm, c.nineRpm, c.tenRpm, c.elevenRpm }.Where(d => d!.ActiveSelf).Select(d => d!.Name).ToArray();

    [Theory]
    [InlineData(5000f, "6")]
    [InlineData(6000f, "6")]
    [InlineData(6001f, "8")]
    [InlineData(7500f, "8")]
    [InlineData(9000f, "9")]
    [InlineData(9500f, "10")]
    [InlineData(11000f, "11")]
    public void The_racing_top_engine_speed_picks_exactly_one_dial(float maxRpm, string dial)
    {
        var car = new ScriptedCar();
        // The Normal entry is a decoy: 20000 lies above the last dial, so the expected dial can
        // come only from the Racing entry. The limits are inclusive, as 6000 still gives "6" while
        // 6001 gives "8".
        car.Physics.carStats.Add(new CarStats { name = "Normal", maxRpm = 20000f });
        car.Physics.carStats.Add(new CarStats { name = "Racing", maxRpm = maxRpm });
        var c = Tacho();
        c.SceneCarLoader_onReadyCar(car.GameObject);
        Assert.Equal(new[] { dial }, Shown(c));
    }

    [Fact]
    public void Above_eleven_thousand_no_dial_changes()
    {
        var c = Tacho();
        // The first call leaves "8" showing, so the second can prove that a value out of range
        // keeps the previous dial.
        c.ChooseDial(7500f);
        c.ChooseDial(12000f);
        Assert.Equal(new[] { "8" }, Shown(c));
    }

    [Theory]
    [InlineData(Enums.SpeedType.KMH, "100", "KmH")]
    [InlineData(Enums.SpeedType.MPH, "62", "MpH")]
    public void Speed_shows_in_the_unit_of_the_settings(Enums.SpeedType unit, string speed, string label)
    {
        var s = Data.GetGameSetting();
        s.speedType = unit;
        Data.SetGameSetting(s);
        var car = new ScriptedCar();
        var c = Tacho();
        c.SceneCarLoader_onReadyCar(car.GameObject);
        // 100.5 km/h is about 62.4 mph, and both are shown without the fraction.
        car.Drive(0f, 100.5f);
        Host.Step();
        Assert.Equal((speed, label), (c.speedTypeText!.text, c.isMpHorKmH!.text));
    }

    [Fact]
    public void A_settings_change_switches_the_unit_while_driving()
    {
        var car = new ScriptedCar();
        var c = Tacho();
        c.SceneCarLoader_onReadyCar(car.GameObject);
        car.Drive(0f, 100.5f);
        Host.Step();
        Assert.Equal("KmH", c.isMpHorKmH!.text);
        var s = Data.GetGameSetting();
        s.speedType = Enums.SpeedType.MPH;
        Data.SetGameSetting(s);
        // One step after the settings are stored is enough; the car is not handed over again.
        Host.Step();
        Assert.Equal(("62", "MpH"), (c.speedTypeText!.text, c.isMpHorKmH.text));
    }

    [Fact]
    public void The_red_line_blinks_only_at_the_top_of_the_range()
    {
        // The fade is followed by its numbers. From alpha 1 at 2 per second, 0.25 s leaves 0.5;
        // zero comes at 0.5 s, and by 0.55 s the alpha has climbed back to about 0.1, with
        // redLineBlink false on the way up.
        var c = Tacho();
        c.car = new ScriptedCar().Physics;
        c.car.maxRpm = 7000f;
        c.car.currentRpm = 7000f;              // normalised engine speed 1
        c.cg!.alpha = 1f;
        Host.RunFor(0.25f);                    // falls at blinkSpeed 2 per second
        Assert.Equal(0.5f, c.cg.alpha, 0.05f);
        Host.RunFor(0.3f);                     // reached 0, now rising
        Assert.False(c.redLineBlink);
        Assert.InRange(c.cg.alpha, 0.01f, 0.2f);
        // 3000 of 7000 is about 0.43, below the blinking range. The alpha was near 0.1 and rising,
        // so reading 0 after one step shows that it is reset instead of finishing its cycle.
        c.car.currentRpm = 3000f;
        Host.Step();
        Assert.Equal(0f, c.cg.alpha);
        Assert.False(c.redLineBlink);
    }
}
