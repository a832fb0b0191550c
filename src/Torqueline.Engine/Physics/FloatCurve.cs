using System.Text.Json.Serialization;

namespace Torqueline.Engine.Physics;

/// <summary>
/// A key-framed float-to-float response curve (power graphs, clutch curves, tyre friction, sound
/// curves). Between keys it is a cubic Hermite segment; outside the keys it holds the end values.
/// Keys are kept in time order; content authors them as JSON.
/// </summary>
public sealed class FloatCurve
{
    [JsonInclude] public CurveKey[] keys = Array.Empty<CurveKey>();

    public FloatCurve() { }

    public FloatCurve(params CurveKey[] keys)
    {
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>Straight segments through the points (each key's tangents point at its neighbours).</summary>
    public static FloatCurve Linear(params (float time, float value)[] points)
    {
        var sorted = points.OrderBy(p => p.time).ToArray();
        var k = new CurveKey[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            float inT = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            float outT = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            k[i] = new CurveKey(sorted[i].time, sorted[i].value, inT, outT);
        }
        return new FloatCurve { keys = k };
    }

    static float Slope((float time, float value) a, (float time, float value) b) =>
        b.time > a.time ? (b.value - a.value) / (b.time - a.time) : 0f;

    public int Length => keys.Length;

    public CurveKey this[int index] => keys[index];

    /// <summary>Inserts a key in time order and returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        int i = 0;
        while (i < keys.Length && keys[i].time <= key.time) i++;
        var k = new CurveKey[keys.Length + 1];
        Array.Copy(keys, 0, k, 0, i);
        k[i] = key;
        Array.Copy(keys, i, k, i + 1, keys.Length - i);
        keys = k;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].time || float.IsNaN(t)) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;

        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        var a = k[lo];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite tangent authors a step.
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float u = (t - a.time) / dt;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f;
        float h10 = u3 - 2f * u2 + u;
        float h01 = -2f * u3 + 3f * u2;
        float h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
