namespace Torqueline.Game.Services.Notifications;

/// <summary>
/// The desktop's stand-in for a phone's low-memory warning: raised once when the machine's memory
/// load crosses the runtime's high-load mark, and again only after it has fallen back below it.
/// </summary>
public static class LowMemoryNotice
{
    static bool high;

    static LowMemoryNotice() => Torqueline.Engine.Core.StaticState.Register(static () => { high = false; Raised = null; });

    /// <summary>Raised on the main thread by <see cref="Poll"/> when memory runs short.</summary>
    public static event Action? Raised;

    /// <summary>Reads the memory load now (cheap; called every few seconds).</summary>
    public static void Poll()
    {
        var info = GC.GetGCMemoryInfo();
        Check(info.MemoryLoadBytes, info.HighMemoryLoadThresholdBytes);
    }

    /// <summary>Raises the notice when <paramref name="load"/> reaches <paramref name="threshold"/> after being under it.</summary>
    public static void Check(long load, long threshold)
    {
        bool now = threshold > 0 && load >= threshold;
        if (now && !high) Raised?.Invoke();
        high = now;
    }

    /// <summary>Back to "memory fine", for a new session or a test.</summary>
    public static void Reset() => high = false;
}
