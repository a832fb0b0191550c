using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>The convex hull of a set of local points (a car body, a ramp); usable on moving bodies.</summary>
public sealed class ConvexHullCollider : Collider
{
    Vector3[] points = Array.Empty<Vector3>();

    public Vector3[] Points
    {
        get => points;
        set { points = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        if (points.Length < 4)
        {
            Log.Warning($"Convex hull on '{Name}' needs at least four points");
            return;
        }
        var v = new JVector[points.Length];
        for (int i = 0; i < v.Length; i++) v[i] = MathEx.Scale(points[i], scale);
        var shape = new PointCloudShape(v);
        // The point cloud recentres itself; put the shift back so the hull stays where it was authored.
        Vector3 shift = shape.Shift;
        AddPlaced(output, shape, offset + Vector3.Transform(shift, rotation), rotation, scale);
    }
}
