/*
 * Builds a closed drift circuit in the sky and fills a MapContent with it, in steps that report
 * progress. Build and Create both run Steps, which samples the loop once through Centerline and
 * derives nearly everything from that list: Edges gives the deck's two sides, and sample 0 fixes
 * the start line and the pit platform. Spawn, gifts, traffic and rally routes pick samples by
 * index, so a change to the curve moves them all. Scenery goes through one MapBuilder and has to
 * be laid before MapScene.End receives it, while the levels take only its materials.
 */
using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Maps.DriftSky;

/// <summary>
/// "Sky_Drift": a drift circuit floating above the clouds at sunset. A wide closed loop with long
/// sweeping corners, red and white kerbs and barriers, a pit platform by the start line, floating
/// rock islands round it and the cloud sea below.
/// </summary>
public static class DriftSkyMap
{
    public const int DefaultSeed = 6606;
    /// <summary>
    /// One sample per degree. The code divides this by 4, 6 and 8 and takes every 2nd, 4th, 5th and
    /// 10th segment, which all come out even at 360; another value can break the pattern where the
    /// loop closes.
    /// </summary>
    const int Samples = 360;
    const float TrackWidth = 26f, CloudY = -60f;
    static readonly ColorF TrackColor = new(0.3f, 0.3f, 0.33f);

    public static IEnumerable<object?> Build(Scene scene) => MapBuild.AsSceneSteps(build => Steps(DefaultSeed, build));

    /// <summary>The centre line of the circuit, counter-clockwise seen from above.</summary>
    public static List<Vector3> Centerline()
    {
        var pts = new List<Vector3>(Samples);
        for (int i = 0; i < Samples; i++)
        {
            float t = i * MathF.Tau / Samples;
            // The radius stays between 120 and 340 while the angle only grows, so the loop cannot
            // cross itself.
            float r = 230 + 70 * MathF.Sin(2 * t) + 40 * MathF.Sin(3 * t + 0.7f);
            // Whole multiples of t bring every wave back to its first value after a full turn, so
            // the last sample leads smoothly into the first. The height stays within 9 of zero.
            float y = 6 * MathF.Sin(t) + 3 * MathF.Sin(2 * t + 1);
            pts.Add(new Vector3(MathF.Cos(t) * r, y, MathF.Sin(t) * r));
        }
        return pts;
    }

    public static MapContent Create(int seed) => MapBuild.Complete(build => Steps(seed, build));

    /// <summary>Builds the map a piece at a time: ground and structures, scenery, levels, then the merged meshes, colliders and mini-map.</summary>
    static IEnumerable<float> Steps(int seed, MapBuild build)
    {
        var root = new GameObject("Sky_Drift");
        var look = new MapScene.Look(
            SkyTop: ColorF.FromHex("#2A3D7A"), SkyHorizon: ColorF.FromHex("#FFB27A"), Ground: ColorF.FromHex("#F6D2B8"),
            Ambient: ColorF.FromHex("#8D7F9E"), Fog: ColorF.FromHex("#F2C4A6"), FogDensity: 0.0018f,
            SunColor: ColorF.FromHex("#FFC48A"), SunIntensity: 1.2f, SunDirection: new Vector3(-0.8f, -0.28f, 0.5f), Bloom: 0.45f, Saturation: 1.1f)
        {
            // Sunset: warm tops, violet bellies.
            Clouds = 0.55f, CloudColor = ColorF.FromHex("#FFD2A8"), CloudShade = ColorF.FromHex("#9A7C9C"),
        };
        var content = MapScene.Begin(root, Enums.MapType.Drift_Sky, seed, look);
        build.Content = content;
        var b = new MapBuilder(root, seed);
        var line = Centerline();

        var track = new MeshData { Name = "Track" };
        var skirt = b.Mesh(MapMaterials.Shiny, Vector3.Zero);
        for (int i = 0; i < Samples; i++)
        {
            var p0 = line[i]; var p1 = line[(i + 1) % Samples];
            var (l0, r0) = Edges(line, i);
            // A sample's edges depend on its index alone, so the end of one segment equals the
            // start of the next and the deck has no cracks. The modulo joins segment 359 to sample
            // 0.
            var (l1, r1) = Edges(line, (i + 1) % Samples);
            MapBuilder.WorldQuad(track, l0, l1, r1, r0, Vector3.UnitY, TrackColor, 0.25f);
            // The deck's edge under the kerbs, and a glowing strip under it.
            var down = new Vector3(0, -2.2f, 0);
            // Points from the left edge to the right one, which is the outside of the loop and the
            // pit's side.
            var side = Vector3.Normalize(r0 - l0);
            MapBuilder.WorldQuad(skirt, r0 + down, r0, r1, r1 + down, side, new ColorF(0.85f, 0.87f, 0.9f), 0.25f);
            MapBuilder.WorldQuad(skirt, l1 + down, l1, l0, l0 + down, -side, new ColorF(0.85f, 0.87f, 0.9f), 0.25f);
            MapBuilder.WorldQuad(skirt, l0 + down, r0 + down, r1 + down, l1 + down, -Vector3.UnitY, new ColorF(0.5f, 0.5f, 0.56f), 0.25f);
            // Every second segment gets a piece, which makes a dashed line. The box is 0.1 thick
            // and shifted out by 0.05, so its back lies against the skirt, 1.54 below the deck.
            if (i % 2 == 0) b.Box((r0 + r1) / 2 + down * 0.7f + side * 0.05f, new Vector3(0.1f, 0.3f, Vector3.Distance(r0, r1)), LevelKit.YawOf(p1 - p0), new ColorF(1f, 0.45f, 0.2f), MapMaterials.Glow);
            Props.Kerb(b, l0 + side * 0.8f, l1 + side * 0.8f, 1.6f);
            Props.Kerb(b, r0 - side * 0.8f, r1 - side * 0.8f, 1.6f);
            // True for segments 0 to 13 and 347 to 359, either side of the start line. The right
            // barrier is left out there so that cars can reach the pit platform; the left one runs
            // all the way round.
            bool pitGap = i < 14 || i > Samples - 14;
            if (!pitGap) Props.Barrier(b, r0 + side * 0.6f, r1 + side * 0.6f, 1f, 0.6f);
            Props.Barrier(b, l0 - side * 0.6f, l1 - side * 0.6f, 1f, 0.6f);
            if (i % 5 == 0)
                Props.Marking(b, p0 + Vector3.UnitY * 0.01f, Vector3.Lerp(p0, p1, 0.6f) + Vector3.UnitY * 0.01f, 0.3f, Props.White * 0.85f);
            if (i % 10 == 0)
            {
                foreach (var (edge, s) in new[] { (l0, -1f), (r0, 1f) })
                {
                    // Drops the right-hand posts at segments 0, 10 and 350, which would stand in
                    // the way to the pit.
                    if (pitGap && s > 0) continue;
                    var post = edge + side * s * 2f;
                    b.Box(post + Vector3.UnitY * 3.5f, new Vector3(0.3f, 7f, 0.3f), 0, new ColorF(0.9f, 0.9f, 0.92f), MapMaterials.Shiny);
                    // The extra 90 degrees lays the box's long side across the track, and the
                    // shift of 0.9 makes it reach from the post back toward the deck.
                    b.Box(post + Vector3.UnitY * 7f - side * s * 0.9f, new Vector3(2f, 0.25f, 0.7f), LevelKit.YawOf(p1 - p0) + 90f, new ColorF(1f, 0.9f, 0.75f), MapMaterials.Glow);
                }
            }
        }
        // The mesh is marked once the last quad is in and before SolidMesh takes it, so quads
        // added later would need marking again.
        track.MarkChanged();
        b.SolidMesh(track, Matrix4x4.Identity, ColorF.White, MapMaterials.Asphalt, SurfaceTable.Asphalt);

        yield return 0.16f;
        // Start line and gantry.
        var (sl, sr) = Edges(line, 0);
        var startYaw = LevelKit.YawOf(line[1] - line[0]);
        // Thirteen squares of width 2 fill the 26 of the track. The half step centres each in its
        // share, and the parity of k + j swaps the colours between the two rows.
        for (int k = 0; k < 13; k++)
            for (int j = 0; j < 2; j++)
                b.Box(Vector3.Lerp(sl, sr, (k + 0.5f) / 13) + Vector3.Transform(new Vector3(0, 0.02f, j * 1.1f), MathEx.Euler(0, startYaw, 0)), new Vector3(TrackWidth / 13, 0.02f, 1.1f), startYaw, (k + j) % 2 == 0 ? Props.White : new ColorF(0.05f, 0.05f, 0.05f));
        Props.Gate(b, line[0], startYaw, TrackWidth + 2, Props.White, checker: true);

        // Pit platform outside the start straight.
        var outward = Vector3.Normalize(sr - sl);
        // The platform is 110 wide, so a centre 55 beyond the right edge puts its near side on the
        // edge of the track, at the start line's height.
        var pit = sr + outward * 55f;
        b.Slab(pit, new Vector2(110, 110), startYaw, new ColorF(0.36f, 0.36f, 0.4f), MapMaterials.Asphalt, SurfaceTable.Asphalt, 2.5f, sides: true);
        var pitRot = MathEx.Euler(0, startYaw, 0);
        // Maps pit coordinates to the world: x grows away from the track, z along the start
        // heading, and the sides are at 55 either way. The side at x -55 faces the track and gets
        // no barrier.
        Vector3 Pit(float x, float z) => pit + Vector3.Transform(new Vector3(x, 0, z), pitRot);
        Props.Barrier(b, Pit(55, -55), Pit(55, 55), 1f, 0.6f);
        Props.Barrier(b, Pit(-55, 55), Pit(55, 55), 1f, 0.6f);
        Props.Barrier(b, Pit(-55, -55), Pit(55, -55), 1f, 0.6f);
        var garage = Pit(40, 0);
        // The garage takes up x 34 to 46. The doors at 33.9, the sign at 33.8 and the benches at
        // 32.6 are set just in front of that wall, so they must move with it.
        b.Box(garage + Vector3.UnitY * 4, new Vector3(12, 8, 80), pitRot, ColorF.FromHex("#ECEFF3"), MapMaterials.Shiny, SurfaceTable.Wall);
        for (int k = 0; k < 6; k++)
            b.Box(Pit(33.9f, -32 + k * 12.8f) + Vector3.UnitY * 2.8f, new Vector3(0.1f, 4.6f, 9f), pitRot, new ColorF(1f, 0.78f, 0.5f), MapMaterials.Glow);
        Props.Sign(b, Pit(33.8f, 0) + Vector3.UnitY * 7f, new Vector3(30, 2, 0.1f), startYaw + 90f, ColorF.FromHex("#FF5A2E"));
        // Tyre walls at the platform's open corners and benches along the garage for the crews.
        foreach (var z in new[] { -52f, 52f })
            for (int k = 0; k < 4; k++)
                Props.TyreStack(b, Pit(-52f + k * 0.8f, z), 3 - k % 2);
        for (int k = 0; k < 3; k++)
        {
            var foot = Pit(32.6f, -26f + k * 26f);
            Props.Bench(b, foot, startYaw - 90f);
            Props.Bin(b, Pit(32.8f, -23.6f + k * 26f), new ColorF(0.9f, 0.35f, 0.15f));
        }
        // The echo box is 14 wide around x 28, so it covers the strip before the garage from 21 to
        // 35 over the building's full length.
        var zones = new List<ReverdZoneTrigger> { MapScene.Reverb(root, "PitReverb", Pit(28, 0) + Vector3.UnitY * 4, new Vector3(14, 8, 80), startYaw, ReverbPreset.Garage) };

        yield return 0.17f;
        Islands(b);
        Clouds(b);
        content.reverbZones = zones.ToArray();

        yield return 0.31f;
        // The start is sample 352, facing the next one, so driving on takes the car over the start
        // line after eight segments.
        MapScene.Spawn(content, root, line[Samples - 8] + Vector3.UnitY * 0.05f, LevelKit.YawOf(line[Samples - 7] - line[Samples - 8]));
        MapScene.Podium(content, b, Pit(-15, 48), startYaw + 180f);
        // The samples used are 20, 65 and so on up to 335, all inside the list. The offset of 20
        // keeps the first gift away from the start line.
        MapScene.Gifts(content, root, Enumerable.Range(0, 8).Select(k => line[k * Samples / 8 + 20]).Append(Pit(-10, -20)));
        var roads = root.CreateChild("TrafficRoads");
        content.trafficRoads = new[] { MapScene.Road(roads, "Circuit", line.Where((_, i) => i % 4 == 0), true, 2, 90) };

        var drift = new List<GameObject>();
        // The heading alternates between the start direction and its reverse, while the site
        // shrinks from 78 by 84 to 62 by 68.
        for (int i = 0; i < 5; i++)
            drift.Add(LevelKit.Drift(b.Materials, "SkyDriftZone" + i, new LevelSite(Pit(-8, -5), startYaw + i % 2 * 180f, 78 - i * 4, 84 - i * 4), i, seed + 100 + i));
        content.driftMapPrefabs = drift.ToArray();
        yield return 0.4f;
        var rally = new List<GameObject>();
        for (int i = 0; i < 5; i++)
        {
            int end = Samples / 4 + i * Samples / 6;
            // The second argument of Range is a count, so the first route looks at samples 4 to 93
            // and keeps every twelfth: 4, 16, up to 88, eight points. The last keeps 28 points and
            // ends at 328. The cap on the count holds the index to 351 at most, short of the start
            // line and inside the list.
            rally.Add(LevelKit.Rally(b.Materials, "SkyDriftRally" + i, Enumerable.Range(4, Math.Min(end, Samples - 12)).Where(k => k % 12 == 4).Select(k => line[k]).ToList(), TrackWidth - 4, i, seed + 200 + i));
        }
        content.rallyMapPrefabs = rally.ToArray();
        yield return 0.45f;
        var stunt = new List<GameObject>();
        for (int i = 0; i < 5; i++)
            stunt.Add(LevelKit.Stunt(b.Materials, "SkyDriftStunt" + i, new LevelSite(new Vector3(0, 20, -620), 90f, 16, 300 + i * 25), i, true, seed + 300 + i));
        content.stuntMapPrefabs = stunt.ToArray();
        // Runs after the three level arrays are set, since the content is its only way to reach
        // them.
        MapScene.StartPoints(content, b.Materials);

        yield return 0.53f;
        MapScene.End(content, b, new SurfaceTable(new[] { SurfaceTable.AsphaltSurface, SurfaceTable.ConcreteSurface, SurfaceTable.MetalSurface, SurfaceTable.WallSurface }));
        yield return 0.54f;
        // The mini-map fills the last 0.46 of the progress, so a share of 0.5 is reported as 0.77.
        foreach (var share in MapScene.MiniMap(content, root, "Sky drift", new Vector2(0, 0), new Vector2(760, 760), ColorF.FromHex("#F2C9B0"))) yield return 0.54f + 0.46f * share;
        yield return 1f;
    }

    /// <summary>
    /// Gives the two sides of the deck at sample i, 13 from the centre line. It needs a line of
    /// Samples points and an i from 0 to Samples - 1, as only the neighbours' indices wrap round.
    /// </summary>
    static (Vector3 left, Vector3 right) Edges(List<Vector3> line, int i)
    {
        var prev = line[(i + Samples - 1) % Samples];
        var next = line[(i + 1) % Samples];
        // The heading runs from the sample before to the one after, which spreads a bend evenly
        // over both segments. Dropping Y keeps both edges at the centre's height, so the deck is
        // never banked.
        var d = Vector3.Normalize((next - prev) with { Y = 0 });
        var right = Vector3.Cross(Vector3.UnitY, d);
        return (line[i] - right * TrackWidth / 2, line[i] + right * TrackWidth / 2);
    }

    static void Islands(MapBuilder b)
    {
        b.Group = "Islands";
        for (int k = 0; k < 26; k++)
        {
            // The 26 slots are about 0.24 radians apart and the shift is at most 0.1 either way,
            // so neighbours keep their order.
            float a = k * MathF.Tau / 26 + b.Range(-0.1f, 0.1f);
            // Island centres fall either inside the loop or outside it, as the track's centre line
            // stays between 120 and 340 from the middle.
            float r = b.Chance(0.5f) ? b.Range(40, 70) : b.Range(420, 700);
            var c = new Vector3(MathF.Sin(a) * r, b.Range(-30, 40), MathF.Cos(a) * r);
            float s = b.Range(14, 40);
            // Half a turn of pitch stands the cone on its tip, so the rock narrows downward below
            // the grass disc. The move comes last, as the turn must be about the cone's own
            // origin.
            b.Draw(MapBuilder.UnitCone, Matrix4x4.CreateScale(s * 2, s * 1.6f, s * 2) * Matrix4x4.CreateFromYawPitchRoll(a, MathF.PI, 0) * Matrix4x4.CreateTranslation(c), new ColorF(0.46f, 0.36f, 0.32f));
            b.Draw(MapBuilder.UnitCylinder, Matrix4x4.CreateScale(s * 2, 1.6f, s * 2) * Matrix4x4.CreateTranslation(c + Vector3.UnitY * 0.8f), new ColorF(0.38f, 0.55f, 0.27f));
            // The disc's top is 1.6 above c, which is where the trees stand. Offsets of up to 0.6
            // s on both axes put a tree at most about 0.85 s from the middle, inside the disc's
            // radius of s.
            for (int t = 0; t < 3; t++)
                Props.Tree(b, c + new Vector3(b.Range(-s * 0.6f, s * 0.6f), 1.6f, b.Range(-s * 0.6f, s * 0.6f)), b.Range(6, 10), new ColorF(0.25f, 0.45f, 0.2f), b.Chance(0.5f), solid: false);
        }
        // Ends the island group, so that pieces laid afterwards are not filed under it.
        b.Group = "";
    }

    static void Clouds(MapBuilder b)
    {
        b.Box(new Vector3(0, CloudY - 2, 0), new Vector3(4000, 1f, 4000), 0, new ColorF(1f, 0.9f, 0.84f), MapMaterials.Lit);
        b.Group = "Clouds";
        for (int k = 0; k < 120; k++)
        {
            float a = b.Range(0, MathF.Tau), r = b.Range(80, 1200);
            var c = new Vector3(MathF.Sin(a) * r, CloudY + b.Range(-2, 8), MathF.Cos(a) * r);
            for (int i = 0; i < 4; i++)
            {
                // One size drives all three axes, with the height halved to flatten the puff.
                float s = b.Range(16, 44);
                b.Draw(MapBuilder.UnitPuff, Matrix4x4.CreateScale(s, s * 0.5f, s) * Matrix4x4.CreateTranslation(c + new Vector3(b.Range(-30, 30), b.Range(0, 8), b.Range(-30, 30))), new ColorF(1f, 0.94f, 0.9f) * b.Range(0.92f, 1.02f));
            }
        }
        b.Group = "";
    }
}
