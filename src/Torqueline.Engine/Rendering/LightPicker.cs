using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// Which local lights a pass and each of its draws take: a pass keeps the lights whose reach is in
/// view and within draw distance, nearest to the camera first; a draw takes, in that order, the
/// ones whose reach touches its bounding sphere, as many as the shader has slots for.
/// </summary>
internal static class LightPicker
{
    /// <summary>Fills <paramref name="into"/> with the pass's lights (sun excluded) and returns the first directional light, if any.</summary>
    public static Light? ForPass(IReadOnlyList<Light> lights, Plane[] frustum, QualitySettings quality, Vector3 camera, float farClip, int max, List<Light> into)
    {
        Light? sun = null;
        into.Clear();
        foreach (var l in lights)
        {
            if (!l.IsActiveAndEnabled) continue;
            if (l.type == LightType.Directional) { sun ??= l; continue; }
            var at = l.Transform.Position;
            float reach = Reach(l);
            if (!Camera.SphereVisible(frustum, at, reach) || !quality.WithinDrawDistance(at, reach, camera, farClip)) continue;
            into.Add(l);
        }
        into.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, camera).CompareTo(Vector3.DistanceSquared(b.Transform.Position, camera)));
        if (into.Count > max) into.RemoveRange(max, into.Count - max);
        return sun;
    }

    /// <summary>Indices into <paramref name="passLights"/> of the lights reaching a sphere, in pass order, at most <paramref name="chosen"/>'s length; returns how many.</summary>
    public static int ForDraw(List<Light> passLights, Vector3 centre, float radius, int[] chosen)
    {
        int n = 0;
        for (int i = 0; i < passLights.Count && n < chosen.Length; i++)
        {
            float reach = Reach(passLights[i]) + radius;
            if (Vector3.DistanceSquared(passLights[i].Transform.Position, centre) <= reach * reach) chosen[n++] = i;
        }
        return n;
    }

    static float Reach(Light l) => MathF.Max(0.01f, l.range);
}
