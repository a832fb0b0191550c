/*
 * Tests how mixer groups and their exposed parameters change the sound of the sources that play
 * into them. Most tests play a constant clip, change a parameter in decibels with SetFloat and
 * compare the mean level before and after. The tone test uses two sine waves instead and measures
 * the power at each frequency. The mixer is reached through the current AudioService, so changes
 * act on the same graph that Mix renders.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests.Audio;

public class MixerTests : EngineTest
{
    /// <summary>
    /// A constant signal makes the mean of a block equal to level times gain, with no waveform to
    /// average out.
    /// </summary>
    static AudioClip Dc(float level, float seconds = 2f) =>
        new("dc", Enumerable.Repeat(level, (int)(seconds * AudioService.DefaultSampleRate)).ToArray(), AudioService.DefaultSampleRate);

    /// <summary>Mixes a block after the gains have settled and returns its mean level.</summary>
    static float Level(AudioService audio)
    {
        var buf = new float[1024];
        // Both calls write to the same array: the first lets a changed gain settle and the second
        // overwrites its samples.
        audio.Mix(buf);
        audio.Mix(buf);
        return buf.Average();
    }

    [Fact]
    public void Default_layout_has_the_groups_and_exposed_parameters_at_zero_dB()
    {
        var m = AudioMixer.CreateDefault();
        // The order of the groups is checked as well, not just their names.
        Assert.Equal(new[] { "Master", "Effect", "Exhaust", "UISound", "Music", "VoiceChat" }, m.FindMatchingGroups("Master").Select(g => g.Name));
        foreach (var p in new[] { "Master", "Effect", "Music", "VoiceChat", "Exhaust1", "Exhaust2", "Exhaust3" })
        {
            Assert.True(m.GetFloat(p, out var db), p);
            Assert.Equal(0f, db);
        }
        // An unknown parameter is reported by a false return, not by an exception.
        Assert.False(m.SetFloat("Nope", -3f));
        Assert.False(m.GetFloat("Nope", out _));
        Assert.Equal("Master/Effect/Exhaust", m.FindGroup("Exhaust")!.Path);
    }

    /// <summary>
    /// A change reaches a source when the parameter acts on its own group or on one above it.
    /// Exhaust and UISound both follow Effect, while Music does not.
    /// </summary>
    [Theory]
    // group the source plays into, parameter changed, whether the change reaches the source
    [InlineData("Effect", "Effect", true)]
    [InlineData("Effect", "Master", true)]
    [InlineData("Effect", "Music", false)]
    [InlineData("Exhaust", "Exhaust1", true)]
    [InlineData("Exhaust", "Effect", true)]
    [InlineData("UISound", "Effect", true)]
    [InlineData("Music", "Music", true)]
    [InlineData("Music", "Effect", false)]
    [InlineData("VoiceChat", "VoiceChat", true)]
    public void A_parameter_scales_the_sources_under_its_group(string group, string parameter, bool affected)
    {
        var audio = AudioService.Current;
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = Dc(0.5f);
        src.Loop = true;
        src.OutputAudioMixerGroup = audio.Mixer.FindGroup(group);
        src.Play();
        float before = Level(audio);
        Assert.Equal(0.5f, before, 3);

        // -6.0206 dB is a factor of 10^(-6.0206 / 20) = 0.5, so an affected source drops from 0.5
        // to 0.25.
        Assert.True(audio.Mixer.SetFloat(parameter, -6.0206f));
        float after = Level(audio);
        Assert.Equal(affected ? 0.25f : 0.5f, after, 3);
    }

    [Fact]
    public void Very_low_decibels_silence_the_group()
    {
        var audio = AudioService.Current;
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = Dc(0.5f);
        src.Loop = true;
        src.Play();
        audio.Mixer.SetFloat("Master", -138.16f);
        // Plain conversion of -138.16 dB would leave a level of about 0.00000006. The comparison
        // is exact, so such low values must be treated as full silence.
        Assert.Equal(0f, Level(audio));
    }

    [Fact]
    public void Exhaust_tone_parameters_shape_bass_and_rasp()
    {
        var audio = AudioService.Current;
        const int rate = AudioService.DefaultSampleRate;
        // Equal parts 80 Hz and 5 kHz.
        var data = Enumerable.Range(0, rate).Select(i => 0.2f * MathF.Sin(MathF.Tau * 80f * i / rate) + 0.2f * MathF.Sin(MathF.Tau * 5000f * i / rate)).ToArray();
        // Both tones are in a single clip, so each setting can be checked for its effect on one
        // band while the two play through the same group.
        var src = new GameObject("s").AddComponent<AudioSource>();
        src.Clip = new AudioClip("mix", data, rate);
        src.Loop = true;
        src.OutputAudioMixerGroup = audio.Mixer.FindGroup("Exhaust");
        src.Play();
        (double low, double high) Bands()
        {
            var buf = new float[8192];
            // The first block is thrown away so that the filters can settle on the new parameters
            // before the power is measured.
            audio.Mix(buf);
            audio.Mix(buf);
            return (Signal.PowerAt(buf, rate, 80), Signal.PowerAt(buf, rate, 5000));
        }
        var (l0, h0) = Bands();
        // A change of 12 dB is a factor of about 15.8 in power. The checks ask for a factor of 8,
        // which leaves room for a filter that does not act fully at the measured frequency.
        audio.Mixer.SetFloat("Exhaust2", 12f);
        audio.Mixer.SetFloat("Exhaust3", -12f);
        var (l1, h1) = Bands();
        Assert.True(l1 > l0 * 8, $"bass {l0} -> {l1}");
        Assert.True(h1 < h0 / 8, $"rasp {h0} -> {h1}");
    }
}
