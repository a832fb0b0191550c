using System.Numerics;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// Triangle mesh kept on the CPU: positions, normals, texture coordinates, vertex colours and
/// indices. The renderer uploads it on first draw and again whenever <see cref="Version"/> moves,
/// so the same object serves static props and meshes rewritten every frame (skid marks).
/// Triangles wind clockwise seen from the front, as the left-handed world sees them.
/// </summary>
public sealed class MeshData
{
    public string Name { get; set; } = "Mesh";
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> UVs { get; } = new();
    public List<ColorF> Colors { get; } = new();
    public List<int> Indices { get; } = new();

    /// <summary>Bumped by <see cref="MarkChanged"/>; the GPU copy follows it.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the mesh is rewritten often, so its buffers are kept and updated in place.</summary>
    public bool Dynamic { get; set; }

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public void MarkChanged() => Version++;

    public void Clear()
    {
        Positions.Clear(); Normals.Clear(); UVs.Clear(); Colors.Clear(); Indices.Clear();
        MarkChanged();
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, ColorF? color = null)
    {
        Positions.Add(position);
        Normals.Add(normal);
        UVs.Add(uv);
        Colors.Add(color ?? ColorF.White);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>A quad from four corners listed clockwise seen from the front.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, ColorF? color = null)
    {
        int i0 = AddVertex(a, normal, new Vector2(0, 0), color);
        int i1 = AddVertex(b, normal, new Vector2(1, 0), color);
        int i2 = AddVertex(c, normal, new Vector2(1, 1), color);
        int i3 = AddVertex(d, normal, new Vector2(0, 1), color);
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>Appends <paramref name="other"/> transformed by <paramref name="matrix"/> (used to merge static props).</summary>
    public void Append(MeshData other, Matrix4x4 matrix, ColorF? tint = null)
    {
        int start = Positions.Count;
        bool mirrored = matrix.GetDeterminant() < 0f;
        for (int i = 0; i < other.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(other.Positions[i], matrix));
            var n = Vector3.TransformNormal(other.Normals[i], matrix);
            Normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : n);
            UVs.Add(other.UVs[i]);
            var c = other.Colors[i];
            Colors.Add(tint is { } t ? new ColorF(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A) : c);
        }
        for (int i = 0; i < other.Indices.Count; i += 3)
        {
            // A mirroring transform turns the winding over; swap to keep fronts in front.
            int a = other.Indices[i], b = other.Indices[i + 1], c = other.Indices[i + 2];
            if (mirrored) (b, c) = (c, b);
            Indices.Add(start + a); Indices.Add(start + b); Indices.Add(start + c);
        }
        MarkChanged();
    }

    int sphereVersion = -1;
    (Vector3 center, float radius) sphere;

    /// <summary>A sphere around every position, cached until the mesh changes (used for view culling).</summary>
    public (Vector3 center, float radius) BoundingSphere
    {
        get
        {
            if (sphereVersion == Version) return sphere;
            var (min, max) = Bounds();
            var c = (min + max) / 2;
            float r = 0;
            foreach (var p in Positions) r = MathF.Max(r, Vector3.DistanceSquared(p, c));
            sphere = (c, MathF.Sqrt(r));
            sphereVersion = Version;
            return sphere;
        }
    }

    /// <summary>Axis-aligned bounds of the positions (zero size when empty).</summary>
    public (Vector3 min, Vector3 max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
