using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Records;

/// <summary>Logs dropped records at most once a second, counting the ones in between, so a flood cannot flood the log.</summary>
public sealed class LogThrottle(string what)
{
    double last = double.NegativeInfinity;
    int quiet;

    public void Drop(string? reason)
    {
        double now = System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;
        if (now - last < 1) { quiet++; return; }
        last = now;
        Log.Warning($"Dropped a {what}: {reason}" + (quiet > 0 ? $" ({quiet} more dropped since the last line)" : ""));
        quiet = 0;
    }
}
