namespace Torqueline.Engine.Core;

/// <summary>
/// Registry of reset actions for classes that hold statics (instances, static events), so
/// tests start clean and scene-scoped statics do not outlive their scene.
/// </summary>
public static class StaticState
{
    static readonly object gate = new();
    static readonly List<(Action reset, bool sceneScoped)> entries = new();

    /// <summary>Registers a reset. Scene-scoped resets also run when a scene unloads.</summary>
    public static void Register(Action reset, bool sceneScoped = false)
    {
        lock (gate)
        {
            foreach (var e in entries)
                if (e.reset.Method == reset.Method && e.reset.Target == reset.Target) return;
            entries.Add((reset, sceneScoped));
        }
    }

    public static void ResetAll() => Run(all: true);

    internal static void ResetSceneScoped() => Run(all: false);

    static void Run(bool all)
    {
        (Action reset, bool sceneScoped)[] copy;
        lock (gate) copy = entries.ToArray();
        foreach (var (reset, scoped) in copy)
            if (all || scoped) reset();
    }
}
