namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// What the drive model reads in one fixed step, held at the resolution a recording stores. The
/// drive model drives on the stored values, so a re-drive feeds it exactly what it had.
/// </summary>
public readonly record struct DriveInputs(sbyte Steer, byte Gas, byte Brake, bool HandBrake)
{
    public float SteerValue => Steer / 127f;
    public float GasValue => Gas / 255f;
    public float BrakeValue => Brake / 255f;

    public static DriveInputs Quantize(float steer, float gas, float brake, bool handBrake) => new(
        (sbyte)Math.Clamp(MathF.Round(steer * 127f), -127f, 127f),
        (byte)Math.Clamp(MathF.Round(gas * 255f), 0f, 255f),
        (byte)Math.Clamp(MathF.Round(brake * 255f), 0f, 255f),
        handBrake);
}
