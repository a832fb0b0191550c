using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>
/// Poses for drawing between physics steps: a point on a car is placed on the car body's
/// interpolated pose instead of its last step pose, so cameras glide at any frame rate.
/// </summary>
public static class CameraSmoothing
{
    /// <summary>World pose of <paramref name="t"/> as drawn this frame.</summary>
    public static (Vector3 position, Quaternion rotation) RenderedPose(Transform t)
    {
        var rb = t.GameObject.GetComponentInParent<Rigidbody>();
        if (rb is null) return (t.Position, t.Rotation);
        var body = rb.Transform;
        var pose = rb.RenderPose;
        if (body == t) return (pose.Position, pose.Rotation);
        var inv = Quaternion.Inverse(body.Rotation);
        var localPos = Vector3.Transform(t.Position - body.Position, inv);
        var localRot = inv * t.Rotation;
        return (pose.Position + Vector3.Transform(localPos, pose.Rotation), pose.Rotation * localRot);
    }

    /// <summary>The yaw of a rotation, degrees.</summary>
    public static float Yaw(Quaternion q) => MathEx.ToEuler(q).Y;
}
