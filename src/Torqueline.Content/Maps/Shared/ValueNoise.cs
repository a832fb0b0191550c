using System.Numerics;

namespace Torqueline.Content.Maps.Shared;

/// <summary>Smooth 2D value noise from a seed: the same seed always gives the same ground.</summary>
internal sealed class ValueNoise
{
    readonly int seed;

    public ValueNoise(int seed) => this.seed = seed;

    /// <summary>Noise in −1..1 at a point, smooth between whole coordinates.</summary>
    public float At(Vector2 p)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y);
        float tx = p.X - x0, ty = p.Y - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(x0, y0), b = Hash(x0 + 1, y0), c = Hash(x0, y0 + 1), d = Hash(x0 + 1, y0 + 1);
        return (a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>Octaves of noise, each twice as fine and half as strong, scaled back to about −1..1.</summary>
    public float Fractal(Vector2 p, int octaves)
    {
        float sum = 0, amp = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += At(p) * amp;
            total += amp;
            amp *= 0.5f;
            p = p * 2.03f + new Vector2(17.3f, 9.1f);
        }
        return sum / total;
    }

    float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144269504);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }
}
