using Torqueline.Engine.Core;

namespace Torqueline.Engine.Storage;

/// <summary>The preference store the game reads and writes; in memory until the host opens the profile.</summary>
public static class Preferences
{
    static IPreferenceStore store = new MemoryPreferenceStore();
    static int depth;
    static List<Action> afterCommit = new();

    public static IPreferenceStore Store
    {
        get => store;
        set => store = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);
    public static void SetString(string key, string value) => store.SetString(key, value);
    public static bool HasKey(string key) => store.HasKey(key);
    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();
    public static StoreStatus Status => store.Status;

    /// <summary>True inside <see cref="Batch(Action)"/>.</summary>
    public static bool InBatch => depth > 0;

    /// <summary>
    /// Runs <paramref name="change"/> as one change of the store: its writes reach the disk together
    /// or not at all, and what it hands to <see cref="AfterCommit"/> runs once they have. When it
    /// throws, the values from before it come back and nothing is announced. A batch inside a batch
    /// is part of the outer one.
    /// </summary>
    public static void Batch(Action change)
    {
        ArgumentNullException.ThrowIfNull(change);
        if (depth > 0)
        {
            change();
            return;
        }
        var s = store;
        s.BeginBatch();
        depth = 1;
        bool done = false;
        try
        {
            change();
            done = true;
        }
        finally
        {
            depth = 0;
            var queued = afterCommit;
            afterCommit = new List<Action>();
            s.EndBatch(done);
            if (done) foreach (var raise in queued) raise();
        }
    }

    /// <summary>Runs <paramref name="announce"/> now, or after the open batch commits (change events).</summary>
    public static void AfterCommit(Action announce)
    {
        if (depth > 0) afterCommit.Add(announce);
        else announce();
    }

    /// <summary>Puts a fresh in-memory store in place (tests).</summary>
    public static MemoryPreferenceStore UseMemory()
    {
        var m = new MemoryPreferenceStore();
        store = m;
        depth = 0;
        afterCommit = new List<Action>();
        return m;
    }

    static Preferences() => StaticState.Register(() => UseMemory());
}
