namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// Shaping of one analogue input: travel under <see cref="innerDeadZone"/> reads 0, travel past
/// <see cref="outerDeadZone"/> reads full, and the span between is rescaled to 0 … 1 and raised to
/// <see cref="curve"/> (1 is linear, above 1 gives finer control near the centre).
/// </summary>
public sealed class AxisSettings
{
    public float innerDeadZone = 0.1f;
    public float outerDeadZone = 1f;
    public float curve = 1f;

    public AxisSettings Copy() => (AxisSettings)MemberwiseClone();

    /// <summary>The shaped value of a raw reading, sign kept.</summary>
    public float Apply(float raw)
    {
        float a = MathF.Abs(raw);
        float inner = Math.Clamp(innerDeadZone, 0f, 0.95f);
        float outer = Math.Clamp(outerDeadZone, inner + 0.05f, 1f);
        if (a <= inner) return 0f;
        float t = a >= outer ? 1f : (a - inner) / (outer - inner);
        if (curve != 1f) t = MathF.Pow(t, Math.Clamp(curve, 0.2f, 5f));
        return MathF.CopySign(t, raw);
    }
}
