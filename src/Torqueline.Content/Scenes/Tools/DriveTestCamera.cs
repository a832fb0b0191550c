/*
 * Moves its object in LateUpdate to a point behind the target's smoothed ground heading, and aims
 * it slightly ahead of the car.
 */
using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>A chase view for the drive-test pad: behind and above the car, easing towards its heading.</summary>
public sealed class DriveTestCamera : Component
{
    public Transform? target;
    public float distance = 6.5f;
    public float height = 2.3f;
    public float follow = 4f;

    Vector3 flatForward = Vector3.UnitZ;

    protected override void LateUpdate()
    {
        if (target is null) return;
        var f = target.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        // A car pointing almost straight up has too short a flat heading to normalise, so the last
        // one is kept.
        if (flat.LengthSquared() > 1e-4f) flatForward = Vector3.Normalize(Vector3.Lerp(flatForward, Vector3.Normalize(flat), MathEx.Clamp01(follow * Time.DeltaTime)));
        var focus = target.Position + new Vector3(0f, 0.9f, 0f);
        Transform.Position = focus - flatForward * distance + new Vector3(0f, height, 0f);
        Transform.LookAt(focus + flatForward * 2f);
    }
}
