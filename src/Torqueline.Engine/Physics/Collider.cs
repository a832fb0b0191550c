using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest <see cref="Rigidbody"/> up the
/// hierarchy (several colliders on one body make a compound); without one it is static.
/// </summary>
public abstract class Collider : Component
{
    static int nextId;
    internal readonly int id = Interlocked.Increment(ref nextId);
    bool isTrigger;
    Vector3 center;
    internal Rigidbody? attached;
    internal readonly List<RigidBodyShape> shapes = new(1);

    /// <summary>Triggers report overlaps and push nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; Changed(); } }
    }

    /// <summary>Offset of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; Changed(); }
    }

    public Rigidbody? AttachedRigidbody => attached;

    public int Layer => GameObject.Layer;

    /// <summary>World-space bounds of the shape as last placed by the physics step.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            if (shapes.Count == 0) return (Transform.Position, Transform.Position);
            var b = shapes[0].WorldBoundingBox;
            Vector3 min = b.Min, max = b.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var o = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, o.Min);
                max = Vector3.Max(max, o.Max);
            }
            return (min, max);
        }
    }

    protected override void OnEnable()
    {
        attached = GetComponentInParent<Rigidbody>();
        PhysicsWorld.Current.ColliderChanged(this);
    }

    protected override void OnDisable() => PhysicsWorld.Of(World.Current).ColliderRemoved(this);

    /// <summary>Call after changing the shape's dimensions so the physics picks them up.</summary>
    protected void Changed()
    {
        if (IsActiveAndEnabled) PhysicsWorld.Current.ColliderChanged(this);
    }

    /// <summary>
    /// Makes the Jitter shapes of this collider in the frame of its body, given this object's pose in
    /// that frame and its world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale);

    /// <summary>Places a primitive built around the origin at <see cref="Center"/> in the body frame.</summary>
    internal void AddPlaced(List<RigidBodyShape> output, RigidBodyShape shape, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var at = offset + Vector3.Transform(MathEx.Scale(Center, scale), rotation);
        if (at.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.999999f)
        {
            output.Add(shape);
            return;
        }
        JQuaternion q = rotation;
        var m = JMatrix.CreateFromQuaternion(q);
        JVector t = at;
        output.Add(new TransformedShape(shape, t, m));
    }

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
