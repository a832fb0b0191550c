/*
 * Drives a Muffler sitting under an EngineSound and checks when its exhaust pops start, how long
 * they last and what removes them. Rig builds the pair, with or without a SoundManager; each test
 * then sets CurrentRpm and GasPedalPressed on the engine and steps the host so the muffler can
 * react. The results are read from onLoop, offLoop and oneShotController, which is 1 during an
 * on-throttle pop, 2 during an off-throttle pop and 0 once that has ended.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Sound;

public class MufflerTests : GameTest
{
    /// <summary>
    /// One second of a constant 0.3 signal, since the sample count equals the sample rate. Both
    /// clips in Rig share it, so the tests tell the pops apart by field, not by clip.
    /// </summary>
    static readonly AudioClip Pop = new("pop", Enumerable.Repeat(0.3f, AudioService.DefaultSampleRate).ToArray(), AudioService.DefaultSampleRate);

    (EngineSound engine, Muffler muffler) Rig(bool withManager = true)
    {
        if (withManager) new GameObject("SoundManager").AddComponent<SoundManager>();
        var root = new GameObject("Engine");
        var engine = root.AddComponent<EngineSound>(e => e.SpatialBlend = 0f);
        // The rpm values in the tests count against this limit: 0.9 / 0.95 is about 0.95 of the
        // range, 0.3 / 0.95 about 0.32.
        engine.MaxRpmLimit = 0.95f;
        engine.Init();
        var m = root.CreateChild("Exhaust").AddComponent<Muffler>(x =>
        {
            x.onClip = Pop;
            x.offClip = Pop;
            x.playTime = 1f;
            x.playTimeOff = 0.5f;
        });
        m.Init();
        return (engine, m);
    }

    [Fact]
    public void On_throttle_pop_plays_for_its_play_time_in_the_exhaust_group()
    {
        var (engine, m) = Rig();
        engine.CurrentRpm = 0.9f;
        engine.GasPedalPressed = true;
        Host.Steps(3);
        Assert.Equal(1, m.oneShotController);
        Assert.NotNull(m.onLoop);
        Assert.Equal("Exhaust", m.onLoop!.OutputAudioMixerGroup!.Name);
        Assert.True(m.onLoop.Loop);
        var first = m.onLoop;
        // 0.8 s stays inside the 1 s playTime; the further 0.4 s below takes the pop past it.
        Host.RunFor(0.8f);
        Assert.Same(first, m.onLoop);
        Host.RunFor(0.4f);
        // The play time ended that pop; with the gas still held the next frame starts a new one.
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, m.onLoop);
        engine.CurrentRpm = 0.1f; // on level under the threshold: the pop goes
        Host.Steps(2);
        Assert.Null(m.onLoop);
        Assert.Empty(m.GetComponents<AudioSource>());
    }

    [Theory]
    // rpm when the gas is released, whether an off-throttle pop follows
    [InlineData(0.9f, true)]
    [InlineData(0.3f, false)] // off level 0.0375 is under the 0.09 threshold
    public void Releasing_the_gas_at_high_rpm_pops_off_throttle(float rpm, bool pops)
    {
        var (engine, m) = Rig();
        engine.CurrentRpm = rpm;
        engine.GasPedalPressed = true;
        Host.Steps(3);
        engine.GasPedalPressed = false;
        Host.Steps(2);
        Assert.Equal(pops ? 2 : 0, m.oneShotController);
        Assert.Equal(pops, m.offLoop is not null);
        if (!pops) return;
        Assert.Equal(m.mufflerOffVolCurve.Evaluate(rpm / 0.95f) * 0.6f, m.offLoop!.Volume, 3);
        Host.RunFor(0.6f);
        Assert.Null(m.offLoop);
        Assert.Equal(0, m.oneShotController);
    }

    [Fact]
    public void The_exhaust_stays_silent_until_the_sound_manager_exists()
    {
        var (engine, m) = Rig(withManager: false);
        engine.CurrentRpm = 0.9f;
        engine.GasPedalPressed = true;
        Host.Steps(5);
        Assert.Null(m.onLoop);
        new GameObject("SoundManager").AddComponent<SoundManager>();
        Host.Steps(3);
        Assert.NotNull(m.onLoop);
    }

    [Fact]
    public void A_missing_clip_skips_the_loop_and_disabling_removes_playing_loops()
    {
        var (engine, m) = Rig();
        // Only the off clip is missing, so a release at 0.9 rpm, which otherwise pops, leaves
        // offLoop null while the on-throttle pop still works.
        m.offClip = null;
        engine.CurrentRpm = 0.9f;
        engine.GasPedalPressed = true;
        Host.Steps(3);
        engine.GasPedalPressed = false;
        Host.Steps(2);
        Assert.Null(m.offLoop);
        engine.GasPedalPressed = true;
        Host.Steps(2);
        Assert.NotNull(m.onLoop);
        m.GameObject.SetActive(false);
        Host.Step();
        Assert.Null(m.onLoop);
        Assert.Empty(m.GetComponents<AudioSource>());
    }
}
