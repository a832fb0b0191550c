/*
 * Tests the engine synthesiser by rendering it straight into arrays and analysing the result, so
 * no world is needed. Render sets up a new synthesiser for each call and returns its settled last
 * half second. The tests then compare pitch, loudness, brightness or short-term level between two
 * settings, or against the firing rate.
 */
using Torqueline.Engine.Audio.Synthesis;

namespace Torqueline.Engine.Tests.Audio;

public class EngineSynthTests
{
    const int Rate = 22050;

    /// <summary>
    /// The length must be at least half a second, or the slice at the end fails. The default of 1.5
    /// s renders 33075 samples and returns the last 11025.
    /// </summary>
    static float[] Render(EngineCharacter ch, float rpm, float load, float seconds = 1.5f, float pitch = 1f, bool limiter = false)
    {
        var synth = new EngineSynth(ch) { Rpm = rpm, Load = load, Limiter = limiter };
        var all = new float[(int)(seconds * Rate)];
        // Renders in blocks of 256, so the synthesiser has to carry its state across calls. The
        // last block is cut to what is left: 33075 samples make 129 full blocks and one of 51.
        for (int off = 0; off < all.Length; off += 256)
            synth.Render(all.AsSpan(off, Math.Min(256, all.Length - off)), Rate, pitch);
        // Keep the last half second, after the glide to the target rpm has settled.
        return all[^(Rate / 2)..];
    }

    /// <summary>
    /// The highest case is the V12 at 3000 rpm: 50 turns a second with six firings each is 300 Hz,
    /// still inside the search range of 15 to 400 Hz. Higher speeds may need a wider range.
    /// </summary>
    [Theory]
    [InlineData("Inline4", 1500f, 5000f)]
    [InlineData("Inline6", 1200f, 4000f)]
    [InlineData("V6", 1000f, 3000f)]
    [InlineData("V12", 1000f, 3000f)]
    public void Measured_fundamental_is_the_firing_rate_and_rises_with_rpm(string name, float low, float high)
    {
        var ch = EngineCharacter.All.Single(c => c.Name == name);
        double fLow = Signal.Fundamental(Render(ch, low, 1f), Rate, 15, 400);
        double fHigh = Signal.Fundamental(Render(ch, high, 1f), Rate, 15, 400);

        Assert.True(fHigh > fLow * 2, $"{name}: {fLow:F1} Hz at {low} rpm, {fHigh:F1} Hz at {high} rpm");
        // Cylinders fire once every two crank turns: an inline four at 3000 rpm pulses 100 times a second.
        Assert.InRange(fLow, ch.FiringHz(low) * 0.97, ch.FiringHz(low) * 1.03);
        Assert.InRange(fHigh, ch.FiringHz(high) * 0.97, ch.FiringHz(high) * 1.03);
    }

    /// <summary>
    /// The rpm is the same in both renders, so the ratio comes from the pitch argument: 100 Hz
    /// should become about 125 Hz.
    /// </summary>
    [Fact]
    public void Pitch_factor_scales_the_fundamental()
    {
        double f1 = Signal.Fundamental(Render(EngineCharacter.Inline4, 3000f, 1f), Rate, 15, 400);
        double f2 = Signal.Fundamental(Render(EngineCharacter.Inline4, 3000f, 1f, pitch: 1.25f), Rate, 15, 400);
        Assert.InRange(f2 / f1, 1.2, 1.3);
    }

    [Fact]
    public void Throttle_is_louder_and_brighter_than_overrun()
    {
        var on = Render(EngineCharacter.Inline4, 4000f, 1f);
        var off = Render(EngineCharacter.Inline4, 4000f, 0f);
        // Rpm is equal in both renders, so the differences in level and brightness come from Load.
        Assert.True(Signal.Rms(on) > Signal.Rms(off) * 2, $"{Signal.Rms(on)} vs {Signal.Rms(off)}");
        Assert.True(Signal.Brightness(on) > Signal.Brightness(off) * 1.2, $"brightness {Signal.Brightness(on)} vs {Signal.Brightness(off)}");
    }

    [Fact]
    public void Limiter_chops_the_sound_on_and_off()
    {
        var held = Render(EngineCharacter.Inline4, 7000f, 1f, limiter: true);
        var free = Render(EngineCharacter.Inline4, 7000f, 1f);
        // Cuts the half second into 25 windows of 441 samples, 20 ms each, short enough to show
        // gaps that one overall level would hide.
        static double[] Windows(float[] x) => Enumerable.Range(0, x.Length / 441).Select(w => Signal.Rms(x.AsSpan(w * 441, 441))).ToArray();
        var h = Windows(held);
        var f = Windows(free);
        // A chopped sound has windows far quieter than its loudest one. The unlimited render must
        // stay above half of its peak window, which shows that the gaps come from the limiter.
        Assert.True(h.Min() < h.Max() * 0.35, $"limiter windows {h.Min()}..{h.Max()}");
        Assert.True(f.Min() > f.Max() * 0.5, $"free windows {f.Min()}..{f.Max()}");
    }

    [Fact]
    public void Output_stays_in_range_for_every_engine_at_full_load()
    {
        foreach (var ch in EngineCharacter.All)
        {
            var x = Render(ch, ch.RedlineRpm, 1f);
            Assert.All(x, v => Assert.InRange(v, -1f, 1f));
            // Silence would pass the range check as well, so a minimum level is required too.
            Assert.True(Signal.Rms(x) > 0.02, ch.Name);
        }
    }
}
