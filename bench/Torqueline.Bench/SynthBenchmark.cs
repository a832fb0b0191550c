/*
 * Measures what it costs to mix eight driving cars by stepping a headless host for 1200 frames and
 * dividing the time spent by the audio produced. Run builds one SynthCar per car, lets the host
 * warm up, then feeds new engine inputs and positions before every step. Only the step is timed;
 * the samples mixed meanwhile turn that time into milliseconds per audio second.
 */
using System.Diagnostics;
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Audio.Synthesis;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;

namespace Torqueline.Bench;

/// <summary>CPU time the sound graph takes per second of audio with eight cars driving at once.</summary>
public sealed class SynthBenchmark : IBenchmark
{
    public string Name => "synth";
    public string Description => "sound synthesis and mixing: CPU cost per second of audio for 8 cars at once";

    public void Run(string[] args, Report report)
    {
        const int cars = 8;
        const float seconds = 20f;
        Log.Quiet = true;
        using var host = new HeadlessHost();
        var listener = new GameObject("Camera").AddComponent<AudioListener>();
        var rig = new List<SynthCar>();
        for (int i = 0; i < cars; i++)
        {
            var ch = EngineCharacter.All[i % EngineCharacter.All.Count];
            // The own car is flat; the others are positional around the listener.
            rig.Add(new SynthCar("Car" + i, ch, i % 2 == 0, i == 0 ? 0f : 1f, new Vector3(i * 6f, 0f, 10f + i * 3f)));
        }
        var audio = AudioService.Current;
        // Runs before the counters below are read, so start-up work stays out of the results.
        host.Steps(30);

        int frames = (int)(seconds * 60f);
        var sw = new Stopwatch();
        long mixedBefore = audio.MixedSamples;
        long gcBefore = GC.CollectionCount(0);
        for (int f = 0; f < frames; f++)
        {
            float t = f / 60f;
            for (int i = 0; i < cars; i++)
            {
                // Each car revs through its gears on its own cycle, with a shift every two seconds.
                float phase = (t + i * 0.37f) % 2f;
                // Phase runs from 0 up to 2: at 1.0 rpm is 0.25 + 0.35 = 0.6 with gas on, and from
                // 1.8 (rpm 0.88) the gas is off and the shift flag set.
                rig[i].Feed(0.25f + 0.7f * phase / 2f, phase < 1.8f, phase >= 1.8f);
                rig[i].Root.Transform.Position += new Vector3(0f, 0f, 0.3f);
            }
            sw.Start();
            host.Step(1f / 60f);
            sw.Stop();
        }
        double audioSeconds = (audio.MixedSamples - mixedBefore) / (double)audio.SampleRate;
        double msPerSecond = sw.Elapsed.TotalMilliseconds / audioSeconds;
        report.Add("cars", cars, "cars");
        report.Add("sources", audio.SourceCount, "sources");
        report.Add("sample-rate", audio.SampleRate, "Hz");
        report.Add("audio", audioSeconds, "s");
        report.Add("cpu-per-audio-second", msPerSecond, "ms");
        report.Add("cpu-per-car-per-audio-second", msPerSecond / cars, "ms");
        // 1000 ms per audio second is 100%, so dividing by 10 gives the percentage: 25 ms is 2.5%.
        report.Add("realtime-load", msPerSecond / 10.0, "%");
        report.Add("gen0-collections", GC.CollectionCount(0) - gcBefore, "count");
        GC.KeepAlive(listener);
    }
}
