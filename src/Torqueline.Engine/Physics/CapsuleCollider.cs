/*
 * Turns a radius and a total height into the Jitter capsule that the physics world asks for.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>A capsule along the local Y axis; <see cref="Height"/> includes both end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;

    public float Radius
    {
        get => radius;
        set { radius = value; Changed(); }
    }

    public float Height
    {
        get => height;
        set { height = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var a = Abs(scale);
        // The cross-section must stay round, so the larger of the X and Z scales decides.
        float r = MathF.Max(1e-3f, radius * MathF.Max(a.X, a.Z));
        // Jitter wants the straight part only: height 2 and radius 0.5 leave 1; a height under the
        // diameter leaves 0, a sphere.
        float len = MathF.Max(0f, height * a.Y - 2f * r);
        AddPlaced(output, new CapsuleShape(r, len), offset, rotation, scale);
    }
}
