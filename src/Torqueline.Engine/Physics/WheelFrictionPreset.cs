using System.Text.Json.Serialization;

namespace Torqueline.Engine.Physics;

/// <summary>
/// A tyre: forward and sideways grip and the friction curve. The curve maps combined normalised
/// slip (each direction's slip over its <see cref="WheelFriction.slip"/>) to the friction coefficient;
/// a curve that peaks near 1 and falls after it makes grip fall once the tyre slides.
/// </summary>
public sealed class WheelFrictionPreset
{
    [JsonInclude] public WheelFriction forward = new(0.12f, 1f);
    [JsonInclude] public WheelFriction sideways = new(0.14f, 1f);
    [JsonInclude] public FloatCurve curve = DefaultCurve();

    /// <summary>Rises to 1 at the peak, then falls to 0.88 in a slide and 0.78 in a full spin or lock.</summary>
    public static FloatCurve DefaultCurve() => new(
        new CurveKey(0f, 0f, 1.6f, 1.6f),
        new CurveKey(1f, 1f, 0f, 0f),
        new CurveKey(3f, 0.88f, -0.02f, -0.02f),
        new CurveKey(10f, 0.78f, 0f, 0f));
}
