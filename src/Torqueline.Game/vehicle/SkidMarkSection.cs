using System.Numerics;

namespace Torqueline.Game.Vehicle;

/// <summary>One section of the skid mark ring: a point on a track with its two edge points.</summary>
public struct SkidMarkSection
{
    public Vector3 Pos;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Vector3 Posl, Posr;
    public Rgba32 Colour;
    /// <summary>Previous section of the same track, -1 when this one starts it.</summary>
    public int LastIndex;
}
