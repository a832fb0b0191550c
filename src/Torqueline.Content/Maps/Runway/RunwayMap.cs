/*
 * Builds an airfield map as a sequence of pieces, so that the work can be spread over many steps
 * or run straight through. Build and Create both drive the iterator Steps, which lays the ground
 * first, adds structures and scenery through one MapBuilder, has LevelKit make the event levels,
 * and lastly closes the scene and draws the mini-map. The drawing helpers add to whichever builder
 * they are handed, while RallyRoute only computes points. Much of the layout hangs on the runway,
 * TaxiZ and ApronZ constants, but link centres and hangar sizes are literals repeated between
 * places, so change them together.
 */
using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Maps.Runway;

/// <summary>
/// "Drift_Day": an airfield by day. A long runway along X, a parallel taxiway with links, a wide
/// concrete apron with hangars, a tower and a terminal, grass all round. Drift zones sit on the
/// apron, rally routes run the taxiway loop, stunt courses use the runway.
/// </summary>
public static class RunwayMap
{
    public const int DefaultSeed = 5150;
    /// <summary>
    /// The runway is centred on the origin, so it spans x -650 to 650 and z -23 to 23.
    /// </summary>
    const float RunwayLength = 1300f, RunwayWidth = 46f;
    /// <summary>
    /// Centre lines in Z, both on the negative side of the runway. The link lengths in Steps are
    /// worked out from this order: runway, then taxiway, then apron.
    /// </summary>
    const float TaxiZ = -130f, ApronZ = -290f;

    static readonly ColorF Tarmac = new(0.36f, 0.37f, 0.39f);
    static readonly ColorF ApronConcrete = new(0.62f, 0.62f, 0.6f);
    static readonly ColorF GrassGreen = new(0.36f, 0.52f, 0.24f);

    /// <summary>
    /// Uses the fixed DefaultSeed and hands over the steps unfinished, for a scene to advance;
    /// Create takes the seed from its caller and returns the content itself.
    /// </summary>
    public static IEnumerable<object?> Build(Scene scene) => MapBuild.AsSceneSteps(build => Steps(DefaultSeed, build));

    public static MapContent Create(int seed) => MapBuild.Complete(build => Steps(seed, build));

    /// <summary>Builds the map a piece at a time: ground and structures, scenery, levels, then the merged meshes, colliders and mini-map.</summary>
    static IEnumerable<float> Steps(int seed, MapBuild build)
    {
        var root = new GameObject("Drift_Day");
        var look = new MapScene.Look(
            SkyTop: ColorF.FromHex("#2F6CC4"), SkyHorizon: ColorF.FromHex("#CFE3F2"), Ground: ColorF.FromHex("#5E7A45"),
            Ambient: ColorF.FromHex("#7F8FA6"), Fog: ColorF.FromHex("#C9DAE8"), FogDensity: 0.0016f,
            SunColor: ColorF.FromHex("#FFF1D8"), SunIntensity: 1.25f, SunDirection: new Vector3(-0.45f, -0.75f, 0.5f), Bloom: 0.25f) { Clouds = 0.35f };
        var content = MapScene.Begin(root, Enums.MapType.Runway, seed, look);
        // Published before the first yield, so the holder has the content from the first step on.
        // Its arrays are filled in later steps, so it is complete only when the iterator has run
        // to its end.
        build.Content = content;
        var b = new MapBuilder(root, seed);

        // Ground and the paved areas.
        b.Slab(new Vector3(0, 0, -150), new Vector2(2000, 1300), 0, GrassGreen, MapMaterials.Ground, SurfaceTable.Grass, 2f, Engine.Physics.Layers.Terrain);
        // Paved slabs overlap, so each layer has its own height: 0.06 for runway and taxiway,
        // 0.061 for links, 0.07 for the apron. Two overlapping slabs at one height would flicker
        // against each other.
        b.Slab(new Vector3(0, 0.06f, 0), new Vector2(RunwayLength, RunwayWidth), 0, Tarmac, MapMaterials.Asphalt, SurfaceTable.Asphalt, 1f);
        b.Slab(new Vector3(0, 0.06f, TaxiZ), new Vector2(RunwayLength - 200, 24), 0, Tarmac * 1.04f, MapMaterials.Asphalt, SurfaceTable.Asphalt, 1f);
        // Links from runway to taxiway. The length is 130 - 23 + 4 = 111 about z -65, so each
        // reaches from -120.5 to -9.5 and overlaps the paving at both ends, leaving no strip of
        // grass at the joins.
        foreach (var x in new[] { -540f, -180f, 180f, 540f })
            b.Slab(new Vector3(x, 0.061f, TaxiZ / 2), new Vector2(24, -TaxiZ - RunwayWidth / 2 + 4), 0, Tarmac * 1.04f, MapMaterials.Asphalt, SurfaceTable.Asphalt, 1f);
        // Links from taxiway to apron. TaxiZ - ApronZ - 20 gives 140 about z -210, which is -280
        // to -140: 2 into the taxiway, and well under the apron, whose near edge is at -180. The
        // length drops to 0 if the apron is ever set on the other side of the taxiway.
        foreach (var x in new[] { -300f, 300f })
            b.Slab(new Vector3(x, 0.061f, (TaxiZ + ApronZ) / 2), new Vector2(30, ApronZ - TaxiZ > 0 ? 0 : TaxiZ - ApronZ - 20), 0, Tarmac * 1.04f, MapMaterials.Asphalt, SurfaceTable.Asphalt, 1f);
        b.Slab(new Vector3(0, 0.07f, ApronZ), new Vector2(760, 220), 0, ApronConcrete, MapMaterials.Concrete, SurfaceTable.Concrete, 1f);

        // Each yield gives control back between pieces, and its value is the share of the work
        // done so far. Keep the values rising when a step is added or moved.
        yield return 0.01f;
        RunwayMarkings(b);
        TaxiwayMarkings(b);
        TaxiwayEdges(b);
        ApronMarkings(b);

        yield return 0.04f;
        // Hangars along the back of the apron, open to it, each a reverb zone inside.
        var zones = new List<Game.Modes.ReverdZoneTrigger>();
        // Half the apron's depth (110) plus 26 puts the centre at z -426. With a depth of 44 the
        // open front stands at -404, just behind the apron's back edge at -400.
        float hangarZ = ApronZ - 110f - 26f;
        for (int i = 0; i < 5; i++)
        {
            float x = -300f + i * 150f;
            // The 64 by 44 footprint and height 17 are repeated as literals in the cone positions
            // and, slightly reduced, in the reverb zone of 60 by 16 by 40. Change all three
            // together.
            Hangar(b, new Vector3(x, 0.07f, hangarZ), 64, 44, 17, i);
            // Cones either side of the door, where the tugs turn in.
            foreach (var side in new[] { -1f, 1f })
                for (int k = 0; k < 3; k++)
                    Props.Cone(b, new Vector3(x + side * (64 / 2 + 1.5f), 0.07f, hangarZ + 44 / 2 + 1f + k * 2.5f));
            zones.Add(MapScene.Reverb(root, "HangarReverb" + i, new Vector3(x, 8f, hangarZ), new Vector3(60, 16, 40), 0, ReverbPreset.Garage));
        }
        content.reverbZones = zones.ToArray();

        Tower(b, new Vector3(430, 0.07f, ApronZ - 60));
        Terminal(b, new Vector3(-470, 0.07f, ApronZ + 10));

        yield return 0.05f;
        // Parked aircraft on the apron: cleared away while a drift zone is laid there.
        var planes = root.CreateChild("ParkedAircraft");
        // A second builder with its own root keeps the aircraft out of the map's own geometry, so
        // the planes object can be switched as a whole. It shares the materials of b but needs its
        // own Finish call, since only b is passed to MapScene.End.
        var planeBuilder = new MapBuilder(planes, seed + 1, b.Materials);
        Aircraft(planeBuilder, new Vector3(-200, 0.07f, ApronZ - 40), 20f, ColorF.FromHex("#F4F4F2"), ColorF.FromHex("#D6452B"));
        Aircraft(planeBuilder, new Vector3(160, 0.07f, ApronZ - 50), -15f, ColorF.FromHex("#F1F3F6"), ColorF.FromHex("#2857B8"));
        Aircraft(planeBuilder, new Vector3(20, 0.07f, ApronZ + 60), 180f, ColorF.FromHex("#FAFAFA"), ColorF.FromHex("#1E9E6A"));
        planeBuilder.Finish();
        // The planes stand where the zones go: the second drift level covers x -43 to 43 and z
        // -368 to -212, and the third aircraft is parked at (20, -230).
        content.driftModClosedObj = new[] { planes };

        yield return 0.06f;
        // Perimeter trees and approach lights, in detail groups.
        b.Group = "Trees";
        for (int i = 0; i < 140; i++)
        {
            float x = b.Range(-950, 950);
            // Two bands, one on each side of the field. Both stay inside the grass, which ends at
            // z -800 and 500, and leave -520 to 120 free for everything that is built.
            float z = b.Chance(0.5f) ? b.Range(120, 480) : b.Range(-780, -520);
            Props.Tree(b, new Vector3(x, 0, z), b.Range(7, 13), new ColorF(0.22f, 0.42f, 0.18f) * b.Range(0.8f, 1.15f), b.Chance(0.5f));
        }
        b.Group = "ApproachLights";
        for (int s = -1; s <= 1; s += 2)
            for (int k = 1; k <= 12; k++)
            {
                // Twelve masts beyond each runway end, 14 apart, from x 664 out to 818 on the
                // positive side and mirrored by s on the other.
                var p = new Vector3(s * (RunwayLength / 2 + k * 14f), 0, 0);
                b.Box(p + Vector3.UnitY * 0.9f, new Vector3(0.3f, 1.8f, 0.3f), 0, new ColorF(0.3f, 0.3f, 0.3f));
                b.Box(p + Vector3.UnitY * 1.9f, new Vector3(0.6f, 0.3f, 9f), 0, new ColorF(1f, 0.95f, 0.8f), MapMaterials.Glow);
            }
        b.Group = "";

        yield return 0.1f;
        MapScene.Spawn(content, root, new Vector3(-150, 0.07f, ApronZ - 5), 228f);
        MapScene.Podium(content, b, new Vector3(-470, 0.07f, ApronZ + 80), 180f);
        MapScene.Gifts(content, root, new[]
        {
            new Vector3(-400, 0.07f, 0), new Vector3(250, 0.07f, 0), new Vector3(-540, 0.07f, TaxiZ), new Vector3(420, 0.07f, TaxiZ),
            new Vector3(-250, 0.07f, ApronZ + 80), new Vector3(300, 0.07f, ApronZ - 80), new Vector3(0, 0.07f, TaxiZ / 2 - 30),
        });
        var roads = root.CreateChild("TrafficRoads");
        // TaxiLoop follows the taxiway, the outermost links and the runway centre line.
        // ApronService runs at ApronZ plus and minus 95, the same z as the dashed white lines in
        // ApronMarkings, so move them together.
        content.trafficRoads = new[]
        {
            MapScene.Road(roads, "TaxiLoop", new[] { new Vector3(-540, 0.07f, TaxiZ), new Vector3(540, 0.07f, TaxiZ), new Vector3(540, 0.07f, 0), new Vector3(-540, 0.07f, 0) }, true, 1, 60),
            MapScene.Road(roads, "ApronService", new[] { new Vector3(-360, 0.07f, ApronZ + 95), new Vector3(360, 0.07f, ApronZ + 95), new Vector3(360, 0.07f, ApronZ - 95), new Vector3(-360, 0.07f, ApronZ - 95) }, true, 1, 40),
        };

        // Events: drift zones on the apron, rally on the taxiway loop, stunts on the runway.
        var drift = new List<GameObject>();
        // Six levels share three centres 120 apart, so levels i and i + 3 overlie each other as
        // separate templates. A higher step gets a narrower, longer site, from 90 by 150 to 70 by
        // 180, which still fits the apron's depth of 220. The seed offsets of 100, 200 and 300
        // keep the three kinds of level from sharing a seed.
        for (int i = 0; i < 6; i++)
            drift.Add(LevelKit.Drift(b.Materials, "RunwayDrift" + i, new LevelSite(new Vector3(-120 + (i % 3) * 120, 0.07f, ApronZ), 0, 90 - i * 4, 150 + i * 6), i, seed + 100 + i));
        content.driftMapPrefabs = drift.ToArray();
        yield return 0.37f;
        var rally = new List<GameObject>();
        for (int i = 0; i < 6; i++) rally.Add(LevelKit.Rally(b.Materials, "RunwayRally" + i, RallyRoute(i), 20f, i, seed + 200 + i));
        content.rallyMapPrefabs = rally.ToArray();
        yield return 0.46f;
        var stunt = new List<GameObject>();
        // Yaw 90 turns the course along the runway. Centres alternate between x -350 and 210, and
        // the longest course, 440 about 210, ends at 430, well short of the runway's end. The site
        // is 40 wide, but LevelKit.Stunt uses at most 16. As elevated is false, its gaps become
        // rows of blocks on the ground.
        for (int i = 0; i < 6; i++)
            stunt.Add(LevelKit.Stunt(b.Materials, "RunwayStunt" + i, new LevelSite(new Vector3(-350 + (i % 2) * 560, 0.06f, 0), 90f, RunwayWidth - 6, 340 + i * 20), i, false, seed + 300 + i));
        content.stuntMapPrefabs = stunt.ToArray();
        MapScene.StartPoints(content, b.Materials);

        yield return 0.48f;
        // Comes after the last piece drawn through b; anything drawn later would miss the merge.
        // The metal surface is the one LevelKit gives to stunt ramps, pipes and loops.
        MapScene.End(content, b, new SurfaceTable(new[] { SurfaceTable.AsphaltSurface, SurfaceTable.ConcreteSurface, SurfaceTable.GrassSurface, SurfaceTable.MetalSurface, SurfaceTable.WallSurface }));
        yield return 0.51f;
        // Scales the mini-map's own progress into the last 49 percent: a share of 0.5 is reported
        // as 0.755. The area is centred on z -150 like the grass, and its 1500 width takes in the
        // whole runway.
        foreach (var share in MapScene.MiniMap(content, root, "Runway", new Vector2(0, -150), new Vector2(1500, 1500), GrassGreen * 0.9f)) yield return 0.51f + 0.49f * share;
        yield return 1f;
    }

    /// <summary>Rally routes round the taxiway loop, longer for harder steps.</summary>
    static List<Vector3> RallyRoute(int step)
    {
        // The loop starts 20 from the taxiway's centre line, on the link at x -540, so the first
        // leg is a short run down to the taxiway before the turn.
        float y = 0.07f;
        var loop = new List<Vector3>
        {
            new(-540, y, TaxiZ + 20), new(-540, y, TaxiZ), new(-180, y, TaxiZ), new(180, y, TaxiZ), new(540, y, TaxiZ),
            new(540, y, -10), new(180, y, -10), new(-180, y, -10), new(-540, y, -10), new(-540, y, TaxiZ + 30),
        };
        // Step 0 takes four points and finishes at x 180 on the taxiway; step 5 takes nine. The
        // minimum keeps the count within the ten points listed. LevelKit.Rally throws on fewer
        // than two points, which no step from 0 up can cause.
        int count = Math.Min(loop.Count, 4 + step);
        var route = loop.Take(count).ToList();
        // Step 4 has eight loop points, the last at (-180, -10). These two make ten and move the
        // finish to z -230, which lies on the apron.
        if (step >= 4)
        {
            // The hardest routes take the apron link and finish on the apron.
            route.Add(new Vector3(-300, y, TaxiZ));
            route.Add(new Vector3(-300, y, ApronZ + 60));
        }
        return route;
    }

    static void RunwayMarkings(MapBuilder b)
    {
        float y = 0.06f, hl = RunwayLength / 2;
        // The centre line stops 80 short of each end, at x 570, so it stays clear of the threshold
        // bars, which begin at 612.
        Props.Marking(b, new Vector3(-hl + 80, y, 0), new Vector3(hl - 80, y, 0), 0.9f, Props.White, 30f, 20f);
        foreach (var s in new[] { -1f, 1f })
        {
            Props.Marking(b, new Vector3(-hl + 4, y, s * (RunwayWidth / 2 - 1.2f)), new Vector3(hl - 4, y, s * (RunwayWidth / 2 - 1.2f)), 0.9f, Props.White);
            for (int k = 0; k < 8; k++)
            {
                // Eight bars have seven gaps, hence the division by 7: k 0 gives z -19 and k 7
                // gives 19, evenly spread and 4 in from each runway edge.
                float z = -RunwayWidth / 2 + 4 + k * (RunwayWidth - 8) / 7f;
                Props.Marking(b, new Vector3(s * (hl - 8), y, z), new Vector3(s * (hl - 38), y, z), 1.8f, Props.White);
            }
            // Touchdown bars.
            foreach (var off in new[] { 150f, 300f })
                foreach (var zz in new[] { -8f, 8f })
                    Props.Marking(b, new Vector3(s * (hl - off), y, zz), new Vector3(s * (hl - off - 22), y, zz), 3f, Props.White);
        }
        // Edge lights.
        for (float x = -hl; x <= hl; x += 60f)
            foreach (var s in new[] { -1f, 1f })
                b.Box(new Vector3(x, 0.25f, s * (RunwayWidth / 2 + 1.5f)), new Vector3(0.35f, 0.5f, 0.35f), 0, new ColorF(1f, 0.95f, 0.75f), MapMaterials.Glow);
    }

    static void TaxiwayMarkings(MapBuilder b)
    {
        // Just above the links at 0.061, because these lines run over both the taxiway and the
        // links.
        float y = 0.062f;
        Props.Marking(b, new Vector3(-(RunwayLength - 200) / 2, y, TaxiZ), new Vector3((RunwayLength - 200) / 2, y, TaxiZ), 0.4f, Props.Yellow);
        foreach (var x in new[] { -540f, -180f, 180f, 540f })
        {
            Props.Marking(b, new Vector3(x, y, TaxiZ), new Vector3(x, y, -RunwayWidth / 2), 0.4f, Props.Yellow);
            // A broken line across the link at z -31, 8 before the runway edge. It is 22 long on a
            // link 24 wide.
            Props.Marking(b, new Vector3(x - 11, y, -RunwayWidth / 2 - 8), new Vector3(x + 11, y, -RunwayWidth / 2 - 8), 0.5f, Props.Yellow, 1f, 0.6f);
            // Gives rows at z -116, -86, -56 and -26; the next would be past the limit of -25, so
            // no light stands on the runway. At 13.5 from the centre they sit 1.5 outside the
            // paving.
            for (float z = TaxiZ + 14; z < -RunwayWidth / 2 - 2; z += 30)
                foreach (var s in new[] { -1f, 1f })
                    b.Box(new Vector3(x + s * 13.5f, 0.2f, z), new Vector3(0.3f, 0.4f, 0.3f), 0, new ColorF(0.2f, 0.55f, 1f), MapMaterials.Glow);
        }
    }

    /// <summary>Double yellow edge lines along the main taxiway, and a sign board at each link's mouth.</summary>
    static void TaxiwayEdges(MapBuilder b)
    {
        // Half the taxiway's length less 2, so 548. The pair of lines at 11 and 11.45 fits inside
        // the paving's half width of 12.
        float y = 0.062f, hl = (RunwayLength - 200) / 2 - 2;
        foreach (var s in new[] { -1f, 1f })
            foreach (var off in new[] { 11f, 11.45f })
            {
                // The lines stop at the links so the links' own lines run through.
                float from = -hl;
                // The four link centres, then one extra stop at hl + 12, whose gap would start
                // exactly at hl, so the stretch after the last link is handled by the same code.
                foreach (var x in new[] { -540f, -180f, 180f, 540f, hl + 12f })
                {
                    float to = MathF.Min(x - 12f, hl);
                    // Only the side towards the runway is broken up. From -548 the first link
                    // gives to = -552, which is behind from, so nothing is drawn; then come -528
                    // to -192, -168 to 168 and 192 to 528. The far side gets a single unbroken
                    // line after the loop.
                    if (s > 0 && to > from) Props.Marking(b, new Vector3(from, y, TaxiZ + s * off), new Vector3(to, y, TaxiZ + s * off), 0.15f, Props.Yellow);
                    from = x + 12f;
                }
                if (s < 0) Props.Marking(b, new Vector3(-hl, y, TaxiZ + s * off), new Vector3(hl, y, TaxiZ + s * off), 0.15f, Props.Yellow);
            }
        foreach (var x in new[] { -540f, -180f, 180f, 540f })
            foreach (var side in new[] { -1f, 1f })
            {
                // With a board 2.4 wide, 15.5 from the link's centre leaves its inner edge at
                // 14.3, clear of the paving at 12 and the blue lights at 13.5.
                var foot = new Vector3(x + side * 15.5f, 0.06f, TaxiZ + 16f);
                foreach (var leg in new[] { -0.9f, 0.9f })
                    b.Box(foot + new Vector3(leg, 0.3f, 0), new Vector3(0.1f, 0.6f, 0.1f), 0, new ColorF(0.3f, 0.3f, 0.3f));
                b.Box(foot + new Vector3(0, 0.95f, 0), new Vector3(2.4f, 0.8f, 0.25f), 0, new ColorF(0.06f, 0.06f, 0.06f));
                // The board is 0.25 thick, so its face is at -0.125. A plate 0.02 thick centred at
                // -0.13 stands slightly proud of that face instead of being buried in it, on the
                // side towards the taxiway.
                b.Box(foot + new Vector3(side * 0.45f, 0.95f, -0.13f), new Vector3(1.2f, 0.62f, 0.02f), 0, Props.Yellow, MapMaterials.Glow);
            }
    }

    static void ApronMarkings(MapBuilder b)
    {
        float y = 0.072f;
        for (int i = 0; i < 7; i++)
        {
            float x = -330 + i * 110;
            Props.Marking(b, new Vector3(x, y, ApronZ + 100), new Vector3(x, y, ApronZ - 60), 0.4f, Props.Yellow);
            Props.Marking(b, new Vector3(x - 20, y, ApronZ - 60), new Vector3(x + 20, y, ApronZ - 60), 0.6f, Props.Yellow);
        }
        Props.Marking(b, new Vector3(-380, y, ApronZ + 95), new Vector3(380, y, ApronZ + 95), 0.3f, Props.White, 3f, 3f);
        Props.Marking(b, new Vector3(-380, y, ApronZ - 95), new Vector3(380, y, ApronZ - 95), 0.3f, Props.White, 3f, 3f);
    }

    /// <summary>
    /// The foot is the centre of the floor at ground level, and the open front always faces +Z.
    /// There is no yaw, so a hangar can only serve an apron on that side of it.
    /// </summary>
    static void Hangar(MapBuilder b, Vector3 foot, float w, float d, float h, int index)
    {
        var wall = index % 2 == 0 ? ColorF.FromHex("#8C98A6") : ColorF.FromHex("#A3A8AE");
        var up = Vector3.UnitY;
        // Back and sides are solid; the front is open to the apron.
        b.Box(foot + new Vector3(0, h / 2, -d / 2), new Vector3(w, h, 0.8f), 0, wall, MapMaterials.Shiny, SurfaceTable.Wall);
        b.Box(foot + new Vector3(-w / 2, h / 2, 0), new Vector3(0.8f, h, d), 0, wall, MapMaterials.Shiny, SurfaceTable.Wall);
        b.Box(foot + new Vector3(w / 2, h / 2, 0), new Vector3(0.8f, h, d), 0, wall, MapMaterials.Shiny, SurfaceTable.Wall);
        // A barrel roof of flat strips.
        const int seg = 8;
        // The strips follow half an ellipse, w / 2 across and 5 high, from the left wall top to
        // the right. For w 64 and h 17, the first runs from (-32, 17) to about (-29.6, 18.9), so
        // it is 3.1 long and tilted about 38 degrees. The extra 0.1 in length covers the seams
        // between strips.
        for (int k = 0; k < seg; k++)
        {
            float a0 = MathF.PI * k / seg, a1 = MathF.PI * (k + 1) / seg;
            var p0 = new Vector3(-MathF.Cos(a0) * w / 2, h + MathF.Sin(a0) * 5f, 0);
            var p1 = new Vector3(-MathF.Cos(a1) * w / 2, h + MathF.Sin(a1) * 5f, 0);
            var mid = (p0 + p1) / 2;
            // Despite its name this is the tilt about Z, in degrees, going from positive on the
            // left to negative on the right.
            float yawless = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X) * MathEx.Rad2Deg;
            b.Box(foot + mid, new Vector3(Vector3.Distance(p0, p1) + 0.1f, 0.4f, d + 1.5f), MathEx.Euler(0, 0, yawless), wall * 0.85f, MapMaterials.Shiny);
        }
        // Front header with the door rails and a number board.
        b.Box(foot + new Vector3(0, h - 1.2f, d / 2), new Vector3(w, 2.4f, 0.8f), 0, wall * 0.75f, MapMaterials.Shiny);
        Props.Sign(b, foot + new Vector3(0, h + 3f, d / 2 + 0.5f), new Vector3(6, 2.2f, 0.1f), 180f, new ColorF(1f, 0.6f, 0.15f));
        b.Box(foot + new Vector3(0, 0.04f, 0), new Vector3(w - 2, 0.02f, d - 2), 0, new ColorF(0.5f, 0.5f, 0.5f), MapMaterials.Concrete);
        for (int k = 0; k < 4; k++)
            b.Box(foot + new Vector3(-w / 2 + 6 + k * (w - 12) / 3f, h - 3f, 0), new Vector3(3f, 0.3f, 1.2f), 0, new ColorF(1f, 0.97f, 0.9f), MapMaterials.Glow);
        _ = up;
    }

    static void Tower(MapBuilder b, Vector3 foot)
    {
        var concrete = ColorF.FromHex("#C9C6BE");
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(8f, 34f, 8f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 17, 0)), concrete);
        // Draw is given no surface, so the shaft gets its collision from this box, a little
        // slimmer than the drawn cylinder. The cabin parts above 34 are given no collider here.
        b.BoxCollider(foot + new Vector3(0, 17, 0), new Vector3(7.5f, 34, 7.5f), Quaternion.Identity, SurfaceTable.Wall);
        // Heights are centres, so the parts stack by half heights: this deck fills 34 to 35.2, the
        // glass starts at 35.25, and the roof at 39.8. Changing one height means shifting
        // everything above it.
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(14f, 1.2f, 14f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 34.6f, 0)), concrete * 0.9f);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(13f, 4.5f, 13f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 37.5f, 0)), new ColorF(0.2f, 0.3f, 0.38f), MapMaterials.Glass);
        b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(15f, 1f, 15f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, 40.3f, 0)), concrete * 0.85f);
        b.Box(foot + new Vector3(0, 43f, 0), new Vector3(0.3f, 5f, 0.3f), 0, new ColorF(0.3f, 0.3f, 0.3f));
        b.Box(foot + new Vector3(0, 45.7f, 0), new Vector3(0.6f, 0.6f, 0.6f), 0, new ColorF(1f, 0.1f, 0.05f), MapMaterials.Glow);
    }

    /// <summary>
    /// The foot lies in front of the building, not under it: the block spans local z -83 to -37,
    /// and the cars stand between at -25.
    /// </summary>
    static void Terminal(MapBuilder b, Vector3 foot)
    {
        var wall = ColorF.FromHex("#D8D4CC");
        b.Box(foot + new Vector3(0, 7, -60), new Vector3(140, 14, 46), 0, wall, MapMaterials.Lit, SurfaceTable.Wall);
        // Curtain wall of glass facing the apron, with mullions.
        b.Box(foot + new Vector3(0, 7, -36.9f), new Vector3(136, 11, 0.2f), 0, new ColorF(0.35f, 0.48f, 0.58f), MapMaterials.Glass);
        // Runs to 34 inclusive, so the 35 mullions go from x -68 to 68 and close both ends of the
        // 136 wide glass.
        for (int k = 0; k <= 34; k++)
            b.Box(foot + new Vector3(-68 + k * 4, 7, -36.7f), new Vector3(0.3f, 11, 0.3f), 0, wall * 0.8f);
        // The roof reaches local z -29, 8 out over the glass front. Its top is at 15.2, which is
        // where the sign's lower edge rests.
        b.Box(foot + new Vector3(0, 14.6f, -57), new Vector3(148, 1.2f, 56), 0, wall * 0.9f);
        Props.Sign(b, foot + new Vector3(0, 16.6f, -32), new Vector3(30, 2.8f, 0.1f), 180f, new ColorF(0.2f, 0.7f, 1f));
        for (int k = 0; k < 10; k++)
            Props.ParkedCar(b, foot + new Vector3(-45 + k * 10, 0, -25), 90f + (k % 2) * 180f, ColorF.FromHex(k % 3 == 0 ? "#B8281F" : k % 3 == 1 ? "#E5E5E5" : "#1F3F8A"));
    }

    static void Aircraft(MapBuilder b, Vector3 foot, float yaw, ColorF body, ColorF stripe)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        // Offsets in at are in the aircraft's own frame, nose towards +Z, and are turned by yaw
        // before the foot is added. With yaw 180 a nose offset of 18 therefore lands 18 towards
        // -Z.
        Matrix4x4 M(Vector3 scale, Quaternion local, Vector3 at) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(local * rot) * Matrix4x4.CreateTranslation(foot + Vector3.Transform(at, rot));
        // Lays an upright cylinder or cone on its side. Scale is applied before rotation, so a
        // part's length goes in the Y component, as in 4.2, 36, 4.2 for the fuselage.
        var along = MathEx.Euler(90, 0, 0);
        b.Draw(MapBuilder.UnitCylinder, M(new Vector3(4.2f, 36f, 4.2f), along, new Vector3(0, 4.2f, 0)), body, MapMaterials.Shiny);
        b.Draw(MapBuilder.UnitCone, M(new Vector3(4.2f, 4f, 4.2f), along, new Vector3(0, 4.2f, 18f)), body, MapMaterials.Shiny);
        b.Draw(MapBuilder.UnitCone, M(new Vector3(4.2f, 7f, 4.2f), MathEx.Euler(-90, 0, 0), new Vector3(0, 4.6f, -18f)), body, MapMaterials.Shiny);
        b.Draw(MapBuilder.UnitBox, M(new Vector3(34f, 0.5f, 6f), MathEx.Euler(0, 0, 0), new Vector3(0, 3f, 1f)), body * 0.95f, MapMaterials.Shiny);
        b.Draw(MapBuilder.UnitBox, M(new Vector3(12f, 0.4f, 3.5f), Quaternion.Identity, new Vector3(0, 5f, -20f)), body * 0.95f, MapMaterials.Shiny);
        b.Draw(MapBuilder.UnitBox, M(new Vector3(0.5f, 6.5f, 4.5f), Quaternion.Identity, new Vector3(0, 8.5f, -20.5f)), stripe, MapMaterials.Shiny);
        b.Draw(MapBuilder.UnitBox, M(new Vector3(4.3f, 0.7f, 30f), Quaternion.Identity, new Vector3(0, 4.6f, 0)), stripe, MapMaterials.Shiny);
        foreach (var x in new[] { -8f, 8f })
            b.Draw(MapBuilder.UnitCylinder, M(new Vector3(2.2f, 4.5f, 2.2f), along, new Vector3(x, 1.8f, 3f)), new ColorF(0.75f, 0.76f, 0.78f), MapMaterials.Shiny);
        foreach (var (x, z) in new[] { (0f, 14f), (-2.5f, -1f), (2.5f, -1f) })
            b.Box(foot + Vector3.Transform(new Vector3(x, 0.9f, z), rot), new Vector3(0.6f, 1.8f, 1.1f), yaw, new ColorF(0.1f, 0.1f, 0.1f));
        // Collision is two plain boxes, body and wing, instead of the drawn shapes. The body box
        // is 40 long against a 36 cylinder, so it also covers part of the nose and tail cones.
        b.BoxCollider(foot + Vector3.Transform(new Vector3(0, 4.2f, 0), rot), new Vector3(4.2f, 4.2f, 40f), rot, SurfaceTable.Wall);
        b.BoxCollider(foot + Vector3.Transform(new Vector3(0, 3f, 1f), rot), new Vector3(34f, 0.6f, 6f), rot, SurfaceTable.Wall);
    }
}
