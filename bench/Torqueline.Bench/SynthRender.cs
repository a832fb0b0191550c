/*
 * Produces a set of WAV files from two sources. Engine, shift and turbo clips come from Drive,
 * which steps a SynthCar in its own headless host and collects what the capture callback receives;
 * Variants joins one such drive per engine character. Pops and horns bypass the host: their
 * samples are read from SoundBank and joined directly. Each clip ends in Write, which saves it and
 * adds its figures to the report.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;

namespace Torqueline.Bench;

/// <summary>
/// Renders the synthesised sounds through the real graph to WAV files (default folder docs/audio),
/// printing each file's length, RMS and peak so a render can be judged without speakers.
/// </summary>
public sealed class SynthRender : IBenchmark
{
    public string Name => "synth-render";
    public string Description => "render the engine sweep, a shift, pops, turbo and horns to WAV files [folder]";

    public void Run(string[] args, Report report)
    {
        var dir = args.Length > 0 ? args[0] : Path.Combine("docs", "audio");
        Directory.CreateDirectory(dir);
        Log.Quiet = true;

        Write(report, dir, "engine_sweep", Drive(EngineCharacter.Inline6, turbo: false, 6f, t =>
            // Idle, a full-throttle run up to the limiter, a second on it, then lift off.
            t < 1f ? (0f, false, false) : t < 4f ? ((t - 1f) / 3f, true, false) : t < 5f ? (1f, true, false) : (1f - (t - 5f) * 0.5f, false, false)));

        Write(report, dir, "engine_variants", Variants());

        // The three pieces meet, so rpm does not jump: 0.4 climbs to 0.9 at 1.2 s, drops by 0.25 *
        // 1.6 to 0.5 at 1.45 s, then climbs again.
        Write(report, dir, "shift", Drive(EngineCharacter.Inline4, turbo: false, 3f, t =>
            t < 1.2f ? (0.4f + 0.5f * t / 1.2f, true, false) : t < 1.45f ? (0.9f - (t - 1.2f) * 1.6f, false, true) : (0.5f + 0.25f * (t - 1.45f), true, false)));

        // Rpm peaks at 0.1 + 0.4 * 2 = 0.9 at 2.5 s, then falls with the gas off to about 0.15 at
        // the end.
        Write(report, dir, "turbo", Drive(EngineCharacter.Inline4, turbo: true, 5f, t =>
            t < 0.5f ? (0.05f, false, false) : t < 2.5f ? (0.1f + 0.4f * (t - 0.5f), true, false) : (0.9f - 0.3f * (t - 2.5f), false, false)));

        var pops = new List<float>();
        foreach (var (kind, off) in new[] { (ExhaustPopKind.Burble, false), (ExhaustPopKind.Crackle, true), (ExhaustPopKind.Bang, true) })
            pops.AddRange(SoundBank.ExhaustPops(kind, off).Data.ToArray());
        Write(report, dir, "exhaust_pops", pops.ToArray());

        var horns = new List<float>();
        for (int i = 0; i < SoundBank.HornCount; i++)
        {
            var h = SoundBank.Horn(i).Data;
            int len = (int)(0.7f * SoundBank.Rate);
            // The modulo loops the horn's data to fill 0.7 s, and the last 200 samples fade
            // linearly (gain 0.5 with 100 left) so the cut does not click.
            for (int s = 0; s < len; s++) horns.Add(h[s % h.Length] * MathF.Min(1f, (len - s) / 200f));
            horns.AddRange(new float[SoundBank.Rate / 5]);
        }
        Write(report, dir, "horns", horns.ToArray());
    }

    static float[] Variants()
    {
        var all = new List<float>();
        foreach (var ch in EngineCharacter.All)
            all.AddRange(Drive(ch, turbo: false, 1.6f, t => t < 0.3f ? (0f, false, false) : ((t - 0.3f) / 1.1f, true, false)));
        return all.ToArray();
    }

    /// <summary>Plays one car through a fresh world for <paramref name="seconds"/>, returning the master output.</summary>
    static float[] Drive(EngineCharacter ch, bool turbo, float seconds, Func<float, (float rpm, bool gas, bool shifting)> script)
    {
        using var host = new HeadlessHost();
        var output = new List<float>();
        var audio = AudioService.Current;
        // Set before the first step so the clip's start is kept; each block is copied onto the end
        // of the list.
        audio.Capture = s => output.AddRange(s.ToArray());
        var car = new SynthCar("Car", ch, turbo, 0f, default);
        // Without a turbo, SynthCar adds a supercharger, so it is non-null here and has to be
        // muted.
        if (!turbo) car.Supercharger!.MasterVolume = 0f; // the plain engine on its own
        int frames = (int)(seconds * 60f);
        for (int f = 0; f < frames; f++)
        {
            var (rpm, gas, shifting) = script(f / 60f);
            car.Feed(rpm, gas, shifting);
            host.Step(1f / 60f);
        }
        return output.ToArray();
    }

    static void Write(Report report, string dir, string name, float[] samples)
    {
        WavFile.Write(Path.Combine(dir, name + ".wav"), samples, AudioService.DefaultSampleRate);
        double sum = 0; float peak = 0;
        foreach (var s in samples) { sum += s * s; peak = MathF.Max(peak, MathF.Abs(s)); }
        report.Add(name + "-length", samples.Length / (double)AudioService.DefaultSampleRate, "s");
        // Math.Max keeps an empty clip from dividing by zero; its RMS is then 0.
        report.Add(name + "-rms", Math.Sqrt(sum / Math.Max(1, samples.Length)), "FS");
        report.Add(name + "-peak", peak, "FS");
    }
}
