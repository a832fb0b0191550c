using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// The controls in force, read from the profile once and written back on every change, which
/// takes effect at once: every reader asks <see cref="Current"/> each frame.
/// </summary>
public static class ControlBindings
{
    /// <summary>Preference key of the stored record (a text of the <see cref="ControlSettings"/>).</summary>
    public const string PreferenceKey = "ControlBindings";

    static ControlSettings? current;

    static ControlBindings() => StaticState.Register(() => { current = null; onChange = null; });

    /// <summary>Raised after the controls changed and were stored.</summary>
    public static event Action<ControlSettings>? onChange;

    public static ControlSettings Current => current ??= ControlSettings.FromText(Preferences.GetString(PreferenceKey, ""));

    /// <summary>Puts the controls in force at once; <paramref name="store"/> false holds the write back (a slider being dragged).</summary>
    public static void Set(ControlSettings settings, bool store = true)
    {
        current = settings.Copy();
        if (store) Save();
        onChange?.Invoke(current);
    }

    /// <summary>Writes the controls in force to the profile.</summary>
    public static void Save()
    {
        if (current is not null) Preferences.SetString(PreferenceKey, current.ToText());
    }

    public static void ResetToDefaults() => Set(ControlSettings.Defaults());

    /// <summary>Forgets the copy held in memory, so the next read comes from the store.</summary>
    public static void Reload() => current = null;
}
