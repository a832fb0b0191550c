/*
 * Times the engine's frame loop on a headless host filled with trivial components. Run adds the
 * objects, steps the host untimed so that start-up is over, then times a long run of equal steps
 * and derives the figures from that one elapsed time.
 */
using System.Diagnostics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;

namespace Torqueline.Bench;

/// <summary>Frame-loop overhead per component per frame with 10,000 active components.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frame-loop";
    public string Description => "cost of the frame loop per active component per frame (10,000 components)";

    sealed class Ticker : Component
    {
        public float acc;
        protected override void Update() => acc += Time.DeltaTime;
        protected override void FixedUpdate() => acc += 1f;
        protected override void LateUpdate() => acc -= 0.5f;
    }

    sealed class Idle : Component { }

    public void Run(string[] args, Report report)
    {
        const int components = 10_000;
        const int frames = 2_000;
        using var host = new HeadlessHost();
        for (int i = 0; i < components; i++)
        {
            var go = new GameObject("o" + i);
            go.AddComponent<Ticker>();
            // A quarter of the objects, 2,500, carry an Idle as well; the per-component figure
            // still divides by the 10,000 tickers.
            if (i % 4 == 0) go.AddComponent<Idle>(); // components with no frame methods should cost nothing
        }
        host.Steps(100, 0.02f); // warm up and start everything

        var sw = Stopwatch.StartNew();
        long gcBefore = GC.CollectionCount(0);
        host.Steps(frames, 0.02f); // one physics step per frame: each ticker gets three calls
        sw.Stop();
        double perFrameUs = sw.Elapsed.TotalMicroseconds / frames;
        report.Add("components", components, "active");
        report.Add("frame", perFrameUs, "us");
        // Microseconds become nanoseconds before the division: a 500 us frame gives 50 ns per
        // ticker, covering its three calls together.
        report.Add("per-component", perFrameUs * 1000 / components, "ns/frame");
        report.Add("frames-per-second", frames / sw.Elapsed.TotalSeconds, "fps");
        report.Add("gen0-collections", GC.CollectionCount(0) - gcBefore, "count");
    }
}
