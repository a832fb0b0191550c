// The sky and far ground behind the opaque scene, the sun on it, and the inline grading and vignette.
using System.Numerics;
using Raylib_cs;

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
        if (sp.Z > 0)
        {
            var c = new Vector2(sp.X, 1f - sp.Y);
            float r = 0.05f;
            SunDisc(c, r * 6, new ColorF(1f, 0.94f, 0.78f, 70 / 255f), screen);
            SunDisc(c, r, new ColorF(1f, 0.99f, 0.92f, 1f), screen);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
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
