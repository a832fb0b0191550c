using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Content.Maps.Shared;

/// <summary>A road the traffic drives along: a centre line through ground points, with lanes each way.</summary>
public sealed class TrafficRoad : Component
{
    public List<Vector3> points = new();
    /// <summary>Lanes in each direction.</summary>
    public int lanesEachWay = 1;
    public float laneWidth = 3.5f;
    public bool loop;
    public float speedLimitKmh = 50f;

    /// <summary>Total length of the centre line in metres.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < points.Count; i++) l += Vector3.Distance(points[i - 1], points[i]);
            if (loop && points.Count > 2) l += Vector3.Distance(points[^1], points[0]);
            return l;
        }
    }
}
