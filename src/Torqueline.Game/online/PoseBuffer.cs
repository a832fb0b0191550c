using System.Numerics;

namespace Torqueline.Game.Online;

/// <summary>
/// Recent poses of a remote car. Sampling runs a little behind the newest pose and blends between the
/// two poses around that moment, so uneven packet arrival does not make the car jump.
/// </summary>
public sealed class PoseBuffer
{
    public readonly record struct Pose(double Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity);

    const int Capacity = 32;
    /// <summary>How far behind the sender's clock poses are shown, in seconds.</summary>
    public double Delay { get; set; } = 0.1;
    /// <summary>Past the newest pose, motion carries on with its velocity for at most this long.</summary>
    public double MaxExtrapolation { get; set; } = 0.25;

    readonly List<Pose> poses = new(Capacity);
    double offset = double.NaN;

    public int Count => poses.Count;

    /// <summary>Adds a pose stamped with the sender's clock, received at <paramref name="localTime"/>.</summary>
    public void Add(Pose pose, double localTime)
    {
        // Clock offset: the smallest seen gap between local and sender time (the least delayed packet).
        double gap = localTime - pose.Time;
        offset = double.IsNaN(offset) || gap < offset ? gap : offset;
        int i = poses.Count;
        while (i > 0 && poses[i - 1].Time > pose.Time) i--;
        if (i > 0 && poses[i - 1].Time == pose.Time) return;
        poses.Insert(i, pose);
        if (poses.Count > Capacity) poses.RemoveAt(0);
    }

    /// <summary>The pose to show at <paramref name="localTime"/>; null before the first pose.</summary>
    public Pose? Sample(double localTime)
    {
        if (poses.Count == 0) return null;
        double t = localTime - offset - Delay;
        if (t <= poses[0].Time) return poses[0];
        var last = poses[^1];
        if (t >= last.Time)
        {
            float ahead = (float)Math.Min(t - last.Time, MaxExtrapolation);
            return last with { Time = t, Position = last.Position + last.Velocity * ahead };
        }
        int k = 1;
        while (poses[k].Time < t) k++;
        var a = poses[k - 1];
        var b = poses[k];
        float f = (float)((t - a.Time) / (b.Time - a.Time));
        return new Pose(t, Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f), Vector3.Lerp(a.Velocity, b.Velocity, f));
    }
}
