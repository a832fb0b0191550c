/*
 * Builds the whine from a sine and two weaker harmonics on one phase, adds band-passed noise for
 * air, and scales both by a level that glides towards a target set by speed and load. Properties
 * are read at the start of each Render, except Volume, while phase, level and filter history carry
 * over between buffers so the sound has no seams.
 */
namespace Torqueline.Engine.Audio.Synthesis;

/// <summary>A belt-driven supercharger: a rotor whine locked to crank speed, louder under load.</summary>
public sealed class SuperchargerSynth : IAudioGenerator
{
    double phase;
    float level;
    Biquad air;
    Noise noise = new(91);
    int rate;

    /// <summary>Whine cycles per crank revolution (belt ratio times rotor lobes).</summary>
    public float WhinePerRev { get; init; } = 12f;
    /// <summary>Crank speed in rpm.</summary>
    public float Rpm { get; set; }
    public float NormalisedRpm { get; set; }
    public bool Load { get; set; }
    public float Volume { get; set; } = 1f;

    public void Render(Span<float> buffer, int sampleRate, float pitch)
    {
        if (rate != sampleRate) { rate = sampleRate; air = Biquad.BandPass(2000f, 2f, sampleRate); }
        // At 6000 rpm, 12 cycles a turn and pitch 1 this is 100 * 12 = 1200 Hz.
        float hz = Rpm / 60f * WhinePerRev * pitch;
        air.SetBandPass(Math.Clamp(hz * 1.5f, 200f, sampleRate * 0.4f), 2f, sampleRate);
        float target = (0.15f + 0.85f * NormalisedRpm) * (Load ? 1f : 0.35f);
        // A time constant of 0.08 s, whatever the sample rate.
        float glide = 1f - MathF.Exp(-1f / (0.08f * sampleRate));
        for (int i = 0; i < buffer.Length; i++)
        {
            level += (target - level) * glide;
            phase += hz / sampleRate; if (phase >= 1) phase -= 1;
            float p = (float)(phase * Math.Tau);
            float tone = MathF.Sin(p) + 0.5f * MathF.Sin(2f * p) + 0.22f * MathF.Sin(3f * p);
            buffer[i] = (tone * 0.08f + air.Process(noise.White()) * 0.05f) * level * Volume;
        }
    }
}
