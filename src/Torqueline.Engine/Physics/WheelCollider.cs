using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>
/// A wheel on a car's rigid body: a ray (or sphere) cast suspension spring with damping, and a
/// tyre whose grip comes from its slip through a friction curve. The wheel's object is the
/// suspension mount, a child of the body, with the spring along its down axis. Each physics step
/// it reads the torques and steer angle, spins the wheel and pushes the body at the contact.
/// </summary>
public sealed class WheelCollider : Component
{
    const float MinSpeed = 1f;      // m/s floor of slip denominators, so slip stays finite at rest
    const int SpinSubsteps = 4;

    float radius = 0.34f;
    float mass = 20f;
    float springLength = 0.3f;
    float maxSpringForce = 25000f;
    float damper = 2500f;
    Rigidbody? body;
    float side = 1f;
    float omega;            // rad/s
    float spin;             // degrees, for the visual
    float compression;      // m
    float lastCompression;
    bool grounded;
    WheelHit hit;
    Vector3 pendingForce, pendingPoint;
    Rigidbody? pendingOther;
    bool hasPending;

    public float Radius { get => radius; set => radius = MathF.Max(0.01f, value); }
    public float Mass { get => mass; set => mass = MathF.Max(0.1f, value); }

    /// <summary>Spring length: travel from full droop to full compression, metres.</summary>
    public float SpringLength { get => springLength; set => springLength = MathF.Max(0.01f, value); }

    /// <summary>Spring force at full compression, newtons (the spring is linear up to it).</summary>
    public float MaxSpringForce { get => maxSpringForce; set => maxSpringForce = MathF.Max(0f, value); }

    /// <summary>Damping, newtons per metre per second of spring travel.</summary>
    public float Damper { get => damper; set => damper = MathF.Max(0f, value); }

    /// <summary>Moves the tyre outwards (positive) from the mount: the track width.</summary>
    public float RimOffset { get; set; }

    /// <summary>Camber angle in degrees; positive tilts the wheel top outwards.</summary>
    public float Camber { get; set; }

    /// <summary>Degrees about the mount's up axis; positive steers right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Drive torque, newton-metres; positive drives forwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton-metres, never negative.</summary>
    public float BrakeTorque { get; set; }

    public bool UseSphereCast { get; set; }

    public LayerMask GroundLayers { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>The tyre in use; surfaces change its coefficients, car sets change its curve.</summary>
    public WheelFrictionPreset Friction { get; set; } = new();

    /// <summary>Signed wheel speed in revolutions per minute; positive rolls forwards.</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>Current spring compression, 0 (droop) .. <see cref="SpringLength"/>.</summary>
    public float Compression => compression;

    public Rigidbody? AttachedRigidbody => body;

    public bool GetGroundHit(out WheelHit groundHit)
    {
        groundHit = hit;
        return grounded;
    }

    protected override void OnEnable()
    {
        body = GetComponentInParent<Rigidbody>();
        if (body is null) Log.Warning($"Wheel '{Name}' has no rigid body above it and will do nothing");
        else
        {
            body.wheelCount++;
            float x = body.Transform.InverseTransformPoint(Transform.Position).X;
            side = x < 0f ? -1f : 1f;
        }
        var pw = PhysicsWorld.Current;
        if (!pw.wheels.Contains(this)) pw.wheels.Add(this);
    }

    protected override void OnDisable()
    {
        if (body is not null) body.wheelCount--;
        body = null;
        grounded = false;
        PhysicsWorld.Of(World.Current).wheels.Remove(this);
    }

    Vector3 Mount(Transform t, Quaternion rot) => t.Position + Vector3.Transform(Vector3.UnitX, rot) * (RimOffset * side);

    /// <summary>Rotation of the wheel with steer and camber but without spin (callipers, mudguards).</summary>
    public Quaternion GetSteeredRotation()
    {
        var rot = Transform.Rotation;
        return rot * MathEx.AngleAxis(SteerAngle, Vector3.UnitY) * MathEx.AngleAxis(-Camber * side, Vector3.UnitZ);
    }

    /// <summary>World pose of the tyre for drawing: centre moved by the suspension, turned by steer, camber and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        float travel = springLength - compression;
        position = Mount(t, rot) - Vector3.Transform(Vector3.UnitY, rot) * travel;
        rotation = GetSteeredRotation() * MathEx.AngleAxis(spin, Vector3.UnitX);
    }

    internal void Simulate(float dt, PhysicsWorld pw)
    {
        var rb = body;
        if (rb is null || rb.body is null || !IsActiveAndEnabled) return;
        var t = Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = Mount(t, rot);
        float inertia = 0.5f * mass * radius * radius;

        bool found;
        RaycastHit g;
        float reach = springLength + radius;
        if (UseSphereCast)
        {
            found = pw.SphereCast(mount, radius, -up, out g, springLength, GroundLayers, false, rb);
            if (found) g.Distance += radius;
        }
        else found = pw.Raycast(mount, -up, out g, reach, GroundLayers, false, rb);

        lastCompression = grounded ? compression : 0f;
        if (!found)
        {
            grounded = false;
            compression = 0f;
            hit = default;
            SpinFree(dt, inertia);
            return;
        }

        grounded = true;
        compression = Math.Clamp(reach - g.Distance, 0f, springLength);
        float stiffness = maxSpringForce / springLength;
        float load = stiffness * compression + damper * (compression - lastCompression) / dt;
        load = Math.Clamp(load, 0f, maxSpringForce * 2f);

        var n = g.Normal;
        var steer = MathEx.AngleAxis(SteerAngle, up);
        var fwd = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, rot), steer);
        var fg = MathEx.NormalizedOrZero(fwd - n * Vector3.Dot(fwd, n));
        var sg = Vector3.Cross(n, fg);
        var contact = g.Point;

        var vp = rb.GetPointVelocity(contact);
        var other = g.Collider.AttachedRigidbody;
        if (other is not null) vp -= other.GetPointVelocity(contact);
        float vx = Vector3.Dot(vp, fg);
        float vy = Vector3.Dot(vp, sg);

        var f = Friction;
        float fSlip = MathF.Max(1e-3f, f.forward.slip), sSlip = MathF.Max(1e-3f, f.sideways.slip);
        var curve = f.curve is { Length: > 0 } ? f.curve : WheelFrictionPreset.DefaultCurve();
        float sy = MathF.Atan(vy / MathF.Max(MathF.Abs(vx), MinSpeed));
        float ay = sy / sSlip;

        // The tyre couples stiffly to a light wheel, so the spin is integrated implicitly in a few
        // sub-steps with the forward force linearised about the current slip.
        float h = dt / SpinSubsteps;
        float fxSum = 0f, fy = 0f, sx = 0f;
        for (int i = 0; i < SpinSubsteps; i++)
        {
            float wr = omega * radius;
            float denom = MathF.Max(MinSpeed, MathF.Max(MathF.Abs(vx), MathF.Abs(wr)));
            sx = (wr - vx) / denom;
            float ax = sx / fSlip;
            float s = MathF.Sqrt(ax * ax + ay * ay);
            float muOverS = s > 1e-6f ? curve.Evaluate(s) / s : curve.Evaluate(1e-3f) / 1e-3f;
            muOverS = MathF.Max(0f, muOverS);
            float kx = load * f.forward.force * muOverS / fSlip; // forward force per unit of sx
            float fx = kx * sx;
            fy = -load * f.sideways.force * muOverS * ay;
            // dfx/domega = kx * radius / denom (denominator held for the sub-step)
            float k = kx * radius / denom;
            float next = (omega + h * (MotorTorque - (fx - k * omega) * radius) / inertia) / (1f + h * k * radius / inertia);
            fxSum += fx + k * (next - omega);
            omega = ApplyBrake(next, h, inertia);
        }
        float fxOut = fxSum / SpinSubsteps;

        // Never push harder than it takes to stop the slide in this step (this wheel's share of the body).
        float share = rb.Mass / Math.Max(1, rb.wheelCount);
        float slipVel = vx - omega * radius;
        float capX = share * MathF.Abs(slipVel) / dt + MathF.Abs(MotorTorque) / radius;
        fxOut = Math.Clamp(fxOut, -capX, capX);
        float capY = share * MathF.Abs(vy) / dt;
        fy = Math.Clamp(fy, -capY, capY);

        pendingForce = up * load + fg * fxOut + sg * fy;
        pendingPoint = contact;
        pendingOther = other is { IsKinematic: false } ? other : null;
        hasPending = true;

        spin += omega * dt * MathEx.Rad2Deg;
        spin = MathEx.Wrap360(spin);
        hit = new WheelHit
        {
            Point = contact, Normal = n, ForwardDir = fg, SidewaysDir = sg, Force = load,
            ForwardSlip = Math.Clamp(sx, -1f, 1f), SidewaysSlip = sy, Collider = g.Collider,
        };
    }

    /// <summary>
    /// Pushes the body with the force worked out in <see cref="Simulate"/>. Every wheel works out its
    /// force from the body's motion before any wheel pushes, so no wheel sees another's push of the
    /// same step (applying them one by one made a symmetric car veer and spin under wheelspin).
    /// </summary>
    internal void ApplyForce()
    {
        if (!hasPending) return;
        hasPending = false;
        if (body is null) return;
        body.AddForceAtPosition(pendingForce, pendingPoint);
        pendingOther?.AddForceAtPosition(-pendingForce, pendingPoint);
        pendingOther = null;
    }

    float ApplyBrake(float w, float h, float inertia)
    {
        float dw = MathF.Max(0f, BrakeTorque) * h / inertia;
        if (MathF.Abs(w) <= dw) return 0f;
        return w - MathF.Sign(w) * dw;
    }

    void SpinFree(float dt, float inertia)
    {
        // In the air only the torques and a little bearing drag act on the wheel.
        omega += MotorTorque / inertia * dt;
        omega = ApplyBrake(omega, dt, inertia);
        omega *= 1f - MathF.Min(1f, 0.5f * dt);
        spin = MathEx.Wrap360(spin + omega * dt * MathEx.Rad2Deg);
    }
}
