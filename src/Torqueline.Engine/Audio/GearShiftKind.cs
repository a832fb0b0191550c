namespace Torqueline.Engine.Audio;

/// <summary>The gearbox a shift sound comes from.</summary>
public enum GearShiftKind
{
    /// <summary>A synchro box: a soft clunk.</summary>
    Manual,
    /// <summary>A dog box: a hard clack.</summary>
    Sequential,
    /// <summary>A paddle-shifted box with an air actuator: a click and a hiss.</summary>
    Pneumatic,
}
