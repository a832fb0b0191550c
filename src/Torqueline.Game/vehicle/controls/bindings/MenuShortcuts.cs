using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// Buttons name their shortcut by the default key (Escape, Return, Tab); this sends the keys the
/// player bound to pause, confirm and map to those buttons instead.
/// </summary>
public static class MenuShortcuts
{
    static MenuShortcuts() => Engine.Core.StaticState.Register(() => Capturing = false);

    public static InputAction? ActionOf(Key shortcut) => shortcut switch
    {
        Key.Escape => InputAction.Pause,
        Key.Return => InputAction.Confirm,
        Key.Tab => InputAction.Map,
        _ => null,
    };

    /// <summary>Set while the controls page waits for a key: the key being bound clicks no button.</summary>
    public static bool Capturing { get; set; }

    public static bool Down(InputState input, Key shortcut)
    {
        if (Capturing) return false;
        if (ActionOf(shortcut) is not { } action) return input.GetKeyDown(shortcut);
        foreach (var k in ControlBindings.Current.For(action).keys) if (input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>Routes this world's button shortcuts through the bindings.</summary>
    public static void Install() => UiEventSystem.Current.ShortcutDown = Down;
}
