/*
 * Converts colours through six hue sectors, numbered alike in both directions; ToColor passes
 * alpha through and FromColor drops it.
 */
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Customization;

/// <summary>Hue, saturation and value, each 0 to 1, to and from colours.</summary>
public static class Hsv
{
    public static ColorF ToColor(float h, float s, float v, float a)
    {
        // Hue wraps round the circle: -0.25 becomes 0.75, then 4.5, which is sector 4 with f 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        int i = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new ColorF(r, g, b, a);
    }

    public static (float h, float s, float v) FromColor(ColorF c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        float h = 0f;
        if (d > 0f)
        {
            if (max == c.R) h = (c.G - c.B) / d % 6f;
            else if (max == c.G) h = (c.B - c.R) / d + 2f;
            else h = (c.R - c.G) / d + 4f;
            h /= 6f;
            // Reds with more blue than green come out negative: -1/12 becomes 11/12.
            if (h < 0f) h += 1f;
        }
        // Black has max 0, so its saturation is set to 0 instead of dividing by zero.
        return (h, max <= 0f ? 0f : d / max, max);
    }
}
