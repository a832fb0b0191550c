using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;

namespace Torqueline.Game.Vehicle.Traffic;

/// <summary>
/// One AI car of the road traffic: it drives its lane at the road's speed limit, keeps its distance
/// to the car ahead, and stops for the player's car in front of it. It moves kinematically, so the
/// player can hit it but not push it.
/// </summary>
public sealed class TrafficCar : Component
{
    /// <summary>Centre-to-centre distance at which a car stands still behind another.</summary>
    public float stopGap = 8f;
    /// <summary>Seconds of travel kept free in front at speed.</summary>
    public float headway = 1.4f;
    public float acceleration = 2.6f;
    public float braking = 7.5f;
    /// <summary>Share of the speed limit this car drives at.</summary>
    public float speedFactor = 1f;
    public float lookAhead = 45f;

    public TrafficPath? path;
    public int lane;
    public bool forward = true;
    public float distance;
    /// <summary>Metres per second.</summary>
    public float speed;
    public TrafficController? controller;

    public float SpeedKmh => speed * 3.6f;
    public float CruiseSpeed => path is null ? 0f : path.SpeedLimitKmh / 3.6f * speedFactor;
    public Vector3 Heading { get; private set; } = Vector3.UnitZ;

    /// <summary>Puts the car on a lane of a road at a distance along it.</summary>
    public void Place(TrafficPath road, int laneIndex, bool ahead, float s, float startSpeed)
    {
        path = road;
        lane = laneIndex;
        forward = ahead;
        distance = road.Wrap(s);
        speed = startSpeed;
        ApplyPose();
    }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    public void Step(float dt)
    {
        if (path is null || dt <= 0f) return;
        float gap = controller?.GapAhead(this) ?? float.PositiveInfinity;
        float free = MathF.Max(0f, gap - stopGap);
        // Never faster than it can still stop in the free space, nor than the headway allows.
        float target = MathF.Min(CruiseSpeed, MathF.Min(free / headway, MathF.Sqrt(2f * braking * free)));
        speed = MathEx.MoveTowards(speed, target, (target < speed ? braking : acceleration) * dt);
        distance += (forward ? speed : -speed) * dt;
        if (!path.Loop && (distance >= path.Length || distance <= 0f))
        {
            // End of the road: turn round into the opposite lane.
            distance = Math.Clamp(distance, 0f, path.Length);
            forward = !forward;
        }
        distance = path.Wrap(distance);
        ApplyPose();
    }

    void ApplyPose()
    {
        var (p, h) = path!.LanePose(distance, lane, forward);
        Heading = h;
        var rot = MathEx.LookRotation(h);
        if (GetComponent<Rigidbody>() is { } rb) { rb.MovePosition(p); rb.MoveRotation(rot); }
        else { Transform.Position = p; Transform.Rotation = rot; }
    }
}
