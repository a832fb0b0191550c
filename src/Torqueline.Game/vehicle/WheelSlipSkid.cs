using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// Skid intensity of one wheel from its tyre slip, for cars driven where no ground detection lays
/// skid marks: it keeps the automatic gearbox from shifting up while the tyres are sliding.
/// </summary>
public sealed class WheelSlipSkid : Component, IWheelSkid
{
    public WheelCollider? wheelCollider;

    public float Intensity
    {
        get
        {
            if (wheelCollider is null || !wheelCollider.GetGroundHit(out var hit)) return 0f;
            return MathF.Min(1f, MathF.Abs(hit.ForwardSlip) + MathF.Max(0f, MathF.Abs(hit.SidewaysSlip) - 0.5f));
        }
    }
}
