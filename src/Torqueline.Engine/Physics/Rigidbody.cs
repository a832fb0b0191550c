using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Torqueline.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torqueline.Engine.Physics;

/// <summary>
/// A simulated body. Each physics step its pose drives the object's transform; moving the
/// transform from anywhere else teleports the body (velocity kept). A kinematic body follows its
/// transform only and ignores gravity and forces.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    Vector3 centerOfMass;
    bool useGravity = true;
    bool isKinematic;
    RigidbodyConstraints constraints;
    float friction = 0.6f;
    internal JBody? body;
    internal readonly List<RigidBodyShape> ownShapes = new();
    internal int wheelCount;
    long writtenVersion = -1;
    RenderPose previous, current;
    bool interpolate = true;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be positive");
            mass = value;
            if (body is not null) PhysicsWorld.Current.MarkDirty(this);
        }
    }

    /// <summary>Linear air drag, per second (surfaces set it).</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0f, value); }

    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0f, value); }

    /// <summary>Contact friction of this body's colliders against others.</summary>
    public float Friction
    {
        get => friction;
        set { friction = MathF.Max(0f, value); if (body is not null) body.Friction = friction; }
    }

    /// <summary>Centre of mass in the object's local space; forces at the centre act here.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set
        {
            centerOfMass = value;
            if (body is not null) PhysicsWorld.Current.MarkDirty(this);
        }
    }

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(centerOfMass, Transform.Rotation);

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) body.AffectedByGravity = value; }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            ApplyMotionType();
            // Meshes are allowed only on kinematic bodies, so the shape set may differ.
            PhysicsWorld.Current.MarkDirty(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body is not null) body.AllowedMotion = ToAxes(value); }
    }

    /// <summary>Draw between the last two steps (true) or at the last step's pose.</summary>
    public bool Interpolate { get => interpolate; set => interpolate = value; }

    public Vector3 Velocity
    {
        get => body is null ? Vector3.Zero : (Vector3)body.Velocity;
        set { if (body is not null && !isKinematic) body.Velocity = value; }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? Vector3.Zero : (Vector3)body.AngularVelocity;
        set { if (body is not null && !isKinematic) body.AngularVelocity = value; }
    }

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>The pose to draw this frame (see <see cref="Time.FixedInterpolation"/>).</summary>
    public RenderPose RenderPose
    {
        get
        {
            if (body is null || writtenVersion != Transform.Version || !interpolate)
                return new RenderPose(Transform.Position, Transform.Rotation);
            float t = Time.FixedInterpolation;
            return new RenderPose(Vector3.Lerp(previous.Position, current.Position, t), Quaternion.Slerp(previous.Rotation, current.Rotation, t));
        }
    }

    public IReadOnlyList<Collider> Colliders => GetComponentsInChildren<Collider>().Where(c => c.attached == this && c.IsActiveAndEnabled).ToList();

    protected override void OnEnable() => PhysicsWorld.Current.AddBody(this);

    protected override void OnDisable() => PhysicsWorld.Of(World.Current).RemoveBody(this);

    // Forces act over one physics step; they are turned into velocity at once rather than queued,
    // so a spring pushing this step sees its effect this step (a queued force lags a step and
    // makes stiff suspensions bounce).
    static float StepLength => World.TryCurrent?.Time.FixedDeltaTime ?? 0.02f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: body.Velocity = (Vector3)body.Velocity + force / mass * StepLength; break;
            case ForceMode.Acceleration: body.Velocity = (Vector3)body.Velocity + force * StepLength; break;
            case ForceMode.Impulse: body.Velocity = (Vector3)body.Velocity + force / mass; break;
            case ForceMode.VelocityChange: body.Velocity = (Vector3)body.Velocity + force; break;
        }
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        JVector p = position;
        switch (mode)
        {
            case ForceMode.Force: { JVector f = force * StepLength; body.ApplyImpulse(f, p); break; }
            case ForceMode.Acceleration: { JVector f = force * (mass * StepLength); body.ApplyImpulse(f, p); break; }
            case ForceMode.Impulse: { JVector f = force; body.ApplyImpulse(f, p); break; }
            case ForceMode.VelocityChange: { JVector f = force * mass; body.ApplyImpulse(f, p); break; }
        }
    }

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(localForce), mode);

    /// <summary>A turning force (newton-metres about world axes) over the next step.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (body is null || isKinematic || !IsFinite(torque)) return;
        var w = World.TryCurrent?.Time.FixedDeltaTime ?? 0.02f;
        JVector t = torque * w;
        var dw = JVector.Transform(t, body.Data.InverseInertiaWorld);
        body.AngularVelocity = (Vector3)body.AngularVelocity + (Vector3)dw;
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body is null) return Vector3.Zero;
        Vector3 r = worldPoint - (Vector3)body.Position;
        return (Vector3)body.Velocity + Vector3.Cross((Vector3)body.AngularVelocity, r);
    }

    /// <summary>Moves the body and its transform at once (velocity kept).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // World-side plumbing.

    internal void ApplyMotionType()
    {
        if (body is null) return;
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (isKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Puts the Jitter body at the transform's pose and rebuilds its shapes from the colliders.</summary>
    internal void Rebuild(PhysicsWorld world, List<Collider> colliders)
    {
        var b = body!;
        b.Tag = this;
        world.ForgetShapes(ownShapes);
        b.ClearShapes(MassInertiaUpdateMode.Preserve);
        ownShapes.Clear();

        var rot = Transform.Rotation;
        var bodyPos = WorldCenterOfMass;
        b.Position = bodyPos;
        b.Orientation = rot;
        var inv = Quaternion.Inverse(rot);

        var solid = new List<RigidBodyShape>();
        var triggers = new List<RigidBodyShape>();
        foreach (var c in colliders)
        {
            int start = c.IsTrigger ? triggers.Count : solid.Count;
            var into = c.IsTrigger ? triggers : solid;
            var ct = c.Transform;
            var offset = Vector3.Transform(ct.Position - bodyPos, inv);
            var relRot = Quaternion.Normalize(inv * ct.Rotation);
            c.shapes.Clear();
            c.BuildShapes(into, offset, relRot, ct.LossyScale);
            for (int i = start; i < into.Count; i++)
            {
                c.shapes.Add(into[i]);
                world.Own(into[i], c);
            }
        }
        foreach (var s in solid) b.AddShape(s, MassInertiaUpdateMode.Preserve);
        b.SetMassInertia(mass);
        foreach (var s in triggers) b.AddShape(s, MassInertiaUpdateMode.Preserve);
        ownShapes.AddRange(solid);
        ownShapes.AddRange(triggers);

        b.Friction = friction;
        b.Restitution = 0f;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToAxes(constraints);
        ApplyMotionType();
        SnapInterpolation();
    }

    void SnapInterpolation()
    {
        current = previous = new RenderPose(Transform.Position, Transform.Rotation);
        writtenVersion = Transform.Version;
    }

    /// <summary>Before the step: notice teleports and set the per-step damping.</summary>
    internal void PreStep(float dt)
    {
        var b = body!;
        if (writtenVersion != Transform.Version)
        {
            b.Position = WorldCenterOfMass;
            b.Orientation = Transform.Rotation;
            SnapInterpolation();
        }
        if (isKinematic)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
        }
        b.Damping = (DampingFactor(drag, dt), DampingFactor(angularDrag, dt));
    }

    static float DampingFactor(float perSecond, float dt) => Math.Clamp(1f - 1f / (1f + perSecond * dt), 0f, 1f);

    /// <summary>After the step: the body's pose drives the transform.</summary>
    internal void PostStep()
    {
        var b = body!;
        previous = current;
        if (!isKinematic)
        {
            Quaternion rot = b.Orientation;
            rot = Quaternion.Normalize(rot);
            var pos = (Vector3)b.Position - Vector3.Transform(centerOfMass, rot);
            Transform.SetPositionAndRotation(pos, rot);
        }
        writtenVersion = Transform.Version;
        current = new RenderPose(Transform.Position, Transform.Rotation);
    }

    static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }
}
