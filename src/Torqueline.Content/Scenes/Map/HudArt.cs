using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Scenes.Map;

/// <summary>Pictures of the driving HUD drawn in code: the map of the ground and the map markers.</summary>
public static class HudArt
{
    /// <summary>An arrow pointing up (north), the player's marker.</summary>
    public static Texture PlayerArrow() => PlayerArrow(ColorF.FromHex("#FF7A28"), new ColorF(1, 1, 1, 1));

    /// <summary>
    /// A heading marker pointing up: a round body with one pointed nose, so the way it faces cannot
    /// be read backwards (a notched chevron's two back corners looked like a pointer aimed the other way).
    /// A white one takes the colour a marker is tinted with.
    /// </summary>
    public static Texture PlayerArrow(ColorF fill, ColorF edgeColor)
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = "PlayerArrow", Repeat = false };
        // Inside the body and the nose, shrunk by the rim width.
        static bool Inside(float u, float v, float shrink)
        {
            const float cy = 0.3f, r = 0.6f, tip = -0.95f;
            bool disc = u * u + (v - cy) * (v - cy) < (r - shrink) * (r - shrink);
            float half = (v - tip) / (cy - tip) * r;
            bool nose = v > tip + shrink * 2.2f && v < cy && MathF.Abs(u) < half - shrink * 1.2f;
            return disc || nose;
        }
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;   // v: −1 top
                var c = Inside(u, v, 0f) ? (Inside(u, v, 0.13f) ? fill : edgeColor) : ColorF.Clear;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A round marker with a white rim; 'g' draws a gift box, 'e' a flag.</summary>
    public static Texture Dot(ColorF color, char glyph)
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = "Dot", Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                ColorF c = ColorF.Clear;
                if (r < 1f) c = r > 0.8f ? ColorF.White : color;
                bool mark = glyph == 'g'
                    ? (MathF.Abs(u) < 0.42f && v > -0.2f && v < 0.45f) || (MathF.Abs(u) < 0.5f && v > -0.36f && v < -0.16f)
                    : (u > -0.32f && u < -0.2f && MathF.Abs(v) < 0.5f) || (u >= -0.2f && u < 0.38f && v > -0.5f && v < -0.08f);
                if (r < 0.78f && mark) c = ColorF.FromHex("#10131C");
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The selection ring drawn round a chosen marker.</summary>
    public static Texture Ring()
    {
        const int n = 64;
        var t = new Texture(n, n) { Name = "Ring", Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n * 2 - 1, v = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(u * u + v * v);
                t.SetPixel(x, y, r is > 0.82f and < 0.98f ? ColorF.FromHex("#FFE066") : ColorF.Clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>The ground seen from above, north (world +Z) at the top.</summary>
    public static Texture Map(float worldSize, Vector3 driftCentre, float driftRadius, float runwayX, Vector3 ramp)
    {
        const int n = 512;
        var t = new Texture(n, n) { Name = "HudMap", Repeat = false };
        float half = worldSize / 2;
        var rnd = new Random(5);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float wx = (x + 0.5f) / n * worldSize - half;
                float wz = half - (y + 0.5f) / n * worldSize;
                float g = 0.16f + (float)rnd.NextDouble() * 0.025f;
                var c = new ColorF(g, g * 1.05f, g * 1.18f);
                // Grid of service roads.
                if (MathF.Abs(wx % 100f) < 3f || MathF.Abs(wz % 100f) < 3f) c = new ColorF(0.3f, 0.32f, 0.38f);
                if (MathF.Abs(wx - runwayX) < 13f) c = new ColorF(0.42f, 0.43f, 0.48f);
                if (MathF.Abs(wx - runwayX) < 0.9f && MathF.Abs(wz % 20f) < 5f) c = new ColorF(0.92f, 0.92f, 0.92f);
                if (MathF.Abs(MathF.Abs(wx - runwayX) - 14f) < 0.9f) c = ColorF.FromHex("#F0B429");
                if (wx > runwayX + 36f && wx < runwayX + 52f && MathF.Abs(wz % 14f) < 11f) c = ColorF.FromHex("#5B5F73");
                float d = new Vector2(wx - driftCentre.X, wz - driftCentre.Z).Length();
                if (d < driftRadius + 8f) c = new ColorF(0.34f, 0.36f, 0.42f);
                if (MathF.Abs(d - (driftRadius + 6f)) < 1.2f) c = ColorF.FromHex("#2F6FE0");
                if (MathF.Abs(wx - ramp.X) < 6f && MathF.Abs(wz - ramp.Z) < 8f) c = ColorF.FromHex("#F0B429");
                if (wz > 330f - 160f) c = c with { G = c.G + 0.05f };
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
