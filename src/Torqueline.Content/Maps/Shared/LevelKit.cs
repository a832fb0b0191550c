using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// Builds event level templates from a place on the map and a difficulty step (0 is the easiest):
/// drift zones bounded by cones and walls, rally routes with checkpoint gates, stunt courses with
/// ramps, gaps, pipes, loops and pads. Every template has a car start pose and a finish trigger.
/// </summary>
internal static class LevelKit
{
    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>Drift zone on a flat rectangle: <paramref name="site"/> centre on the ground, facing along its yaw.</summary>
    public static GameObject Drift(MapMaterials materials, string name, LevelSite site, int step, int seed)
    {
        return Template(name, materials, seed, (root, b) =>
        {
            float w = site.Width, l = site.Length;
            Vector3 P(float x, float z) => site.Point(x, z);
            float hw = w / 2, hl = l / 2;

            // The zone's edge: cones on the easy steps, walls from the third on.
            var corners = new[] { P(-hw, -hl), P(-hw, hl), P(hw, hl), P(hw, -hl) };
            for (int i = 0; i < 4; i++)
            {
                var a = corners[i];
                var c = corners[(i + 1) % 4];
                if (step >= 2 && i != 3) Props.Barrier(b, a, c, 0.9f, 0.6f, striped: i % 2 == 0);
                else Props.ConeLine(b, a, c, 4f);
            }

            // Islands to drift round: more and tighter as the step rises.
            int islands = Math.Min(6, 1 + step);
            float spacing = (l - 36f) / islands;
            for (int i = 0; i < islands; i++)
            {
                float z = -hl + 22f + spacing * (i + 0.5f);
                float x = islands == 1 ? 0 : (i % 2 == 0 ? -1 : 1) * w * (0.12f + 0.03f * step);
                float r = MathF.Max(2.5f, 7f - step * 0.8f);
                var c = P(x, z);
                if (step >= 3 && i % 2 == 1)
                {
                    // A short wall across the line forces a switch of direction.
                    Props.Barrier(b, P(x - r, z), P(x + r, z), 0.9f, 0.6f);
                }
                for (int k = 0; k < 12; k++)
                {
                    float ang = k * MathF.Tau / 12;
                    Props.Cone(b, c + site.Rotate(new Vector3(MathF.Sin(ang) * r, 0, MathF.Cos(ang) * r)));
                }
            }
            if (step >= 4)
            {
                // A narrowing chicane before the finish.
                Props.Barrier(b, P(-hw, hl - 26f), P(-hw * 0.25f, hl - 26f));
                Props.Barrier(b, P(hw * 0.25f, hl - 16f), P(hw, hl - 16f));
            }
            Props.Marking(b, P(-hw + 2, -hl + 14f), P(hw - 2, -hl + 14f), 0.5f, Props.White);
            Start(root, site.Point(0, -hl + 8f), site.Yaw);
            Finish(root, b, site.Point(0, hl - 6f), site.Yaw, MathF.Min(16f, w - 4f));
        });
    }

    /// <summary>Rally route through ground points, with checkpoint gates and a finish at the last point.</summary>
    /// <param name="ground">Puts a point onto the ground below or above it, for uneven ground between route points.</param>
    public static GameObject Rally(MapMaterials materials, string name, IReadOnlyList<Vector3> route, float width, int step, int seed, Func<Vector3, Vector3>? ground = null)
    {
        ground ??= p => p;
        if (route.Count < 2) throw new ArgumentException("A route needs two points", nameof(route));
        return Template(name, materials, seed, (root, b) =>
        {
            var dists = new float[route.Count];
            for (int i = 1; i < route.Count; i++) dists[i] = dists[i - 1] + Vector3.Distance(route[i - 1], route[i]);
            float total = dists[^1];
            int gates = 2 + step;
            for (int g = 1; g <= gates; g++)
            {
                var (p, yaw) = Along(route, dists, total * g / (gates + 1));
                p = ground(p);
                Props.Gate(b, p, yaw, width, new ColorF(0.1f, 0.55f, 1f), checker: false);
                root.CreateChild("Checkpoint" + g, p).Transform.Rotation = MathEx.Euler(0, yaw, 0);
            }
            // Obstacles on harder steps: cone chicanes across half the road.
            for (int k = 0; k < step * 2; k++)
            {
                var (p, yaw) = Along(route, dists, total * (k + 1.3f) / (step * 2 + 2));
                var right = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, yaw, 0));
                float side = k % 2 == 0 ? 1 : -1;
                Props.ConeLine(b, ground(p + right * side * width * 0.5f), ground(p + right * side * width * 0.05f), 1.2f);
            }
            // A little way along the first leg, so the start is never on a seam of the ground below.
            float startYaw = YawOf(route[1] - route[0]);
            var start = ground(route[0] + Vector3.Normalize(route[1] - route[0]) * 1.7f);
            Props.Gate(b, ground(start + Forward(startYaw) * 4f), startYaw, width, new ColorF(0.1f, 0.9f, 0.3f), checker: false);
            Start(root, start, startYaw);
            var end = ground(route[^1] - Vector3.Normalize(route[^1] - route[^2]) * 1.7f);
            Finish(root, b, end, YawOf(route[^1] - route[^2]), width);
        });
    }

    /// <summary>
    /// Stunt course along a straight strip. With <paramref name="elevated"/> the course lays its own
    /// platforms (with real gaps to jump); otherwise it stands on the map's ground.
    /// </summary>
    public static GameObject Stunt(MapMaterials materials, string name, LevelSite site, int step, bool elevated, int seed)
    {
        return Template(name, materials, seed, (root, b) =>
        {
            float w = MathF.Min(site.Width, 16f);
            float l = site.Length;
            float hl = l / 2;
            float z = -hl;
            var deck = new ColorF(0.34f, 0.36f, 0.4f);

            void DeckTo(float z1)
            {
                if (!elevated || z1 - z < 0.5f) return;
                var c = site.Point(0, (z + z1) / 2);
                b.Slab(c, new Vector2(w, z1 - z), site.Yaw, deck, MapMaterials.Asphalt, SurfaceTable.Metal, 1.2f, sides: true);
                Props.Kerb(b, site.Point(-w / 2 + 0.5f, z), site.Point(-w / 2 + 0.5f, z1));
                Props.Kerb(b, site.Point(w / 2 - 0.5f, z), site.Point(w / 2 - 0.5f, z1));
                z = z1;
            }

            Start(root, site.Point(0, z + 6f), site.Yaw);
            float cursor = z + 20f;
            Pad(root, b, site, cursor, w * 0.6f, boost: true);
            cursor += 16f;

            // The course: a list of features by difficulty, easiest first.
            var features = step switch
            {
                0 => new[] { "ramp", "pad" },
                1 => new[] { "ramp", "jumppad", "ramp" },
                2 => new[] { "gap", "pad", "pipe" },
                3 => new[] { "pipe", "gap", "jumppad", "ramp" },
                4 => new[] { "loop", "pad", "gap" },
                _ => new[] { "gap", "loop", "jumppad", "gap", "pipe" },
            };
            float room = (l - (cursor - z) - 30f) / features.Length;
            foreach (var f in features)
            {
                float end = cursor + room;
                switch (f)
                {
                    case "ramp":
                        DeckTo(end);
                        Ramp(b, site, cursor + 6f, w * 0.7f, 1.6f + step * 0.3f, 10f);
                        break;
                    case "pad":
                        DeckTo(end);
                        Pad(root, b, site, cursor + 8f, w * 0.6f, boost: true);
                        break;
                    case "jumppad":
                        DeckTo(end);
                        Pad(root, b, site, cursor + 8f, w * 0.6f, boost: false);
                        break;
                    case "pipe":
                        DeckTo(end);
                        HalfPipe(b, site.Shifted(cursor), 2f, room - 2f, w);
                        break;
                    case "loop":
                        DeckTo(end);
                        Loop(b, site, cursor + room * 0.5f, 9f, 7f);
                        break;
                    case "gap":
                    {
                        float gap = elevated ? 10f + step * 2f : 0f;
                        float rampAt = cursor + 4f;
                        DeckTo(rampAt + 12f);
                        Ramp(b, site, rampAt + 6f, w * 0.8f, 2.2f, 12f);
                        if (elevated) z = rampAt + 12f + gap;
                        else
                        {
                            // On the ground the gap is a row of blocks to fly over.
                            for (int k = 0; k < 3; k++)
                                b.Box(site.Point(-w / 2 + w * (k + 0.5f) / 3, rampAt + 18f) + Up * 0.6f, new Vector3(w / 3 - 0.4f, 1.2f, 3f), site.Yaw, k % 2 == 0 ? Props.Yellow : Props.White, MapMaterials.Shiny, SurfaceTable.Wall);
                        }
                        break;
                    }
                }
                // A gap may land beyond this feature's room; the next one starts on the landing deck.
                cursor = MathF.Max(end, z);
            }
            if (elevated) DeckTo(hl);
            Finish(root, b, site.Point(0, hl - 8f), site.Yaw, w - 2f);
        });
    }

    static GameObject Template(string name, MapMaterials materials, int seed, Action<GameObject, MapBuilder> build)
    {
        return TemplateBuilder.Build(name, root =>
        {
            var b = new MapBuilder(root, seed, materials);
            build(root, b);
            b.Finish();
        });
    }

    static void Start(GameObject root, Vector3 ground, float yaw)
    {
        var start = root.CreateChild("CarStartPoint", ground + Up * 0.5f);
        start.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        root.AddComponent<ModPrefabs>().carStartPoint = start.Transform;
    }

    static void Finish(GameObject root, MapBuilder b, Vector3 ground, float yaw, float width)
    {
        Props.Gate(b, ground, yaw, width, Props.White, checker: true);
        // The line itself: a chequered strip on the ground.
        var right = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, yaw, 0));
        int n = Math.Max(4, (int)width);
        for (int i = 0; i < n; i++)
            b.Box(ground + right * (-width / 2 + width * (i + 0.5f) / n) + Up * 0.02f, new Vector3(width / n, 0.02f, 1.2f), yaw, i % 2 == 0 ? Props.White : new ColorF(0.05f, 0.05f, 0.05f));
        // It reaches a little below the ground, so uneven ground under the line leaves no gap.
        var trigger = Props.Trigger(root, "Finish", ground + Up * 1.7f, new Vector3(width, 4f, 2f), yaw);
        trigger.GameObject.AddComponent<ModFinish>();
    }

    public static void Ramp(MapBuilder b, LevelSite site, float z, float width, float height, float length)
    {
        var m = Matrix4x4.CreateScale(width, height, length) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, site.Yaw, 0)) * Matrix4x4.CreateTranslation(site.Point(0, z));
        b.SolidMesh(MapBuilder.UnitWedge, m, Props.Yellow, MapMaterials.Shiny, SurfaceTable.Metal);
        // Chevrons on the slope show which way to take it.
        for (int k = 0; k < 3; k++)
        {
            float t = 0.2f + k * 0.25f;
            b.Box(site.Point(0, z - length / 2 + length * t) + Up * (height * t + 0.03f), new Vector3(width * 0.6f, 0.03f, 0.5f), site.Yaw, new ColorF(0.1f, 0.1f, 0.1f));
        }
    }

    public static void Pad(GameObject root, MapBuilder b, LevelSite site, float z, float width, bool boost)
    {
        var c = site.Point(0, z);
        var color = boost ? new ColorF(0.1f, 0.85f, 1f) : new ColorF(1f, 0.3f, 0.75f);
        b.Box(c + Up * 0.03f, new Vector3(width, 0.05f, 5f), site.Yaw, new ColorF(0.08f, 0.08f, 0.1f));
        for (int k = 0; k < 3; k++)
            b.Box(c + site.Rotate(new Vector3(0, 0.07f, -1.6f + k * 1.6f)), new Vector3(width * 0.8f, 0.03f, 0.5f), site.Yaw, color, MapMaterials.Glow);
        var go = root.CreateChild(boost ? "BoostPad" : "JumpPad", c + Up * 0.5f);
        go.Layer = Engine.Physics.Layers.Trigger;
        // The push goes along the pad's up vector: mostly forward for a boost, mostly up for a jump.
        go.Transform.Rotation = MathEx.Euler(boost ? 80f : 30f, site.Yaw, 0);
        var box = go.AddComponent<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 3f, 5f);
        var pad = go.AddComponent<ForceFloor>();
        pad.force = boost ? 18f : 26f;
        pad.time = boost ? 1.2f : 0.35f;
    }

    /// <summary>A stretch of U-shaped pipe: a flat floor and curved walls to ride up on both sides.</summary>
    public static void HalfPipe(MapBuilder b, LevelSite site, float z0, float z1, float width)
    {
        var m = new MeshData { Name = "HalfPipe" };
        float r = 5f, flat = width * 0.5f;
        const int seg = 8;
        var profile = new List<Vector2>();
        for (int k = seg; k >= 0; k--)
        {
            float a = k / (float)seg * MathF.PI / 2;
            profile.Add(new Vector2(-flat / 2 - MathF.Sin(a) * r, r - MathF.Cos(a) * r));
        }
        for (int k = 0; k <= seg; k++)
        {
            float a = k / (float)seg * MathF.PI / 2;
            profile.Add(new Vector2(flat / 2 + MathF.Sin(a) * r, r - MathF.Cos(a) * r));
        }
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            var p0 = profile[k]; var p1 = profile[k + 1];
            var a0 = new Vector3(p0.X, p0.Y, z0); var a1 = new Vector3(p0.X, p0.Y, z1);
            var c1 = new Vector3(p1.X, p1.Y, z1); var c0 = new Vector3(p1.X, p1.Y, z0);
            var n = Vector3.Normalize(Vector3.Cross(a1 - a0, c1 - a0));
            m.AddQuad(a0, a1, c1, c0, n);
        }
        m.MarkChanged();
        var matrix = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, site.Yaw, 0)) * Matrix4x4.CreateTranslation(site.Point(0, 0) + Up * 0.02f);
        b.SolidMesh(m, matrix, new ColorF(0.25f, 0.55f, 0.95f), MapMaterials.Shiny, SurfaceTable.Metal);
    }

    /// <summary>A full vertical loop whose exit is shifted sideways so it clears the entry.</summary>
    public static void Loop(MapBuilder b, LevelSite site, float z, float radius, float trackWidth)
    {
        var m = new MeshData { Name = "Loop" };
        const int seg = 36;
        float shift = trackWidth + 1f;
        for (int k = 0; k < seg; k++)
        {
            float t0 = k / (float)seg, t1 = (k + 1) / (float)seg;
            Vector3 C(float t, float side)
            {
                float a = t * MathF.Tau;
                return new Vector3(side * trackWidth / 2 + (t - 0.5f) * shift, radius - MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            }
            var a0 = C(t0, -1); var b0 = C(t0, 1); var a1 = C(t1, -1); var b1 = C(t1, 1);
            // The riding surface faces the loop's centre.
            var centre = new Vector3((t0 - 0.5f) * shift, radius, 0);
            var n = Vector3.Normalize(Vector3.Cross(a1 - a0, b0 - a0));
            if (Vector3.Dot(n, centre - a0) < 0) m.AddQuad(a0, b0, b1, a1, -n);
            else m.AddQuad(a0, a1, b1, b0, n);
        }
        m.MarkChanged();
        var matrix = Matrix4x4.CreateFromQuaternion(MathEx.Euler(0, site.Yaw, 0)) * Matrix4x4.CreateTranslation(site.Point(0, z));
        b.SolidMesh(m, matrix, new ColorF(0.95f, 0.3f, 0.2f), MapMaterials.Shiny, SurfaceTable.Metal);
    }

    static (Vector3 point, float yaw) Along(IReadOnlyList<Vector3> route, float[] dists, float d)
    {
        for (int i = 1; i < route.Count; i++)
            if (dists[i] >= d)
            {
                float t = (d - dists[i - 1]) / MathF.Max(1e-3f, dists[i] - dists[i - 1]);
                return (Vector3.Lerp(route[i - 1], route[i], t), YawOf(route[i] - route[i - 1]));
            }
        return (route[^1], YawOf(route[^1] - route[^2]));
    }

    public static float YawOf(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg;

    static Vector3 Forward(float yaw) => Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, yaw, 0));
}
