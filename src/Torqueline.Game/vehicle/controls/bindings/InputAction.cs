namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>What the player can do with a key or a gamepad control. Stored by member name.</summary>
public enum InputAction
{
    SteerLeft,
    SteerRight,
    Gas,
    Brake,
    HandBrake,
    Horn,
    GearUp,
    GearDown,
    GearSelector,
    DriveMode,
    Camera,
    Lights,
    LeftSignal,
    RightSignal,
    Hazards,
    Radio,
    PushToTalk,
    LookLeft,
    LookRight,
    LookUp,
    LookDown,
    Pause,
    Map,
    Confirm,
}
