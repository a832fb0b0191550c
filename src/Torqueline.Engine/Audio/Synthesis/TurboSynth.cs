namespace Torqueline.Engine.Audio.Synthesis;

/// <summary>
/// A turbocharger: the compressor whistle rises with boost, which spools up with rpm and load and
/// lags behind them; lifting off at boost vents it (a valve hiss, or the flutter of a surging
/// compressor when there is no valve).
/// </summary>
public sealed class TurboSynth : IAudioGenerator
{
    double phase, phase2;
    float boost, ventLevel, ventTime = 10f;
    bool lastLoad;
    Biquad hiss, vent;
    Noise noise = new(77);
    int rate;

    public float LowHz { get; init; } = 1800f;
    public float HighHz { get; init; } = 6200f;
    public float SpoolSeconds { get; init; } = 0.7f;
    /// <summary>True: a blow-off valve; false: compressor flutter.</summary>
    public bool BlowOffValve { get; init; } = true;

    /// <summary>Normalised rpm, 0..1.</summary>
    public float Rpm { get; set; }
    public bool Load { get; set; }
    public float Volume { get; set; } = 1f;
    public float Boost => boost;

    public void Render(Span<float> buffer, int sampleRate, float pitch)
    {
        if (rate != sampleRate) { rate = sampleRate; hiss = Biquad.BandPass(4000f, 1.5f, sampleRate); vent = Biquad.BandPass(3000f, 1.2f, sampleRate); }
        float target = Load ? Math.Clamp(Rpm * 1.3f - 0.15f, 0f, 1f) : 0f;
        if (lastLoad && !Load && boost > 0.3f) { ventLevel = boost; ventTime = 0f; }
        lastLoad = Load;
        float up = 1f - MathF.Exp(-1f / (SpoolSeconds * sampleRate));
        float down = 1f - MathF.Exp(-1f / (0.25f * sampleRate));
        float dt = 1f / sampleRate;
        for (int i = 0; i < buffer.Length; i++)
        {
            boost += (target - boost) * (target > boost ? up : down);
            float hz = (LowHz + (HighHz - LowHz) * boost) * pitch;
            phase += hz / sampleRate; if (phase >= 1) phase -= 1;
            phase2 += hz * 2.01 / sampleRate; if (phase2 >= 1) phase2 -= 1;
            float whistle = (MathF.Sin((float)(phase * Math.Tau)) + 0.25f * MathF.Sin((float)(phase2 * Math.Tau))) * boost * boost * 0.12f;
            float air = hiss.Process(noise.White()) * boost * 0.1f;
            float v = 0f;
            if (ventTime < 0.6f)
            {
                float env;
                if (BlowOffValve)
                {
                    env = MathF.Min(1f, ventTime / 0.004f) * MathF.Exp(-ventTime / 0.14f);
                    vent.SetBandPass(3400f - 2200f * MathF.Min(1f, ventTime / 0.4f), 1.4f, sampleRate);
                }
                else
                {
                    // The surge chatters about twelve times a second as it dies away.
                    float chop = 0.5f + 0.5f * MathF.Cos(ventTime * 12f * MathF.Tau);
                    env = chop * chop * MathF.Exp(-ventTime / 0.2f);
                    if (i % 32 == 0) vent.SetBandPass(2200f - 1200f * MathF.Min(1f, ventTime / 0.5f), 2f, sampleRate);
                }
                v = vent.Process(noise.White()) * env * ventLevel * 0.9f;
                ventTime += dt;
            }
            buffer[i] = (whistle + air + v) * Volume;
        }
    }
}
