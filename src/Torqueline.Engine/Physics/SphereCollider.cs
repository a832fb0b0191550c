/*
 * Supplies a single Jitter sphere sized from the radius and the object's scale, and calls Changed
 * whenever the radius is set.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Torqueline.Engine.Physics;

public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Abs(scale);
        // The largest axis wins: radius 0.5 at scale (1, 2, 3) gives 1.5.
        float r = MathF.Max(1e-3f, radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        AddPlaced(output, new SphereShape(r), offset, rotation, scale);
    }
}
