/*
 * Rasterises a map's meshes into a square picture with a colour buffer and a matching height
 * buffer. PaintSteps does the work as an iterator: it turns each renderer's vertices into world
 * space, drops triangles that are steep, face down or are see-through, and passes the rest to
 * Fill, which keeps the highest surface per pixel. Only after the last renderer is the texture
 * made and handed to the callback. Paint runs the same steps in one go.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// Draws the mini-map picture from straight above on the CPU: every upward-facing triangle of the
/// map's renderers, highest surface on top, lit from the north-west. Works headless, same result every run.
/// </summary>
internal static class MiniMapPainter
{
    public static Texture Paint(GameObject root, Vector2 center, Vector2 worldSize, int pixels, ColorF background)
    {
        Texture? done = null;
        foreach (var _ in PaintSteps(root, center, worldSize, pixels, background, t => done = t)) { }
        // Set by now, because the loop runs the iterator to its end and the callback comes before
        // the last yield.
        return done!;
    }

    /// <summary>The same picture a few renderers at a time: yields the share of triangles drawn so far, then hands the texture to <paramref name="done"/>.</summary>
    public static IEnumerable<float> PaintSteps(GameObject root, Vector2 center, Vector2 worldSize, int pixels, ColorF background, Action<Texture> done)
    {
        var color = new ColorF[pixels * pixels];
        var height = new float[pixels * pixels];
        Array.Fill(color, background);
        // Starting below every height lets the first surface win a pixel even when it lies under
        // zero.
        Array.Fill(height, float.NegativeInfinity);
        // Pixels per world unit: 512 pixels over 1024 units gives 0.5. Neither side of worldSize
        // may be zero.
        float sx = pixels / worldSize.X, sz = pixels / worldSize.Y;
        var light = Vector3.Normalize(new Vector3(-0.4f, 1f, 0.5f));

        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.mesh is not null && r.material is not null).ToList();
        // At least 1, so the share never divides by zero on an empty map.
        long total = Math.Max(1, renderers.Sum(r => (long)r.mesh!.TriangleCount)), drawn = 0, sinceYield = 0;
        foreach (var r in renderers)
        {
            var mesh = r.mesh!;
            var material = r.material!;
            var m = r.Transform.LocalToWorldMatrix;
            var tint = material.Shader == ShaderKind.Glass ? material.GetColor("_BaseColor") : material.MainColor;
            bool flat = material.Shader is ShaderKind.Unlit;
            var pts = new Vector3[mesh.VertexCount];
            for (int i = 0; i < pts.Length; i++) pts[i] = Vector3.Transform(mesh.Positions[i], m);
            // The k + 2 test ignores leftover indices that do not make a whole triangle.
            for (int k = 0; k + 2 < mesh.Indices.Count; k += 3)
            {
                int ia = mesh.Indices[k], ib = mesh.Indices[k + 1], ic = mesh.Indices[k + 2];
                Vector3 a = pts[ia], b = pts[ib], c = pts[ic];
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-10f) continue;
                n = Vector3.Normalize(n);
                // Drops walls and undersides: 0.25 is the cosine of about 75.5 degrees, so steeper
                // faces are left out. The sign of n.Y depends on the winding of the triangle.
                if (n.Y < 0.25f) continue;
                // The first vertex colours the whole triangle; nothing is blended across it.
                var vc = mesh.Colors[ia];
                float shade = flat ? 1f : 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(n, light));
                // Tints can exceed 1, such as the 1.9 of the Glow material, hence the cap.
                var col = new ColorF(Math.Min(1f, vc.R * tint.R * shade), Math.Min(1f, vc.G * tint.G * shade), Math.Min(1f, vc.B * tint.B * shade), 1f);
                // Leaves out faint overlays such as the discs of Props.LightPool, whose centre
                // vertex has alpha 0.42 and which would otherwise cover the road beneath.
                if (vc.A < 0.5f) continue;
                Fill(a, b, c, col);
            }
            drawn += mesh.TriangleCount;
            sinceYield += mesh.TriangleCount;
            // Yields after roughly each sixteenth of the triangles, and only between renderers.
            // Below 16 triangles the threshold is 0, so every renderer yields.
            if (sinceYield >= total / 16)
            {
                sinceYield = 0;
                yield return (float)drawn / total;
            }
        }

        var tex = new Texture(pixels, pixels) { Name = "MiniMap", Repeat = false };
        for (int y = 0; y < pixels; y++)
            for (int x = 0; x < pixels; x++)
                tex.SetPixel(x, pixels - 1 - y, color[y * pixels + x]);
        tex.Apply();
        // Called before the final yield, so a caller that stops at 1 already has the texture.
        done(tex);
        yield return 1f;

        void Fill(Vector3 a, Vector3 b, Vector3 c, ColorF col)
        {
            Vector2 P(Vector3 p) => new((p.X - center.X + worldSize.X / 2) * sx, (p.Z - center.Y + worldSize.Y / 2) * sz);
            Vector2 pa = P(a), pb = P(b), pc = P(c);
            // Clamping to the picture leaves an empty range for a triangle wholly outside it, and
            // the loops then do nothing.
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
            int x1 = Math.Min(pixels - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
            int y1 = Math.Min(pixels - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
            float area = Edge(pa, pb, pc);
            if (MathF.Abs(area) < 1e-6f) return;
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Dividing by the signed area makes the weights positive inside the triangle
                    // for either winding; they sum to 1.
                    float w0 = Edge(pb, pc, p) / area, w1 = Edge(pc, pa, p) / area, w2 = Edge(pa, pb, p) / area;
                    // The small negative margin lets neighbouring triangles overlap slightly, so
                    // no hairline gaps show along shared edges.
                    if (w0 < -0.02f || w1 < -0.02f || w2 < -0.02f) continue;
                    float h = a.Y * w0 + b.Y * w1 + c.Y * w2;
                    int i = y * pixels + x;
                    // On equal height the later triangle wins.
                    if (h < height[i]) continue;
                    height[i] = h;
                    color[i] = col;
                }
        }
    }

    /// <summary>
    /// Twice the signed area of a, b, p: (0,0), (4,0), (0,3) gives 12, and swapping two points
    /// flips the sign.
    /// </summary>
    static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
