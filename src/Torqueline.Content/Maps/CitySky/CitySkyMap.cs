/*
 * Lays out a city of five square platforms and fills a MapContent with it, in steps that report
 * progress. Build and Create both run Steps, the first with DefaultSeed and the second with the
 * caller's seed. Edge and Corner turn the platform fields into joining points that the bridges,
 * traffic roads and rally routes share, so moving a platform moves them too. One MapBuilder
 * collects the scenery and is handed to MapScene.End near the finish, so scenery has to be laid
 * before that call. The drift, rally and stunt levels take only its materials and are kept on the
 * content.
 */
using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Maps.CitySky;

/// <summary>
/// "StuntMod": a city of platforms above the clouds. A central hub and four outer platforms at
/// different heights, joined by bridges with barriers and a ring road; kicker ramps, a jump gap,
/// a half-pipe and boost pads for free roam; glass towers rising from the platforms.
/// </summary>
public static class CitySkyMap
{
    public const int DefaultSeed = 7301;
    /// <summary>
    /// CloudY also sets the foot of the supports: platform columns run down to 23 below it, so
    /// lowering it lengthens them with no other change. BridgeWidth also sizes the barrier openings
    /// in PlatformAt, which must stay wider than the deck.
    /// </summary>
    const float CloudY = -70f, BridgeWidth = 18f;

    static readonly ColorF DeckColor = new(0.36f, 0.38f, 0.42f);
    static readonly ColorF Trim = ColorF.FromHex("#E9ECF2");
    static readonly ColorF[] Towers = { ColorF.FromHex("#9FB7D6"), ColorF.FromHex("#C8D3E0"), ColorF.FromHex("#8DA4C2"), ColorF.FromHex("#E0E6EE") };

    /// <summary>
    /// Center lies at deck height in the middle of a square, and Size is the full side. Code that
    /// wants the distance to a side halves it first: the Hub's 150 puts its sides 75 from the
    /// centre.
    /// </summary>
    readonly record struct Platform(string Name, Vector3 Center, float Size);

    static readonly Platform Hub = new("Hub", new Vector3(0, 0, 0), 150);
    static readonly Platform North = new("North", new Vector3(0, 8, 280), 100);
    static readonly Platform East = new("East", new Vector3(280, 0, 0), 110);
    static readonly Platform South = new("South", new Vector3(0, -8, -280), 100);
    static readonly Platform West = new("West", new Vector3(-280, 14, 0), 100);

    /// <summary>
    /// Steps is an iterator, so calling it builds nothing yet; the map grows as the wrapper asks
    /// for the next value.
    /// </summary>
    public static IEnumerable<object?> Build(Scene scene) => MapBuild.AsSceneSteps(build => Steps(DefaultSeed, build));

    public static MapContent Create(int seed) => MapBuild.Complete(build => Steps(seed, build));

    /// <summary>Builds the map a piece at a time: ground and structures, scenery, levels, then the merged meshes, colliders and mini-map.</summary>
    static IEnumerable<float> Steps(int seed, MapBuild build)
    {
        var root = new GameObject("StuntMod");
        var look = new MapScene.Look(
            SkyTop: ColorF.FromHex("#3A7BD5"), SkyHorizon: ColorF.FromHex("#F5E6D3"), Ground: ColorF.FromHex("#F2F4F8"),
            Ambient: ColorF.FromHex("#9AA8C0"), Fog: ColorF.FromHex("#E8EEF6"), FogDensity: 0.0019f,
            SunColor: ColorF.FromHex("#FFE9C9"), SunIntensity: 1.3f, SunDirection: new Vector3(0.5f, -0.55f, 0.65f), Bloom: 0.35f)
        {
            // Late afternoon: warm-lit fair-weather clouds.
            Clouds = 0.45f, CloudColor = ColorF.FromHex("#FFF4E4"), CloudShade = ColorF.FromHex("#B6B8C8"),
        };
        var content = MapScene.Begin(root, Enums.MapType.City_Sky, seed, look);
        // The content is handed over before the first yield, so the build object already holds it
        // while later steps are still filling it in.
        build.Content = content;
        var b = new MapBuilder(root, seed);

        foreach (var p in new[] { Hub, North, East, South, West }) PlatformAt(b, p);
        // Bridges from the hub to each outer platform.
        Bridge(b, Edge(Hub, Vector3.UnitZ), Edge(North, -Vector3.UnitZ), boost: true);
        Bridge(b, Edge(Hub, Vector3.UnitX), Edge(East, -Vector3.UnitX), boost: false);
        Bridge(b, Edge(Hub, -Vector3.UnitX), Edge(West, Vector3.UnitX), boost: true);
        // The southern bridge has a gap to jump, with a kicker before it.
        var s0 = Edge(Hub, -Vector3.UnitZ);
        var s1 = Edge(South, Vector3.UnitZ);
        // The hub edge is at z -74.5, y 0 and South's edge at z -230.5, y -8, so the gap runs from
        // z -144.7 to -160.3. Bridge pushes each deck 2 past its end points, which leaves about
        // 11.6 of those 15.6 open.
        var gapStart = Vector3.Lerp(s0, s1, 0.45f);
        // The far side drops a further 1.5, from y -4.4 to -5.9, so that a car leaving the kicker
        // comes down on a lower deck.
        var gapEnd = Vector3.Lerp(s0, s1, 0.55f) + Vector3.UnitY * -1.5f;
        Bridge(b, s0, gapStart, boost: true);
        Bridge(b, gapEnd, s1, boost: false);
        // The kicker stands 7 before the gap on the hub side. Yaw 0 means +Z here, so 180 aims it
        // at South, and at 14 across it leaves 2 free on each side of the bridge.
        LevelKit.Ramp(b, new LevelSite(gapStart + new Vector3(0, 0, 7f), 180f, BridgeWidth, 10), 0, BridgeWidth - 4, 2.2f, 12f);
        // The ring road joins the outer platforms corner to corner.
        Bridge(b, Corner(North, 1, -1), Corner(East, -1, 1), boost: false);
        Bridge(b, Corner(East, -1, -1), Corner(South, 1, 1), boost: false);
        Bridge(b, Corner(South, -1, 1), Corner(West, 1, -1), boost: true);
        Bridge(b, Corner(West, 1, 1), Corner(North, -1, -1), boost: false);

        // Each yielded value is the share of the whole build done so far. They rise to the final
        // 1, so a step added between two of them needs a value in between.
        yield return 0.15f;
        // Free-roam stunt features on the platforms.
        var pads = root.CreateChild("Pads");
        LevelKit.Ramp(b, new LevelSite(Hub.Center + new Vector3(-40, 0, 30), 0, 12, 10), 0, 10, 1.8f, 10f);
        LevelKit.Ramp(b, new LevelSite(Hub.Center + new Vector3(40, 0, -30), 180, 12, 10), 0, 10, 2.6f, 12f);
        LevelKit.Pad(pads, b, new LevelSite(Hub.Center + new Vector3(-40, 0, 0), 0, 12, 10), 0, 8, boost: true);
        LevelKit.Pad(pads, b, new LevelSite(Hub.Center + new Vector3(40, 0, 0), 180, 12, 10), 0, 8, boost: false);
        // The site is set back by half the pipe's length of 90, which centres the pipe on East,
        // where the PipeReverb box of the same length is centred too. Moving one means moving the
        // other.
        LevelKit.HalfPipe(b, new LevelSite(East.Center + new Vector3(0, 0, -45), 0, 20, 90), 0, 90, 20);
        LevelKit.Loop(b, new LevelSite(North.Center + new Vector3(-20, 0, 0), 90, 10, 30), 0, 10f, 8f);
        LevelKit.Pad(pads, b, new LevelSite(North.Center + new Vector3(-20, 0, -25), 90, 10, 10), 0, 8, boost: true);
        // Only pads under this parent are listed. The boost pads that Bridge adds hang from
        // BridgePad objects of their own and are not reached through this array.
        content.stuntModClosedObj = new[] { pads };

        yield return 0.16f;
        // Towers stand in the corners the ring road does not use.
        TowersOn(b, North, (1, 1), (-1, 1));
        TowersOn(b, West, (-1, -1), (-1, 1));
        TowersOn(b, South, (1, -1), (-1, -1));
        Clouds(b);

        yield return 0.34f;
        var zones = new List<ReverdZoneTrigger>();
        // Under the big towers the engine echoes.
        zones.Add(MapScene.Reverb(root, "CanyonReverb", West.Center + new Vector3(0, 10, 0), new Vector3(90, 20, 90), 0, ReverbPreset.Canyon));
        zones.Add(MapScene.Reverb(root, "PipeReverb", East.Center + new Vector3(0, 4, 0), new Vector3(30, 10, 90), 0, ReverbPreset.Underpass));
        content.reverbZones = zones.ToArray();

        // The player starts facing +Z across the hub, toward the podium at z 62, which is turned
        // 180 to face back.
        MapScene.Spawn(content, root, Hub.Center + new Vector3(0, 0, -45), 0f);
        MapScene.Podium(content, b, Hub.Center + new Vector3(0, 0, 62), 180f);
        MapScene.Gifts(content, root, new[]
        {
            Hub.Center + new Vector3(50, 0, 50), Hub.Center + new Vector3(-50, 0, -50), North.Center, East.Center + new Vector3(0, 0, 35),
            South.Center, West.Center + new Vector3(20, 0, 20), Vector3.Lerp(Edge(Hub, Vector3.UnitX), Edge(East, -Vector3.UnitX), 0.5f),
        });
        var roads = root.CreateChild("TrafficRoads");
        // The ring's corners alternate between a bridge to the next platform and a stretch along
        // that platform's inner side. The last corner is on North again, so the closing stretch
        // also lies on a deck.
        content.trafficRoads = new[]
        {
            MapScene.Road(roads, "Ring", new[] { Corner(North, 1, -1), Corner(East, -1, 1), Corner(East, -1, -1), Corner(South, 1, 1), Corner(South, -1, 1), Corner(West, 1, -1), Corner(West, 1, 1), Corner(North, -1, -1) }, true, 2, 60),
            MapScene.Road(roads, "Cross", new[] { Edge(West, Vector3.UnitX), Edge(Hub, -Vector3.UnitX), Edge(Hub, Vector3.UnitX), Edge(East, -Vector3.UnitX) }, false, 2, 60),
        };

        yield return 0.35f;
        // Stunt courses float off the east side on their own decks; drift zones use the hub; rally runs the ring.
        var stunt = new List<GameObject>();
        // Site lengths grow from 300 to 450. Stunt seeds start at seed + 300, drift at + 100 and
        // rally at + 200, so no two levels share a seed while each kind has at most 100.
        for (int i = 0; i < 6; i++)
            stunt.Add(LevelKit.Stunt(b.Materials, "SkyStunt" + i, new LevelSite(new Vector3(470, 20, 0), 0, 16, 300 + i * 30), i, true, seed + 300 + i));
        content.stuntMapPrefabs = stunt.ToArray();
        yield return 0.45f;
        var drift = new List<GameObject>();
        // Each arena turns a further quarter and shrinks. The fifth is back at the first one's
        // heading, but measures 86 by 94 instead of 110 by 110.
        for (int i = 0; i < 5; i++)
            drift.Add(LevelKit.Drift(b.Materials, "SkyDrift" + i, new LevelSite(Hub.Center + new Vector3(0, 0, -6), i * 90f, 110 - i * 6, 110 - i * 4), i, seed + 100 + i));
        content.driftMapPrefabs = drift.ToArray();
        yield return 0.56f;
        var rally = new List<GameObject>();
        var ring = new[] { North.Center, Corner(North, 1, -1), Corner(East, -1, 1), East.Center, Corner(East, -1, -1), Corner(South, 1, 1), South.Center, Corner(South, -1, 1), Corner(West, 1, -1), West.Center };
        // The routes take 4, 5, 6, 8 and 9 points. The extra one from i = 3 passes over the
        // seven-point route, which would stop at South's centre, and ends on the corner beyond it.
        for (int i = 0; i < 5; i++) rally.Add(LevelKit.Rally(b.Materials, "SkyRally" + i, ring.Take(4 + i + (i >= 3 ? 1 : 0)).ToList(), 14f, i, seed + 200 + i));
        content.rallyMapPrefabs = rally.ToArray();
        // StartPoints receives just the content and the materials, so the three level arrays have
        // to be on the content before it runs.
        MapScene.StartPoints(content, b.Materials);

        yield return 0.58f;
        MapScene.End(content, b, new SurfaceTable(new[] { SurfaceTable.AsphaltSurface, SurfaceTable.ConcreteSurface, SurfaceTable.MetalSurface, SurfaceTable.WallSurface }));
        yield return 0.59f;
        // The mini-map's own share is squeezed into the last 0.41 of the progress: a share of 0.5
        // is reported as 0.795.
        foreach (var share in MapScene.MiniMap(content, root, "Sky city", new Vector2(60, 0), new Vector2(900, 900), new ColorF(0.86f, 0.9f, 0.96f))) yield return 0.59f + 0.41f * share;
        yield return 1f;
    }

    /// <summary>
    /// Expects dir to be a unit vector along X or Z. The point lies 0.5 inside the side, and Bridge
    /// runs its deck 2 further in, so deck and platform overlap by 2.5 and no seam opens between
    /// them.
    /// </summary>
    static Vector3 Edge(Platform p, Vector3 dir) => p.Center + dir * (p.Size / 2 - 0.5f);

    /// <summary>
    /// The factors sx and sz are signs, 1 or -1. Being 14 in from both sides puts North's corners
    /// 36 from its centre. The ring bridges leave at 45 degrees, so their centre lines pass right
    /// over the platform's corner.
    /// </summary>
    static Vector3 Corner(Platform p, float sx, float sz) => p.Center + new Vector3(sx * (p.Size / 2 - 14), 0, sz * (p.Size / 2 - 14));

    static void PlatformAt(MapBuilder b, Platform p)
    {
        b.Slab(p.Center, new Vector2(p.Size, p.Size), 0, DeckColor, MapMaterials.Asphalt, SurfaceTable.Asphalt, 3f, sides: true);
        float h = p.Size / 2;
        // A white rim, edge lights and a low barrier with gaps for the bridges.
        foreach (var (a, c) in Edges(p))
        {
            var inward = Vector3.Normalize(p.Center - ((a + c) / 2) with { Y = p.Center.Y });
            Props.Marking(b, a + inward * 1.5f, c + inward * 1.5f, 0.4f, Trim);
            var mid = (a + c) / 2;
            // Openings are measured along the side: 26 from each corner and 10 either way from the
            // middle. A ring bridge 18 wide, crossing at 45 degrees, takes up about 12.7 of each
            // side, which the 26 covers. On a platform of size 100 this leaves two barriers of
            // 13.7 per side.
            var along = Vector3.Normalize(c - a);
            // Open at the middle for the hub bridges and at the corners for the ring road.
            Props.Barrier(b, a + along * 26f, mid - along * (BridgeWidth / 2 + 1), 1f, 0.5f);
            Props.Barrier(b, mid + along * (BridgeWidth / 2 + 1), c - along * 26f, 1f, 0.5f);
            // Each side runs along X or Z, so the absolute parts of along give the full length one
            // way and 0.3 the other, with no yaw needed. The outward shift of 0.2 leaves 0.05 of
            // the strip showing past the slab's face.
            b.Box(mid - Vector3.UnitY * 1.6f - inward * 0.2f, new Vector3(MathF.Abs(along.X) * p.Size + 0.3f, 0.3f, MathF.Abs(along.Z) * p.Size + 0.3f), 0, new ColorF(0.3f, 0.85f, 1f), MapMaterials.Glow);
        }
        // Grid markings on the deck.
        for (float x = -h + 15; x < h - 10; x += 15)
            Props.Marking(b, p.Center + new Vector3(x, 0, -h + 6), p.Center + new Vector3(x, 0, h - 6), 0.12f, Trim * 0.6f, 2f, 2f);
        // A support column into the clouds, with a glowing band.
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(p.Size * 0.35f, p.Center.Y - CloudY + 20, p.Size * 0.35f) * Matrix4x4.CreateTranslation(p.Center - Vector3.UnitY * ((p.Center.Y - CloudY + 20) / 2 + 3)), new ColorF(0.72f, 0.76f, 0.84f), MapMaterials.Shiny);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(p.Size * 0.36f, 1.2f, p.Size * 0.36f) * Matrix4x4.CreateTranslation(p.Center - Vector3.UnitY * 12), new ColorF(0.3f, 0.85f, 1f), MapMaterials.Glow);
        // The matrices apply from left to right: the cone is scaled, tipped over by half a turn to
        // point down, and only then moved. Turning it after the move would swing it about the
        // world origin.
        b.Draw(MapBuilder.UnitCone, Matrix4x4.CreateScale(p.Size * 0.9f, 10f, p.Size * 0.9f) * Matrix4x4.CreateFromYawPitchRoll(0, MathF.PI, 0) * Matrix4x4.CreateTranslation(p.Center - Vector3.UnitY * 3f), new ColorF(0.62f, 0.66f, 0.74f), MapMaterials.Shiny);
    }

    /// <summary>
    /// Walks round the square, each side starting where the last one ended, 0.3 inside the slab's
    /// rim and at deck height. PlatformAt relies on the sides being parallel to the axes.
    /// </summary>
    static IEnumerable<(Vector3 a, Vector3 c)> Edges(Platform p)
    {
        float h = p.Size / 2 - 0.3f;
        var c = p.Center;
        yield return (c + new Vector3(-h, 0, -h), c + new Vector3(h, 0, -h));
        yield return (c + new Vector3(h, 0, -h), c + new Vector3(h, 0, h));
        yield return (c + new Vector3(h, 0, h), c + new Vector3(-h, 0, h));
        yield return (c + new Vector3(-h, 0, h), c + new Vector3(-h, 0, -h));
    }

    /// <summary>An elevated road between two points at deck height, sloping if they differ, with barriers.</summary>
    static void Bridge(MapBuilder b, Vector3 a, Vector3 c, bool boost)
    {
        var d = c - a;
        // The end points must differ in X or Z. If one stood straight above the other, the flat
        // part would have zero length and normalizing it would give NaN for the whole bridge.
        var flat = Vector3.Normalize(d with { Y = 0 });
        // Up crossed with forward gives the driver's right: heading +Z, it is +X.
        var right = Vector3.Cross(Vector3.UnitY, flat);
        Props.Slope(b, a - flat * 2, c + flat * 2, BridgeWidth, DeckColor * 0.95f, MapMaterials.Asphalt, SurfaceTable.Asphalt, 1.2f);
        Props.Barrier(b, a + right * (BridgeWidth / 2 - 0.3f), c + right * (BridgeWidth / 2 - 0.3f), 1f, 0.5f);
        Props.Barrier(b, a - right * (BridgeWidth / 2 - 0.3f), c - right * (BridgeWidth / 2 - 0.3f), 1f, 0.5f);
        Props.Marking(b, a + Vector3.UnitY * 0.01f, c + Vector3.UnitY * 0.01f, 0.3f, Trim, 4f, 4f);
        // A sign on the right at each mouth, for the cars coming onto the bridge.
        foreach (var (end, fwd, side) in new[] { (a, flat, right), (c, -flat, -right) })
        {
            var foot = end - fwd * 3f + side * (BridgeWidth / 2 + 1.6f);
            // The yaw is taken from the reversed heading, so the sign's face meets the oncoming
            // driver.
            Props.RoadSign(b, foot, MathF.Atan2(-fwd.X, -fwd.Z) * MathEx.Rad2Deg, boost ? Props.SignKind.Warning : Props.SignKind.Ahead);
        }
        float len = d.Length();
        // The hub to North bridge is about 156.2 long, so lamps stand at 20, 60, 100 and 140, and
        // struts at 20 and 100, where t / 40 truncates to an even number. A bridge of 30 or less
        // gets neither.
        for (float t = 20; t < len - 10; t += 40)
        {
            var p = a + d * (t / len);
            foreach (var s in new[] { -1f, 1f })
            {
                var post = p + right * s * (BridgeWidth / 2 - 0.3f);
                b.Box(post + Vector3.UnitY * 3f, new Vector3(0.3f, 6f, 0.3f), 0, Trim);
                b.Box(post + Vector3.UnitY * 6f - right * s * 0.8f, new Vector3(1.8f, 0.2f, 0.6f), 0, new ColorF(1f, 0.95f, 0.85f), MapMaterials.Glow);
            }
            // Struts down into the clouds every other post.
            if ((int)(t / 40) % 2 == 0)
                b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(2.5f, p.Y - CloudY, 2.5f) * Matrix4x4.CreateTranslation(p - Vector3.UnitY * ((p.Y - CloudY) / 2 + 1.2f)), new ColorF(0.7f, 0.74f, 0.82f), MapMaterials.Shiny);
        }
        if (boost)
        {
            // The pad lies 30 percent of the way from a and takes its yaw from a to c, so the
            // order of the end points matters. On the southern bridge, swapping them would aim the
            // boost away from the gap.
            var mid = a + d * 0.3f;
            LevelKit.Pad(b.Root.CreateChild("BridgePad"), b, new LevelSite(mid, LevelKit.YawOf(d), BridgeWidth, 10), 0, BridgeWidth * 0.5f, boost: true);
        }
    }

    static void TowersOn(MapBuilder b, Platform p, params (float sx, float sz)[] corners)
    {
        float h = p.Size / 2;
        foreach (var (sx, sz) in corners)
        {
            // The tower is 16 wide and its middle is 16 in from both sides, so its outer walls
            // stand 8 inside the platform's rim.
            var foot = p.Center + new Vector3(sx * (h - 16), 0, sz * (h - 16));
            float height = b.Range(45, 110);
            var color = b.Pick(Towers);
            b.Box(foot + Vector3.UnitY * height / 2, new Vector3(16, height, 16), 0, color, MapMaterials.Glass, SurfaceTable.Wall);
            // Bands start at 6 and repeat every 8 below the roof: a tower 45 high gets five, the
            // last at 38. They are 0.4 wider than the shaft and so stand out 0.2 on each face.
            for (float y = 6; y < height; y += 8)
                b.Box(foot + Vector3.UnitY * y, new Vector3(16.4f, 0.5f, 16.4f), 0, Trim, MapMaterials.Shiny);
            b.Box(foot + Vector3.UnitY * (height + 3), new Vector3(8, 6, 8), 0, Trim);
            b.Box(foot + Vector3.UnitY * (height + 6.4f), new Vector3(8.4f, 0.6f, 8.4f), 0, new ColorF(0.3f, 0.85f, 1f), MapMaterials.Glow);
        }
    }

    /// <summary>The sea of clouds: a soft floor and scattered heaps of rounded puffs.</summary>
    static void Clouds(MapBuilder b)
    {
        // The floor is laid before the group name is set, so the group holds just the puffs.
        b.Box(new Vector3(0, CloudY - 2, 0), new Vector3(4000, 1f, 4000), 0, new ColorF(0.97f, 0.98f, 1f), MapMaterials.Lit);
        b.Group = "Clouds";
        var puff = MapBuilder.UnitPuff;
        for (int k = 0; k < 140; k++)
        {
            // Drawing the radius directly, and not by area, crowds the heaps toward the middle,
            // below the city.
            float a = b.Range(0, MathF.Tau), r = b.Range(60, 1200);
            var c = new Vector3(MathF.Sin(a) * r, CloudY + b.Range(-2, 6), MathF.Cos(a) * r);
            int n = b.Rng.Next(3, 7);
            for (int i = 0; i < n; i++)
            {
                float s = b.Range(14, 40);
                var p = c + new Vector3(b.Range(-30, 30), b.Range(0, 10), b.Range(-30, 30));
                b.Draw(puff, Matrix4x4.CreateScale(s, s * 0.55f, s) * Matrix4x4.CreateTranslation(p), new ColorF(1f, 1f, 1f) * b.Range(0.92f, 1.02f));
            }
        }
        // Without this reset, pieces laid by later steps would still be filed under the clouds.
        b.Group = "";
    }
}
