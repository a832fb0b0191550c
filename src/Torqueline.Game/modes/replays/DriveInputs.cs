namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// What the drive model reads in one fixed step. Kept exact (steering is not clamped to one, and
/// rounding would change how the car drives), so a re-drive feeds the model the very same values.
/// The shift paddles, the gear selector and the engine mode are read per step too, so attempts
/// that shift by hand or change mode drive again alike.
/// </summary>
public readonly record struct DriveInputs(float Steer, float Gas, float Brake, bool HandBrake,
    bool GearUp = false, bool GearDown = false, byte Selector = 0, byte Engine = 0)
{
    public static DriveInputs Of(float steer, float gas, float brake, bool handBrake) => new(steer, gas, brake, handBrake);
}
