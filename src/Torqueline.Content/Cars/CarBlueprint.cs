using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Cars;

/// <summary>
/// What makes one car: its body proportions (metres), mass, drive split and engine, from which the
/// template and its three tuning sets are built.
/// </summary>
public sealed record CarBlueprint(
    string CarName,
    BodyStyle Style,
    float Length,
    float Width,
    float Height,
    float Wheelbase,
    float WheelRadius,
    float Mass,
    float FrontDrive,
    float Power,
    float MaxRpm,
    float TopKmh,
    int GearCount,
    float Grip,
    ColorF Paint)
{
    /// <summary>Track width between the tyre centres.</summary>
    public float Track => Width - 0.24f;

    public bool RearDrive => FrontDrive == 0f;
}
