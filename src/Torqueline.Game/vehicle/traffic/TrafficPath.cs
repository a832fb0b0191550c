using System.Numerics;

namespace Torqueline.Game.Vehicle.Traffic;

/// <summary>
/// A road the traffic drives on: a centre line through ground points, lanes each way (right-hand
/// traffic) and a speed limit. Distances are metres along the centre line.
/// </summary>
public sealed class TrafficPath
{
    readonly Vector3[] points;
    readonly float[] cumulative;

    public TrafficPath(IReadOnlyList<Vector3> points, bool loop = false, int lanesEachWay = 1, float laneWidth = 3.5f, float speedLimitKmh = 50f)
    {
        if (points.Count < 2) throw new ArgumentException("A road needs two points at least.", nameof(points));
        Loop = loop && points.Count > 2;
        this.points = Loop ? points.Append(points[0]).ToArray() : points.ToArray();
        cumulative = new float[this.points.Length];
        for (int i = 1; i < this.points.Length; i++) cumulative[i] = cumulative[i - 1] + Vector3.Distance(this.points[i - 1], this.points[i]);
        LanesEachWay = Math.Max(1, lanesEachWay);
        LaneWidth = laneWidth;
        SpeedLimitKmh = speedLimitKmh;
    }

    public bool Loop { get; }
    public int LanesEachWay { get; }
    public float LaneWidth { get; }
    public float SpeedLimitKmh { get; }
    public float Length => cumulative[^1];

    /// <summary>A distance brought onto the road: wrapped on a loop, clamped otherwise.</summary>
    public float Wrap(float s) => Loop ? ((s % Length) + Length) % Length : Math.Clamp(s, 0f, Length);

    /// <summary>The point of the centre line at distance <paramref name="s"/>.</summary>
    public Vector3 CentreAt(float s)
    {
        s = Wrap(s);
        int i = Array.BinarySearch(cumulative, s);
        if (i >= 0) return points[i];
        i = ~i;
        if (i >= points.Length) return points[^1];
        float seg = cumulative[i] - cumulative[i - 1];
        return seg <= 0f ? points[i] : Vector3.Lerp(points[i - 1], points[i], (s - cumulative[i - 1]) / seg);
    }

    /// <summary>The direction of travel at <paramref name="s"/>, smoothed over a few metres so corners are rounded.</summary>
    public Vector3 HeadingAt(float s, bool forward)
    {
        const float span = 3f;
        var d = CentreAt(s + span) - CentreAt(s - span);
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f)
        {
            d = points[^1] - points[0];
            d.Y = 0f;
        }
        d = Vector3.Normalize(d);
        return forward ? d : -d;
    }

    /// <summary>The pose in lane <paramref name="lane"/> (0 is nearest the centre line) travelling forward or back along the road.</summary>
    public (Vector3 position, Vector3 heading) LanePose(float s, int lane, bool forward)
    {
        var h = HeadingAt(s, forward);
        var right = new Vector3(h.Z, 0f, -h.X);
        float offset = LaneWidth * (Math.Clamp(lane, 0, LanesEachWay - 1) + 0.5f);
        return (CentreAt(s) + right * offset, h);
    }
}
