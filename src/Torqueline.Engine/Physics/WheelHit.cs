using System.Numerics;

namespace Torqueline.Engine.Physics;

/// <summary>A wheel's contact with the ground in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction on the ground plane.</summary>
    public Vector3 ForwardDir;
    /// <summary>Right of the rolling direction on the ground plane.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force pressing the tyre on the ground, newtons.</summary>
    public float Force;
    /// <summary>(tyre surface speed - ground speed) / the larger of them: positive spinning, -1 locked.</summary>
    public float ForwardSlip;
    /// <summary>Slip angle of the contact in radians, positive when the contact slides to the wheel's right.</summary>
    public float SidewaysSlip;
    public Collider Collider;
}
