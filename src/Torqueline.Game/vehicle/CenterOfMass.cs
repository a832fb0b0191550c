using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle;

/// <summary>Places the car body's centre of mass where the template says, once, when created.</summary>
public sealed class CenterOfMass : Component
{
    public Vector3 centerOfMass;

    /// <summary>Sideways limit of <see cref="Shift"/>; the lengthways limit is 0.</summary>
    public float sideLimit = 0.3f;

    Rigidbody? rb;
    Vector3 lastLocalVelocity;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.CenterOfMass = centerOfMass;
    }

    /// <summary>
    /// In the drift set and above 2 m/s, moves the centre of mass against the sideways change of
    /// the car-frame velocity since the last call. Nothing schedules it: the cars drift well on the
    /// fixed centre, and a moving one makes the slide twitchy.
    /// </summary>
    public void Shift(Enums.EngineState state)
    {
        if (rb is null) return;
        var local = Transform.InverseTransformDirection(rb.Velocity);
        var change = local - lastLocalVelocity;
        lastLocalVelocity = local;
        if (state != Enums.EngineState.Drift || rb.Velocity.Length() <= 2f) return;
        float side = Math.Clamp(-2f * change.X, -sideLimit, sideLimit);
        float along = Math.Clamp(2f * change.Z, 0f, 0f);
        rb.CenterOfMass = centerOfMass + Vector3.UnitX * side + Vector3.UnitZ * along;
    }
}
