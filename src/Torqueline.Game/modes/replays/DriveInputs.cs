namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// What the drive model reads in one fixed step. Kept exact (steering is not clamped to one, and
/// rounding would change how the car drives), so a re-drive feeds the model the very same values.
/// </summary>
public readonly record struct DriveInputs(float Steer, float Gas, float Brake, bool HandBrake)
{
    public static DriveInputs Of(float steer, float gas, float brake, bool handBrake) => new(steer, gas, brake, handBrake);
}
