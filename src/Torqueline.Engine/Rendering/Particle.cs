using System.Numerics;

namespace Torqueline.Engine.Rendering;

/// <summary>One live particle of an emitter.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public ColorF Color;
    public float Age;
    public float Lifetime;
}
