using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Maps.Shared;

/// <summary>The scenery pieces the maps share: lamps, trees, cones, barriers, kerbs, markings, buildings.</summary>
internal static class Props
{
    public static readonly ColorF White = new(0.92f, 0.92f, 0.9f);
    public static readonly ColorF Yellow = new(0.95f, 0.75f, 0.15f);
    public static readonly ColorF KerbRed = new(0.78f, 0.12f, 0.1f);
    public static readonly ColorF Orange = new(1f, 0.45f, 0.08f);
    public static readonly ColorF WarmLamp = new(1f, 0.82f, 0.55f);
    public static readonly ColorF CoolLamp = new(0.8f, 0.9f, 1f);

    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// A street lamp: pole, arm and a glowing head with a pool of light under it. With
    /// <paramref name="lights"/>, the lamp's real light is added to them, kept down to <paramref name="keptAt"/>.
    /// </summary>
    public static void StreetLamp(MapBuilder b, Vector3 foot, float yaw, float height, ColorF lampColor, List<LampLights.Lamp>? lights = null, Enums.GraphicQuality keptAt = Enums.GraphicQuality.High, bool pool = true)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var pole = new ColorF(0.22f, 0.23f, 0.25f);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.22f, height, 0.22f) * Matrix4x4.CreateTranslation(foot + Up * height / 2), pole);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.38f, 0.5f, 0.38f) * Matrix4x4.CreateTranslation(foot + Up * 0.25f), pole * 0.8f);
        var armEnd = foot + Up * height + fwd * 1.6f;
        b.Box(foot + Up * height + fwd * 0.8f, new Vector3(0.14f, 0.14f, 1.7f), yaw, pole);
        b.Box(armEnd - Up * 0.02f, new Vector3(0.56f, 0.16f, 1.0f), yaw, new ColorF(0.2f, 0.2f, 0.22f));
        // The lens hangs below the housing, deep enough that its sides read as lit from down the
        // street; it goes into the cell's always-drawn mesh, so a street's lamps still show a block away.
        var lens = Matrix4x4.CreateScale(0.5f, 0.24f, 0.9f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(armEnd - Up * 0.22f);
        // Dimmer than white so the glow keeps the lamp's warm hue and is not taken for a window.
        b.Mesh(MapMaterials.Glow, armEnd).Append(MapBuilder.UnitBox, lens, lampColor * 0.62f);
        b.BoxCollider(foot + Up * 1.5f, new Vector3(0.3f, 3f, 0.3f), Quaternion.Identity, SurfaceTable.Wall);
        if (pool) LightPool(b, new Vector3(armEnd.X, foot.Y + 0.03f, armEnd.Z), height * 0.9f, lampColor);
        lights?.Add(new LampLights.Lamp(armEnd - Up * 0.4f, lampColor, height * 2.6f, keptAt));
    }

    /// <summary>A soft disc of light on the ground, fading out to its rim.</summary>
    public static void LightPool(MapBuilder b, Vector3 center, float radius, ColorF color)
    {
        var m = b.Mesh(MapMaterials.LightPool, center);
        const int sides = 14;
        int c = m.AddVertex(center, Up, Vector2.Zero, color.WithAlpha(0.42f));
        int first = m.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            m.AddVertex(center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius, Up, Vector2.Zero, color.WithAlpha(0f));
        }
        for (int i = 0; i < sides; i++) m.AddTriangle(c, first + i, first + (i + 1) % sides);
    }

    /// <summary>A tree: trunk and two or three stacked crowns; the trunk is solid.</summary>
    public static void Tree(MapBuilder b, Vector3 foot, float height, ColorF leaves, bool conifer, bool solid = true)
    {
        var trunk = new ColorF(0.33f, 0.24f, 0.16f);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.35f, height * 0.45f, 0.35f) * Matrix4x4.CreateTranslation(foot + Up * height * 0.225f), trunk);
        if (conifer)
        {
            for (int k = 0; k < 3; k++)
            {
                float r = height * (0.36f - k * 0.09f), h = height * 0.42f;
                var shade = leaves * (0.85f + k * 0.1f);
                b.Draw(MapBuilder.UnitCone, Matrix4x4.CreateScale(r * 2, h, r * 2) * Matrix4x4.CreateTranslation(foot + Up * height * (0.25f + k * 0.22f)), shade);
            }
        }
        else
        {
            // Two lumpy crowns, the upper one smaller and lighter, turned by where the tree stands.
            float turn = foot.X * 0.37f + foot.Z * 0.61f;
            b.Draw(MapBuilder.UnitBlob, Matrix4x4.CreateScale(height * 0.62f, height * 0.5f, height * 0.62f) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(foot + Up * height * 0.66f), leaves);
            b.Draw(MapBuilder.UnitBlob, Matrix4x4.CreateScale(height * 0.44f, height * 0.38f, height * 0.44f) * Matrix4x4.CreateRotationY(-turn) * Matrix4x4.CreateTranslation(foot + Up * height * 0.9f + new Vector3(0.3f, 0, -0.2f)), leaves * 1.12f);
        }
        if (solid) b.BoxCollider(foot + Up * 1.5f, new Vector3(0.6f, 3f, 0.6f), Quaternion.Identity, SurfaceTable.Wall);
    }

    /// <summary>A traffic cone (drawn only: it marks a line, walls do the stopping).</summary>
    public static void Cone(MapBuilder b, Vector3 foot)
    {
        b.Box(foot + Up * 0.03f, new Vector3(0.5f, 0.06f, 0.5f), 0, new ColorF(0.15f, 0.15f, 0.15f));
        b.Draw(MapBuilder.UnitCone, Matrix4x4.CreateScale(0.4f, 0.75f, 0.4f) * Matrix4x4.CreateTranslation(foot + Up * 0.06f), Orange);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.27f, 0.1f, 0.27f) * Matrix4x4.CreateTranslation(foot + Up * 0.42f), White);
    }

    /// <summary>A row of cones from a to b, about every <paramref name="spacing"/> metres.</summary>
    public static void ConeLine(MapBuilder b, Vector3 a, Vector3 c, float spacing)
    {
        int n = Math.Max(1, (int)(Vector3.Distance(a, c) / spacing));
        for (int i = 0; i <= n; i++) Cone(b, Vector3.Lerp(a, c, i / (float)n));
    }

    /// <summary>A solid barrier from a to c (its foot line, which may slope) with red and white stripes.</summary>
    public static void Barrier(MapBuilder b, Vector3 a, Vector3 c, float height = 0.9f, float width = 0.6f, bool striped = true)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 0.1f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * MathEx.Rad2Deg;
        var rot = MathEx.Euler(pitch, yaw, 0);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        b.BoxCollider((a + c) / 2 + up * height / 2, new Vector3(width, height, len), rot, SurfaceTable.Wall);
        int n = striped ? Math.Max(1, (int)(len / 2f)) : 1;
        for (int i = 0; i < n; i++)
        {
            var p = Vector3.Lerp(a, c, (i + 0.5f) / n) + up * height / 2;
            var col = striped ? (i % 2 == 0 ? KerbRed : White) : new ColorF(0.75f, 0.74f, 0.7f);
            b.Box(p, new Vector3(width, height, len / n * 0.995f), rot, col, MapMaterials.Shiny);
        }
    }

    /// <summary>A sloped solid board whose top centre line runs from a to e.</summary>
    public static void Slope(MapBuilder b, Vector3 a, Vector3 e, float width, ColorF color, string material = MapMaterials.Concrete, string tag = SurfaceTable.Concrete, float thick = 0.6f)
    {
        var d = e - a;
        float len = d.Length();
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        float pitch = -MathF.Asin(Math.Clamp(d.Y / len, -1f, 1f)) * MathEx.Rad2Deg;
        var rot = MathEx.Euler(pitch, yaw, 0);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        b.Box((a + e) / 2 - up * thick / 2, new Vector3(width, thick, len + 0.6f), rot, color, material, tag);
    }

    /// <summary>A kerb of alternating red and white blocks along a line, low enough to drive over.</summary>
    public static void Kerb(MapBuilder b, Vector3 a, Vector3 c, float width = 1f)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 0.1f) return;
        float yaw = MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;
        int n = Math.Max(1, (int)(len / 1.5f));
        for (int i = 0; i < n; i++)
            b.Box(Vector3.Lerp(a, c, (i + 0.5f) / n) + Up * 0.04f, new Vector3(width, 0.08f, len / n), yaw, i % 2 == 0 ? KerbRed : White);
    }

    /// <summary>A painted line on a road (drawn only), dashed when <paramref name="dash"/> is above 0.</summary>
    public static void Marking(MapBuilder b, Vector3 a, Vector3 c, float width, ColorF color, float dash = 0f, float gap = 0f)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 0.05f) return;
        var dir = d / len;
        float yaw = MathF.Atan2(dir.X, dir.Z) * MathEx.Rad2Deg;
        if (dash <= 0f)
        {
            b.Box((a + c) / 2 + Up * 0.015f, new Vector3(width, 0.02f, len), yaw, color);
            return;
        }
        for (float s = 0; s < len; s += dash + gap)
        {
            float e = MathF.Min(len, s + dash);
            b.Box(a + dir * ((s + e) / 2) + Up * 0.015f, new Vector3(width, 0.02f, e - s), yaw, color);
        }
    }

    /// <summary>
    /// A block of a building with a row of window glass per floor on all four sides; some windows
    /// are lit (<paramref name="litShare"/>). Windows are single outward quads to keep vertex counts
    /// low. The block is solid.
    /// </summary>
    public static void Building(MapBuilder b, Vector3 foot, Vector3 size, ColorF wall, float litShare, ColorF lit, float floorHeight = 3.4f, bool roofDetail = true)
    {
        b.Box(foot + Up * size.Y / 2, size, 0, wall, MapMaterials.Lit, SurfaceTable.Wall);
        int floors = Math.Max(1, (int)((size.Y - 2.5f) / floorHeight));
        // Each block picks its look from where it stands (not from the map's dice, which would move
        // everything placed after it): glass tint, window band height, and piers or a plain face.
        uint h = Spot(new Vector3(MathF.Round(foot.X), 0, MathF.Round(foot.Z)));
        var dark = GlassTints[h % (uint)GlassTints.Length];
        float band = 0.38f + 0.06f * ((h >> 4) % 5);
        bool piers = (h >> 8) % 3 == 1;
        var pier = ColorF.Lerp(wall, ColorF.White, 0.12f);
        var plinth = wall * 0.62f;
        foreach (var n in new[] { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX })
        {
            float width = MathF.Abs(n.X) > 0.5f ? size.Z : size.X;
            float depth = MathF.Abs(Vector3.Dot(n, size)) / 2;
            var along = Vector3.Cross(n, Up);
            int cols = Math.Max(1, (int)(width / 3.2f));
            float step = width / cols;
            var glass = b.Mesh(MapMaterials.Glass, foot, n);
            var glow = b.Mesh(MapMaterials.Glow, foot, n);
            for (int f = 0; f < floors; f++)
            {
                float y = 3f + f * floorHeight + floorHeight * 0.45f;
                Facade(glass, foot + n * (depth + 0.03f) + Up * y, n, along, width - 1.2f, floorHeight * band, dark);
                for (int k = 0; k < cols; k++)
                {
                    if (!b.Chance(litShare)) continue;
                    var p = foot + n * (depth + 0.06f) + along * (-width / 2 + step * (k + 0.5f)) + Up * y;
                    Facade(glow, p, n, along, step * 0.62f, floorHeight * band * 0.92f, lit * (0.55f + (float)b.Rng.NextDouble() * 0.45f));
                }
            }
            // A darker plinth round the ground floor, and on some blocks piers that run up between the windows.
            var face = b.Mesh(MapMaterials.Lit, foot, n);
            Facade(face, foot + n * (depth + 0.02f) + Up * 1.5f, n, along, width + 0.02f, 3f, plinth);
            if (piers && cols > 1)
                for (int k = 1; k < cols; k++)
                    Facade(face, foot + n * (depth + 0.05f) + along * (-width / 2 + step * k) + Up * (3f + (size.Y - 3f) / 2), n, along, 0.45f, size.Y - 3f, pier);
        }
        // The ground floor: a lit shop front on the front side.
        if (litShare > 0.05f)
            Facade(b.Mesh(MapMaterials.Glow, foot, Vector3.UnitZ), foot + Vector3.UnitZ * (size.Z / 2 + 0.06f) + Up * 1.4f, Vector3.UnitZ, Vector3.Cross(Vector3.UnitZ, Up), size.X * 0.8f, 1.8f, lit * 0.75f);
        if (roofDetail && size.X > 8 && size.Z > 8)
        {
            b.Box(foot + Up * (size.Y + 1.2f) + new Vector3(size.X * 0.2f, 0, -size.Z * 0.15f), new Vector3(size.X * 0.3f, 2.4f, size.Z * 0.3f), 0, wall * 0.8f);
            b.Box(foot + Up * (size.Y + 0.3f), new Vector3(size.X + 0.4f, 0.6f, size.Z + 0.4f), 0, wall * 0.7f);
        }
    }

    static readonly ColorF[] GlassTints =
    {
        new(0.22f, 0.26f, 0.32f), new(0.16f, 0.3f, 0.32f), new(0.34f, 0.28f, 0.2f), new(0.24f, 0.32f, 0.44f), new(0.12f, 0.13f, 0.16f),
    };

    /// <summary>One outward quad on a wall with normal <paramref name="n"/>; <paramref name="along"/> must be cross(n, up).</summary>
    public static void Facade(MeshData m, Vector3 center, Vector3 n, Vector3 along, float width, float height, ColorF color)
    {
        var a = along * width / 2;
        var u = Up * height / 2;
        int i0 = m.AddVertex(center - a - u, n, new Vector2(0, 1), color);
        int i1 = m.AddVertex(center - a + u, n, new Vector2(0, 0), color);
        int i2 = m.AddVertex(center + a + u, n, new Vector2(1, 0), color);
        int i3 = m.AddVertex(center + a - u, n, new Vector2(1, 1), color);
        m.AddTriangle(i0, i1, i2);
        m.AddTriangle(i0, i2, i3);
    }

    /// <summary>A glowing sign panel on a pole or wall.</summary>
    public static void Sign(MapBuilder b, Vector3 center, Vector3 size, float yaw, ColorF color)
    {
        b.Box(center, size + new Vector3(0.2f, 0.2f, 0), yaw, new ColorF(0.1f, 0.1f, 0.12f));
        b.Box(center + Vector3.Transform(-Vector3.UnitZ, MathEx.Euler(0, yaw, 0)) * 0.06f, size, yaw, color, MapMaterials.Glow);
    }

    /// <summary>A start/finish or checkpoint gate: two posts and a banner.</summary>
    public static void Gate(MapBuilder b, Vector3 center, float yaw, float width, ColorF banner, bool checker)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        foreach (var s in new[] { -1f, 1f })
        {
            var p = center + right * s * (width / 2 + 0.4f);
            b.Box(p + Up * 2.6f, new Vector3(0.5f, 5.2f, 0.5f), yaw, new ColorF(0.2f, 0.2f, 0.22f), MapMaterials.Shiny);
            b.BoxCollider(p + Up * 2.6f, new Vector3(0.5f, 5.2f, 0.5f), rot, SurfaceTable.Wall);
        }
        if (!checker)
        {
            b.Box(center + Up * 5f, new Vector3(width + 1.2f, 0.9f, 0.3f), yaw, banner, MapMaterials.Glow);
            return;
        }
        int n = Math.Max(4, (int)(width / 0.9f));
        for (int i = 0; i < n; i++)
            for (int j = 0; j < 2; j++)
            {
                var p = center + right * (-width / 2 - 0.6f + (width + 1.2f) * (i + 0.5f) / n) + Up * (4.8f + j * 0.45f);
                b.Box(p, new Vector3((width + 1.2f) / n, 0.45f, 0.3f), yaw, (i + j) % 2 == 0 ? White : new ColorF(0.05f, 0.05f, 0.05f), MapMaterials.Glow);
            }
    }

    /// <summary>A parked car shape (drawn and solid): body, cabin, wheels.</summary>
    public static void ParkedCar(MapBuilder b, Vector3 foot, float yaw, ColorF paint)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        b.Box(foot + Up * 0.62f, new Vector3(1.8f, 0.62f, 4.2f), yaw, paint, MapMaterials.Shiny);
        b.Box(foot + Up * 1.18f + Vector3.Transform(new Vector3(0, 0, -0.2f), rot), new Vector3(1.5f, 0.5f, 2.1f), yaw, new ColorF(0.1f, 0.12f, 0.15f), MapMaterials.Glass);
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
            b.Box(foot + Vector3.Transform(new Vector3(x, 0.33f, z), rot), new Vector3(0.3f, 0.66f, 0.66f), yaw, new ColorF(0.07f, 0.07f, 0.08f));
        b.BoxCollider(foot + Up * 0.8f, new Vector3(1.8f, 1.3f, 4.2f), rot, SurfaceTable.Wall);
    }

    /// <summary>
    /// A number from where a thing stands, the same on every run (unlike <see cref="HashCode"/>):
    /// scenery picks its look from it and not from the map's dice, which would move everything placed after it.
    /// </summary>
    public static uint Spot(Vector3 p, uint salt = 0)
    {
        unchecked
        {
            uint h = (uint)(int)MathF.Round(p.X * 4) * 0x9E3779B1u ^ (uint)(int)MathF.Round(p.Z * 4) * 0x85EBCA77u ^ (salt + 1) * 0xC2B2AE3Du;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            return h ^ (h >> 15);
        }
    }

    static readonly ColorF Wood = new(0.46f, 0.3f, 0.18f);
    static readonly ColorF Iron = new(0.13f, 0.14f, 0.15f);

    /// <summary>A park bench facing along <paramref name="yaw"/>: slatted seat and back on iron ends; solid.</summary>
    public static void Bench(MapBuilder b, Vector3 foot, float yaw)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        Vector3 P(float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), rot);
        foreach (var x in new[] { -0.8f, 0.8f }) b.Box(P(x, 0.38f, -0.05f), new Vector3(0.08f, 0.76f, 0.5f), yaw, Iron);
        for (int k = 0; k < 3; k++) b.Box(P(0, 0.46f, 0.12f - k * 0.15f), new Vector3(1.8f, 0.05f, 0.12f), yaw, Wood);
        for (int k = 0; k < 2; k++) b.Box(P(0, 0.66f + k * 0.16f, -0.26f), new Vector3(1.8f, 0.11f, 0.04f), yaw, Wood * 0.92f);
        b.BoxCollider(P(0, 0.45f, -0.05f), new Vector3(1.8f, 0.9f, 0.55f), rot, SurfaceTable.Wall);
    }

    /// <summary>A litter bin: a drum with a darker rim and a lid; solid.</summary>
    public static void Bin(MapBuilder b, Vector3 foot, ColorF color)
    {
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.55f, 0.85f, 0.55f) * Matrix4x4.CreateTranslation(foot + Up * 0.43f), color);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.6f, 0.08f, 0.6f) * Matrix4x4.CreateTranslation(foot + Up * 0.88f), color * 0.6f);
        b.BoxCollider(foot + Up * 0.45f, new Vector3(0.55f, 0.9f, 0.55f), Quaternion.Identity, SurfaceTable.Wall);
    }

    /// <summary>A short post with a white band that catches the headlights; solid.</summary>
    public static void Bollard(MapBuilder b, Vector3 foot, ColorF color)
    {
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.2f, 0.9f, 0.2f) * Matrix4x4.CreateTranslation(foot + Up * 0.45f), color);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.22f, 0.1f, 0.22f) * Matrix4x4.CreateTranslation(foot + Up * 0.72f), White, MapMaterials.Shiny);
        b.BoxCollider(foot + Up * 0.45f, new Vector3(0.22f, 0.9f, 0.22f), Quaternion.Identity, SurfaceTable.Wall);
    }

    /// <summary>A planter box with a clipped shrub; solid.</summary>
    public static void Planter(MapBuilder b, Vector3 foot, float yaw, ColorF leaves)
    {
        b.Box(foot + Up * 0.3f, new Vector3(1.6f, 0.6f, 0.8f), yaw, new ColorF(0.55f, 0.53f, 0.5f), MapMaterials.Concrete);
        b.Draw(MapBuilder.UnitBlob, Matrix4x4.CreateScale(1.5f, 0.8f, 0.75f) * Matrix4x4.CreateRotationY(yaw * MathEx.Deg2Rad) * Matrix4x4.CreateTranslation(foot + Up * 0.85f), leaves);
        b.BoxCollider(foot + Up * 0.45f, new Vector3(1.6f, 0.9f, 0.8f), MathEx.Euler(0, yaw, 0), SurfaceTable.Wall);
    }

    /// <summary>What a road sign shows.</summary>
    public enum SignKind { Speed, Ahead, Warning, Stop }

    /// <summary>A road sign on a pole whose face looks along <paramref name="yaw"/>; the pole is solid.</summary>
    public static void RoadSign(MapBuilder b, Vector3 foot, float yaw, SignKind kind, float height = 2.4f)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        var face = Vector3.Transform(Vector3.UnitZ, rot);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.08f, height, 0.08f) * Matrix4x4.CreateTranslation(foot + Up * height / 2), new ColorF(0.55f, 0.56f, 0.58f), MapMaterials.Shiny);
        var head = foot + Up * (height + 0.3f) + face * 0.06f;
        // Discs and prisms stand along Y; turned over X they face along Z, then the sign's yaw.
        var stand = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateFromQuaternion(rot);
        Matrix4x4 Plate(float size, float thick, float lift) => Matrix4x4.CreateScale(size, thick, size) * stand * Matrix4x4.CreateTranslation(head + face * lift);
        switch (kind)
        {
            case SignKind.Speed:
                b.Draw(MapBuilder.UnitCylinder, Plate(0.7f, 0.04f, 0), KerbRed, MapMaterials.Shiny);
                b.Draw(MapBuilder.UnitCylinder, Plate(0.52f, 0.04f, 0.01f), White, MapMaterials.Shiny);
                b.Box(head + face * 0.04f, new Vector3(0.22f, 0.2f, 0.02f), yaw, new ColorF(0.08f, 0.08f, 0.08f));
                break;
            case SignKind.Ahead:
                b.Draw(MapBuilder.UnitCylinder, Plate(0.7f, 0.04f, 0), new ColorF(0.1f, 0.3f, 0.75f), MapMaterials.Shiny);
                b.Box(head + face * 0.04f, new Vector3(0.08f, 0.38f, 0.02f), yaw, White);
                break;
            case SignKind.Warning:
                var tri = Matrix4x4.CreateRotationY(MathF.PI);
                b.Draw(MapBuilder.UnitPrism, tri * Plate(0.85f, 0.04f, 0), KerbRed, MapMaterials.Shiny);
                b.Draw(MapBuilder.UnitPrism, tri * Plate(0.62f, 0.04f, 0.01f), White, MapMaterials.Shiny);
                b.Box(head + face * 0.04f - Up * 0.02f, new Vector3(0.05f, 0.2f, 0.02f), yaw, new ColorF(0.08f, 0.08f, 0.08f));
                break;
            default:
                b.Draw(MapBuilder.UnitOctagon, Matrix4x4.CreateRotationY(MathF.PI / 8) * Plate(0.75f, 0.04f, 0), new ColorF(0.75f, 0.08f, 0.07f), MapMaterials.Shiny);
                b.Box(head + face * 0.04f, new Vector3(0.46f, 0.1f, 0.02f), yaw, White);
                break;
        }
        b.BoxCollider(foot + Up * 1f, new Vector3(0.15f, 2f, 0.15f), Quaternion.Identity, SurfaceTable.Wall);
    }

    /// <summary>
    /// A piece of street furniture picked from where it stands: a bench facing the road, a bin,
    /// a pair of bollards, a planter, or (one spot in eight) nothing.
    /// </summary>
    public static void StreetFurniture(MapBuilder b, Vector3 foot, float yaw, ColorF leaves)
    {
        var along = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, yaw, 0));
        switch (Spot(foot, 7) % 8)
        {
            case 0 or 1 or 2: Bench(b, foot, yaw); break;
            case 3 or 4: Bin(b, foot, (Spot(foot, 8) % 2 == 0) ? new ColorF(0.16f, 0.3f, 0.2f) : new ColorF(0.2f, 0.21f, 0.23f)); break;
            case 5:
                Bollard(b, foot - along * 0.8f, Iron);
                Bollard(b, foot + along * 0.8f, Iron);
                break;
            case 6: Planter(b, foot, yaw, leaves); break;
        }
    }

    /// <summary>A stack of old tyres, as walls round a paddock are made of; solid.</summary>
    public static void TyreStack(MapBuilder b, Vector3 foot, int high = 3)
    {
        var rubber = new ColorF(0.07f, 0.07f, 0.075f);
        for (int k = 0; k < high; k++)
            b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.75f, 0.26f, 0.75f) * Matrix4x4.CreateTranslation(foot + Up * (0.13f + k * 0.27f)), k % 2 == 0 ? rubber : rubber * 1.6f);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(0.4f, 0.02f, 0.4f) * Matrix4x4.CreateTranslation(foot + Up * (high * 0.27f + 0.005f)), rubber * 0.5f);
        b.BoxCollider(foot + Up * high * 0.135f, new Vector3(0.7f, high * 0.27f, 0.7f), Quaternion.Identity, SurfaceTable.Wall);
    }

    /// <summary>A chevron board on two legs at the outside of a bend, its arrows pointing where the road turns.</summary>
    public static void Chevron(MapBuilder b, Vector3 foot, float yaw, bool left)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        foreach (var s in new[] { -0.7f, 0.7f })
            b.Box(foot + right * s + Up * 0.6f, new Vector3(0.08f, 1.2f, 0.08f), yaw, Iron);
        b.Box(foot + Up * 1.45f, new Vector3(1.9f, 0.6f, 0.05f), yaw, new ColorF(0.05f, 0.05f, 0.06f));
        // Three white arrows as pairs of slanted bars.
        for (int k = -1; k <= 1; k++)
        {
            var c = foot + Up * 1.45f + right * (k * 0.55f) + Vector3.Transform(new Vector3(0, 0, 0.03f), rot);
            float lean = left ? 1f : -1f;
            b.Box(c + Up * 0.11f, new Vector3(0.1f, 0.28f, 0.02f), MathEx.Euler(0, yaw, 40f * lean), Yellow, MapMaterials.Shiny);
            b.Box(c - Up * 0.11f, new Vector3(0.1f, 0.28f, 0.02f), MathEx.Euler(0, yaw, -40f * lean), Yellow, MapMaterials.Shiny);
        }
        b.BoxCollider(foot + Up * 0.9f, new Vector3(1.9f, 1.8f, 0.2f), rot, SurfaceTable.Wall);
    }

    /// <summary>A trigger box on the trigger layer.</summary>
    public static BoxCollider Trigger(GameObject parent, string name, Vector3 center, Vector3 size, float yaw)
    {
        var go = parent.CreateChild(name);
        go.Layer = Layers.Trigger;
        go.Transform.Position = center;
        go.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }
}
