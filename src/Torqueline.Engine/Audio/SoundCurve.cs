/*
 * Sorts its keys once at construction; Evaluate then scans for the first key at or past the input
 * and interpolates from the key before it.
 */
namespace Torqueline.Engine.Audio;

/// <summary>A value over a 0..1 input by straight lines between keys, held flat beyond the ends.</summary>
public sealed class SoundCurve
{
    readonly (float t, float v)[] keys;

    public SoundCurve(params (float t, float v)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException("A curve needs a key", nameof(keys));
        this.keys = keys.OrderBy(k => k.t).ToArray();
    }

    public static SoundCurve Constant(float v) => new((0f, v));
    public static SoundCurve Linear(float from, float to) => new((0f, from), (1f, to));

    public IReadOnlyList<(float t, float v)> Keys => keys;

    public float Evaluate(float t)
    {
        // NaN is caught here because it would pass the scan's test and come out as NaN.
        if (float.IsNaN(t) || t <= keys[0].t) return keys[0].v;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].t) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            // With keys (0, 2) and (1, 4), an input of 0.25 gives 2 + 2 * 0.25 = 2.5.
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * (t - t0) / (t1 - t0);
        }
        return keys[^1].v;
    }
}
