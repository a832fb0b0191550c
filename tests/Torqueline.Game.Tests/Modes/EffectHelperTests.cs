/*
 * Tests two helpers that work on request flags: ParticalPlay, which starts a one-shot sound or its
 * emitters, and LightDestroy, which strips lights from scenery and switches what it keeps. A test
 * raises a flag, steps the host once, then checks the effect and that the flag is down again, so
 * that one request acts once. The sound test also runs simulated time to see the temporary source
 * disappear.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.EventModes;

public class EffectHelperTests : GameTest
{
    /// <summary>
    /// Half the sample rate's number of samples lasts 0.5 s, so a source kept for the clip and a
    /// tenth more lives for 0.6 s.
    /// </summary>
    static readonly AudioClip HalfSecond = new("chime", Enumerable.Repeat(0.2f, AudioService.DefaultSampleRate / 2).ToArray(), AudioService.DefaultSampleRate);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_one_shot_sound_gets_a_flat_source_that_goes_after_the_clip_and_a_tenth(bool withManager)
    {
        if (withManager) new GameObject("SoundManager").AddComponent<SoundManager>();
        var play = new GameObject("Effect").AddComponent<ParticalPlay>(p => { p.audio = HalfSecond; p.SoundVolume = 0.4f; });
        play.soundStart = true;
        Host.Step();
        Assert.False(play.soundStart);
        var source = Assert.Single(play.GetComponents<AudioSource>());
        Assert.Same(source, play.source);
        Assert.Same(HalfSecond, source.Clip);
        Assert.False(source.Loop);
        Assert.Equal(0.4f, source.Volume);
        Assert.Equal(0f, source.SpatialBlend);
        // The mixer group comes from the SoundManager. Without one the sound is still set up, only
        // with no group.
        Assert.Equal(withManager ? "UISound" : null, source.OutputAudioMixerGroup?.Name);

        // A second request while the source is there plays nothing more.
        play.SoundPlay(HalfSecond);
        Assert.Single(play.GetComponents<AudioSource>());

        // After this run the source is about 0.5 s old and must still exist; the next 0.15 s take
        // it past 0.6 s.
        Host.RunFor(0.5f);
        Assert.False(source.IsDestroyed);
        Host.RunFor(0.15f);
        Assert.True(source.IsDestroyed);
        Assert.Empty(play.GetComponents<AudioSource>());
        // The field itself must be null, not a reference to the destroyed source, as it decides
        // whether a new request may play.
        Assert.Null(play.source);

        play.soundStart = true; // the object is free again
        Host.Step();
        Assert.Single(play.GetComponents<AudioSource>());
    }

    [Fact]
    public void Emitter_requests_play_and_stop_every_emitter_once()
    {
        var go = new GameObject("Effect");
        // Playing on awake is turned off so that only the request can have started the emitters.
        var a = go.CreateChild("A").AddComponent<ParticleEmitter>(e => e.playOnAwake = false);
        var b = go.CreateChild("B").AddComponent<ParticleEmitter>(e => e.playOnAwake = false);
        var play = go.AddComponent<ParticalPlay>(p => p.particals = new[] { a, b });
        play.particalStart = true;
        Host.Step();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.False(play.particalStart);
        play.particalStop = true;
        Host.Step();
        Assert.False(a.IsPlaying || b.IsPlaying);
        Assert.False(play.particalStop);
    }

    [Fact]
    public void Scenery_keeps_only_the_directional_light_and_switches_lights_and_detail_on_request()
    {
        var scenery = new GameObject("Scenery");
        var sun = scenery.CreateChild("Directional").AddComponent<Light>(l => l.type = LightType.Directional);
        var lamp = scenery.CreateChild("StreetLamp").AddComponent<Light>();
        var inner = scenery.CreateChild("Block").CreateChild("Window").AddComponent<Light>();
        var hidden = scenery.CreateChild("Off");
        var hiddenLight = hidden.AddComponent<Light>();
        // The light on the inactive object has to be found too; a search through active objects
        // alone would leave it in place.
        hidden.SetActive(false);
        var far = scenery.CreateChild("Tower").AddComponent<MeshRenderer>(r => r.farDistance = 90f);
        var near = scenery.CreateChild("Kerb").AddComponent<MeshRenderer>();
        var strip = scenery.AddComponent<LightDestroy>();
        Host.Step();
        Assert.False(sun.IsDestroyed);
        Assert.True(lamp.IsDestroyed && inner.IsDestroyed && hiddenLight.IsDestroyed);
        Assert.Equal(new[] { sun }, strip.lights);
        // Only the renderer with a farDistance is listed for detail switching; the kerb has none
        // set and must stay visible when detail is turned off.
        Assert.Equal(new[] { far }, strip.lODGroups);

        // The active flag holds the wanted state and make asks for it to be applied; Lodactive and
        // LOdmake do the same for the renderers.
        strip.active = false;
        strip.make = true;
        strip.Lodactive = false;
        strip.LOdmake = true;
        Host.Step();
        Assert.False(sun.Enabled);
        Assert.False(far.Enabled);
        Assert.True(near.Enabled);
        Assert.False(strip.make || strip.LOdmake);
        // The kept light was disabled and not destroyed, so a second request can bring it back.
        strip.active = true;
        strip.make = true;
        Host.Step();
        Assert.True(sun.Enabled);
    }
}
