/*
 * Checks the chain from exhaust sound to flame: AudioSourceLoudnessTester picks an audio source
 * and measures it, and ExPartical turns the loudness into particle speed, particle size and light.
 * HeldAt supplies a source frozen at a known sample, and FlameRig builds an emitter and a light
 * under an ExPartical. Some tests join both halves and let the host run; others leave the tester
 * null and call Play directly. The host has to step before results are read, because starting and
 * measuring happen during its updates.
 */
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Vehicle;

public class ExhaustFlameTests : GameTest
{
    const int Rate = AudioService.DefaultSampleRate;

    /// <summary>4096 samples of alternating sign: magnitude 0.1 in the first half, 0.5 in the second.</summary>
    static readonly AudioClip TwoLevels = new("levels",
        Enumerable.Range(0, 4096).Select(i => (i % 2 == 0 ? 1f : -1f) * (i < 2048 ? 0.1f : 0.5f)).ToArray(), Rate);

    /// <summary>
    /// Pausing before the position is set means no playback can move it. The source loops, which
    /// the wrap-around case needs.
    /// </summary>
    static AudioSource HeldAt(GameObject go, int position)
    {
        var s = go.AddComponent<AudioSource>();
        s.Clip = TwoLevels;
        s.Loop = true;
        s.Play();
        s.Pause(); // keeps the read position where the test puts it
        s.TimeSamples = position;
        return s;
    }

    /// <summary>
    /// From 1536 the window takes 512 samples of 0.1 and 512 of 0.5, mean 0.3. From 3584 it takes
    /// the last 512 of 0.5 and then 512 of 0.1 from the start. Without the absolute value the
    /// alternating signs would cancel to 0.
    /// </summary>
    [Theory]
    // read position, mean absolute value of the 1024 samples from there
    [InlineData(0, 0.1f)]
    [InlineData(2048, 0.5f)]
    [InlineData(1536, 0.3f)] // half of each level
    [InlineData(3584, 0.3f)] // runs past the end and wraps to the start
    public void Loudness_is_the_mean_absolute_sample_from_the_play_position(int position, float expected)
    {
        var target = new GameObject("Target");
        var source = HeldAt(target, position);
        var tester = new GameObject("Car").AddComponent<AudioSourceLoudnessTester>(t => t.Target = target.Transform);
        Host.Step();
        Assert.Same(source, tester.audioSource);
        Assert.Equal(0f, tester.clipLoudness); // the first reading waits for a whole update step
        Host.RunFor(0.1f);
        Assert.Equal(expected, tester.clipLoudness, 4);
        Assert.Equal(1024, tester.clipSampleData.Length);
    }

    [Fact]
    public void With_nothing_to_measure_the_source_is_empty_and_the_flames_go_out()
    {
        var target = new GameObject("Target");
        var source = HeldAt(target, 2048);
        var car = new GameObject("Car");
        var tester = car.AddComponent<AudioSourceLoudnessTester>(t => t.Target = target.Transform);
        var (flame, light) = FlameRig(car, tester);
        Host.RunFor(0.2f);
        Assert.Equal(1.25f, flame.startSize, 4); // 2.5 x 0.5
        Assert.True(light.intensity > 0f);

        // The target object stays and loses just its source, so the tester has to notice that the
        // component is gone.
        EngineObject.Destroy(source);
        Host.RunFor(0.2f);
        Assert.Null(tester.audioSource);
        Assert.Equal(0.5f, tester.clipLoudness, 4); // left as it was: nothing else happens
        // The loudness still reads 0.5, so the flame goes out because there is no source, not
        // because the reading fell.
        Assert.Equal(0f, flame.startSize);
        Assert.Equal(0f, flame.startSpeed);
        Assert.False(flame.Emission);
        Assert.Equal(0f, light.intensity);
        Assert.False(light.Enabled);

        tester.Target = null;
        Host.Step();
        Assert.Null(tester.audioSource);
    }

    [Fact]
    public void The_exhaust_is_measured_instead_of_the_target_and_only_while_a_pop_sounds()
    {
        var target = new GameObject("Target");
        HeldAt(target, 0);
        var car = new GameObject("Car");
        var sound = car.CreateChild("Sound").AddComponent<CarSound>();
        // No sound manager: the muffler leaves its loops to the test.
        var exhaust = car.CreateChild("Exhaust");
        var muffler = exhaust.AddComponent<Muffler>();
        sound.mufflerRandom = exhaust;
        var tester = car.AddComponent<AudioSourceLoudnessTester>(t => t.Target = target.Transform);
        // Read before any step: the tester finds the CarSound in a child object as soon as it is
        // added, so that child must exist first.
        Assert.Same(sound, tester.carSound);

        Host.Step();
        // The target does hold a source, yet it is not used as a fallback once a CarSound is
        // present.
        Assert.Null(tester.audioSource);

        muffler.onLoop = HeldAt(exhaust, 0);
        // HeldAt leaves a source paused, and a paused loop does not count as sounding.
        muffler.onLoop.UnPause();
        muffler.offLoop = HeldAt(exhaust, 2048); // made but not sounding
        Host.Step();
        Assert.Same(muffler.onLoop, tester.audioSource);

        // Both changes fall between two steps, so the tester goes straight from one loop to the
        // other.
        muffler.offLoop.UnPause();
        muffler.onLoop.Stop();
        Host.Step();
        Assert.Same(muffler.offLoop, tester.audioSource);
    }

    static (ParticleEmitter flame, Light light) FlameRig(GameObject car, AudioSourceLoudnessTester? tester, float minLight = 0f, float maxLight = 2.5f, float multiplier = 7f)
    {
        // Size, speed and light begin above zero, so a later zero proves that ExPartical set it.
        var flame = car.CreateChild("Flame").AddComponent<ParticleEmitter>(e => { e.startSize = 0.6f; e.startSpeed = 2f; });
        var light = car.CreateChild("Glow").AddComponent<Light>(l => l.intensity = 1f);
        car.AddComponent<ExPartical>(p =>
        {
            p.explosion = new[] { flame };
            p.Light = new[] { light };
            p.loudnessTester = tester;
            p.minLight = minLight;
            p.maxLight = maxLight;
            p.lightMultipler = multiplier;
        });
        return (flame, light);
    }

    [Fact]
    public void At_start_the_flame_is_out_and_shrunk()
    {
        var (flame, light) = FlameRig(new GameObject("Car"), tester: null);
        Host.Step();
        Assert.Equal(0f, flame.startSize);
        Assert.Equal(0f, flame.startSpeed);
        Assert.Equal(new Vector3(0.2f), flame.Transform.LocalScale);
        Assert.Equal(0f, light.intensity);
    }

    /// <summary>
    /// Speed is -2 x loudness, and becomes 0 below -2. Size is 2.5 x loudness, and becomes 0 under
    /// 0.2. For 0.3 that gives -0.6 and 0.75, with light 4 x 0.3 = 1.2; for 1.2 the light would be
    /// 4.8 and is held at 2.
    /// </summary>
    [Theory]
    // loudness, start speed, start size, light (x4 clamped to [0.5, 2])
    [InlineData(0.05f, -0.1f, 0f, 0.5f)]  // size 0.125 is under 0.2; light raised to the minimum
    [InlineData(0.3f, -0.6f, 0.75f, 1.2f)]
    [InlineData(1f, -2f, 2.5f, 2f)]       // exactly -2 stays
    [InlineData(1.2f, 0f, 3f, 2f)]        // -2.4 is under -2; light held at the maximum
    [InlineData(0f, 0f, 0f, 0.5f)]
    public void Play_sets_speed_size_and_light_from_loudness(float loudness, float speed, float size, float intensity)
    {
        var car = new GameObject("Car");
        var (flame, light) = FlameRig(car, tester: null, minLight: 0.5f, maxLight: 2f, multiplier: 4f);
        // Starting zeroes the flame and the light, so it has to happen before Play or it would
        // wipe the result.
        Host.Step();
        car.GetComponent<ExPartical>()!.Play(loudness);
        Assert.Equal(speed, flame.startSpeed, 4);
        Assert.Equal(size, flame.startSize, 4);
        Assert.Equal(size > 0f, flame.Emission);
        Assert.Equal(intensity, light.intensity, 4);
        // The minimum of 0.5 keeps the light on even at loudness 0.
        Assert.True(light.Enabled);
    }

    [Fact]
    public void Pause_clears_and_stops_every_emitter_underneath()
    {
        var car = new GameObject("Car");
        var (flame, _) = FlameRig(car, tester: null);
        var ex = car.GetComponent<ExPartical>()!;
        Host.Step();
        // Starting left the size at 0; a size, five particles and the active flag give Pause
        // something to undo.
        flame.startSize = 0.5f;
        flame.Emit(5);
        ex.active = true;
        ex.Pause();
        Assert.Equal(0, flame.ParticleCount);
        Assert.False(flame.IsPlaying);
        Assert.False(ex.active);
    }
}
