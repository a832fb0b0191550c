using Torqueline.Net.Wire;

namespace Torqueline.Server;

/// <summary>Per-peer token buckets for messages and bytes, refilled per second with a one-second burst.</summary>
sealed class RateBudget(double now)
{
    double messages = NetLimits.MessagesPerSecond;
    double bytes = NetLimits.BytesPerSecond;
    double last = now;

    public bool Spend(double now, int size)
    {
        double dt = Math.Max(0, now - last);
        last = now;
        messages = Math.Min(NetLimits.MessagesPerSecond, messages + dt * NetLimits.MessagesPerSecond);
        bytes = Math.Min(NetLimits.BytesPerSecond, bytes + dt * NetLimits.BytesPerSecond);
        messages -= 1;
        bytes -= size;
        return messages >= 0 && bytes >= 0;
    }
}
