using System.Diagnostics;
using System.Text;

namespace Torqueline.Engine.Core;

/// <summary>
/// Per-phase frame timing, switched on with the launch flag --profile: the world, the renderer
/// and the host add what each phase took, and every <see cref="Interval"/> frames the mean cost
/// per frame is written to the log, with the most expensive component types.
/// </summary>
public sealed class FrameProfiler
{
    readonly Dictionary<string, long> phases = new(StringComparer.Ordinal);
    readonly Dictionary<(string kind, Type type), long> types = new();
    readonly List<string> order = new();
    readonly Dictionary<string, long> counts = new(StringComparer.Ordinal);
    readonly List<string> countOrder = new();
    int frames;
    long fixedSteps;

    public FrameProfiler(int interval = 120) => Interval = Math.Max(1, interval);

    public int Interval { get; }

    /// <summary>The last summary written, for tools that read it instead of the log.</summary>
    public string? LastSummary { get; private set; }

    public static long Now => Stopwatch.GetTimestamp();

    public void AddPhase(string phase, long startTimestamp)
    {
        long t = Stopwatch.GetTimestamp() - startTimestamp;
        if (phases.TryGetValue(phase, out var v)) phases[phase] = v + t;
        else { phases[phase] = t; order.Add(phase); }
    }

    /// <summary>Adds to a per-frame count (draw calls, triangles), reported as a mean per frame.</summary>
    public void AddCount(string name, long amount)
    {
        if (counts.TryGetValue(name, out var v)) counts[name] = v + amount;
        else { counts[name] = amount; countOrder.Add(name); }
    }

    public void AddType(string kind, Type type, long ticks)
    {
        var key = (kind, type);
        types[key] = types.TryGetValue(key, out var v) ? v + ticks : ticks;
    }

    /// <summary>Ends a frame; writes and resets the figures when the interval is full.</summary>
    public void EndFrame(int stepsThisFrame)
    {
        frames++;
        fixedSteps += stepsThisFrame;
        if (frames < Interval) return;
        LastSummary = Summary();
        Log.Info(LastSummary);
        phases.Clear();
        types.Clear();
        order.Clear();
        counts.Clear();
        countOrder.Clear();
        frames = 0;
        fixedSteps = 0;
    }

    static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / frames;

    string Summary()
    {
        var sb = new StringBuilder();
        sb.Append($"frame profile over {frames} frames (ms per frame), fixed steps per frame {fixedSteps / (double)frames:F2}:");
        foreach (var p in order) sb.Append($"\n  {p,-18} {Ms(phases[p], frames),7:F3}");
        foreach (var c in countOrder) sb.Append($"\n  {c,-18} {counts[c] / (double)frames,7:F0} per frame");
        foreach (var (key, ticks) in types.OrderByDescending(static kv => kv.Value).Take(15))
            sb.Append($"\n  {key.kind,-11} {key.type.Name,-28} {Ms(ticks, frames),7:F3}");
        return sb.ToString();
    }
}
