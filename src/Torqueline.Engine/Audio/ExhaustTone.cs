/*
 * Shapes a buffer in place with two shelf filters in series, low then high. Process reads both
 * gains from the mixer on each call and redesigns a shelf only when its gain or the sample rate
 * has changed, so the filters' history runs on from buffer to buffer.
 */
using Torqueline.Engine.Audio.Synthesis;

namespace Torqueline.Engine.Audio;

/// <summary>The exhaust bus's tone: a bass shelf and a rasp shelf, each set by an exposed dB parameter.</summary>
public sealed class ExhaustTone : IAudioEffect
{
    readonly AudioMixer mixer;
    readonly string lowParameter, highParameter;
    // One pair of filters per channel: each keeps its own history.
    readonly Biquad[] low = new Biquad[2], high = new Biquad[2];
    /// <summary>
    /// NaN compares unequal to any number, so the first Process call designs both shelves.
    /// </summary>
    float lowDb = float.NaN, highDb = float.NaN;
    int rate;

    public ExhaustTone(AudioMixer mixer, string lowParameter, string highParameter)
    {
        this.mixer = mixer;
        this.lowParameter = lowParameter;
        this.highParameter = highParameter;
    }

    public const float LowShelfHz = 180f, HighShelfHz = 2500f;

    public void Process(Span<float> buffer, int sampleRate, int channels)
    {
        mixer.GetFloat(lowParameter, out var l);
        mixer.GetFloat(highParameter, out var h);
        l = Math.Clamp(l, -24f, 24f);
        h = Math.Clamp(h, -24f, 24f);
        if (l != lowDb || sampleRate != rate) { low[0].SetLowShelf(LowShelfHz, l, sampleRate); low[1].SetLowShelf(LowShelfHz, l, sampleRate); lowDb = l; }
        if (h != highDb || sampleRate != rate) { high[0].SetHighShelf(HighShelfHz, h, sampleRate); high[1].SetHighShelf(HighShelfHz, h, sampleRate); highDb = h; }
        // Stored only after both comparisons, so a new sample rate redesigns the high shelf as
        // well as the low one.
        rate = sampleRate;
        if (l == 0f && h == 0f) return;
        channels = Math.Clamp(channels, 1, 2);
        for (int i = 0; i < buffer.Length; i++)
        {
            // Interleaved stereo alternates: sample 4 goes to filter 0, sample 5 to filter 1.
            int c = i % channels;
            buffer[i] = high[c].Process(low[c].Process(buffer[i]));
        }
    }
}
