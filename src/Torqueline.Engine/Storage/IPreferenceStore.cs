namespace Torqueline.Engine.Storage;

/// <summary>
/// Persistent values under string keys: 32-bit integers, 32-bit floats and strings. Each key holds
/// one kind at a time; reading it as another kind gives the default.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Keys in ordinal order, for tools and diagnostics.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>
    /// Starts a batch: the writes until <see cref="EndBatch"/> are read back at once but reach the
    /// disk together or not at all. Batches do not nest here; <see cref="Preferences.Batch(Action)"/> joins nested ones.
    /// </summary>
    void BeginBatch();

    /// <summary>Ends the batch: commits its writes as one, or, when <paramref name="commit"/> is false, puts back the values from before it.</summary>
    void EndBatch(bool commit);

    /// <summary>Whether changes reach the disk, and why not.</summary>
    StoreStatus Status { get; }
}
