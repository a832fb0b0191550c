using Torqueline.Engine.Core;

namespace Torqueline.Engine.Storage;

/// <summary>The preference store the game reads and writes; in memory until the host opens the profile.</summary>
public static class Preferences
{
    static IPreferenceStore store = new MemoryPreferenceStore();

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

    /// <summary>Puts a fresh in-memory store in place (tests).</summary>
    public static MemoryPreferenceStore UseMemory()
    {
        var m = new MemoryPreferenceStore();
        store = m;
        return m;
    }

    static Preferences() => StaticState.Register(() => UseMemory());
}
