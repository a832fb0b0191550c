/*
 * Looks up an action's binding in the controls in force and turns its first entry for the given
 * device into short display text. Nothing is cached here, so a rebind or a change of device shows
 * at the next call; ActionPrompt asks every frame and compares the text with what it last showed.
 * An empty string means nothing is bound on that device, and ActionPrompt hides its badge on it.
 */
using Torqueline.Engine.Input;

namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// The text of the key or gamepad control that does an action, for the device in use: what the
/// HUD and menus print beside a button ("W", "RT", "Esc", "Start").
/// </summary>
public static class ControlPrompts
{
    /// <summary>The first binding of the action on the device in use; empty when it has none there.</summary>
    public static string For(InputAction action) => For(action, ActionInput.LastDevice);

    /// <summary>
    /// Only the first entry is named, so list order decides the prompt. If another action takes W
    /// from Gas, bound to W and Up, Up moves to the front and the prompt turns from "W" to "↑".
    /// </summary>
    public static string For(InputAction action, InputDevice device)
    {
        // An action without an entry gets an empty binding here instead of null, so the counts
        // below are enough to guard the indexing.
        var b = ControlBindings.Current.For(action);
        // With the default controls Radio has a key but no gamepad control, so it gives "R" on the
        // keyboard and an empty string here.
        if (device == InputDevice.Gamepad) return b.pads.Count > 0 ? Name(b.pads[0]) : "";
        return b.keys.Count > 0 ? Name(b.keys[0]) : "";
    }

    /// <summary>
    /// Keys without an arm of their own print their enum name, which suits letters such as W.
    /// Digits are named by their distance from Alpha0, so Alpha7 gives "7"; this relies on Alpha0
    /// to Alpha9 being consecutive and in order in the enum.
    /// </summary>
    public static string Name(Key k) => k switch
    {
        Key.Escape => "Esc",
        Key.Return => "Enter",
        Key.KeypadEnter => "Num Enter",
        Key.Backspace => "Backspace",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => k.ToString(),
    };

    /// <summary>
    /// The last arm catches whatever is not listed, RightStickDown included, so a control added to
    /// the enum needs its own arm here or it will be shown as "R stick ↓".
    /// </summary>
    public static string Name(PadControl p) => p switch
    {
        PadControl.South => "A",
        PadControl.East => "B",
        PadControl.West => "X",
        PadControl.North => "Y",
        PadControl.LeftShoulder => "LB",
        PadControl.RightShoulder => "RB",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.Select => "View",
        PadControl.Start => "Start",
        PadControl.DPadUp => "D-pad ↑",
        PadControl.DPadDown => "D-pad ↓",
        PadControl.DPadLeft => "D-pad ←",
        PadControl.DPadRight => "D-pad →",
        PadControl.LeftStickLeft => "L stick ←",
        PadControl.LeftStickRight => "L stick →",
        PadControl.LeftStickUp => "L stick ↑",
        PadControl.LeftStickDown => "L stick ↓",
        PadControl.RightStickLeft => "R stick ←",
        PadControl.RightStickRight => "R stick →",
        PadControl.RightStickUp => "R stick ↑",
        _ => "R stick ↓",
    };

    /// <summary>The localization key of an action's name on the controls page.</summary>
    public static string Label(InputAction a) => a switch
    {
        InputAction.SteerLeft => "Steer Left",
        InputAction.SteerRight => "Steer Right",
        InputAction.Gas => "GAS",
        InputAction.Brake => "BRAKE",
        InputAction.HandBrake => "HAND BRAKE",
        InputAction.Horn => "HORN",
        InputAction.GearUp => "Gear Up",
        InputAction.GearDown => "Gear Down",
        InputAction.GearSelector => "Gearbox",
        InputAction.DriveMode => "Drive Mode",
        InputAction.Camera => "CAM",
        InputAction.Lights => "LIGHT",
        InputAction.LeftSignal => "Left Signal",
        InputAction.RightSignal => "Right Signal",
        InputAction.Hazards => "Hazard Lights",
        InputAction.Radio => "Radio",
        InputAction.PushToTalk => "Push To Talk",
        InputAction.LookLeft => "Look Left",
        InputAction.LookRight => "Look Right",
        InputAction.LookUp => "Look Up",
        InputAction.LookDown => "Look Down",
        InputAction.Pause => "Pause / Back",
        InputAction.Map => "Map",
        _ => "Confirm",
    };
}
