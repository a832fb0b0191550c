/*
 * Sets up the common skeleton of a map scene and records it in one MapContent, which MapSceneFlow
 * later reads to start the car loader and the mode manager. Begin comes first: it writes the look
 * into the current render settings and returns the MapContent that Spawn, Podium, Gifts,
 * StartPoints, MiniMap and End then fill in. Reverb and Road record nothing there and just return
 * the component they create. MiniMap draws the renderers it finds under the root, so the scenery
 * has to exist before it is enumerated. End takes a snapshot of the builder and the level
 * templates, so it belongs after the last box, podium included, and after the levels are set.
 */
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Gifts;

namespace Torqueline.Content.Maps.Shared;

/// <summary>The parts every map scene has: look, sun, camera, spawn, podium, gifts, zones, roads, start points, mini-map.</summary>
internal static class MapScene
{
    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// SunDirection may have any length, as Begin normalises it, but it must not be zero, which has
    /// no direction to normalise.
    /// </summary>
    public sealed record Look(ColorF SkyTop, ColorF SkyHorizon, ColorF Ground, ColorF Ambient, ColorF Fog, float FogDensity, ColorF SunColor, float SunIntensity, Vector3 SunDirection, float Bloom, float Exposure = 1f, float Saturation = 1.05f)
    {
        /// <summary>Share of the sky under cloud, and the clouds' lit and shaded colours.</summary>
        public float Clouds { get; init; } = 0.4f;
        public ColorF CloudColor { get; init; } = new(1f, 1f, 1f);
        public ColorF CloudShade { get; init; } = new(0.74f, 0.78f, 0.86f);
        public bool Night { get; init; }
    }

    /// <summary>
    /// The caller keeps the returned MapContent and passes it to the later steps. MapSceneFlow
    /// looks for that component on the scene's root objects themselves, not on their children, so
    /// root must be one of them.
    /// </summary>
    public static MapContent Begin(GameObject root, Enums.MapType type, int seed, Look look)
    {
        // The current settings are changed in place, so a field not assigned here keeps the value
        // it already had.
        var s = RenderSettings.Current;
        s.skyTop = look.SkyTop;
        s.skyHorizon = look.SkyHorizon;
        s.groundColor = look.Ground;
        s.ambientColor = look.Ambient;
        s.fog = true;
        s.fogColor = look.Fog;
        s.fogDensity = look.FogDensity;
        s.defaultSunDirection = Vector3.Normalize(look.SunDirection);
        s.cloudCover = look.Clouds;
        s.cloudSeed = seed;
        s.cloudColor = look.CloudColor;
        s.cloudShade = look.CloudShade;
        s.night = look.Night;

        var sun = root.CreateChild("Directional").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = look.SunColor;
        sun.intensity = look.SunIntensity;
        sun.shadows = true;
        // Uses the same normalised vector as defaultSunDirection above; change both together or
        // the light and the settings disagree.
        sun.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(look.SunDirection));

        var post = root.CreateChild("PostProcess").AddComponent<PostProcessVolume>();
        post.profiles.Add(new PostProcessProfile("High") { Bloom = look.Bloom, BloomThreshold = 0.82f, Vignette = 0.3f, Saturation = look.Saturation, Contrast = 1.06f, Exposure = look.Exposure });
        // Medium keeps the grading but not the glow, whose wide blur is the costly part of the pass.
        post.profiles.Add(new PostProcessProfile("Medium") { Vignette = 0.25f, Saturation = look.Saturation, Contrast = 1.05f, Exposure = look.Exposure });
        // The name has to match one of the profiles added above.
        post.SetProfile("High");

        var content = root.AddComponent<MapContent>();
        content.mapType = type;
        content.seed = seed;
        content.sun = sun;
        content.post = post;
        return content;
    }

    /// <summary>The car loader's pose and the map's own camera at chase height behind it.</summary>
    public static void Spawn(MapContent content, GameObject root, Vector3 ground, float yaw)
    {
        // The pose sits 0.6 above the ground point. MapSceneFlow adds the SceneCarLoader to this
        // same object, and gives up on the scene if spawnPoint is null.
        var spawn = root.CreateChild("SceneCarLoader", ground + Up * 0.6f);
        spawn.Transform.Rotation = MathEx.Euler(0, yaw, 0);
        content.spawnPoint = spawn.Transform;

        var fwd = spawn.Transform.Forward;
        // The 7.5 back and 3.1 up equal the default distance and height of MapViewCamera, so
        // following a car keeps the same framing. With ground at the origin and forward along +Z,
        // the camera stands at (0, 3.1, -7.5) and looks at (0, 1.2, 8).
        var camGo = root.CreateChild("Main Camera", ground - fwd * 7.5f + Up * 3.1f);
        camGo.Transform.LookAt(ground + fwd * 8f + Up * 1.2f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 58f;
        cam.farClipPlane = 1400f;
        cam.depth = -10f;
        camGo.AddComponent<MapViewCamera>();
    }

    /// <summary>Podium places in a row, best in the middle and raised.</summary>
    public static void Podium(MapContent content, MapBuilder b, Vector3 center, float yaw, int places = 10)
    {
        var rot = MathEx.Euler(0, yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var list = new Transform[places];
        var parent = b.Root.CreateChild("FinishShowArea", center);
        for (int i = 0; i < places; i++)
        {
            // Order of ranks from the middle outwards: 0, 1 left, 2 right, 3 left…
            int slot = i == 0 ? 0 : (i % 2 == 1 ? -(i + 1) / 2 : i / 2);
            float h = i switch { 0 => 1.2f, 1 or 2 => 0.8f, _ => 0.3f };
            // Slots are 5.5 apart and blocks 5 wide, which leaves a gap of 0.5. Rank 3 gives slot
            // -2, so 11 to the negative side; rank 4 gives slot 2. Ten places run from slot -5 to
            // slot 4, one more on the negative side.
            var p = center + right * slot * 5.5f;
            // The box is placed by its centre, so lifting it by half its height rests its base on
            // the ground.
            b.Box(p + Up * h / 2, new Vector3(5f, h, 6f), yaw, i == 0 ? new ColorF(0.95f, 0.75f, 0.2f) : i < 3 ? new ColorF(0.75f, 0.78f, 0.82f) : new ColorF(0.3f, 0.32f, 0.38f), MapMaterials.Shiny, SurfaceTable.Metal);
            var place = parent.CreateChild("Place" + i);
            // 0.6 above the block's top: the winner's place is 1.2 + 0.6 = 1.8 above center.
            place.Transform.Position = p + Up * (h + 0.6f);
            place.Transform.Rotation = MathEx.Euler(0, yaw + 180f, 0);
            list[i] = place.Transform;
        }
        // The array index is the rank, 0 being the best, so the order must be kept.
        content.finishShowArea = list;
    }

    /// <summary>
    /// Puts one marker 1 above each ground point. ToArray runs the lazy Select here, once, so the
    /// child objects are created now; a second call replaces the array but leaves the first markers
    /// in the scene.
    /// </summary>
    public static void Gifts(MapContent content, GameObject root, IEnumerable<Vector3> groundPoints)
    {
        var parent = root.CreateChild("GiftSpawnPoints");
        content.giftSpawnPoints = groundPoints.Select((p, i) => parent.CreateChild("GiftSpawnPoint" + i, p + Up * 1f).AddComponent<GiftSpawnPoint>()).ToArray();
    }

    /// <summary>
    /// The zone component goes on the same object as the trigger box that Props.Trigger makes, so
    /// the box's centre, size and yaw are the extent of the zone.
    /// </summary>
    public static ReverdZoneTrigger Reverb(GameObject root, string name, Vector3 center, Vector3 size, float yaw, ReverbPreset preset)
    {
        var t = Props.Trigger(root, name, center, size, yaw);
        var z = t.GameObject.AddComponent<ReverdZoneTrigger>();
        z.preset = preset;
        return z;
    }

    /// <summary>
    /// ToList copies the points in the order given, so the caller may reuse its own list
    /// afterwards.
    /// </summary>
    public static TrafficRoad Road(GameObject parent, string name, IEnumerable<Vector3> points, bool loop, int lanes, float speedKmh)
    {
        var r = parent.CreateChild(name).AddComponent<TrafficRoad>();
        r.points = points.ToList();
        r.loop = loop;
        r.lanesEachWay = lanes;
        r.speedLimitKmh = speedKmh;
        return r;
    }

    /// <summary>The three start point marker templates: a glowing ring with a trigger the car stops in.</summary>
    public static void StartPoints(MapContent content, MapMaterials materials)
    {
        content.DriftStartPoint = StartPoint("DriftStartPoint", Enums.ModType.DriftOffline, new ColorF(1f, 0.35f, 0.1f), materials);
        content.RallyStartPoint = StartPoint("RallyStartPoint", Enums.ModType.RallyOffline, new ColorF(0.2f, 0.9f, 0.35f), materials);
        content.StuntStartPoint = StartPoint("StuntStartPoint", Enums.ModType.StuntOffline, new ColorF(0.2f, 0.6f, 1f), materials);
    }

    /// <summary>
    /// Builds around the template's own origin: the ring is drawn on a child, while the trigger box
    /// and ModStartPoint share the root.
    /// </summary>
    static GameObject StartPoint(string name, Enums.ModType mode, ColorF color, MapMaterials materials) => TemplateBuilder.Build(name, root =>
    {
        var ring = new MeshData { Name = "Ring" };
        const int seg = 32;
        for (int i = 0; i < seg; i++)
        {
            // Each of the 32 segments spans 11.25 degrees, and the last one ends at a full turn,
            // which closes the ring.
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            Vector3 O(float a, float r) => new(MathF.Sin(a) * r, 0.05f, MathF.Cos(a) * r);
            ring.AddQuad(O(a0, 3.6f), O(a0, 4f), O(a1, 4f), O(a1, 3.6f), Up, color);
            var p0 = O(a0, 4f); var p1 = O(a1, 4f);
            // The upright outer band. O already returns points at height 0.05, so the band runs
            // from 0.10 to 1.45, and its normal points straight out from the centre.
            ring.AddQuad(p0 + Up * 1.4f, p1 + Up * 1.4f, p1 + Up * 0.05f, p0 + Up * 0.05f, Vector3.Normalize(p0 with { Y = 0 }), color.WithAlpha(1f) * 0.6f);
        }
        ring.MarkChanged();
        var r = root.CreateChild("Ring").AddComponent<MeshRenderer>();
        r.mesh = ring;
        r.material = materials.Get(MapMaterials.Glow);
        r.castShadows = false;
        root.Layer = Layers.Trigger;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(7f, 3f, 7f);
        // Half the box height, so the trigger stands on the ground from 0 to 3. Its sides at 3.5
        // lie just inside the ring's inner radius of 3.6, while its corners reach about 4.95.
        box.Center = new Vector3(0, 1.5f, 0);
        var marker = root.AddComponent<ModStartPoint>();
        marker.modType = mode;
        marker.collider = box;
    });

    /// <summary>Paints the mini-map picture and sets the map's mini-map setting, yielding the share painted so far.</summary>
    public static IEnumerable<float> MiniMap(MapContent content, GameObject root, string name, Vector2 center, Vector2 worldSize, ColorF background)
    {
        // Filled by the callback before the painter's last yield. As this is an iterator, nothing
        // happens until it is enumerated, and mapSetting is assigned only if the caller runs it to
        // the end.
        Texture? picture = null;
        foreach (var share in MiniMapPainter.PaintSteps(root, center, worldSize, 512, background, t => picture = t)) yield return share;
        content.mapSetting = new MapSetting
        {
            name = name,
            mapType = content.mapType,
            ofset = center,
            worlMaxSize = worldSize,
            imageSize = new Vector2(1024, 1024),
            mapSprite = picture,
            moveLimit = new Vector2(400, 400),
        };
    }

    /// <summary>Fills in what the builder collected and names the detail groups.</summary>
    public static void End(MapContent content, MapBuilder b, SurfaceTable surfaces, IEnumerable<int>? terrainLayers = null)
    {
        b.Finish();
        // Groups are copied here and tags below, so whatever is added to the builder later is
        // missing from both.
        content.detail = b.Groups.ToArray();
        content.surfaces = surfaces;
        // A copy, so that the level tags added below do not end up in the builder's own set.
        var tags = new HashSet<string>(b.UsedTags, StringComparer.Ordinal);
        // Level templates are scanned apart from the builder's tags, inactive objects included.
        // Triggers are skipped, as they are not solid surfaces.
        foreach (var (_, _, template) in content.Levels())
            foreach (var c in template.GetComponentsInChildren<Collider>(includeInactive: true))
                if (!c.IsTrigger) tags.Add(c.GameObject.Tag);
        // Sorting gives the same array whatever order the set enumerates in.
        content.usedTags = tags.OrderBy(t => t, StringComparer.Ordinal).ToArray();
        // Null becomes an empty array; 3, 1, 3 becomes 1, 3.
        content.usedTerrainLayers = (terrainLayers ?? Array.Empty<int>()).Distinct().Order().ToArray();
    }
}
