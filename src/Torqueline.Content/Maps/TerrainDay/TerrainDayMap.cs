/*
 * Builds one map from a seed as an iterator that yields its progress, so the work can be spread
 * out. Steps shapes a height grid in metres, flattens it under paving and routes, stores it as
 * TerrainData, paints layer weights from those heights, and only then places props, spawns and
 * event levels, which take their ground height from that data. The route point lists and the layer
 * weights are shared by the shaping, painting, meshing and decorating helpers. In the 2D vectors Y
 * stands for world z, and grids are indexed [z, x].
 */
using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Maps.TerrainDay;

/// <summary>
/// "Terrain_Day": rolling country by day on a heightfield terrain. Its splat map paints grass,
/// forest-floor dirt, sand round a lake tagged "Water", an asphalt loop road with a paddock and a
/// straight, and a gravel rally route that winds over the hills.
/// </summary>
public static class TerrainDayMap
{
    public const int DefaultSeed = 4404;
    public const float Size = 1200f, MaxHeight = 90f;
    /// <summary>
    /// HeightRes counts samples, so there are 256 cells of 1200 / 256 = 4.6875 m, a number
    /// TerrainMesh must be able to divide by its 4 chunks. Alphamap texels are 1200 / 512, about
    /// 2.34 m.
    /// </summary>
    public const int HeightRes = 257, AlphaRes = 512;
    /// <summary>
    /// WaterLevel steers more than the water surface: the lake bed lies 5 m below it, routes are
    /// levelled to at least 1.5 m above it, and sand and trees are placed by height relative to it.
    /// </summary>
    const float RoadWidth = 12f, GravelWidth = 9f, WaterLevel = 14f;

    /// <summary>
    /// Centres the terrain on the world origin: height sample 0 lies at -600 on x and z, sample 256
    /// at +600.
    /// </summary>
    static readonly Vector3 Origin = new(-Size / 2, 0, -Size / 2);
    static readonly Vector2 LakeCenter = new(150, 90);
    /// <summary>
    /// A nominal radius that its users scale: the basin blends out at 1.6 times this (140.8 m), the
    /// water disc ends at 1.55 times (136.4 m), and forest starts 30 m beyond it.
    /// </summary>
    const float LakeRadius = 88f;
    // Off the heightfield's grid lines, so no start pose sits on a triangle edge.
    static readonly Vector2 PadCenter = new(-118.3f, -21.7f);
    const float PadSize = 140f;
    static readonly Vector2 StripCenter = new(10, -200);
    static readonly Vector2 StripSize = new(380, 44);

    /// <summary>
    /// Indexed by the layer constants of SurfaceTable, so order and length must follow them.
    /// </summary>
    static readonly ColorF[] LayerColors =
    {
        new(0.34f, 0.52f, 0.22f), // grass
        new(0.38f, 0.29f, 0.19f), // dirt
        new(0.82f, 0.74f, 0.55f), // sand
        new(0.27f, 0.27f, 0.29f), // asphalt
        new(0.56f, 0.52f, 0.45f), // gravel
    };

    /// <summary>
    /// An open route, unlike the loop road. Smooth turns these 18 points into 17 * 8 + 1 = 137
    /// samples.
    /// </summary>
    static readonly Vector2[] GravelPoints =
    {
        new(-50, -20), new(-10, 60), new(0, 170), new(60, 280), new(200, 330), new(330, 260), new(420, 120), new(500, -60),
        new(430, -270), new(250, -340), new(60, -420), new(-150, -400), new(-330, -300), new(-480, -120), new(-420, 120),
        new(-300, 260), new(-160, 200), new(-90, 60),
    };

    public static IEnumerable<object?> Build(Scene scene) => MapBuild.AsSceneSteps(build => Steps(DefaultSeed, build));

    public static MapContent Create(int seed) => MapBuild.Complete(build => Steps(seed, build));

    /// <summary>Builds the map a piece at a time: ground and structures, scenery, levels, then the merged meshes, colliders and mini-map.</summary>
    static IEnumerable<float> Steps(int seed, MapBuild build)
    {
        var root = new GameObject("Terrain_Day");
        var look = new MapScene.Look(
            SkyTop: ColorF.FromHex("#3D7DD8"), SkyHorizon: ColorF.FromHex("#D9E8F2"), Ground: ColorF.FromHex("#5C7A3E"),
            Ambient: ColorF.FromHex("#8393A8"), Fog: ColorF.FromHex("#CADAE6"), FogDensity: 0.0021f,
            SunColor: ColorF.FromHex("#FFF0D6"), SunIntensity: 1.25f, SunDirection: new Vector3(-0.5f, -0.65f, 0.55f), Bloom: 0.22f) { Clouds = 0.5f };
        var content = MapScene.Begin(root, Enums.MapType.Terrain_Day, seed, look);
        // The iterator can only yield progress, so the result is handed over through build. It is
        // set before the first yield and filled in by the steps that follow.
        build.Content = content;
        var b = new MapBuilder(root, seed);
        var noise = new ValueNoise(seed);

        // One step per span gives a plain copy of the 420 loop points. The first point is not
        // repeated at the end, so code that walks the closed loop has to wrap its index.
        var road = Smooth(LoopRoad(), 1);
        var gravel = Smooth(GravelPoints, 8);

        // Heights: hills from noise, a basin for the lake, then flattened paved areas and roads.
        int n = HeightRes;
        float cell = Size / (n - 1);
        var h = new float[n, n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(Origin.X + x * cell, Origin.Z + z * cell);
                h[z, x] = NaturalHeight(noise, p);
            }
        yield return 0.06f;
        // The paved areas are levelled before the routes because FlattenAlong reads its heights
        // from h and so picks up the levelled ground.
        FlattenRect(h, PadCenter, new Vector2(PadSize, PadSize), 24f);
        FlattenRect(h, StripCenter, StripSize, 20f);
        FlattenAlong(h, road, RoadWidth, 18f);
        FlattenAlong(h, gravel, GravelWidth, 12f);
        // Again, so the roads that meet the paved areas leave them level.
        FlattenRect(h, PadCenter, new Vector2(PadSize, PadSize), 24f);
        FlattenRect(h, StripCenter, StripSize, 20f);

        yield return 0.08f;
        var data = new TerrainData(n, new Vector3(Size, MaxHeight, Size), AlphaRes, SurfaceTable.TerrainLayerCount);
        var norm = new float[n, n];
        // Heights are stored as fractions of MaxHeight. NaturalHeight keeps its results in 1..89 m
        // and flattening only blends towards heights inside that range, so the fractions stay
        // within 0..1.
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) norm[z, x] = h[z, x] / MaxHeight;
        data.SetHeights(0, 0, norm);
        yield return 0.12f;
        var splat = new float[AlphaRes, AlphaRes, SurfaceTable.TerrainLayerCount];
        // Paint fills splat only while it is enumerated, so this loop has to finish before
        // SetAlphamaps. Its share is mapped to the stretch from 0.12 to 0.54 of the whole build.
        foreach (var share in Paint(data, noise, road, gravel, splat)) yield return 0.12f + 0.42f * share;
        data.SetAlphamaps(0, 0, splat);

        yield return 0.55f;
        var terrainGo = root.CreateChild("Terrain");
        terrainGo.Tag = SurfaceTable.Terrain;
        terrainGo.Layer = Layers.Terrain;
        terrainGo.Transform.Position = Origin;
        terrainGo.AddComponent<Terrain>().Data = data;
        terrainGo.AddComponent<TerrainCollider>();
        b.UsedTags.Add(SurfaceTable.Terrain);
        yield return 0.56f;
        TerrainMesh(b, data, splat);

        yield return 0.68f;
        // Takes the height from the collider's triangles rather than a smooth interpolation, so
        // props and start poses rest on the surface that physics uses.
        float Y(Vector2 p) => Origin.Y + SurfaceHeight(data, p.X - Origin.X, p.Y - Origin.Z);
        Vector3 At(Vector2 p, float lift = 0f) => new(p.X, Y(p) + lift, p.Y);

        Lake(b, root);
        yield return 0.69f;
        RoadDetail(b, road, At);
        BendKerbs(b, road, At);
        // One height serves the whole paddock, because FlattenRect gave all samples inside it the
        // same value.
        var padY = Y(PadCenter);
        Paddock(b, root, content, new Vector3(PadCenter.X, padY, PadCenter.Y));
        yield return 0.7f;
        Forest(b, noise, road, gravel, At);

        yield return 0.73f;
        MapScene.Spawn(content, root, new Vector3(PadCenter.X - 20, padY, PadCenter.Y - 40), 140f);
        MapScene.Podium(content, b, new Vector3(PadCenter.X - PadSize / 2 + 35, padY, PadCenter.Y + PadSize / 2 - 10), 180f);
        // The fixed indices need at least 281 road and 121 gravel samples; there are 420 and 137.
        // With seven steps per gravel span instead of eight there would be 17 * 7 + 1 = 120, and
        // gravel[120] would throw.
        MapScene.Gifts(content, root, new[] { road[40], road[160], road[280], gravel[30], gravel[70], gravel[120], LakeCenter + new Vector2(-LakeRadius - 14, 0), StripCenter }.Select(p => At(p)));
        var roads = root.CreateChild("TrafficRoads");
        content.trafficRoads = new[] { MapScene.Road(roads, "LoopRoad", road.Where((_, i) => i % 6 == 0).Select(p => At(p)), true, 1, 70) };
        content.reverbZones = new[] { MapScene.Reverb(root, "ForestReverb", At(new Vector2(-400, 300)) + Vector3.UnitY * 10, new Vector3(260, 40, 220), 0, ReverbPreset.Canyon) };

        // Events: drift on the paddock, rally along the gravel route, stunts on the straight.
        var drift = new List<GameObject>();
        // Sites shrink by 4 m a level both ways, from 116 by 126 m to 96 by 106 m, and odd levels
        // are turned by 90 degrees. The seed offsets 100, 200 and 300 keep the three kinds of
        // event on separate seeds.
        for (int i = 0; i < 6; i++)
            drift.Add(LevelKit.Drift(b.Materials, "TerrainDrift" + i, new LevelSite(new Vector3(PadCenter.X, padY, PadCenter.Y), i % 2 * 90f, PadSize - 24 - i * 4, PadSize - 14 - i * 4), i, seed + 100 + i));
        content.driftMapPrefabs = drift.ToArray();
        yield return 0.79f;
        var rally = new List<GameObject>();
        for (int i = 0; i < 6; i++)
        {
            // The route leaves the paddock first; the start is out on the gravel.
            int count = Math.Min(gravel.Count, 26 + i * (gravel.Count - 26) / 5);
            // Levels get longer, from 26 samples up to all 137; for i = 2 count is 26 + 2 * 111 /
            // 5 = 70. Skip(8) drops the first gravel span and every third sample after it is kept.
            // The test k == count - 9 matches the last remaining sample, so the route's end is
            // kept even when it is not a third one.
            rally.Add(LevelKit.Rally(b.Materials, "TerrainRally" + i, gravel.Take(count).Skip(8).Where((_, k) => k % 3 == 0 || k == count - 9).Select(p => At(p)).ToList(), GravelWidth, i, seed + 200 + i, p => At(new Vector2(p.X, p.Z))));
        }
        content.rallyMapPrefabs = rally.ToArray();
        yield return 0.8f;
        var stripY = Y(StripCenter);
        var stunt = new List<GameObject>();
        // The strip is long in x, so the site is turned by 90 degrees and gets the sizes swapped:
        // 44 - 8 = 36 m and 380 - 20 = 360 m.
        for (int i = 0; i < 6; i++)
            stunt.Add(LevelKit.Stunt(b.Materials, "TerrainStunt" + i, new LevelSite(new Vector3(StripCenter.X, stripY, StripCenter.Y), 90f, StripSize.Y - 8, StripSize.X - 20), i, false, seed + 300 + i));
        content.stuntMapPrefabs = stunt.ToArray();
        MapScene.StartPoints(content, b.Materials);

        yield return 0.82f;
        // Collects the layers that are strongest on at least one texel. The strict comparison
        // gives a tie to the lower index, so an even mix of grass and dirt counts as grass.
        var layers = new List<int>();
        for (int y = 0; y < AlphaRes; y++)
            for (int x = 0; x < AlphaRes; x++)
            {
                int best = 0;
                for (int l = 1; l < SurfaceTable.TerrainLayerCount; l++) if (splat[y, x, l] > splat[y, x, best]) best = l;
                if (!layers.Contains(best)) layers.Add(best);
            }
        yield return 0.85f;
        MapScene.End(content, b, new SurfaceTable(new[]
        {
            SurfaceTable.GrassSurface, SurfaceTable.DirtSurface, SurfaceTable.SandSurface, SurfaceTable.AsphaltSurface, SurfaceTable.GravelSurface,
            SurfaceTable.WaterSurface, SurfaceTable.ConcreteSurface, SurfaceTable.MetalSurface, SurfaceTable.WallSurface,
        }), layers);
        yield return 0.86f;
        foreach (var share in MapScene.MiniMap(content, root, "Terrain", Vector2.Zero, new Vector2(Size, Size), LayerColors[0])) yield return 0.86f + 0.14f * share;
        yield return 1f;
    }

    /// <summary>
    /// Height of the collider's surface at local (x, z): each grid cell is the two triangles the
    /// terrain collider makes, split along the diagonal from (x+1, z) to (x, z+1).
    /// </summary>
    public static float SurfaceHeight(TerrainData d, float localX, float localZ)
    {
        int n = d.HeightmapResolution - 1;
        float fx = Math.Clamp(localX / d.Size.X, 0f, 1f) * n, fz = Math.Clamp(localZ / d.Size.Z, 0f, 1f) * n;
        // At the far edge fx is 256. Holding the cell at 255 makes tx 1 instead, so x + 1 still
        // names the last sample.
        int x = Math.Min((int)fx, n - 1), z = Math.Min((int)fz, n - 1);
        float tx = fx - x, tz = fz - z;
        float ha = d.GetHeight(x, z), hb = d.GetHeight(x + 1, z), hc = d.GetHeight(x, z + 1), he = d.GetHeight(x + 1, z + 1);
        // Each half is a plane built from its right-angled corner, ha or he. On the diagonal both
        // agree, as at tx = tz = 0.5 where each gives (hb + hc) / 2, so the surface has no step
        // there.
        float h = tx + tz <= 1f ? ha + (hb - ha) * tx + (hc - ha) * tz : he + (hc - he) * (1 - tx) + (hb - he) * (1 - tz);
        return h * d.Size.Y;
    }

    /// <summary>
    /// Adds broad hills (about 46 m either way), small bumps (about 6 m) and a rise to a 26 m base.
    /// The rise is zero where x is at least z and reaches 30 m at the corner (-600, 600).
    /// </summary>
    static float NaturalHeight(ValueNoise noise, Vector2 p)
    {
        float hills = noise.Fractal(p / 260f, 4) * 46f + noise.Fractal(p / 70f + new Vector2(31, 7), 2) * 6f;
        // Higher ground towards the north-west, gentler in the middle where the roads run.
        float rise = MathF.Max(0, (-p.X + p.Y) / Size) * 30f;
        float h = 26f + hills + rise;
        float lake = Vector2.Distance(p, LakeCenter) / LakeRadius;
        if (lake < 1.6f)
        {
            float t = MathF.Max(0, (1.6f - lake) / 1.6f);
            // The weight comes to 1.6 - lake, capped at 1. The bed is therefore a flat 9 m out to
            // 0.6 radii, and at lake = 1 ground of 26 m becomes 26 - 0.6 * 17 = 15.8 m.
            h = MathEx.Lerp(h, WaterLevel - 5f, MathF.Min(1, t * 1.6f));
        }
        return Math.Clamp(h, 1f, MaxHeight - 1f);
    }

    /// <summary>
    /// A circle whose radius is waved by two sines, so it stays within 370..490 m, inside the
    /// terrain's half-size of 600 m. The sines use whole multiples of t, which makes the end meet
    /// the start smoothly.
    /// </summary>
    static List<Vector2> LoopRoad()
    {
        var pts = new List<Vector2>();
        const int count = 420;
        for (int i = 0; i < count; i++)
        {
            float t = i * MathF.Tau / count;
            float r = 430 + 40 * MathF.Sin(3 * t + 1) + 20 * MathF.Sin(5 * t);
            pts.Add(new Vector2(MathF.Cos(t) * r, MathF.Sin(t) * r));
        }
        return pts;
    }

    /// <summary>Catmull-Rom through the points, <paramref name="steps"/> samples per span.</summary>
    static List<Vector2> Smooth(IReadOnlyList<Vector2> pts, int steps)
    {
        if (steps <= 1) return pts.ToList();
        var o = new List<Vector2>();
        for (int i = 0; i + 1 < pts.Count; i++)
        {
            // The first and last spans lack an outer neighbour, so the clamped index repeats the
            // end point in its place.
            var p0 = pts[Math.Max(0, i - 1)]; var p1 = pts[i]; var p2 = pts[i + 1]; var p3 = pts[Math.Min(pts.Count - 1, i + 2)];
            for (int s = 0; s < steps; s++)
            {
                float t = s / (float)steps, t2 = t * t, t3 = t2 * t;
                o.Add(0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (-p0 + 3 * p1 - 3 * p2 + p3) * t3));
            }
        }
        // Spans stop short of t = 1 because the next one begins there, so the final point is added
        // by hand. With more than one step, pts must not be empty.
        o.Add(pts[^1]);
        return o;
    }

    /// <summary>
    /// Pulls the ground towards the rectangle's mean height, which is taken before any sample
    /// changes. Samples inside take the mean; outside, the pull fades to nothing over falloff
    /// metres.
    /// </summary>
    static void FlattenRect(float[,] h, Vector2 center, Vector2 size, float falloff)
    {
        int n = h.GetLength(0);
        float cell = Size / (n - 1);
        float target = AverageIn(h, center, size);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(Origin.X + x * cell, Origin.Z + z * cell);
                var d = Vector2.Abs(p - center) - size / 2;
                // Zero or less inside the rectangle, otherwise the larger of the two axis
                // distances. With a falloff of 24, a sample 6 m out has t = 0.75 and a smoothed
                // weight of about 0.84.
                float dist = MathF.Max(d.X, d.Y);
                if (dist > falloff) continue;
                float t = dist <= 0 ? 1f : 1f - dist / falloff;
                h[z, x] = MathEx.Lerp(h[z, x], target, t * t * (3 - 2 * t));
            }
    }

    static float AverageIn(float[,] h, Vector2 center, Vector2 size)
    {
        int n = h.GetLength(0);
        float cell = Size / (n - 1), sum = 0;
        int count = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(Origin.X + x * cell, Origin.Z + z * cell);
                var d = Vector2.Abs(p - center) - size / 2;
                if (d.X <= 0 && d.Y <= 0) { sum += h[z, x]; count++; }
            }
        // A rectangle that holds no grid sample falls back to 20 m instead of dividing by zero.
        return count == 0 ? 20f : sum / count;
    }

    /// <summary>Levels the ground across a route: each sample takes the route's smoothed height, fading out past its edge.</summary>
    static void FlattenAlong(float[,] h, List<Vector2> route, float width, float falloff)
    {
        int n = h.GetLength(0);
        float cell = Size / (n - 1);
        // The heights along the route are read before h is written, so the levelling does not feed
        // back into its own profile.
        var centre = route.Select(p => Sample(h, p)).ToArray();
        var smooth = new float[centre.Length];
        for (int i = 0; i < centre.Length; i++)
        {
            float s = 0; int c = 0;
            // Averages six samples to either side. Clamping j repeats the end samples, so c is 13
            // at the ends of the route too.
            for (int k = -6; k <= 6; k++) { int j = Math.Clamp(i + k, 0, centre.Length - 1); s += centre[j]; c++; }
            smooth[i] = MathF.Max(WaterLevel + 1.5f, s / c);
        }
        var best = Stamp(n, cell, route, width / 2 + falloff, out var index);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float d = best[z, x];
                // Samples out of reach keep their height. Their index entry is only the default 0
                // and names no route sample.
                if (float.IsPositiveInfinity(d)) continue;
                // Level across the route's width, then fading. For the 12 m road, a sample 15 m
                // from the line has t = 1 - 9 / 18 = 0.5 and takes half of the route's height.
                float t = d <= width / 2 ? 1f : 1f - (d - width / 2) / falloff;
                h[z, x] = MathEx.Lerp(h[z, x], smooth[index[z, x]], t * t * (3 - 2 * t));
            }
    }

    /// <summary>Distance from each grid sample to the nearest route sample within <paramref name="reach"/>.</summary>
    static float[,] Stamp(int n, float cell, List<Vector2> route, float reach, out int[,] index)
    {
        var best = new float[n, n];
        index = new int[n, n];
        for (int z = 0; z < n; z++) for (int x = 0; x < n; x++) best[z, x] = float.PositiveInfinity;
        // One cell more than the reach needs, because cx and cz are rounded down: 24 / 4.6875
        // rounds up to 6, and r is 7.
        int r = (int)MathF.Ceiling(reach / cell) + 1;
        for (int i = 0; i < route.Count; i++)
        {
            var p = route[i];
            int cx = (int)((p.X - Origin.X) / cell), cz = (int)((p.Y - Origin.Z) / cell);
            for (int z = Math.Max(0, cz - r); z <= Math.Min(n - 1, cz + r); z++)
                for (int x = Math.Max(0, cx - r); x <= Math.Min(n - 1, cx + r); x++)
                {
                    float d = Vector2.Distance(p, new Vector2(Origin.X + x * cell, Origin.Z + z * cell));
                    // index remembers which route sample won, so that FlattenAlong can look up its
                    // smoothed height.
                    if (d < reach && d < best[z, x]) { best[z, x] = d; index[z, x] = i; }
                }
        }
        return best;
    }

    /// <summary>
    /// Takes the nearest grid sample without interpolating; points off the grid take the edge
    /// value.
    /// </summary>
    static float Sample(float[,] h, Vector2 p)
    {
        int n = h.GetLength(0);
        float cell = Size / (n - 1);
        int x = Math.Clamp((int)MathF.Round((p.X - Origin.X) / cell), 0, n - 1), z = Math.Clamp((int)MathF.Round((p.Y - Origin.Z) / cell), 0, n - 1);
        return h[z, x];
    }

    /// <summary>The splat map: one weight per layer on each alphamap texel, summing to 1.</summary>
    /// <summary>Paints the splat map into <paramref name="w"/>, yielding the share of rows done.</summary>
    static IEnumerable<float> Paint(TerrainData data, ValueNoise noise, List<Vector2> road, List<Vector2> gravel, float[,,] w)
    {
        int n = AlphaRes;
        float cell = Size / n;
        // Texel centres are half a texel in.
        var roadDist = StampCentres(n, cell, road, RoadWidth / 2 + 3);
        var gravelDist = StampCentres(n, cell, gravel, GravelWidth / 2 + 3);
        yield return 0.1f;
        for (int y = 0; y < n; y++)
        {
            if (y % 32 == 31) yield return 0.1f + 0.9f * y / n;
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2(Origin.X + (x + 0.5f) * cell, Origin.Z + (y + 0.5f) * cell);
                float height = data.GetInterpolatedHeight(p.X - Origin.X, p.Y - Origin.Z);
                // Raw weights, divided by their total at the end. Grass starts at 1 and is cleared
                // only when asphalt or gravel has reached 3, so the total is never zero.
                float grass = 1f, dirt = 0f, sand = 0f, asphalt = 0f, grav = 0f;
                float forest = Forestness(noise, p);
                if (forest > 0.45f) dirt = MathF.Min(1f, (forest - 0.45f) * 5f);
                float lake = Vector2.Distance(p, LakeCenter);
                // Sand thins out with height above the water: at 15.5 m it is 1.2 - 1.5 / 3 = 0.7,
                // and from 3.6 m above the water it adds nothing.
                if (height < WaterLevel + 2.5f || lake < LakeRadius * 1.25f) sand = MathF.Max(sand, 1.2f - MathF.Max(0, height - WaterLevel) / 3f);
                if (noise.Fractal(p / 40f + new Vector2(3, 9), 2) > 0.35f) dirt = MathF.Max(dirt, 0.7f);
                var padD = Vector2.Abs(p - PadCenter) - new Vector2(PadSize / 2);
                var stripD = Vector2.Abs(p - StripCenter) - StripSize / 2;
                if (MathF.Max(padD.X, padD.Y) <= 0 || MathF.Max(stripD.X, stripD.Y) <= 0) asphalt = 3f;
                if (roadDist[y, x] <= RoadWidth / 2) asphalt = 3f;
                else if (roadDist[y, x] <= RoadWidth / 2 + 3) grav = MathF.Max(grav, 1.1f);
                // Paving already chosen wins over the gravel route. The dirt shoulder's 1.2
                // outweighs both plain grass at 1 and the road's gravel verge at 1.1.
                if (gravelDist[y, x] <= GravelWidth / 2 && asphalt < 1f) grav = 3f;
                else if (gravelDist[y, x] <= GravelWidth / 2 + 3) dirt = MathF.Max(dirt, 1.2f);
                // Paved and gravel ground is only that, with no grass mixed in.
                if (asphalt >= 3f) { grass = 0; dirt = 0; sand = 0; grav = 0; }
                else if (grav >= 3f) { grass = 0; dirt = 0; sand = 0; }
                float total = grass + dirt + sand + asphalt + grav;
                w[y, x, SurfaceTable.GrassLayer] = grass / total;
                w[y, x, SurfaceTable.DirtLayer] = dirt / total;
                w[y, x, SurfaceTable.SandLayer] = sand / total;
                w[y, x, SurfaceTable.AsphaltLayer] = asphalt / total;
                w[y, x, SurfaceTable.GravelLayer] = grav / total;
            }
        }
    }

    /// <summary>
    /// Distance from texel centres to the route, measured along its spans. The square search window
    /// also leaves values beyond reach, so callers compare with their own limits; untouched texels
    /// stay at infinity.
    /// </summary>
    static float[,] StampCentres(int n, float cell, List<Vector2> route, float reach)
    {
        var best = new float[n, n];
        for (int z = 0; z < n; z++) for (int x = 0; x < n; x++) best[z, x] = float.PositiveInfinity;
        int r = (int)MathF.Ceiling(reach / cell) + 1;
        // Dense samples so the painted band has no gaps between route points.
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float len = Vector2.Distance(route[i], route[i + 1]);
            // Steps of about half a texel, at least one per span: a 6.4 m span over 1.17 m gives
            // 5.
            int steps = Math.Max(1, (int)(len / (cell * 0.5f)));
            for (int s = 0; s < steps; s++)
            {
                var p = Vector2.Lerp(route[i], route[i + 1], s / (float)steps);
                int cx = (int)((p.X - Origin.X) / cell), cz = (int)((p.Y - Origin.Z) / cell);
                for (int z = Math.Max(0, cz - r); z <= Math.Min(n - 1, cz + r); z++)
                    for (int x = Math.Max(0, cx - r); x <= Math.Min(n - 1, cx + r); x++)
                    {
                        float d = Vector2.Distance(p, new Vector2(Origin.X + (x + 0.5f) * cell, Origin.Z + (z + 0.5f) * cell));
                        if (d < best[z, x]) best[z, x] = d;
                    }
            }
        }
        return best;
    }

    /// <summary>
    /// Used by both Paint and Forest, so forest-floor dirt and trees fall in the same places. Zero
    /// within 118 m of the lake's centre.
    /// </summary>
    static float Forestness(ValueNoise noise, Vector2 p)
    {
        if (Vector2.Distance(p, LakeCenter) < LakeRadius + 30) return 0;
        return noise.Fractal(p / 180f + new Vector2(17, 41), 3) + 0.1f * noise.Fractal(p / 30f, 1);
    }

    /// <summary>The visible terrain: chunks of the heightfield coloured by the splat map.</summary>
    static void TerrainMesh(MapBuilder b, TerrainData data, float[,,] splat)
    {
        const int chunks = 4;
        int n = data.HeightmapResolution;
        // 64 cells, so 65 vertices a side. Vertices on a shared border are made in both chunks
        // from the same height samples, so the chunks meet without a gap.
        int per = (n - 1) / chunks;
        float cell = Size / (n - 1);
        for (int cz = 0; cz < chunks; cz++)
            for (int cx = 0; cx < chunks; cx++)
            {
                var center = Origin + new Vector3((cx + 0.5f) * per * cell, 0, (cz + 0.5f) * per * cell);
                var m = b.Mesh(MapMaterials.Ground, center);
                // The mesh may already hold vertices, so the triangle indices below count from
                // here.
                int start = m.VertexCount;
                for (int z = 0; z <= per; z++)
                    for (int x = 0; x <= per; x++)
                    {
                        int gx = cx * per + x, gz = cz * per + z;
                        float hx = data.GetHeight(gx, gz) * MaxHeight;
                        var pos = Origin + new Vector3(gx * cell, hx, gz * cell);
                        float l = data.GetHeight(gx - 1, gz), r = data.GetHeight(gx + 1, gz), d = data.GetHeight(gx, gz - 1), u = data.GetHeight(gx, gz + 1);
                        // The height difference across two cells against a run of 2 * cell; level
                        // ground gives (0, 1, 0).
                        var normal = Vector3.Normalize(new Vector3((l - r) * MaxHeight, 2 * cell, (d - u) * MaxHeight));
                        // There are two texels per height cell, so the last sample would land on
                        // 512 and is held at 511.
                        int ax = Math.Clamp((int)(gx * cell / Size * AlphaRes), 0, AlphaRes - 1), az = Math.Clamp((int)(gz * cell / Size * AlphaRes), 0, AlphaRes - 1);
                        var col = new ColorF(0, 0, 0);
                        for (int layer = 0; layer < SurfaceTable.TerrainLayerCount; layer++)
                        {
                            float wgt = Blur(splat, ax, az, layer);
                            col = new ColorF(col.R + LayerColors[layer].R * wgt, col.G + LayerColors[layer].G * wgt, col.B + LayerColors[layer].B * wgt);
                        }
                        m.AddVertex(pos, normal, new Vector2(pos.X, pos.Z) * 0.4f, col);
                    }
                int w = per + 1;
                for (int z = 0; z < per; z++)
                    for (int x = 0; x < per; x++)
                    {
                        int a = start + z * w + x, bb = a + w, c = bb + 1, d = a + 1;
                        m.AddTriangle(a, bb, c);
                        m.AddTriangle(a, c, d);
                    }
            }
    }

    /// <summary>
    /// Averages 3 by 3 texels to soften the hard edges of the painted paving. Border texels repeat
    /// at the rim, so the weights of all layers still sum to 1.
    /// </summary>
    static float Blur(float[,,] splat, int x, int y, int layer)
    {
        float s = 0; int c = 0;
        for (int j = -1; j <= 1; j++)
            for (int i = -1; i <= 1; i++)
            {
                int xx = Math.Clamp(x + i, 0, AlphaRes - 1), yy = Math.Clamp(y + j, 0, AlphaRes - 1);
                s += splat[yy, xx, layer]; c++;
            }
        return s / c;
    }

    static void Lake(MapBuilder b, GameObject root)
    {
        var center = new Vector3(LakeCenter.X, WaterLevel, LakeCenter.Y);
        var m = b.Mesh(MapMaterials.Water, center);
        const int sides = 48;
        float r = LakeRadius * 1.55f;
        int c = m.AddVertex(center, Vector3.UnitY, Vector2.Zero);
        for (int i = 0; i < sides; i++)
        {
            float a = i * MathF.Tau / sides;
            m.AddVertex(center + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * r, Vector3.UnitY, Vector2.Zero);
        }
        // The modulo joins the last rim vertex to the first.
        for (int i = 0; i < sides; i++) m.AddTriangle(c, c + 1 + i, c + 1 + (i + 1) % sides);
        // The water surface is solid and tagged "Water": a car wades across slowly rather than sinking.
        var go = root.CreateChild("LakeWater");
        go.Tag = SurfaceTable.Water;
        go.Layer = Layers.Water;
        // Lowering the 1 m high box by half its height puts its top at WaterLevel.
        go.Transform.Position = center - Vector3.UnitY * 0.5f;
        go.AddComponent<BoxCollider>().Size = new Vector3(LakeRadius * 2.4f, 1f, LakeRadius * 2.4f);
        b.UsedTags.Add(SurfaceTable.Water);
        // A jetty on the west shore.
        b.Box(center + new Vector3(-LakeRadius - 4, 0.4f, 0), new Vector3(26, 0.3f, 4), 90f, new ColorF(0.45f, 0.33f, 0.22f), MapMaterials.Lit);
    }

    static void RoadDetail(MapBuilder b, List<Vector2> road, Func<Vector2, float, Vector3> at)
    {
        for (int i = 0; i < road.Count; i++)
        {
            var p = road[i];
            // Wraps round so the edge lines also close the gap between the last point and the
            // first.
            var q = road[(i + 1) % road.Count];
            var dir = Vector2.Normalize(q - p);
            var side = new Vector2(-dir.Y, dir.X);
            if (i % 3 == 0)
                Props.Marking(b, at(p, 0.05f), at(p + dir * 3.5f, 0.05f), 0.2f, Props.White);
            Props.Marking(b, at(p + side * (RoadWidth / 2 - 0.5f), 0.05f), at(q + side * (RoadWidth / 2 - 0.5f), 0.05f), 0.18f, Props.White * 0.9f);
            Props.Marking(b, at(p - side * (RoadWidth / 2 - 0.5f), 0.05f), at(q - side * (RoadWidth / 2 - 0.5f), 0.05f), 0.18f, Props.White * 0.9f);
            if (i % 14 == 0)
            {
                var post = at(p + side * (RoadWidth / 2 + 1.5f), 0);
                b.Box(post + Vector3.UnitY * 0.55f, new Vector3(0.18f, 1.1f, 0.18f), 0, Props.White);
                b.Box(post + Vector3.UnitY * 0.95f, new Vector3(0.2f, 0.12f, 0.2f), 0, new ColorF(1f, 0.5f, 0.1f), MapMaterials.Glow);
            }
        }
    }

    /// <summary>
    /// Kerbs on the inside of the loop's tighter bends (and on the outside of the tightest), with
    /// a chevron board at the outside of each bend's middle.
    /// </summary>
    static void BendKerbs(MapBuilder b, List<Vector2> road, Func<Vector2, float, Vector3> at)
    {
        int n = road.Count;
        Vector2 Dir(int i) => Vector2.Normalize(road[(i + 1) % n] - road[i % n]);
        // How far the road turns over 50 m or so about each point (positive to the left).
        var turn = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = Dir((i - 4 + n) % n);
            var c = Dir((i + 4) % n);
            // The cross product gives the direction of the turn and the dot product its size
            // beyond 90 degrees, so the angle comes out signed.
            turn[i] = MathF.Atan2(a.X * c.Y - a.Y * c.X, Vector2.Dot(a, c));
        }
        var sorted = turn.Select(MathF.Abs).Order().ToArray();
        // The limits are ranks within this road's own turns. With 420 points they are entries 302
        // and 378, so about 28 percent of points get an inside kerb and about 10 percent an
        // outside one too.
        float tight = sorted[(int)(n * 0.72f)], tightest = sorted[(int)(n * 0.9f)];
        for (int i = 0; i < n; i++)
        {
            if (MathF.Abs(turn[i]) < tight) continue;
            var p = road[i];
            var q = road[(i + 1) % n];
            var dir = Dir(i);
            // The left-hand side of the direction of travel, towards which a positive turn bends.
            var left = new Vector2(-dir.Y, dir.X) * MathF.Sign(turn[i]);
            float edge = RoadWidth / 2 - 0.45f;
            // left already carries the sign of the turn, so it points to the inside of right-hand
            // and left-hand bends alike, and its opposite to the outside.
            Props.Kerb(b, at(p + left * edge, 0.03f), at(q + left * edge, 0.03f), 0.9f);
            if (MathF.Abs(turn[i]) >= tightest) Props.Kerb(b, at(p - left * edge, 0.03f), at(q - left * edge, 0.03f), 0.9f);
            // A chevron where the bend is at its sharpest, facing the cars that come into it.
            bool peak = MathF.Abs(turn[i]) >= MathF.Abs(turn[(i + n - 1) % n]) && MathF.Abs(turn[i]) > MathF.Abs(turn[(i + 1) % n]);
            // Where neighbouring turns are equal only the last of them passes, so a flat peak gets
            // one board.
            if (peak)
            {
                var foot = at(p - left * (RoadWidth / 2 + 2.5f), 0);
                float yaw = MathF.Atan2(-dir.X, -dir.Y) * MathEx.Rad2Deg;
                Props.Chevron(b, foot, yaw, MathF.Sign(turn[i]) > 0);
            }
        }
    }

    static void Paddock(MapBuilder b, GameObject root, MapContent content, Vector3 c)
    {
        // c is the paddock's centre at ground height, and the pieces are placed relative to it.
        // The +z side gets no kerb, as the pit building stands there.
        float h = PadSize / 2;
        // Kerbs round the paddock, a pit building with a garage bay and grandstand seating.
        Props.Kerb(b, c + new Vector3(-h, 0.02f, -h), c + new Vector3(h, 0.02f, -h), 1.2f);
        Props.Kerb(b, c + new Vector3(h, 0.02f, -h), c + new Vector3(h, 0.02f, h), 1.2f);
        Props.Kerb(b, c + new Vector3(-h, 0.02f, h), c + new Vector3(-h, 0.02f, -h), 1.2f);
        var pit = c + new Vector3(0, 0, h + 14);
        b.Box(pit + new Vector3(0, 4, 0), new Vector3(70, 8, 14), 0, ColorF.FromHex("#E6E2DA"), MapMaterials.Lit, SurfaceTable.Wall);
        b.Box(pit + new Vector3(0, 8.4f, -2), new Vector3(74, 0.8f, 20), 0, ColorF.FromHex("#C0392B"), MapMaterials.Shiny);
        // The doors' centres lie 7.05 m out, just in front of the wall face at 7 m, so the two
        // surfaces do not coincide.
        for (int k = 0; k < 6; k++)
            b.Box(pit + new Vector3(-30 + k * 12, 2.8f, -7.05f), new Vector3(9, 5, 0.1f), 0, new ColorF(0.25f, 0.28f, 0.32f), MapMaterials.Glass);
        Props.Sign(b, pit + new Vector3(0, 10.6f, -7.6f), new Vector3(26, 2.4f, 0.1f), 0, ColorF.FromHex("#FF8A1E"));
        var stand = c + new Vector3(h + 18, 0, 0);
        // Each tier's centre is at half its height, so the boxes all start at ground level and
        // only their tops climb, by 1.8 m a row.
        for (int k = 0; k < 6; k++)
            b.Box(stand + new Vector3(k * 2.2f, 0.6f + k * 0.9f, 0), new Vector3(2.2f, 1.2f + k * 1.8f, 90), 0, k % 2 == 0 ? ColorF.FromHex("#2E6DB4") : ColorF.FromHex("#D9D9D9"), MapMaterials.Lit, SurfaceTable.Wall);
        b.Box(stand + new Vector3(6, 12, 0), new Vector3(16, 0.5f, 94), 0, ColorF.FromHex("#F0F0F0"), MapMaterials.Shiny);
        for (int k = 0; k < 5; k++)
            Props.StreetLamp(b, c + new Vector3(-h + 10 + k * (PadSize - 20) / 4, 0, -h - 3), 0, 10, Props.CoolLamp, pool: false);
        // Tyre stacks guard the paddock's open corners; benches and bins stand by the pit building.
        foreach (var (x, z) in new[] { (-h - 1.6f, -h - 1.6f), (h + 1.6f, -h - 1.6f), (-h - 1.6f, h + 1.6f), (h + 1.6f, h + 1.6f) })
            for (int k = 0; k < 3; k++)
                Props.TyreStack(b, c + new Vector3(x + MathF.Sign(x) * 0.8f * k, 0, z), 3 - k % 2);
        foreach (var x in new[] { -34.5f, 34.5f })
        {
            var foot = pit + new Vector3(x, 0, -9.2f);
            Props.Bench(b, foot, 180f);
            Props.Bin(b, foot + new Vector3(MathF.Sign(x) * 1.6f, 0, 0), new ColorF(0.75f, 0.2f, 0.12f));
        }
        content.driftModClosedObj = Array.Empty<GameObject>();
    }

    static void Forest(MapBuilder b, ValueNoise noise, List<Vector2> road, List<Vector2> gravel, Func<Vector2, float, Vector3> at)
    {
        int placed = 0;
        // Draws random spots and rejects unsuitable ones. The cap of 9000 tries ends the loop even
        // if fewer than 900 trees find a place.
        for (int k = 0; k < 9000 && placed < 900; k++)
        {
            var p = new Vector2(b.Range(-Size / 2 + 10, Size / 2 - 10), b.Range(-Size / 2 + 10, Size / 2 - 10));
            float f = Forestness(noise, p);
            // Below 0.42 is open ground, where 1.2 percent of the draws still leave a single tree.
            bool loner = f < 0.42f && b.Chance(0.012f);
            if (f < 0.42f && !loner) continue;
            if (Near(road, p, RoadWidth / 2 + 5) || Near(gravel, p, GravelWidth / 2 + 4)) continue;
            // The 40 m margin keeps trees clear of the pit building and grandstand, which stand
            // outside the paddock's square.
            var padD = Vector2.Abs(p - PadCenter) - new Vector2(PadSize / 2 + 40);
            var stripD = Vector2.Abs(p - StripCenter) - StripSize / 2 - new Vector2(10);
            if (MathF.Max(padD.X, padD.Y) < 0 || MathF.Max(stripD.X, stripD.Y) < 0) continue;
            var foot = at(p, 0);
            if (foot.Y < WaterLevel + 1) continue;
            b.Group = placed % 4 == 3 ? "ForestFar" : "";
            bool conifer = f > 0.55f || b.Chance(0.3f);
            Props.Tree(b, foot, b.Range(8, 15), (conifer ? new ColorF(0.14f, 0.32f, 0.16f) : new ColorF(0.25f, 0.45f, 0.17f)) * b.Range(0.8f, 1.15f), conifer);
            placed++;
        }
        // Cleared so that pieces built later do not join the last tree's group.
        b.Group = "";
    }

    /// <summary>
    /// Compares squared distances to spare a square root per point, and stops at the first point
    /// that is close enough.
    /// </summary>
    static bool Near(List<Vector2> route, Vector2 p, float d)
    {
        float d2 = d * d;
        foreach (var q in route) if (Vector2.DistanceSquared(p, q) < d2) return true;
        return false;
    }
}
