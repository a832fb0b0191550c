namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>The device the player touched last; prompts show its keys or buttons.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}
