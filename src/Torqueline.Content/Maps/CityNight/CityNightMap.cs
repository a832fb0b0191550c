using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Maps.CityNight;

/// <summary>
/// "OnlineMap": a city at night. A grid of streets with sidewalks and kerbs between blocks of
/// towers with lit windows, street lamps, shop signs, two open plazas, a parking deck with ramps
/// and a covered tunnel along the southern avenue.
/// </summary>
public static class CityNightMap
{
    public const int DefaultSeed = 2207;
    const int Blocks = 6;
    const float Block = 90f, Street = 18f, Walk = 4f, KerbHeight = 0.15f;
    const float Pitch = Block + Street;
    const float Half = (Blocks * Block + (Blocks + 1) * Street) / 2;

    static readonly ColorF Road = new(0.2f, 0.2f, 0.22f);
    static readonly ColorF Pavement = new(0.42f, 0.41f, 0.4f);
    static readonly ColorF[] Facades =
    {
        ColorF.FromHex("#5B6170"), ColorF.FromHex("#6E6358"), ColorF.FromHex("#4C5560"), ColorF.FromHex("#7A7670"),
        ColorF.FromHex("#3F4652"), ColorF.FromHex("#6B5E6E"), ColorF.FromHex("#575049"),
    };
    static readonly ColorF[] WindowLight = { ColorF.FromHex("#FFD9A0"), ColorF.FromHex("#FFE8C2"), ColorF.FromHex("#BFD8FF"), ColorF.FromHex("#FFC77A") };
    static readonly ColorF[] Neon = { ColorF.FromHex("#FF2E88"), ColorF.FromHex("#19E6FF"), ColorF.FromHex("#8C5CFF"), ColorF.FromHex("#FFB020"), ColorF.FromHex("#3CFF7A") };

    /// <summary>Blocks that are not built on: two plazas and the parking deck.</summary>
    static readonly (int x, int z) PlazaA = (1, 3), PlazaB = (4, 1), Deck = (3, 4);

    public static IEnumerable<object?> Build(Scene scene) => MapBuild.AsSceneSteps(build => Steps(DefaultSeed, build));

    /// <summary>Centre of block (i, j) on the ground.</summary>
    static Vector3 BlockCenter(int i, int j) => new(-Half + Street + Block / 2 + i * Pitch, 0, -Half + Street + Block / 2 + j * Pitch);

    /// <summary>Centre line of street k (0 … Blocks) across the grid.</summary>
    static float StreetLine(int k) => -Half + Street / 2 + k * Pitch;

    public static MapContent Create(int seed) => MapBuild.Complete(build => Steps(seed, build));

    /// <summary>Builds the map a piece at a time: ground and structures, scenery, levels, then the merged meshes, colliders and mini-map.</summary>
    static IEnumerable<float> Steps(int seed, MapBuild build)
    {
        var root = new GameObject("OnlineMap");
        var look = new MapScene.Look(
            SkyTop: ColorF.FromHex("#050812"), SkyHorizon: ColorF.FromHex("#2A2140"), Ground: ColorF.FromHex("#0C0D12"),
            Ambient: ColorF.FromHex("#1E2436"), Fog: ColorF.FromHex("#1A1A2C"), FogDensity: 0.0042f,
            SunColor: ColorF.FromHex("#8FA6D9"), SunIntensity: 0.28f, SunDirection: new Vector3(0.35f, -0.8f, 0.45f), Bloom: 0.7f, Exposure: 1.1f, Saturation: 1.12f)
        {
            // A clear night: stars, a moon, a few clouds lit from below by the city.
            Clouds = 0.25f, CloudColor = ColorF.FromHex("#3A3552"), CloudShade = ColorF.FromHex("#1C1A2C"), Night = true,
        };
        var content = MapScene.Begin(root, Enums.MapType.City_Night, seed, look);
        build.Content = content;
        var b = new MapBuilder(root, seed);
        var lights = new List<LampLights.Lamp>();

        // One asphalt ground under the whole city; blocks stand on it as raised sidewalks.
        b.Slab(Vector3.Zero, new Vector2(Half * 2 + 400, Half * 2 + 400), 0, Road, MapMaterials.Asphalt, SurfaceTable.Asphalt, 2f);
        var parked = root.CreateChild("StreetParking");
        var parkedBuilder = new MapBuilder(parked, seed + 7, b.Materials);

        for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
            {
                var c = BlockCenter(i, j);
                if ((i, j) == PlazaA || (i, j) == PlazaB) { Plaza(b, c); continue; }
                if ((i, j) == Deck) { ParkingDeck(b, root, c, content); continue; }
                Sidewalk(b, c);
                Towers(b, c);
            }

        yield return 0.06f;
        Streets(b, lights);
        content.lampLights = root.CreateChild("Lamps").AddComponent<LampLights>();
        content.lampLights.lamps = lights.ToArray();
        StreetDetail(b, parkedBuilder);
        parkedBuilder.Finish();
        yield return 0.26f;
        Tunnel(b, root, content);
        Skyline(b);

        yield return 0.32f;
        MapScene.Spawn(content, root, new Vector3(StreetLine(2) + 4.5f, 0, BlockCenter(0, 2).Z - 30), 0f);
        var plazaA = BlockCenter(PlazaA.x, PlazaA.z);
        MapScene.Podium(content, b, PodiumAt, 180f, 10);
        var gifts = new List<Vector3>();
        for (int k = 0; k < 10; k++) gifts.Add(new Vector3(StreetLine(k % (Blocks + 1)), 0, BlockCenter(0, (k * 3) % Blocks).Z + 20));
        gifts.Add(plazaA + new Vector3(20, 0.02f, -20));
        MapScene.Gifts(content, root, gifts);

        var roads = root.CreateChild("TrafficRoads");
        var traffic = new List<TrafficRoad>();
        for (int k = 0; k <= Blocks; k++)
        {
            traffic.Add(MapScene.Road(roads, "Avenue" + k, new[] { new Vector3(StreetLine(k), 0, -Half), new Vector3(StreetLine(k), 0, Half) }, false, 2, 50));
            traffic.Add(MapScene.Road(roads, "Street" + k, new[] { new Vector3(-Half, 0, StreetLine(k)), new Vector3(Half, 0, StreetLine(k)) }, false, 2, 50));
        }
        content.trafficRoads = traffic.ToArray();

        yield return 0.33f;
        Levels(content, b, seed);
        content.driftModClosedObj = new[] { parked };
        content.rallyModClosedObj = new[] { parked };
        content.stuntModClosedObj = new[] { parked };
        MapScene.StartPoints(content, b.Materials);

        yield return 0.54f;
        MapScene.End(content, b, new SurfaceTable(new[] { SurfaceTable.AsphaltSurface, SurfaceTable.ConcreteSurface, SurfaceTable.MetalSurface, SurfaceTable.WallSurface }));
        yield return 0.59f;
        foreach (var share in MapScene.MiniMap(content, root, "City", Vector2.Zero, new Vector2(Half * 2 + 40, Half * 2 + 40), new ColorF(0.06f, 0.06f, 0.08f))) yield return 0.59f + 0.41f * share;
        yield return 1f;
    }

    static void Sidewalk(MapBuilder b, Vector3 c)
    {
        b.Slab(c + Vector3.UnitY * KerbHeight, new Vector2(Block, Block), 0, Pavement, MapMaterials.Concrete, SurfaceTable.Concrete, 1f, sides: true);
        // Kerb stones along the edge.
        float h = Block / 2;
        foreach (var (a, e) in new[] { (new Vector3(-h, 0, -h), new Vector3(h, 0, -h)), (new Vector3(h, 0, -h), new Vector3(h, 0, h)), (new Vector3(h, 0, h), new Vector3(-h, 0, h)), (new Vector3(-h, 0, h), new Vector3(-h, 0, -h)) })
            b.Box(c + (a + e) / 2 + Vector3.UnitY * (KerbHeight / 2 + 0.01f), new Vector3(MathF.Abs(e.X - a.X) + 0.3f, KerbHeight + 0.02f, MathF.Abs(e.Z - a.Z) + 0.3f), 0, new ColorF(0.62f, 0.6f, 0.57f));
    }

    static void Towers(MapBuilder b, Vector3 c)
    {
        float inner = Block - Walk * 2;
        int split = b.Rng.Next(1, 3);
        float lot = inner / split;
        for (int x = 0; x < split; x++)
            for (int z = 0; z < split; z++)
            {
                float w = lot - b.Range(2f, 6f), d = lot - b.Range(2f, 6f);
                float distance = new Vector2(c.X, c.Z).Length();
                float h = b.Range(14f, 38f) + MathF.Max(0, 260 - distance) * b.Range(0.05f, 0.28f);
                var foot = c + new Vector3(-inner / 2 + lot * (x + 0.5f), KerbHeight, -inner / 2 + lot * (z + 0.5f));
                var wall = b.Pick(Facades);
                Props.Building(b, foot, new Vector3(w, h, d), wall, b.Range(0.22f, 0.55f), b.Pick(WindowLight));
                if (b.Chance(0.55f))
                {
                    // A neon sign high on the street side.
                    var n = b.Chance(0.5f) ? Vector3.UnitZ : -Vector3.UnitZ;
                    Props.Sign(b, foot + n * (d / 2 + 0.3f) + Vector3.UnitY * b.Range(6, MathF.Min(h - 3, 22)), new Vector3(b.Range(4, 9), b.Range(1.2f, 2.4f), 0.12f), n.Z > 0 ? 180 : 0, b.Pick(Neon));
                }
                if (h > 60 && b.Chance(0.7f))
                    b.Box(foot + Vector3.UnitY * (h + 4.5f), new Vector3(0.5f, 6f, 0.5f), 0, new ColorF(0.3f, 0.3f, 0.3f));
                if (h > 60)
                    b.Box(foot + Vector3.UnitY * (h + 7.6f), new Vector3(0.7f, 0.7f, 0.7f), 0, new ColorF(1f, 0.1f, 0.05f), MapMaterials.Glow);
            }
    }

    /// <summary>The finish show's podium, on the north edge of plaza A.</summary>
    static Vector3 PodiumAt => BlockCenter(PlazaA.x, PlazaA.z) + new Vector3(0, 0.02f, Block / 2 - 5);

    static void Plaza(MapBuilder b, Vector3 c)
    {
        var top = c + Vector3.UnitY * 0.02f;
        b.Slab(top, new Vector2(Block, Block), 0, new ColorF(0.46f, 0.44f, 0.42f), MapMaterials.Concrete, SurfaceTable.Concrete, 1f);
        // A fountain on one edge and lamp posts round the square leave the middle free for drifting.
        var f = c + new Vector3(Block / 2 - 9, 0, Block / 2 - 9);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(10f, 0.8f, 10f) * Matrix4x4.CreateTranslation(f + Vector3.UnitY * 0.4f), new ColorF(0.6f, 0.58f, 0.55f));
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(8.6f, 0.1f, 8.6f) * Matrix4x4.CreateTranslation(f + Vector3.UnitY * 0.78f), new ColorF(0.2f, 0.55f, 0.9f), MapMaterials.Glow);
        b.BoxCollider(f + Vector3.UnitY * 0.4f, new Vector3(9.5f, 0.8f, 9.5f), Quaternion.Identity, SurfaceTable.Wall);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8;
            var p = c + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (Block / 2 - 2.5f);
            // No post right behind the podium's winner: it would stand up beside the car in the finish show's shot.
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(PodiumAt.X, PodiumAt.Z)) < 8f) continue;
            b.Box(p + Vector3.UnitY * 2.2f, new Vector3(0.2f, 4.4f, 0.2f), 0, new ColorF(0.2f, 0.2f, 0.22f));
            b.Box(p + Vector3.UnitY * 4.5f, new Vector3(0.7f, 0.5f, 0.7f), 0, Props.WarmLamp, MapMaterials.Glow);
            Props.LightPool(b, p + Vector3.UnitY * 0.05f, 6f, Props.WarmLamp);
        }
        // Painted drift circles.
        for (int k = 0; k < 48; k++)
        {
            float a0 = k * MathF.Tau / 48, a1 = (k + 1) * MathF.Tau / 48;
            if (k % 2 == 1) continue;
            Props.Marking(b, top + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * 22f, top + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * 22f, 0.4f, Props.White * 0.8f);
        }
    }

    static void ParkingDeck(MapBuilder b, GameObject root, Vector3 c, MapContent content)
    {
        Sidewalk(b, c);
        const float level = 4.5f, w = 58f, d = 78f;
        var concrete = new ColorF(0.55f, 0.54f, 0.52f);
        // The deck stands on the west part of the block; the ramps climb along the east strip.
        var deck = c + new Vector3(-Block / 2 + Walk + w / 2, KerbHeight, 0);
        for (int k = 1; k <= 3; k++)
        {
            var top = deck + Vector3.UnitY * (k * level);
            b.Slab(top, new Vector2(w, d), 0, concrete, MapMaterials.Concrete, SurfaceTable.Concrete, 0.5f, sides: true);
            // Parapet walls on three sides, open at the ramp end.
            Props.Barrier(b, top + new Vector3(-w / 2 + 0.3f, 0, -d / 2), top + new Vector3(-w / 2 + 0.3f, 0, d / 2), 1.1f, 0.4f, striped: false);
            Props.Barrier(b, top + new Vector3(-w / 2, 0, d / 2 - 0.3f), top + new Vector3(w / 2, 0, d / 2 - 0.3f), 1.1f, 0.4f, striped: false);
            Props.Barrier(b, top + new Vector3(-w / 2, 0, -d / 2 + 0.3f), top + new Vector3(w / 2, 0, -d / 2 + 0.3f), 1.1f, 0.4f, striped: false);
            for (int s = 0; s < 12; s++)
                Props.Marking(b, top + new Vector3(-w / 2 + 4 + s * 4.4f, 0, -d / 2 + 3), top + new Vector3(-w / 2 + 4 + s * 4.4f, 0, -d / 2 + 9), 0.15f, Props.White);
            for (int s = 0; s < 6; s++)
                b.Box(top + new Vector3(-w / 2 + 6 + s * 9, -0.35f, 0), new Vector3(2.4f, 0.15f, 0.4f), 0, new ColorF(0.95f, 0.98f, 1f), MapMaterials.Glow);
        }
        // Pillars under each level.
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 5; z++)
            {
                var p = deck + new Vector3(-w / 2 + 4 + x * (w - 8) / 3, 0, -d / 2 + 4 + z * (d - 8) / 4);
                b.Box(p + Vector3.UnitY * (level * 1.5f), new Vector3(0.9f, level * 3, 0.9f), 0, concrete * 0.9f, MapMaterials.Lit, SurfaceTable.Wall);
            }
        // Ramps climb one level each along the east strip, in two lanes so each has headroom under
        // the next; landings at the strip's ends join them to each other and to the deck.
        float deckEdge = deck.X + w / 2;
        const float lane = 5f;
        for (int k = 0; k < 3; k++)
        {
            float y0 = KerbHeight + k * level, y1 = y0 + level;
            float z0 = k % 2 == 0 ? -d / 2 + 6 : d / 2 - 6, z1 = -z0;
            float x = deckEdge + 2f + lane * (k % 2 == 0 ? 0.5f : 1.5f);
            Props.Slope(b, new Vector3(x, y0, c.Z + z0), new Vector3(x, y1, c.Z + z1), lane - 0.2f, concrete * 0.95f);
            float landingEnd = deckEdge + 2f + lane * 2f;
            b.Slab(new Vector3((deckEdge + landingEnd) / 2, y1, c.Z + z1 + MathF.Sign(z1) * 4.5f), new Vector2(landingEnd - deckEdge + 0.5f, 9f), 0, concrete, MapMaterials.Concrete, SurfaceTable.Concrete, 0.5f, sides: true);
            Props.Barrier(b, new Vector3(landingEnd, y1, c.Z + z1 - 4), new Vector3(landingEnd, y1, c.Z + z1 + (z1 > 0 ? 9 : -9)), 1f, 0.4f);
        }
        content.reverbZones = content.reverbZones.Append(MapScene.Reverb(root, "DeckReverb", deck + Vector3.UnitY * 7f, new Vector3(w, 13.5f, d), 0, ReverbPreset.Garage)).ToArray();
        Props.Sign(b, deck + new Vector3(0, 3 * level + 3.5f, -d / 2 - 0.4f), new Vector3(14, 3, 0.12f), 0, ColorF.FromHex("#2F7BFF"));
    }

    static void Streets(MapBuilder b, List<LampLights.Lamp> lights)
    {
        // The kerb beside the podium has no lamp: it would stand up in front of the finish show's cars.
        void Lamp(Vector3 foot, float yaw, List<LampLights.Lamp>? real, Enums.GraphicQuality keptAt)
        {
            if (Vector2.Distance(new Vector2(foot.X, foot.Z), new Vector2(PodiumAt.X, PodiumAt.Z)) < 18f) return;
            Props.StreetLamp(b, foot, yaw, 8f, Props.WarmLamp, real, keptAt);
        }

        float y = 0.005f;
        int lamp = 0;
        for (int k = 0; k <= Blocks; k++)
        {
            float s = StreetLine(k);
            for (int seg = 0; seg < Blocks; seg++)
            {
                float from = -Half + Street + seg * Pitch + 2, to = from + Block - 4;
                // Lines along Z (avenues) and along X (streets).
                Props.Marking(b, new Vector3(s - 0.25f, y, from), new Vector3(s - 0.25f, y, to), 0.15f, Props.Yellow);
                Props.Marking(b, new Vector3(s + 0.25f, y, from), new Vector3(s + 0.25f, y, to), 0.15f, Props.Yellow);
                Props.Marking(b, new Vector3(from, y, s - 0.25f), new Vector3(to, y, s - 0.25f), 0.15f, Props.Yellow);
                Props.Marking(b, new Vector3(from, y, s + 0.25f), new Vector3(to, y, s + 0.25f), 0.15f, Props.Yellow);
                foreach (var off in new[] { -4.5f, 4.5f })
                {
                    Props.Marking(b, new Vector3(s + off, y, from), new Vector3(s + off, y, to), 0.15f, Props.White, 3f, 6f);
                    Props.Marking(b, new Vector3(from, y, s + off), new Vector3(to, y, s + off), 0.15f, Props.White, 3f, 6f);
                }
                // Lamps on both sides, every 30 m, facing the road. Every other one has a real
                // light for the cars it passes over; half of those only at High.
                for (float t = from + 8; t < to; t += 30)
                {
                    var real = lamp % 2 == 0 ? lights : null;
                    var keptAt = lamp % 4 == 0 ? Enums.GraphicQuality.Medium : Enums.GraphicQuality.High;
                    lamp++;
                    Lamp(new Vector3(s - Street / 2 - 0.8f, KerbHeight, t), 90f, real, keptAt);
                    Lamp(new Vector3(s + Street / 2 + 0.8f, KerbHeight, t + 15), -90f, null, keptAt);
                    Lamp(new Vector3(t, KerbHeight, s - Street / 2 - 0.8f), 0f, null, keptAt);
                    Lamp(new Vector3(t + 15, KerbHeight, s + Street / 2 + 0.8f), 180f, real, keptAt);
                }
            }
            // Crossings and traffic lights at every junction.
            for (int m = 0; m <= Blocks; m++)
            {
                var j = new Vector3(s, y, StreetLine(m));
                for (int q = -3; q <= 3; q++)
                {
                    Props.Marking(b, j + new Vector3(q * 2.2f, 0, -Street / 2 - 1.5f), j + new Vector3(q * 2.2f, 0, -Street / 2 - 4.5f), 1f, Props.White);
                    Props.Marking(b, j + new Vector3(-Street / 2 - 1.5f, 0, q * 2.2f), j + new Vector3(-Street / 2 - 4.5f, 0, q * 2.2f), 1f, Props.White);
                }
                // Stop lines across the lanes that come into the junction, before the crossings.
                const float stop = Street / 2 + 5.3f, lane0 = 0.5f, lane1 = Street / 2 - 0.6f;
                Props.Marking(b, j + new Vector3(lane0, 0, -stop), j + new Vector3(lane1, 0, -stop), 0.5f, Props.White);
                Props.Marking(b, j + new Vector3(-lane0, 0, stop), j + new Vector3(-lane1, 0, stop), 0.5f, Props.White);
                Props.Marking(b, j + new Vector3(-stop, 0, -lane0), j + new Vector3(-stop, 0, -lane1), 0.5f, Props.White);
                Props.Marking(b, j + new Vector3(stop, 0, lane0), j + new Vector3(stop, 0, lane1), 0.5f, Props.White);
                var pole = j + new Vector3(Street / 2 + 1.2f, KerbHeight, -Street / 2 - 1.2f);
                if (MathF.Abs(pole.X) < Half && MathF.Abs(pole.Z) < Half)
                {
                    b.Box(pole + Vector3.UnitY * 2.6f, new Vector3(0.25f, 5.2f, 0.25f), 0, new ColorF(0.15f, 0.15f, 0.16f));
                    b.Box(pole + Vector3.UnitY * 5f, new Vector3(0.5f, 1.4f, 0.4f), 0, new ColorF(0.1f, 0.1f, 0.1f));
                    bool green = (k + m) % 2 == 0;
                    b.Box(pole + new Vector3(0, green ? 4.6f : 5.4f, -0.22f), new Vector3(0.3f, 0.3f, 0.05f), 0, green ? new ColorF(0.2f, 1f, 0.4f) : new ColorF(1f, 0.15f, 0.1f), MapMaterials.Glow);
                }
            }
        }
    }

    static void StreetDetail(MapBuilder b, MapBuilder parked)
    {
        var paints = new[] { ColorF.FromHex("#B8281F"), ColorF.FromHex("#E8E8E8"), ColorF.FromHex("#1F3F8A"), ColorF.FromHex("#202225"), ColorF.FromHex("#C9A227"), ColorF.FromHex("#5A6B78") };
        b.Group = "StreetTrees";
        for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
            {
                if ((i, j) == PlazaA || (i, j) == PlazaB || (i, j) == Deck) continue;
                var c = BlockCenter(i, j);
                for (int t = 0; t < 4; t++)
                {
                    var p = c + new Vector3(-Block / 2 + 12 + t * 22, KerbHeight, -Block / 2 + 1.8f);
                    Props.Tree(b, p, b.Range(5.5f, 7.5f), new ColorF(0.12f, 0.22f, 0.12f), false);
                }
            }
        b.Group = "";
        // Street furniture along each block's kerb, clear of the lamps and trees; what stands where
        // comes from the spot, so the map's dice are left as they were.
        var shrubs = new ColorF(0.14f, 0.26f, 0.13f);
        var sides = new[] { (n: -Vector3.UnitZ, yaw: 180f), (n: Vector3.UnitZ, yaw: 0f), (n: -Vector3.UnitX, yaw: -90f), (n: Vector3.UnitX, yaw: 90f) };
        for (int i = 0; i < Blocks; i++)
            for (int j = 0; j < Blocks; j++)
            {
                if ((i, j) == PlazaA || (i, j) == PlazaB || (i, j) == Deck) continue;
                var c = BlockCenter(i, j) + Vector3.UnitY * KerbHeight;
                foreach (var (n, yaw) in sides)
                {
                    var along = new Vector3(MathF.Abs(n.Z), 0, MathF.Abs(n.X));
                    foreach (var t in new[] { -26f, 0f, 26f })
                        Props.StreetFurniture(b, c + n * (Block / 2 - 2.8f) + along * t, yaw, shrubs);
                }
            }
        // A sign on the corner across from each junction's traffic light, facing the cars that come down the avenue.
        for (int k = 0; k <= Blocks; k++)
            for (int m = 0; m <= Blocks; m++)
            {
                var corner = new Vector3(StreetLine(k) - Street / 2 - 1.2f, KerbHeight, StreetLine(m) + Street / 2 + 1.2f);
                if (MathF.Abs(corner.X) >= Half || MathF.Abs(corner.Z) >= Half) continue;
                Props.RoadSign(b, corner, 0f, (Props.SignKind)(Props.Spot(corner) % 4));
            }
        // Cars parked along the kerb of the east-west streets.
        for (int k = 1; k < Blocks; k++)
            for (int seg = 0; seg < Blocks; seg++)
            {
                float from = -Half + Street + seg * Pitch + 12;
                for (int n = 0; n < 4; n++)
                {
                    if (!parked.Chance(0.6f)) continue;
                    Props.ParkedCar(parked, new Vector3(from + n * 18 + 6, 0, StreetLine(k) - Street / 2 + 1.4f), 90f, parked.Pick(paints));
                }
            }
    }

    /// <summary>The southern avenue runs under a covered section: walls, a roof, lights and its own reverb.</summary>
    static void Tunnel(MapBuilder b, GameObject root, MapContent content)
    {
        float z = StreetLine(0);
        float x0 = -Half + Street + Pitch, x1 = x0 + 2 * Pitch - Street;
        float len = x1 - x0, cx = (x0 + x1) / 2;
        var shell = new ColorF(0.42f, 0.4f, 0.38f);
        const float h = 6.5f;
        b.Box(new Vector3(cx, h + 0.75f, z), new Vector3(len, 1.5f, Street + 4), 0, shell, MapMaterials.Concrete, SurfaceTable.Concrete);
        foreach (var s in new[] { -1f, 1f })
        {
            b.Box(new Vector3(cx, h / 2, z + s * (Street / 2 + 1)), new Vector3(len, h, 2f), 0, shell * 0.9f, MapMaterials.Concrete, SurfaceTable.Wall);
            // Lamp strips along the walls, and kerbs.
            for (float x = x0 + 4; x < x1 - 2; x += 8)
                b.Box(new Vector3(x, h - 0.6f, z + s * (Street / 2 - 0.05f)), new Vector3(4f, 0.25f, 0.1f), 0, new ColorF(1f, 0.78f, 0.45f), MapMaterials.Glow);
            Props.Kerb(b, new Vector3(x0, 0, z + s * (Street / 2 - 0.5f)), new Vector3(x1, 0, z + s * (Street / 2 - 0.5f)));
        }
        // Portals with a name board.
        foreach (var x in new[] { x0, x1 })
        {
            b.Box(new Vector3(x, h + 2.2f, z), new Vector3(1.5f, 3f, Street + 6), 0, shell * 0.8f);
            Props.Sign(b, new Vector3(x + (x == x0 ? -0.8f : 0.8f), h + 2.2f, z), new Vector3(0.1f, 1.4f, 9f), 90f, new ColorF(0.2f, 1f, 0.5f));
        }
        content.reverbZones = content.reverbZones.Append(MapScene.Reverb(root, "TunnelReverb", new Vector3(cx, h / 2, z), new Vector3(len, h, Street), 0, ReverbPreset.Tunnel)).ToArray();
    }

    /// <summary>Dim towers beyond the streets, so the city does not end at the last block.</summary>
    static void Skyline(MapBuilder b)
    {
        b.Group = "Skyline";
        for (int k = 0; k < 60; k++)
        {
            float a = k * MathF.Tau / 60 + b.Range(-0.03f, 0.03f);
            float r = Half + b.Range(90, 180);
            var foot = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            Props.Building(b, foot, new Vector3(b.Range(20, 40), b.Range(30, 110), b.Range(20, 40)), b.Pick(Facades) * 0.6f, b.Range(0.15f, 0.35f), b.Pick(WindowLight), 4f, false);
        }
        b.Group = "";
    }

    static void Levels(MapContent content, MapBuilder b, int seed)
    {
        var plazaA = BlockCenter(PlazaA.x, PlazaA.z) + Vector3.UnitY * 0.02f;
        var plazaB = BlockCenter(PlazaB.x, PlazaB.z) + Vector3.UnitY * 0.02f;
        var deckRoof = BlockCenter(Deck.x, Deck.z) + new Vector3(-Block / 2 + Walk + 29f, KerbHeight + 13.5f, 0);
        var drift = new List<GameObject>();
        var sites = new[]
        {
            // Clear of the podium on the north edge of plaza A and the fountains in the north-east corners.
            new LevelSite(plazaA + new Vector3(0, 0, -8), 0, 76, 70), new LevelSite(plazaB + new Vector3(-5, 0, -5), 90, 68, 70), new LevelSite(deckRoof, 0, 52, 72),
            new LevelSite(plazaA + new Vector3(0, 0, -8), 90, 66, 80), new LevelSite(plazaB + new Vector3(-5, 0, -5), 0, 68, 70), new LevelSite(deckRoof, 180, 50, 70),
        };
        for (int i = 0; i < sites.Length; i++) drift.Add(LevelKit.Drift(b.Materials, "CityDrift" + i, sites[i], i, seed + 100 + i));
        content.driftMapPrefabs = drift.ToArray();

        var rally = new List<GameObject>();
        for (int i = 0; i < 6; i++) rally.Add(LevelKit.Rally(b.Materials, "CityRally" + i, RallyRoute(i), 14f, i, seed + 200 + i));
        content.rallyMapPrefabs = rally.ToArray();

        // Stunts down the long avenues, in the lane away from the spawn.
        var stunt = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            int line = 1 + i % 5;
            stunt.Add(LevelKit.Stunt(b.Materials, "CityStunt" + i, new LevelSite(new Vector3(StreetLine(line), 0, 0), 0, Street - 2, Half * 2 - 60), i, false, seed + 300 + i));
        }
        content.stuntMapPrefabs = stunt.ToArray();
    }

    /// <summary>Routes through the grid: one long zig-zag of junctions, of which each step drives more.</summary>
    static List<Vector3> RallyRoute(int step)
    {
        var junctions = new List<(int x, int z)> { (1, 0), (1, 2), (3, 2), (3, 3), (5, 3), (5, 5), (2, 5), (2, 4), (0, 4), (0, 6), (4, 6) };
        var pts = new List<Vector3> { new(StreetLine(1) + 0.3f, 0, StreetLine(0) + 20.3f) };
        int count = Math.Min(junctions.Count, 3 + step + step / 2);
        for (int t = 1; t < count; t++) pts.Add(new Vector3(StreetLine(junctions[t].x), 0, StreetLine(junctions[t].z)));
        // End a little way past the last junction, off the crossing.
        var last = pts[^1];
        var dir = Vector3.Normalize(last - pts[^2]);
        pts.Add(last + dir * 30f);
        return pts;
    }
}
