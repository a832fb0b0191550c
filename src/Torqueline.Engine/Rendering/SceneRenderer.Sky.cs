// The sky and far ground behind the opaque scene, the sun on it, and the inline grading and vignette.
using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

public sealed partial class SceneRenderer
{
    /// <summary>
    /// The sky and the far ground as a screen grid at the far end of the depth range, drawn after
    /// the opaque meshes so the depth test leaves out every pixel they cover. Its vertex colours
    /// carry the pass's grading and darkened corners; the sun's glow sits on it.
    /// </summary>
    void DrawSky(Camera camera, ScreenInfo screen)
    {
        // Where the horizon crosses the screen for this camera pitch (0 top … 1 bottom).
        var fwd = camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        var vp = camera.WorldToViewportPoint(camera.Transform.Position + flat * camera.farClipPlane * 0.5f);
        float horizon = Math.Clamp(vp.Z > 0 ? 1f - vp.Y : (fwd.Y > 0 ? 1f : 0f), 0f, 1f);
        var ground = Graded(settings.fog ? settings.fogColor : settings.groundColor);
        var top = Graded(settings.skyTop);
        var horizonColor = Graded(settings.skyHorizon);
        var belowHorizon = ColorF.Lerp(horizonColor, ground, 0.5f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        const int columns = 8, rowsAbove = 4, rowsBelow = 3;
        Span<float> rows = stackalloc float[rowsAbove + rowsBelow + 1];
        for (int i = 0; i <= rowsAbove; i++) rows[i] = horizon * i / rowsAbove;
        for (int i = 1; i <= rowsBelow; i++) rows[rowsAbove + i] = horizon + (1f - horizon) * i / rowsBelow;
        ColorF At(int row, float y, float x)
        {
            // The upper band fades from the top colour to the horizon, the lower from the horizon haze to the ground.
            var c = row < rowsAbove || (row == rowsAbove && horizon >= 1f)
                ? ColorF.Lerp(top, horizonColor, horizon > 0 ? y / horizon : 1f)
                : ColorF.Lerp(belowHorizon, ground, horizon < 1f ? (y - horizon) / (1f - horizon) : 0f);
            return c * Vignette(x, y);
        }
        Rlgl.Begin(DrawMode.Quads);
        for (int r = 0; r < rows.Length - 1; r++)
        {
            float y0 = rows[r], y1 = rows[r + 1];
            if (y1 <= y0) continue;
            // A band's lower edge takes the colour of its own band, so the horizon stays a clean edge.
            for (int cIdx = 0; cIdx < columns; cIdx++)
            {
                float x0 = cIdx / (float)columns, x1 = (cIdx + 1) / (float)columns;
                SkyVertex(x0, y0, At(r, y0, x0));
                SkyVertex(x0, y1, At(r, y1, x0));
                SkyVertex(x1, y1, At(r, y1, x1));
                SkyVertex(x1, y0, At(r, y0, x1));
            }
        }
        Rlgl.End();

        Light? sun = null;
        foreach (var l in Light.Active)
            if (l.type == LightType.Directional && l.IsActiveAndEnabled) { sun = l; break; }
        var toSun = sun?.Transform.Forward ?? settings.defaultSunDirection;
        var sp = camera.WorldToViewportPoint(camera.Transform.Position - Vector3.Normalize(toSun) * camera.farClipPlane * 0.5f);
        if (settings.night) DrawStars(camera, screen);
        else if (sp.Z > 0)
        {
            var c = new Vector2(sp.X, 1f - sp.Y);
            float r = 0.05f;
            // The disc takes the sun's colour: white at noon, orange when low.
            var tint = sun is null ? new ColorF(1f, 0.96f, 0.88f) : ColorF.Lerp(ColorF.White, sun.color, 0.6f);
            float low = 1f - Math.Clamp(-Vector3.Normalize(toSun).Y * 3f, 0f, 1f);
            SunDisc(c, r * (6f + 6f * low), Graded(tint).WithAlpha((70 + 60 * low) / 255f), screen);
            SunDisc(c, r, Graded(ColorF.Lerp(ColorF.White, tint, 0.5f)), screen);
        }
        if (settings.cloudCover > 0f) DrawClouds(camera, screen, toSun);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A cloud puff: a direction on the sky, its size in radians, how flat it is.</summary>
    readonly record struct Puff(Vector3 Direction, float Size, float Flat);

    List<Puff>? puffs;
    (int seed, float cover) puffKey;

    /// <summary>Clusters of puffs round the sky, most of them low, placed once per seed and cover.</summary>
    List<Puff> Puffs()
    {
        var key = (settings.cloudSeed, settings.cloudCover);
        if (puffs is not null && puffKey == key) return puffs;
        puffKey = key;
        puffs = new List<Puff>();
        var rnd = new Random(settings.cloudSeed);
        int clusters = (int)MathF.Round(10 + 50 * settings.cloudCover);
        for (int c = 0; c < clusters; c++)
        {
            float az = (float)rnd.NextDouble() * MathF.Tau;
            float el = 0.03f + 0.5f * MathF.Pow((float)rnd.NextDouble(), 1.8f);
            float size = (0.05f + 0.08f * (float)rnd.NextDouble()) * (0.6f + el);
            int n = 3 + rnd.Next(4);
            for (int i = 0; i < n; i++)
            {
                float a = az + ((float)rnd.NextDouble() - 0.5f) * size * 3f / MathF.Max(0.3f, MathF.Cos(el));
                float e = el + ((float)rnd.NextDouble() - 0.3f) * size * 0.6f;
                var d = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(MathF.Max(0.01f, e)), MathF.Cos(e) * MathF.Cos(a));
                puffs.Add(new Puff(Vector3.Normalize(d), size * (0.6f + 0.6f * (float)rnd.NextDouble()), 0.45f + 0.25f * el));
            }
        }
        return puffs;
    }

    /// <summary>
    /// Soft puffs on the sky: lit from the sun's side, shaded underneath and hazed into the horizon
    /// near it. They sit at the far end of the depth range like the sky, so only open sky shows them.
    /// </summary>
    void DrawClouds(Camera camera, ScreenInfo screen, Vector3 toSun)
    {
        var eye = camera.Transform.Position;
        float far = camera.farClipPlane * 0.5f;
        float radPerScreen = camera.fieldOfView * MathEx.Deg2Rad;
        var sunward = -Vector3.Normalize(toSun);
        var lit = Graded(settings.cloudColor);
        var shade = Graded(settings.cloudShade);
        var haze = Graded(settings.skyHorizon);
        float alpha = 0.55f + 0.35f * settings.cloudCover;
        foreach (var p in Puffs())
        {
            var v = camera.WorldToViewportPoint(eye + p.Direction * far);
            if (v.Z <= 0) continue;
            float r = p.Size / radPerScreen;
            var c = new Vector2(v.X, 1f - v.Y);
            if (c.X < -r * 2 || c.X > 1 + r * 2 || c.Y < -r || c.Y > 1 + r) continue;
            // Towards the sun the puffs are brighter; near the horizon they fade into its haze.
            float toward = Vector3.Dot(p.Direction, sunward) * 0.5f + 0.5f;
            float low = 1f - Math.Clamp(p.Direction.Y * 6f, 0f, 1f);
            var top = ColorF.Lerp(ColorF.Lerp(lit, shade, 0.25f * (1f - toward)), haze, low * 0.5f);
            var belly = ColorF.Lerp(shade, haze, low * 0.6f);
            Cloud(c, r, p.Flat, top.WithAlpha(alpha), belly.WithAlpha(alpha * 0.8f), screen);
        }
    }

    /// <summary>One puff: an ellipse whose top carries the lit colour and whose rim fades to clear.</summary>
    void Cloud(Vector2 centre, float radius, float flat, ColorF top, ColorF belly, ScreenInfo screen)
    {
        const int sides = 14;
        float rx = radius * 1.6f * screen.Height / MathF.Max(1, screen.Width), ry = radius * flat;
        var mid = ColorF.Lerp(belly, top, 0.6f);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            // Screen y grows downwards: a negative sine is the top of the puff.
            var c0 = ColorF.Lerp(belly, top, 0.5f - 0.5f * MathF.Sin(a0)).WithAlpha(0f);
            var c1 = ColorF.Lerp(belly, top, 0.5f - 0.5f * MathF.Sin(a1)).WithAlpha(0f);
            SkyVertex(centre.X, centre.Y - ry * 0.15f, mid);
            SkyVertex(centre.X + MathF.Cos(a1) * rx, centre.Y + MathF.Sin(a1) * ry, c1);
            SkyVertex(centre.X + MathF.Cos(a0) * rx, centre.Y + MathF.Sin(a0) * ry, c0);
        }
        Rlgl.End();
    }

    Vector3[]? stars;

    /// <summary>A night sky's stars (points fixed on the sky) and a pale moon.</summary>
    void DrawStars(Camera camera, ScreenInfo screen)
    {
        if (stars is null)
        {
            var rnd = new Random(7);
            stars = new Vector3[260];
            for (int i = 0; i < stars.Length; i++)
            {
                float az = (float)rnd.NextDouble() * MathF.Tau, el = 0.06f + 1.4f * (float)rnd.NextDouble();
                stars[i] = new Vector3(MathF.Cos(el) * MathF.Sin(az), MathF.Sin(el), MathF.Cos(el) * MathF.Cos(az));
            }
        }
        var eye = camera.Transform.Position;
        float far = camera.farClipPlane * 0.5f;
        float px = 1.3f / MathF.Max(1, screen.Height), pxw = 1.3f / MathF.Max(1, screen.Width);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < stars.Length; i++)
        {
            var v = camera.WorldToViewportPoint(eye + stars[i] * far);
            if (v.Z <= 0 || v.X < 0 || v.X > 1 || v.Y < 0 || v.Y > 1) continue;
            float x = v.X, y = 1f - v.Y;
            var c = new ColorF(0.85f, 0.88f, 1f, 0.35f + 0.5f * ((i * 37) % 11) / 10f);
            SkyVertex(x - pxw, y - px, c);
            SkyVertex(x - pxw, y + px, c);
            SkyVertex(x + pxw, y + px, c);
            SkyVertex(x + pxw, y - px, c);
        }
        Rlgl.End();
        var moon = camera.WorldToViewportPoint(eye + Vector3.Normalize(new Vector3(-0.5f, 0.45f, 0.75f)) * far);
        if (moon.Z > 0)
        {
            var c = new Vector2(moon.X, 1f - moon.Y);
            SunDisc(c, 0.12f, new ColorF(0.55f, 0.62f, 0.85f, 0.22f), screen);
            SunDisc(c, 0.022f, new ColorF(0.92f, 0.94f, 1f, 1f), screen);
        }
    }

    /// <summary>A soft disc on the sky: centre colour fading to clear at the rim (radius in screen heights).</summary>
    void SunDisc(Vector2 centre, float radius, ColorF color, ScreenInfo screen)
    {
        const int sides = 24;
        float rx = radius * screen.Height / MathF.Max(1, screen.Width);
        var rim = color.WithAlpha(0f);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            SkyVertex(centre.X, centre.Y, color);
            SkyVertex(centre.X + MathF.Cos(a1) * rx, centre.Y + MathF.Sin(a1) * radius, rim);
            SkyVertex(centre.X + MathF.Cos(a0) * rx, centre.Y + MathF.Sin(a0) * radius, rim);
        }
        Rlgl.End();
    }

    /// <summary>The corner darkening of the pass at a screen point (0..1 from the top left).</summary>
    float Vignette(float x, float y)
    {
        if (grade is null || grade.Vignette <= 0) return 1f;
        float dx = x - 0.5f, dy = y - 0.5f;
        return 1f - grade.Vignette * (dx * dx + dy * dy) * 2.2f;
    }

    /// <summary>A vertex at a screen point (0..1 from the top left) just in front of the far plane.</summary>
    static void SkyVertex(float x, float y, ColorF color)
    {
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x * 2f - 1f, 1f - y * 2f, 1f - 1e-6f);
    }

    /// <summary>A colour as the pass's inline grading leaves it (the same sums as the full-screen pass).</summary>
    ColorF Graded(ColorF c)
    {
        if (grade is null) return c;
        var g = c.ToVector3() * grade.Exposure;
        float luma = Vector3.Dot(g, new Vector3(0.299f, 0.587f, 0.114f));
        g = Vector3.Lerp(new Vector3(luma), g, grade.Saturation);
        g = Vector3.Clamp((g - new Vector3(0.5f)) * grade.Contrast + new Vector3(0.5f), Vector3.Zero, Vector3.One);
        return new ColorF(g.X, g.Y, g.Z, c.A);
    }
}
