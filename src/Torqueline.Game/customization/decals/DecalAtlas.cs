using System.Numerics;
using System.Runtime.CompilerServices;
using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Customization.Decals;

/// <summary>
/// The layout of a body's decal layer: the body is seen from six sides (right, left, top, front,
/// back, bottom) and each side gets its own rectangle of the 2048 layer, at one scale for all, so a
/// picture stamped anywhere keeps its proportions. <see cref="Prepare"/> rewrites the body mesh's
/// texture coordinates into that layout once; triangles take the side their normals face.
/// </summary>
public sealed class DecalAtlas
{
    public const int Size = CarCustomize.DecalSize;
    public const int Pad = 8;
    public const int Right = 0, Left = 1, Top = 2, Front = 3, Back = 4, Bottom = 5;

    static readonly ConditionalWeakTable<MeshData, DecalAtlas> prepared = new();

    // Per side: the local axes that point right and up for someone looking at that side from outside.
    static readonly (Vector3 u, Vector3 v)[] Frames =
    {
        (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitZ, -Vector3.UnitX),
        (-Vector3.UnitX, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitX),
    };

    readonly Vector3 min, max;
    readonly (float uMin, float vMax, int x, int y, int w, int h)[] rects = new (float, float, int, int, int, int)[6];

    /// <summary>Layer pixels per metre of body.</summary>
    public float Scale { get; }

    public DecalAtlas(Vector3 min, Vector3 max)
    {
        this.min = min;
        this.max = max;
        var e = Vector3.Max(max - min, new Vector3(0.01f));
        float L = e.Z, W = e.X, H = e.Y;
        Scale = MathF.Min((Size - 3 * Pad) / MathF.Max(L, 2 * W), (Size - 5 * Pad) / (3 * H + W));
        int y = Pad;
        Place(Right, Pad, ref y);
        Place(Left, Pad, ref y);
        Place(Top, Pad, ref y);
        int row = y;
        Place(Front, Pad, ref y);
        y = row;
        Place(Back, Pad * 2 + rects[Front].w, ref y);
        rects[Bottom] = (0, 0, 0, 0, 0, 0);
    }

    void Place(int side, int x, ref int y)
    {
        var (u, v) = Range(side);
        int w = (int)MathF.Ceiling((u.hi - u.lo) * Scale), h = (int)MathF.Ceiling((v.hi - v.lo) * Scale);
        rects[side] = (u.lo, v.hi, x, y, w, h);
        y += h + Pad;
    }

    ((float lo, float hi) u, (float lo, float hi) v) Range(int side)
    {
        var (fu, fv) = Frames[side];
        return (Span(fu), Span(fv));
    }

    (float lo, float hi) Span(Vector3 axis)
    {
        float a = Vector3.Dot(min, axis), b = Vector3.Dot(max, axis);
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>The side a surface with this (local) normal belongs to.</summary>
    public static int SideOf(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X >= 0 ? Right : Left;
        if (a.Y >= a.Z) return n.Y >= 0 ? Top : Bottom;
        return n.Z >= 0 ? Front : Back;
    }

    /// <summary>The side's rectangle in layer pixels; the bottom has none and is never painted.</summary>
    public (int x, int y, int w, int h) Rect(int side)
    {
        var r = rects[side];
        return (r.x, r.y, r.w, r.h);
    }

    /// <summary>Layer pixel of a local point on a side (x right, y down).</summary>
    public Vector2 ToPixel(int side, Vector3 local)
    {
        if (side == Bottom) return new Vector2(1.5f, 1.5f);
        var (fu, fv) = Frames[side];
        var r = rects[side];
        return new Vector2(r.x + (Vector3.Dot(local, fu) - r.uMin) * Scale, r.y + (r.vMax - Vector3.Dot(local, fv)) * Scale);
    }

    /// <summary>The layout of a mesh, rewriting its texture coordinates the first time.</summary>
    public static DecalAtlas Prepare(MeshData mesh)
    {
        lock (prepared)
        {
            if (prepared.TryGetValue(mesh, out var done)) return done;
            var atlas = Of(mesh);
            atlas.Remap(mesh);
            prepared.Add(mesh, atlas);
            return atlas;
        }
    }

    /// <summary>The layout a mesh has been given, if any.</summary>
    public static DecalAtlas? Of(MeshRenderer? r)
    {
        if (r?.mesh is null) return null;
        lock (prepared) return prepared.TryGetValue(r.mesh, out var a) ? a : null;
    }

    static DecalAtlas Of(MeshData mesh)
    {
        if (mesh.VertexCount == 0) return new DecalAtlas(Vector3.Zero, Vector3.One);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var p in mesh.Positions) { lo = Vector3.Min(lo, p); hi = Vector3.Max(hi, p); }
        return new DecalAtlas(lo, hi);
    }

    // Each triangle takes one side; a vertex shared by triangles of two sides is split in two.
    void Remap(MeshData mesh)
    {
        var pos = mesh.Positions.ToArray();
        var nor = mesh.Normals.ToArray();
        var col = mesh.Colors.ToArray();
        var idx = mesh.Indices.ToArray();
        var map = new Dictionary<(int vertex, int side), int>();
        mesh.Positions.Clear(); mesh.Normals.Clear(); mesh.UVs.Clear(); mesh.Colors.Clear(); mesh.Indices.Clear();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var n = nor.Length == pos.Length ? nor[a] + nor[b] + nor[c] : Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            int side = SideOf(n);
            int V(int i)
            {
                if (map.TryGetValue((i, side), out int k)) return k;
                var px = ToPixel(side, pos[i]);
                k = mesh.AddVertex(pos[i], nor.Length == pos.Length ? nor[i] : Vector3.UnitY, px / Size, col.Length == pos.Length ? col[i] : ColorF.White);
                map[(i, side)] = k;
                return k;
            }
            mesh.AddTriangle(V(a), V(b), V(c));
        }
        mesh.MarkChanged();
    }
}
