/*
 * Builds CPU meshes from a few dimensions, for MeshData consumers to upload or merge. Box and
 * RoundedBox walk the shared Faces table, Wedge goes through the flat-face helpers, and Plane is a
 * Heightfield of zero heights. Triangles are listed clockwise seen from outside, so the cross
 * product of their edges, taken in order, points outwards. AddVertex and AddTriangle do not move
 * the mesh version, so the builders call MarkChanged once the geometry is complete.
 */
using System.Numerics;

namespace Torqueline.Engine.Rendering;

/// <summary>Procedural meshes for props, cars and maps. All are centred on the origin unless stated.</summary>
public static class MeshFactory
{
    /// <summary>A box of the given full size.</summary>
    public static MeshData Box(Vector3 size, ColorF? color = null)
    {
        var m = new MeshData { Name = "Box" };
        var h = size / 2f;
        foreach (var (n, u) in Faces)
        {
            // For n = +X and u = +Y this gives +Z. The sign matters: the opposite direction would
            // reverse the corner order and turn the face inwards.
            var right = Vector3.Cross(u, -n);
            // For size (2, 4, 6) and n = +X, c is (1, 0, 0), r is (0, 0, 3) and up is (0, 2, 0),
            // so the first corner is (1, -2, -3).
            var c = n * Dot(h, n);
            var r = right * Dot(h, right);
            var up = u * Dot(h, u);
            m.AddQuad(c - r - up, c - r + up, c + r + up, c + r - up, n, color);
        }
        m.MarkChanged();
        return m;
    }

    /// <summary>
    /// A box whose edges and corners are rounded with <paramref name="radius"/>, sampled with
    /// <paramref name="segments"/> steps per quarter circle (1 gives a flat bevel).
    /// </summary>
    public static MeshData RoundedBox(Vector3 size, float radius, int segments = 3, ColorF? color = null)
    {
        var h = size / 2f;
        // The radius stays just under the smallest half size, so the inner box keeps a positive
        // extent. Size (2, 4, 6) with radius 5 gives 0.999 and an inner box of (0.001, 1.001,
        // 2.001); a negative radius becomes 0.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f));
        segments = Math.Max(1, segments);
        var inner = h - new Vector3(radius);
        var m = new MeshData { Name = "RoundedBox" };
        foreach (var (n, u) in Faces)
        {
            var right = Vector3.Cross(u, -n);
            float hr = Dot(h, right), hu = Dot(h, u), hn = Dot(h, n);
            var rs = Steps(hr, radius, segments);
            var us = Steps(hu, radius, segments);
            // Each face adds its own grid of vertices, so its indices are offset by what is
            // already in the mesh.
            int start = m.VertexCount;
            foreach (var y in us)
                foreach (var x in rs)
                {
                    var p = right * x + u * y + n * hn;
                    // The nearest point of the inner box is the centre of the rounding, and the
                    // offset from it gives the normal. With half size 1 and radius 0.2, p = (1, 1,
                    // 0) clamps to (0.8, 0.8, 0), the normal is (0.707, 0.707, 0) and the vertex
                    // lands at (0.941, 0.941, 0).
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var d = p - clamped;
                    // At radius 0 the inner box is the whole box and d vanishes, so the face
                    // normal is used instead of normalizing a zero vector.
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    var pos = radius > 0f ? clamped + normal * radius : p;
                    // V is flipped so that 0 lies at the face's up edge.
                    m.AddVertex(pos, normal, new Vector2((x / hr + 1f) / 2f, 1f - (y / hu + 1f) / 2f), color);
                }
            int w = rs.Count;
            for (int j = 0; j + 1 < us.Count; j++)
                for (int i = 0; i + 1 < w; i++)
                {
                    // Rows are w samples long, so a + w is the same column one step up. With 3
                    // segments and a nonzero radius a face has 8 × 8 vertices and 49 cells.
                    int a = start + j * w + i, b = a + w, c = b + 1, d = a + 1;
                    m.AddTriangle(a, b, c);
                    m.AddTriangle(a, c, d);
                }
        }
        m.MarkChanged();
        return m;
    }

    /// <summary>An upright cylinder (axis Y) standing on the origin's plane, centred in height.</summary>
    public static MeshData Cylinder(float radius, float height, int sides = 24, bool caps = true, ColorF? color = null)
    {
        sides = Math.Max(3, sides);
        var m = new MeshData { Name = "Cylinder" };
        float hy = height / 2f;
        for (int i = 0; i < sides; i++)
        {
            // Each side has its own four vertices, but both edges use radial normals, so
            // neighbouring sides agree along the seam and shade as a curve. The separate seam
            // vertices also let U run from 0 to 1 without wrapping back.
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            int v0 = m.AddVertex(d0 * radius + new Vector3(0, -hy, 0), d0, new Vector2(i / (float)sides, 1), color);
            int v1 = m.AddVertex(d0 * radius + new Vector3(0, hy, 0), d0, new Vector2(i / (float)sides, 0), color);
            int v2 = m.AddVertex(d1 * radius + new Vector3(0, hy, 0), d1, new Vector2((i + 1) / (float)sides, 0), color);
            int v3 = m.AddVertex(d1 * radius + new Vector3(0, -hy, 0), d1, new Vector2((i + 1) / (float)sides, 1), color);
            // Angles grow clockwise seen from above in this world, so this order faces outwards.
            m.AddTriangle(v0, v2, v1);
            m.AddTriangle(v0, v3, v2);
            if (!caps) continue;
            // Cap vertices cannot be shared with the wall because their normals point along Y.
            // With caps a side costs 10 vertices and 4 triangles, so 24 sides make 240 and 96.
            int t0 = m.AddVertex(new Vector3(0, hy, 0), Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
            int t1 = m.AddVertex(d0 * radius + new Vector3(0, hy, 0), Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2), color);
            int t2 = m.AddVertex(d1 * radius + new Vector3(0, hy, 0), Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2), color);
            m.AddTriangle(t0, t1, t2);
            int b0 = m.AddVertex(new Vector3(0, -hy, 0), -Vector3.UnitY, new Vector2(0.5f, 0.5f), color);
            int b1 = m.AddVertex(d0 * radius + new Vector3(0, -hy, 0), -Vector3.UnitY, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2), color);
            int b2 = m.AddVertex(d1 * radius + new Vector3(0, -hy, 0), -Vector3.UnitY, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2), color);
            // The reverse order of the top cap, so that this one faces down.
            m.AddTriangle(b0, b2, b1);
        }
        m.MarkChanged();
        return m;
    }

    /// <summary>A ramp: full size box footprint, height rising from 0 at −Z to <c>size.Y</c> at +Z; bottom at y = 0.</summary>
    public static MeshData Wedge(Vector3 size, ColorF? color = null)
    {
        var m = new MeshData { Name = "Wedge" };
        float x = size.X / 2, y = size.Y, z = size.Z / 2;
        // fl and fr form the low edge at -Z; the other corners stand at +Z, with tl and tr at full
        // height.
        Vector3 fl = new(-x, 0, -z), fr = new(x, 0, -z), bl = new(-x, 0, z), br = new(x, 0, z);
        Vector3 tl = new(-x, y, z), tr = new(x, y, z);
        // The corner order decides the normal as well as the winding. For size (2, 1, 2) the
        // slope's normal is (0, 0.894, -0.447), up and towards the low edge.
        FlatQuad(m, fl, tl, tr, fr, color);   // slope
        FlatQuad(m, br, tr, tl, bl, color);   // back
        FlatQuad(m, fl, fr, br, bl, color);   // bottom
        FlatTriangle(m, fl, bl, tl, color);   // left
        FlatTriangle(m, fr, tr, br, color);   // right
        m.MarkChanged();
        return m;
    }

    /// <summary>A flat XZ plane facing up, split into <paramref name="divisions"/>² cells; UVs repeat <paramref name="uvRepeat"/> times.</summary>
    public static MeshData Plane(float width, float depth, int divisions = 1, float uvRepeat = 1f, ColorF? color = null)
    {
        divisions = Math.Max(1, divisions);
        // A new array is all zeros, hence flat. 4 divisions need 5 × 5 samples and give 32
        // triangles.
        var heights = new float[divisions + 1, divisions + 1];
        var m = Heightfield(heights, width, depth, uvRepeat, color);
        m.Name = "Plane";
        return m;
    }

    /// <summary>A terrain grid: heights[x, z] sampled evenly over width × depth, centred on the origin.</summary>
    public static MeshData Heightfield(float[,] heights, float width, float depth, float uvRepeat = 1f, ColorF? color = null)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        // The cell size divides by the sample count minus one, so a single row or column has no
        // spacing.
        if (nx < 2 || nz < 2) throw new ArgumentException("A heightfield needs at least 2×2 samples", nameof(heights));
        var m = new MeshData { Name = "Heightfield" };
        float dx = width / (nx - 1), dz = depth / (nz - 1);
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // Slopes come from the two neighbours. At a border the missing neighbour is
                // replaced by the sample itself, so the span below is one cell instead of two.
                // Heights 0, 1, 4 at spacing 1 give slope 1 at the first sample and 2 at the
                // middle one.
                float hl = heights[Math.Max(0, i - 1), j], hr = heights[Math.Min(nx - 1, i + 1), j];
                float hd = heights[i, Math.Max(0, j - 1)], hu = heights[i, Math.Min(nz - 1, j + 1)];
                float sx = (i == 0 || i == nx - 1) ? dx : 2 * dx, sz = (j == 0 || j == nz - 1) ? dz : 2 * dz;
                // The Y part is 1 before normalizing, so the vector cannot have zero length and
                // points upwards.
                var n = Vector3.Normalize(new Vector3(-(hr - hl) / sx, 1f, -(hu - hd) / sz));
                var p = new Vector3(-width / 2 + i * dx, heights[i, j], -depth / 2 + j * dz);
                m.AddVertex(p, n, new Vector2(i / (float)(nx - 1) * uvRepeat, j / (float)(nz - 1) * uvRepeat), color);
            }
        for (int j = 0; j + 1 < nz; j++)
            for (int i = 0; i + 1 < nx; i++)
            {
                // Samples are stored along X first, so a + nx is the next one in Z; this order
                // faces the triangles up.
                int a = j * nx + i, b = a + nx, c = b + 1, d = a + 1;
                m.AddTriangle(a, b, c);
                m.AddTriangle(a, c, d);
            }
        m.MarkChanged();
        return m;
    }

    /// <summary>One mesh holding every part moved by its matrix: many static props, one draw call.</summary>
    public static MeshData Merge(IEnumerable<(MeshData mesh, Matrix4x4 matrix)> parts)
    {
        // Append copies the vertices, leaving the sources unchanged, and marks the mesh changed
        // itself. No parts give an empty mesh.
        var m = new MeshData { Name = "Merged" };
        foreach (var (mesh, matrix) in parts) m.Append(mesh, matrix);
        return m;
    }

    /// <summary>
    /// One normal, taken from the first three corners, serves all four, so they must lie in one
    /// plane and be listed clockwise seen from the front.
    /// </summary>
    static void FlatQuad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, ColorF? color) =>
        m.AddQuad(a, b, c, d, Vector3.Normalize(Vector3.Cross(b - a, c - a)), color);

    static void FlatTriangle(MeshData m, Vector3 a, Vector3 b, Vector3 c, ColorF? color)
    {
        // Swapping two corners flips both the normal and the visible side.
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        m.AddTriangle(m.AddVertex(a, n, new Vector2(0, 1), color), m.AddVertex(b, n, new Vector2(0, 0), color), m.AddVertex(c, n, new Vector2(1, 0), color));
    }

    // Sample positions across one face: dense in the rounded bands at both ends, two in the flat middle.
    static List<float> Steps(float half, float radius, int segments)
    {
        var s = new List<float>();
        if (radius <= 0f) { s.Add(-half); s.Add(half); return s; }
        // Cosine spacing matches equal angles on the arc. For half 1, radius 0.2 and 2 segments
        // the samples are -1, -0.941, -0.8, then 0.8, 0.941, 1; the gap in the middle is the flat
        // part.
        for (int k = 0; k <= segments; k++) s.Add(-half + radius - radius * MathF.Cos(MathF.PI / 2 * k / segments));
        for (int k = segments; k >= 0; k--) s.Add(half - radius + radius * MathF.Cos(MathF.PI / 2 * k / segments));
        return s;
    }

    /// <summary>
    /// The absolute value gives a positive half extent for negative axes too: h = (1, 2, 3) along
    /// -Y gives 2.
    /// </summary>
    static float Dot(Vector3 h, Vector3 axis) => MathF.Abs(Vector3.Dot(h, axis));

    // Outward normal and an up direction lying in each face.
    static readonly (Vector3 n, Vector3 u)[] Faces =
    {
        (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
    };
}
