/*
 * Keeps preferences in a dictionary guarded by one lock, with no disk behind it. Writes and
 * deletes first note the old value in the change log, which records only while a batch is open.
 * Ending a batch without commit replays that log into the dictionary.
 */
namespace Torqueline.Engine.Storage;

/// <summary>A store that lives only as long as the process; for tests and tools.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    readonly ChangeLog batch = new();
    readonly object gate = new();

    public int GetInt(string key, int defaultValue = 0) { lock (gate) return values.TryGetValue(key, out var v) ? v.AsInt(defaultValue) : defaultValue; }
    public float GetFloat(string key, float defaultValue = 0f) { lock (gate) return values.TryGetValue(key, out var v) ? v.AsFloat(defaultValue) : defaultValue; }
    public string GetString(string key, string defaultValue = "") { lock (gate) return values.TryGetValue(key, out var v) ? v.AsString(defaultValue) : defaultValue; }
    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    /// <summary>
    /// A null string is stored as empty, so a value of kind String has text.
    /// </summary>
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));
    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    /// <summary>
    /// Returns a sorted copy, so later writes do not disturb a caller that is looping over it.
    /// </summary>
    public IReadOnlyList<string> Keys { get { lock (gate) return values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToList(); } }
    public StoreStatus Status => StoreStatus.Fine;
    public void Dispose() { }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            // Must come before the change, or the log would record the new state as the old one.
            batch.Note(key, values);
            values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            batch.NoteAll(values);
            values.Clear();
        }
    }

    public void BeginBatch() { lock (gate) batch.Begin(); }

    public void EndBatch(bool commit)
    {
        lock (gate)
        {
            // Undo has to run before End, because End clears the recorded values.
            if (!commit) batch.Undo(values);
            batch.End();
        }
    }

    void Set(string key, PreferenceValue v)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            batch.Note(key, values);
            values[key] = v;
        }
    }
}
