using System.Diagnostics;
using Torqueline.Engine.Core;

namespace Torqueline.Bench;

/// <summary>Passes frames to a renderer and keeps the time each call took on this thread.</summary>
internal sealed class TimedRenderer : IFrameRenderer
{
    readonly IFrameRenderer inner;

    public TimedRenderer(IFrameRenderer inner) => this.inner = inner;

    public double LastMs { get; private set; }

    public void Render(World world)
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Render(world);
        LastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
