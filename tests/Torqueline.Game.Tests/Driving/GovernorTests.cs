/*
 * Feeds the frame-rate counter and the first-run quality calibration a chosen host frame time, so
 * the rate they must measure is known in advance. The Calibrate helper stores the starting quality
 * and the optimization flag, hooks the analytics calls, hands a ready car to the calibration and
 * runs the host. The tests then compare the saved quality with the recorded events. Settings,
 * preferences and the hook live outside the components, so the helper writes them before it
 * creates any.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Game.Tests.Driving;

/// <summary>The frame-rate readout and the first-run quality calibration, driven by the host's frame time.</summary>
public sealed class GovernorTests : GameTest
{
    /// <summary>
    /// At 0.07 s a frame, eight frames fill the half second, so the readout is 8 / 0.56 = 14.3.
    /// Dividing by a nominal 0.5 s would give 16.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60.0)]
    [InlineData(1f / 15f, 15.0)]
    [InlineData(0.07f, 14.3)]
    [InlineData(0.3f, 3.3)] // two frames fill the half second: 2 / 0.6 s
    public void The_readout_counts_frames_over_real_time_to_one_decimal(float frameTime, double expected)
    {
        var fps = new GameObject("Fps").AddComponent<FpsCounter>();
        Host.RunFor(2f, frameTime);
        Assert.Equal(expected, fps.frameRate, 1);
    }

    [Fact]
    public void The_readout_ignores_the_time_scale()
    {
        var fps = new GameObject("Fps").AddComponent<FpsCounter>();
        // Counted in scaled time, a second of 30 frames would last only 0.25 s and read as 120.
        Time.TimeScale = 0.25f;
        Host.RunFor(0.5f, 1f / 30f);
        Host.RunFor(2f, 1f / 30f);
        Assert.Equal(30.0, fps.frameRate, 0);
    }

    /// <summary>
    /// Returns the live list: the hook keeps adding to it, so a caller can run the host further and
    /// count again.
    /// </summary>
    List<(string name, string parameter, object value)> Calibrate(Enums.GraphicQuality start, float frameTime, float seconds = 25f, int optimized = 0)
    {
        var setting = Data.GetGameSetting();
        setting.graphicQuality = start;
        Data.SetGameSetting(setting);
        Preferences.SetInt(ProfileKeys.Optimization, optimized);
        var events = new List<(string, string, object)>();
        ProfileHooks.Analytics = (n, p, v) => events.Add((n, p, v));
        new GameObject("Fps").AddComponent<FpsCounter>();
        var optimization = new GameObject("Optimization").AddComponent<Optimization>();
        Host.Step(frameTime);
        var car = new GameObject("Car");
        // The slow-device test expects this mode's name as the parameter of the mean events.
        car.AddComponent<Torqueline.Game.Vehicle.NetworkCar>(n => n.modType = Enums.ModType.FreeOffline);
        optimization.OnReadyCar(car);
        Host.RunFor(seconds, frameTime);
        return events;
    }

    /// <summary>
    /// A mean of 15 is under the limit of twenty, so the first test drops High to Medium, the
    /// second drops Medium to Low, and the third has nothing left to lower.
    /// </summary>
    [Fact]
    public void A_slow_device_steps_from_high_to_low_in_two_tests_and_reports_at_the_third()
    {
        var events = Calibrate(Enums.GraphicQuality.High, 1f / 15f);
        Assert.Equal(Enums.GraphicQuality.Low, Data.GetGameSetting().graphicQuality);
        Assert.Equal(QualitySettings.Low, QualitySettings.Current.Level);
        var means = events.Where(e => e.name == "AvarageFps").ToList();
        Assert.Equal(3, means.Count);
        Assert.All(means, e => { Assert.Equal("FreeOffline", e.parameter); Assert.Equal(15.0, (double)e.value, 0); });
        Assert.Single(events, e => e.name == "SendOptimization");
        // The optimization event comes with the third test, after the quality reached the floor.
        Assert.Equal("SendOptimization", events[^2].name);
    }

    /// <summary>
    /// 25 frames a second is above the limit and changes nothing, 12 takes Medium down one step,
    /// and 8 finds Low already at the floor.
    /// </summary>
    [Theory]
    [InlineData(Enums.GraphicQuality.High, 1f / 25f, Enums.GraphicQuality.High)]
    [InlineData(Enums.GraphicQuality.Medium, 1f / 25f, Enums.GraphicQuality.Medium)]
    [InlineData(Enums.GraphicQuality.Medium, 1f / 12f, Enums.GraphicQuality.Low)]
    [InlineData(Enums.GraphicQuality.Low, 1f / 8f, Enums.GraphicQuality.Low)]
    public void The_quality_only_falls_while_the_mean_is_under_twenty_and_never_below_low(Enums.GraphicQuality start, float frameTime, Enums.GraphicQuality end)
    {
        Calibrate(start, frameTime);
        Assert.Equal(end, Data.GetGameSetting().graphicQuality);
    }

    [Fact]
    public void The_calibration_ends_after_three_tests_and_never_runs_again()
    {
        // At 25 frames a second the quality stays put, so the end comes from the number of tests
        // and not from reaching Low.
        var events = Calibrate(Enums.GraphicQuality.High, 1f / 25f);
        Assert.Equal(1, Preferences.GetInt(ProfileKeys.Optimization, 0));
        Assert.Equal(3, events.Count(e => e.name == "AvarageFps"));
        // It finished: nothing more is measured later in the same map.
        Host.RunFor(10f, 1f / 25f);
        Assert.Equal(3, events.Count(e => e.name == "AvarageFps"));
    }

    [Fact]
    public void A_second_visit_does_not_calibrate()
    {
        // Ten frames a second would lower the quality if a test ran, so an unchanged High shows
        // that the stored flag stopped it.
        var events = Calibrate(Enums.GraphicQuality.High, 1f / 10f, optimized: 1);
        Assert.Empty(events);
        Assert.Equal(Enums.GraphicQuality.High, Data.GetGameSetting().graphicQuality);
    }

    [Theory]
    [InlineData(Enums.GraphicQuality.Low, false)]
    [InlineData(Enums.GraphicQuality.Medium, true)]
    [InlineData(Enums.GraphicQuality.High, true)]
    public void Quality_dependent_effects_hide_at_low_and_follow_setting_changes(Enums.GraphicQuality quality, bool shown)
    {
        var effect = new GameObject("Effect");
        new GameObject("Setting").AddComponent<ParticalSetting>(p => p.partical = effect);
        Host.Step();
        var s = Data.GetGameSetting();
        s.graphicQuality = quality;
        Data.SetGameSetting(s);
        // No step runs after the setting is saved, so the effect has to follow within the save
        // itself.
        Assert.Equal(shown, effect.ActiveSelf);
        // Picks a quality on the other side of Low, so the visibility must flip whichever case
        // came first.
        s.graphicQuality = quality == Enums.GraphicQuality.Low ? Enums.GraphicQuality.Medium : Enums.GraphicQuality.Low;
        Data.SetGameSetting(s);
        Assert.Equal(!shown, effect.ActiveSelf);
    }
}
