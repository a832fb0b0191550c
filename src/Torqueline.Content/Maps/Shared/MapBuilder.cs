using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// Collects a map's geometry: visual triangles merged per material and per ground cell (few draw
/// calls, still culled by cell), and colliders grouped by surface tag. <see cref="Finish"/> turns
/// them into objects under the root.
/// </summary>
internal sealed class MapBuilder
{
    /// <summary>Side of the square cells static geometry is merged into; each cell is culled on its own.</summary>
    public const float CellSize = 160f;

    readonly Dictionary<(string group, string material, int cx, int cz, Vector3 facing), MeshData> visual = new();
    readonly Dictionary<(string material, int cx, int cz), MeshData> detail = new();

    /// <summary>Map parts whose largest side is under this many metres go into their cell's detail mesh.</summary>
    public const float DetailSize = 3f;

    /// <summary>Metres from the camera to a cell's bounds beyond which its detail mesh is not drawn (at Medium).</summary>
    public const float DetailDistance = 90f;
    readonly Dictionary<(string tag, int layer), (List<Vector3> v, List<int> i)> triangles = new();
    readonly GameObject colliders;

    public MapBuilder(GameObject root, int seed, MapMaterials? materials = null)
    {
        Root = root;
        Rng = new Random(seed);
        Materials = materials ?? new MapMaterials();
        colliders = root.CreateChild("Colliders");
    }

    public GameObject Root { get; }
    public Random Rng { get; }
    public MapMaterials Materials { get; }

    /// <summary>Every surface tag a collider was given, for checking against the map's surface table.</summary>
    public HashSet<string> UsedTags { get; } = new(StringComparer.Ordinal);

    public int BoxColliderCount { get; private set; }

    /// <summary>
    /// The group new visual geometry goes into: "" is the always-drawn map; named groups become
    /// separate objects that lower graphics qualities can leave out.
    /// </summary>
    public string Group { get; set; } = "";

    /// <summary>The objects of the named groups, after <see cref="Finish"/>.</summary>
    public List<GameObject> Groups { get; } = new();

    public float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    public bool Chance(float p) => Rng.NextDouble() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Rng.Next(items.Count)];

    /// <summary>
    /// The merged mesh of a material in the cell that holds <paramref name="at"/>. With
    /// <paramref name="facing"/>, a mesh of one-sided quads that all face that way (a side of the
    /// cell's windows), which is skipped whenever the camera is behind all of them.
    /// </summary>
    public MeshData Mesh(string material, Vector3 at, Vector3? facing = null)
    {
        var key = (Group, material, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize), facing ?? Vector3.Zero);
        if (!visual.TryGetValue(key, out var m))
        {
            m = new MeshData { Name = $"{material}@{key.Item3},{key.Item4}" + (facing is { } f ? $">{f.X:0},{f.Y:0},{f.Z:0}" : "") };
            visual[key] = m;
        }
        return m;
    }

    /// <summary>Appends a mesh moved by a matrix to the visual geometry.</summary>
    public void Draw(MeshData mesh, Matrix4x4 matrix, ColorF color, string material = MapMaterials.Lit)
    {
        var at = matrix.Translation;
        var target = Group.Length == 0 && Extent(mesh, matrix) < DetailSize ? DetailMesh(material, at) : Mesh(material, at);
        target.Append(mesh, matrix, color);
    }

    /// <summary>
    /// The always-drawn map's small parts of a material in a cell: lamps, bollards, signs and the
    /// like, a third of a city's triangles, and only a pixel or two each from a street away.
    /// </summary>
    MeshData DetailMesh(string material, Vector3 at)
    {
        var key = (material, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
        if (!detail.TryGetValue(key, out var m))
        {
            m = new MeshData { Name = $"{material}@{key.Item2},{key.Item3}.detail" };
            detail[key] = m;
        }
        return m;
    }

    /// <summary>The largest side of a mesh's box once moved by <paramref name="matrix"/>.</summary>
    static float Extent(MeshData mesh, Matrix4x4 matrix)
    {
        var (min, max) = mesh.Bounds();
        var size = max - min;
        var world = Vector3.Abs(Vector3.TransformNormal(new Vector3(size.X, 0, 0), matrix))
            + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, size.Y, 0), matrix))
            + Vector3.Abs(Vector3.TransformNormal(new Vector3(0, 0, size.Z), matrix));
        return MathF.Max(world.X, MathF.Max(world.Y, world.Z));
    }

    /// <summary>A box at a centre, turned by yaw degrees; with a tag it is also a solid of that surface.</summary>
    public void Box(Vector3 center, Vector3 size, float yaw, ColorF color, string material = MapMaterials.Lit, string? tag = null, int layer = Layers.Default, GameObject? parent = null)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        Draw(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(center), color, material);
        if (tag is not null) BoxCollider(center, size, rot, tag, layer, parent);
    }

    /// <summary>A box turned by a full rotation.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, ColorF color, string material = MapMaterials.Lit, string? tag = null, int layer = Layers.Default)
    {
        Draw(UnitBox, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color, material);
        if (tag is not null) BoxCollider(center, size, rotation, tag, layer);
    }

    /// <summary>A collider only: a solid box of the given surface.</summary>
    public BoxCollider BoxCollider(Vector3 center, Vector3 size, Quaternion rotation, string tag, int layer = Layers.Default, GameObject? parent = null)
    {
        var go = (parent ?? colliders).CreateChild(tag);
        go.Tag = tag;
        go.Layer = layer;
        go.Transform.Position = center;
        go.Transform.Rotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        UsedTags.Add(tag);
        BoxColliderCount++;
        return box;
    }

    /// <summary>
    /// A flat slab whose top is at <paramref name="top"/>: drawn as a textured top face (UVs in
    /// world metres) and solid as a box reaching <paramref name="depth"/> down.
    /// </summary>
    public void Slab(Vector3 centerTop, Vector2 size, float yaw, ColorF color, string material, string tag, float depth = 1f, int layer = Layers.Road, bool sides = false)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        var m = Mesh(material, centerTop);
        var r = Vector3.Transform(Vector3.UnitX, rot) * size.X / 2;
        var f = Vector3.Transform(Vector3.UnitZ, rot) * size.Y / 2;
        var a = centerTop - r - f; var b = centerTop - r + f; var c = centerTop + r + f; var d = centerTop + r - f;
        WorldQuad(m, a, b, c, d, Vector3.UnitY, color, 0.3f);
        if (sides)
        {
            var down = new Vector3(0, -depth, 0);
            WorldQuad(m, a + down, a, d, d + down, Vector3.Normalize(-f), color * 0.8f, 0.3f);
            WorldQuad(m, c + down, c, b, b + down, Vector3.Normalize(f), color * 0.8f, 0.3f);
            WorldQuad(m, b + down, b, a, a + down, Vector3.Normalize(-r), color * 0.8f, 0.3f);
            WorldQuad(m, d + down, d, c, c + down, Vector3.Normalize(r), color * 0.8f, 0.3f);
        }
        BoxCollider(centerTop - new Vector3(0, depth / 2, 0), new Vector3(size.X, depth, size.Y), rot, tag, layer);
    }

    /// <summary>A quad with world-space texture coordinates (corners clockwise seen from the front).</summary>
    public static void WorldQuad(MeshData m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, ColorF color, float uvScale)
    {
        Vector2 Uv(Vector3 p) => MathF.Abs(normal.Y) > 0.7f ? new Vector2(p.X, p.Z) * uvScale : new Vector2(p.X + p.Z, p.Y) * uvScale;
        int i0 = m.AddVertex(a, normal, Uv(a), color);
        int i1 = m.AddVertex(b, normal, Uv(b), color);
        int i2 = m.AddVertex(c, normal, Uv(c), color);
        int i3 = m.AddVertex(d, normal, Uv(d), color);
        m.AddTriangle(i0, i1, i2);
        m.AddTriangle(i0, i2, i3);
    }

    /// <summary>Solid triangles of a surface (ramps, pipes, terrain roads): normals follow cross(b − a, c − a).</summary>
    public void CollideMesh(MeshData mesh, Matrix4x4 matrix, string tag, int layer = Layers.Road)
    {
        if (!triangles.TryGetValue((tag, layer), out var t)) triangles[(tag, layer)] = t = (new List<Vector3>(), new List<int>());
        int start = t.v.Count;
        foreach (var p in mesh.Positions) t.v.Add(Vector3.Transform(p, matrix));
        bool mirrored = matrix.GetDeterminant() < 0;
        for (int k = 0; k < mesh.Indices.Count; k += 3)
        {
            int a = mesh.Indices[k], b = mesh.Indices[k + 1], c = mesh.Indices[k + 2];
            if (mirrored) (b, c) = (c, b);
            t.i.Add(start + a); t.i.Add(start + b); t.i.Add(start + c);
        }
        UsedTags.Add(tag);
    }

    /// <summary>Draws a mesh and makes it solid as triangles of a surface.</summary>
    public void SolidMesh(MeshData mesh, Matrix4x4 matrix, ColorF color, string material, string tag, int layer = Layers.Road)
    {
        Draw(mesh, matrix, color, material);
        CollideMesh(mesh, matrix, tag, layer);
    }

    /// <summary>Creates the renderers and triangle colliders and returns the visual object count.</summary>
    public int Finish()
    {
        var visuals = Root.CreateChild("Geometry");
        var groups = new Dictionary<string, GameObject>(StringComparer.Ordinal) { [""] = visuals };
        int n = 0;
        foreach (var ((group, material, _, _, facing), mesh) in visual.OrderBy(k => k.Key.group, StringComparer.Ordinal).ThenBy(k => k.Key.material, StringComparer.Ordinal)
            .ThenBy(k => k.Key.cx).ThenBy(k => k.Key.cz).ThenBy(k => k.Key.facing.X).ThenBy(k => k.Key.facing.Y).ThenBy(k => k.Key.facing.Z))
        {
            if (mesh.VertexCount == 0) continue;
            if (!groups.TryGetValue(group, out var parent))
            {
                groups[group] = parent = Root.CreateChild(group);
                Groups.Add(parent);
            }
            foreach (var r in Renderers(parent, mesh, material))
            {
                if (facing != Vector3.Zero) r.facing = facing;
                n++;
            }
        }
        foreach (var ((material, _, _), mesh) in detail.OrderBy(k => k.Key.material, StringComparer.Ordinal).ThenBy(k => k.Key.cx).ThenBy(k => k.Key.cz))
            foreach (var r in Renderers(visuals, mesh, material))
            {
                r.farDistance = DetailDistance;
                n++;
            }
        foreach (var ((tag, layer), (v, i)) in triangles)
        {
            var go = colliders.CreateChild(tag + "Mesh");
            go.Tag = tag;
            go.Layer = layer;
            go.AddComponent<MeshCollider>().SetMesh(v.ToArray(), i.ToArray());
        }
        visual.Clear();
        detail.Clear();
        triangles.Clear();
        return n;
    }

    /// <summary>Static renderers of a merged mesh (split under the index limit) under <paramref name="parent"/>.</summary>
    List<MeshRenderer> Renderers(GameObject parent, MeshData mesh, string material)
    {
        var list = new List<MeshRenderer>();
        if (mesh.VertexCount == 0) return list;
        foreach (var part in SplitLarge(mesh))
        {
            // Static: no blob shadow under a merged cell; the sun's depth map shades it instead.
            // Flat ground and self-lit surfaces cast nothing worth the shadow pass.
            list.Add(MeshRenderer.AddTo(parent.CreateChild(part.Name), part, Materials.Get(material),
                castShadows: material is MapMaterials.Lit or MapMaterials.Shiny or MapMaterials.Glass, isStatic: true));
        }
        return list;
    }

    /// <summary>Keeps every mesh under the 16-bit index limit so the GPU copy stays indexed.</summary>
    static IEnumerable<MeshData> SplitLarge(MeshData mesh)
    {
        const int limit = 60000;
        if (mesh.VertexCount <= limit) { yield return mesh; yield break; }
        var part = new MeshData { Name = mesh.Name + "#0" };
        var remap = new Dictionary<int, int>();
        int piece = 0;
        for (int k = 0; k < mesh.Indices.Count; k += 3)
        {
            if (part.VertexCount > limit - 3)
            {
                part.MarkChanged();
                yield return part;
                part = new MeshData { Name = mesh.Name + "#" + ++piece };
                remap.Clear();
            }
            for (int j = 0; j < 3; j++)
            {
                int src = mesh.Indices[k + j];
                if (!remap.TryGetValue(src, out int dst))
                {
                    dst = part.AddVertex(mesh.Positions[src], mesh.Normals[src], mesh.UVs[src], mesh.Colors[src]);
                    remap[src] = dst;
                }
                part.Indices.Add(dst);
            }
        }
        part.MarkChanged();
        yield return part;
    }

    /// <summary>A 1 m cube centred on the origin with world-ish texture coordinates.</summary>
    public static readonly MeshData UnitBox = MeshFactory.Box(Vector3.One);
    public static readonly MeshData UnitWedge = MeshFactory.Wedge(Vector3.One);
    public static readonly MeshData UnitCylinder = MeshFactory.Cylinder(0.5f, 1f, 10);
    public static readonly MeshData UnitCone = Cone(10);
    /// <summary>A three-sided prism (a warning sign's plate) and an eight-sided one (a stop sign's).</summary>
    public static readonly MeshData UnitPrism = MeshFactory.Cylinder(0.5f, 1f, 3);
    public static readonly MeshData UnitOctagon = MeshFactory.Cylinder(0.5f, 1f, 8);
    public static readonly MeshData UnitPuff = MeshFactory.RoundedBox(Vector3.One, 0.45f, 2);
    public static readonly MeshData UnitBlob = Blob(7, 4);

    /// <summary>
    /// A lumpy ball of diameter 1 for tree crowns: few faces, its corners pushed in and out a little,
    /// darker underneath as if shaded by itself, so a crown reads as foliage and not as a box.
    /// </summary>
    static MeshData Blob(int sides, int rings)
    {
        var m = new MeshData { Name = "Blob" };
        var rnd = new Random(3);
        var idx = new int[rings + 1, sides];
        for (int j = 0; j <= rings; j++)
        {
            float lat = MathF.PI * j / rings - MathF.PI / 2;
            for (int i = 0; i < sides; i++)
            {
                float lon = MathF.Tau * (i + 0.5f * (j % 2)) / sides;
                var d = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                float bump = j == 0 || j == rings ? 1f : 0.88f + 0.24f * (float)rnd.NextDouble();
                // The underside is flatter, as crowns are.
                var p = d * 0.5f * bump;
                if (p.Y < 0) p.Y *= 0.7f;
                float shade = 0.72f + 0.28f * (d.Y * 0.5f + 0.5f);
                idx[j, i] = m.AddVertex(p, d, Vector2.Zero, new ColorF(shade, shade, shade));
            }
        }
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < sides; i++)
            {
                int a = idx[j, i], b = idx[j, (i + 1) % sides], c = idx[j + 1, (i + 1) % sides], d = idx[j + 1, i];
                m.AddTriangle(a, b, c);
                m.AddTriangle(a, c, d);
            }
        m.MarkChanged();
        return m;
    }

    /// <summary>An upright cone of radius 0.5 and height 1 standing on the origin.</summary>
    static MeshData Cone(int sides)
    {
        var m = new MeshData { Name = "Cone" };
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * 0.5f;
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * 0.5f;
            var mid = Vector3.Normalize(new Vector3(MathF.Sin((a0 + a1) / 2), 0.5f, MathF.Cos((a0 + a1) / 2)));
            int v0 = m.AddVertex(d0, mid, Vector2.Zero);
            int v1 = m.AddVertex(new Vector3(0, 1, 0), mid, Vector2.Zero);
            int v2 = m.AddVertex(d1, mid, Vector2.Zero);
            m.AddTriangle(v0, v2, v1);
        }
        m.MarkChanged();
        return m;
    }
}
