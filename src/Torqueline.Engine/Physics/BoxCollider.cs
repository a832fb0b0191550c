/*
 * Supplies the physics with a Jitter box, which is built again after Size changes on an active
 * collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        // Mirrored scales turn positive and flat sides get a minimum: size 2 at scale -3 gives 6,
        // size 0 gives 0.001.
        var s = Vector3.Max(Abs(MathEx.Scale(size, scale)), new Vector3(1e-3f));
        AddPlaced(output, new BoxShape(s.X, s.Y, s.Z), offset, rotation, scale);
    }
}
