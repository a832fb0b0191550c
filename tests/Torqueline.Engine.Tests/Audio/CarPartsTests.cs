/*
 * Tests the sound parts of a car: an engine, a turbo and a gear shift, each with an Init that must
 * be called before it sounds. The tests set pedal, rpm and shift values on the engine, step the
 * Host, and then read what reached the synthesisers or the mixed audio. The turbo and shift parts
 * take their input from the engine they find, so the engine is the single place where a test
 * drives the car. The supercharger synthesiser and the reverb are tested directly on sample
 * buffers, without stepping the Host.
 */
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests.Audio;

public class CarPartsTests : EngineTest
{
    (EngineSound engine, TurboSound turbo, ShiftSound shift) Car()
    {
        // The engine sits on the root and the other two on child objects, so they have to find an
        // engine that is not on their own object. The engine is initialised before the parts that
        // refer to it.
        var root = new GameObject("Car");
        var engine = root.AddComponent<EngineSound>();
        engine.Init();
        var turbo = root.CreateChild("Turbo").AddComponent<TurboSound>();
        turbo.Init();
        var shift = root.CreateChild("Shift").AddComponent<ShiftSound>();
        shift.Init();
        return (engine, turbo, shift);
    }

    [Fact]
    public void Parts_find_their_engine_and_play_into_its_group()
    {
        var (engine, turbo, shift) = Car();
        Assert.Same(engine, turbo.Engine);
        Assert.Same(engine, shift.Engine);
        Assert.Equal("Effect", engine.Source!.OutputAudioMixerGroup!.Name);
        Assert.Equal("Effect", turbo.Source!.OutputAudioMixerGroup!.Name);
        Assert.True(engine.Source.IsPlaying);
        engine.Init(); // a second call keeps the running synthesiser
        // A second AudioSource on the object would show that the repeated Init had built
        // everything again.
        Assert.Single(engine.GetComponents<AudioSource>());
    }

    /// <summary>
    /// A synthesiser holds running state, so two cars sharing one would disturb each other. The
    /// copy therefore starts uninitialised and builds its own on Init.
    /// </summary>
    [Fact]
    public void A_copy_of_a_sounding_car_gets_its_own_synthesisers()
    {
        var (engine, turbo, _) = Car();
        var copy = EngineObject.Instantiate(engine.GameObject);
        var engine2 = copy.GetComponent<EngineSound>()!;
        var turbo2 = copy.GetComponentInChildren<TurboSound>()!;
        Assert.False(engine2.IsInitialised);
        engine2.Init();
        turbo2.Init();
        Assert.NotSame(engine.Synth, engine2.Synth);
        Assert.NotSame(turbo.Synth, turbo2.Synth);
        // The copied source must be fed by the copy's new synthesiser, and it must belong to the
        // copied object and not to the first car.
        Assert.Same(engine2.Synth, engine2.Source!.Generator);
        Assert.Same(copy, engine2.Source.GameObject);
    }

    [Fact]
    public void A_shift_sound_plays_once_per_gear_change()
    {
        var (engine, _, shift) = Car();
        engine.GasPedalPressed = true;
        Host.Steps(5);
        engine.IsShifting = true;
        // IsShifting stays true for ten frames yet counts once: the sound follows the change from
        // false to true, not the value.
        Host.Steps(10);
        Assert.Equal(1, shift.ShiftsPlayed);
        Assert.True(shift.Source!.IsPlaying);
        engine.IsShifting = false;
        // The flag has to be seen as false for at least a frame before the next rise can count as
        // a second shift.
        Host.Steps(5);
        engine.IsShifting = true;
        Host.Step();
        Assert.Equal(2, shift.ShiftsPlayed);
    }

    /// <summary>
    /// CurrentRpm is a fraction of the range from idle to redline, capped by MaxRpmLimit. With an
    /// idle of 1000 and a redline of 7000, for example, a limit of 0.95 gives 1000 + 6000 * 0.95 =
    /// 6700 rpm.
    /// </summary>
    [Fact]
    public void Engine_feed_maps_gas_shift_and_the_rpm_limit_onto_the_synthesiser()
    {
        var (engine, _, _) = Car();
        engine.MaxRpmLimit = 0.95f;
        engine.CurrentRpm = 1f;
        engine.GasPedalPressed = true;
        Host.Step();
        var ch = engine.Character;
        Assert.Equal(ch.IdleRpm + (ch.RedlineRpm - ch.IdleRpm) * 0.95f, engine.Synth!.Rpm, 1);
        Assert.True(engine.Synth.Limiter);
        Assert.Equal(1f, engine.Synth.Load);
        // The pedal is still pressed here, so the drop of Load to 0 comes from the shift alone.
        engine.IsShifting = true;
        Host.Step();
        Assert.True(engine.Synth.IgnitionCut);
        Assert.Equal(0f, engine.Synth.Load);
        engine.PitchMultiplier = 0.8f;
        engine.IsShifting = false;
        engine.CurrentRpm = 0.5f;
        Host.Step();
        Assert.False(engine.Synth.Limiter);
        // PitchMultiplier scales the finished rpm, idle part included: with the same example
        // range, (1000 + 3000) * 0.8 = 3200.
        Assert.Equal((ch.IdleRpm + (ch.RedlineRpm - ch.IdleRpm) * 0.5f) * 0.8f, engine.Synth.Rpm, 1);
    }

    /// <summary>
    /// The same 200 units count as far for a fully positional sound and as near for a flat one,
    /// because distance has no bearing on a sound with blend 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, true)]
    [InlineData(1f, 200f, false)]
    [InlineData(0f, 200f, true)] // a flat (own car) sound is always near
    public void Camera_is_near_within_the_near_distance_of_the_listener(float blend, float distance, bool near)
    {
        new GameObject("Camera").AddComponent<AudioListener>();
        var (engine, _, _) = Car();
        engine.SpatialBlend = blend;
        engine.Transform.Position = new Vector3(distance, 0f, 0f);
        Host.Step();
        Assert.Equal(near, engine.IsCameraNear);
    }

    [Fact]
    public void Turbo_spools_with_load_and_vents_when_lifting_off()
    {
        var (engine, turbo, _) = Car();
        // A flat sound is not changed by distance or panning, so the levels compared below depend
        // on the turbo alone.
        engine.SpatialBlend = 0f;
        engine.CurrentRpm = 0.9f;
        engine.GasPedalPressed = true;
        Host.RunFor(0.2f);
        float early = turbo.Synth!.Boost;
        Host.RunFor(2f);
        float spooled = turbo.Synth.Boost;
        // Boost must build up over time: after 0.2 s it has to be under 60% of what it reaches
        // after 2.2 s.
        Assert.True(spooled > 0.8f && early < spooled * 0.6f, $"boost {early} then {spooled}");

        // Lifting off: the whistle dies and a burst of air takes its place.
        var audio = AudioService.Current;
        engine.Source!.Mute = true; // hear only the charger
        Host.Step();
        var buf = new float[2205];
        // The rpm stays at 0.9, so releasing the pedal is what makes the boost fall. One step
        // carries the release to the turbo before the burst is mixed.
        engine.GasPedalPressed = false;
        Host.Step();
        audio.Mix(buf);
        double vent = Signal.Rms(buf);
        // Leaves time for the burst to die away, so the second block gives the quiet level that
        // the vent must exceed five times over.
        Host.RunFor(1.5f);
        audio.Mix(buf);
        double after = Signal.Rms(buf);
        Assert.True(turbo.Synth.Boost < 0.05f, $"boost after lift {turbo.Synth.Boost}");
        Assert.True(vent > after * 5, $"vent {vent}, later {after}");
    }

    /// <summary>
    /// The expected pitch is 12 cycles per crank turn: 3000 rpm is 50 turns a second, giving 600
    /// Hz, and 6000 rpm gives 1200 Hz. NormalisedRpm is the same in both cases, so the pitch must
    /// come from Rpm.
    /// </summary>
    [Fact]
    public void Supercharger_whine_follows_crank_speed()
    {
        const int rate = 22050;
        static double Pitch(float rpm)
        {
            var s = new SuperchargerSynth { Rpm = rpm, NormalisedRpm = 0.5f, Load = true };
            var buf = new float[rate];
            s.Render(buf, rate, 1f);
            // Measures the second half of the one-second render, which leaves out how the sound
            // starts.
            return Signal.Fundamental(buf.AsSpan(rate / 2), rate, 100, 2000);
        }
        Assert.InRange(Pitch(3000f), 600 * 0.97, 600 * 1.03);
        Assert.InRange(Pitch(6000f), 1200 * 0.97, 1200 * 1.03);
    }

    [Fact]
    public void Reverb_presets_add_a_tail_that_grows_with_the_room()
    {
        double Tail(ReverbPreset preset)
        {
            var r = new Reverb { Preset = preset };
            var buf = new float[22050];
            // A single impulse followed by silence: whatever is still heard a quarter second later
            // was added by the reverb.
            buf[0] = 1f;
            r.Process(buf, 22050, 1);
            return Signal.Rms(buf.AsSpan(22050 / 4)); // after a quarter second
        }
        // Off has to leave the silent part exactly at zero, not just very quiet.
        Assert.Equal(0, Tail(ReverbPreset.Off));
        Assert.True(Tail(ReverbPreset.Room) > 0);
        Assert.True(Tail(ReverbPreset.Tunnel) > Tail(ReverbPreset.Room) * 3);
        Assert.Equal(ReverbPreset.Tunnel, ReverbPreset.Find("Tunnel"));
    }
}
