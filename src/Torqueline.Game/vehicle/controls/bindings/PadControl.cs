namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// One gamepad control an action can be bound to: a button, a trigger, or one direction of a
/// stick. Each reads 0 … 1, so a stick half drives an action exactly as a trigger does.
/// </summary>
public enum PadControl
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
}
