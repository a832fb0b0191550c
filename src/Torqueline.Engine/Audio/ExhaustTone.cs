using Torqueline.Engine.Audio.Synthesis;

namespace Torqueline.Engine.Audio;

/// <summary>The exhaust bus's tone: a bass shelf and a rasp shelf, each set by an exposed dB parameter.</summary>
public sealed class ExhaustTone : IAudioEffect
{
    readonly AudioMixer mixer;
    readonly string lowParameter, highParameter;
    Biquad low, high;
    float lowDb = float.NaN, highDb = float.NaN;
    int rate;

    public ExhaustTone(AudioMixer mixer, string lowParameter, string highParameter)
    {
        this.mixer = mixer;
        this.lowParameter = lowParameter;
        this.highParameter = highParameter;
    }

    public const float LowShelfHz = 180f, HighShelfHz = 2500f;

    public void Process(Span<float> buffer, int sampleRate)
    {
        mixer.GetFloat(lowParameter, out var l);
        mixer.GetFloat(highParameter, out var h);
        l = Math.Clamp(l, -24f, 24f);
        h = Math.Clamp(h, -24f, 24f);
        if (l != lowDb || sampleRate != rate) { low.SetLowShelf(LowShelfHz, l, sampleRate); lowDb = l; }
        if (h != highDb || sampleRate != rate) { high.SetHighShelf(HighShelfHz, h, sampleRate); highDb = h; }
        rate = sampleRate;
        if (l == 0f && h == 0f) return;
        for (int i = 0; i < buffer.Length; i++) buffer[i] = high.Process(low.Process(buffer[i]));
    }
}
