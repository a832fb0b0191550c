/*
 * Builds a self-contained test ground for the driving HUD: a runway with a ramp, a painted drift
 * pad, scenery, one car, and the HUD over them. Build runs once per scene and sets the order:
 * world first, then the car, then the camera, HUD, map markers and driver, because the camera and
 * driver are handed the finished car. The public position constants are the shared layout, read by
 * the world, the markers and the map picture alike, so changing one moves all three together. Prop
 * places free-standing scenery in world space, while Part hangs pieces on the car in local space.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Content.Scenes.Map;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>
/// The driving HUD over a small test ground, with a car driven by a script through a drift, a
/// top-speed run and a jump. Opened with <c>--scene hudtest</c>; <c>--hud-shot drift|air|speed|map|menu|event|gift|settings</c>
/// starts straight in one situation for screenshots.
/// </summary>
public static class HudTestScene
{
    public const string Name = "hudtest";

    /// <summary>The situation to start in; null runs the whole loop.</summary>
    public static string? Shot { get; set; }

    /// <summary>Outside the build list, so the stored scene indices 0–6 stay as they are.</summary>
    public static SceneDefinition Definition(int index) => SceneDefinition.Simple(index, Name, Build);

    /// <summary>
    /// Side of the square that the map picture covers. The ground plane is made twice as wide,
    /// 1200, so the ground does not stop where the map does.
    /// </summary>
    public const float WorldSize = 600f;
    /// <summary>
    /// Middle of the drift pad. The ring, its cones, the drift event marker and the map picture are
    /// all placed from it.
    /// </summary>
    public static readonly Vector3 DriftCentre = new(-120f, 0f, 60f);
    /// <summary>
    /// Reference radius of the pad, lying between its two painted limits: cones stand 7 inside it
    /// at 17, and the ring lies 6 outside it at 30.
    /// </summary>
    public const float DriftRadius = 24f;
    /// <summary>
    /// Centre line of the runway. Strip, paint, ramp, buildings, poles and the car's start are
    /// offsets from it, so the whole runway shifts with this value.
    /// </summary>
    public const float RunwayX = 110f;
    /// <summary>
    /// Ramp position, 400 ahead of the car's start at z -200 and on the same centre line, so a
    /// straight run reaches it.
    /// </summary>
    public static readonly Vector3 RampAt = new(RunwayX, 0f, 200f);

    public static void Build(Scene scene)
    {
        new GameObject("Localization").AddComponent<LocalizationManager>();
        new GameObject("Scenes").AddComponent<SceneManagerAPI>(s => s.mapType = Enums.MapType.Runway);
        BuildWorld();
        // The car has to exist before the camera and the driver, which take its Transform and its
        // CarPhysics below.
        var car = BuildCar();
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>(c => { c.fieldOfView = 58f; c.farClipPlane = 900f; });
        cam.AddComponent<Torqueline.Engine.Audio.AudioListener>();
        cam.AddComponent<HudTestCamera>(c => c.target = car.Transform);
        // The map picture is drawn from the same constants as the world, so blips on the HUD map
        // line up with the ground only while both keep using them.
        var hud = DrivingHud.Build(MapPicture());
        Markers();
        // Shot is handed over while the scene is being built, so it must be set before that; a
        // later change does not reach this driver.
        new GameObject("Driver").AddComponent<HudTestDriver>(d =>
        {
            d.car = car.GetComponent<CarPhysics>();
            d.hud = hud;
            d.shot = Shot;
        });
        new GameObject("DeveloperKeys").AddComponent<GameTest>();
        new GameObject("Freezer").AddComponent<GameFreezer>();
    }

    static void BuildWorld()
    {
        // These are the current render settings, not a copy made here, so the sky and fog values
        // are written straight into them.
        var s = RenderSettings.Current;
        s.skyTop = ColorF.FromHex("#1E4E9C");
        s.skyHorizon = ColorF.FromHex("#F4C79B");
        s.fogColor = ColorF.FromHex("#DDB896");
        s.groundColor = ColorF.FromHex("#3A3A40");
        s.fogDensity = 0.0042f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = ColorF.FromHex("#FFE4C4");
        sun.intensity = 1.15f;
        sun.shadows = true;
        sun.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(-0.55f, -0.6f, 0.45f)));

        var asphalt = Material.Standard(ColorF.FromHex("#50525B"), 0.22f);
        asphalt.SetTexture("_MainTex", Asphalt());
        Prop("Ground", MeshFactory.Plane(WorldSize * 2, WorldSize * 2, 1, 260f), asphalt, Vector3.Zero, shadows: false);

        // The runway: a lighter strip with lane paint, and a ramp near its end.
        var strip = Material.Standard(ColorF.FromHex("#6A6C74"), 0.2f);
        // The box is 0.04 high and centred at 0.02, so it rests on the ground with its top at
        // 0.04. The paint below is 0.05 high at 0.03, so its top is at 0.055, clear of the strip
        // and free of flicker.
        Prop("Runway", MeshFactory.Box(new Vector3(26f, 0.04f, 560f)), strip, new Vector3(RunwayX, 0.02f, 0f), shadows: false);
        var paint = Material.Standard(ColorF.FromHex("#F2F2F2"), 0.3f);
        // Dashes 9 long every 20 leave gaps of 11; their centres run from z -260 to 280.
        for (int i = 0; i < 28; i++) Prop("Lane", MeshFactory.Box(new Vector3(0.5f, 0.05f, 9f)), paint, new Vector3(RunwayX, 0.03f, -260f + i * 20f), isStatic: true, shadows: false);
        // The strip is 26 wide, so it ends 13 from the centre line; lines at 14 lie just outside
        // it, at x 96 and 124.
        foreach (var side in new[] { -14f, 14f })
            Prop("Edge", MeshFactory.Box(new Vector3(0.6f, 0.05f, 560f)), Material.Standard(ColorF.FromHex("#F0B429"), 0.3f), new Vector3(RunwayX + side, 0.03f, 0f), shadows: false);
        Prop("Ramp", MeshFactory.Wedge(new Vector3(12f, 3.2f, 16f)), Material.Standard(ColorF.FromHex("#F0B429"), 0.45f), RampAt);

        // The drift pad: a painted ring with cones.
        var ring = Material.Standard(ColorF.FromHex("#2F6FE0"), 0.3f);
        var cone = MeshFactory.Cylinder(0.35f, 0.9f, 12);
        var coneMat = Material.Standard(ColorF.FromHex("#FF6A13"), 0.4f);
        // 48 steps of 7.5 degrees. At radius 30 each step covers about 3.93 of the circle, so
        // segments 3.4 long leave small gaps and read as a dashed ring.
        for (int i = 0; i < 48; i++)
        {
            float a = i / 48f * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var seg = Prop("Ring", MeshFactory.Box(new Vector3(0.6f, 0.05f, 3.4f)), ring, DriftCentre + dir * (DriftRadius + 6f) + new Vector3(0, 0.03f, 0), isStatic: true, shadows: false);
            // Swapping X and Z and negating one gives the tangent, so each segment lies along the
            // circle. At i = 0, dir is (1, 0, 0) and the segment faces (0, 0, 1).
            seg.Transform.Rotation = MathEx.LookRotation(new Vector3(-dir.Z, 0, dir.X));
            // Every third step gets a cone, 16 in all; 0.45 is half the cone's height and stands
            // it on the ground.
            if (i % 3 == 0) Prop("Cone", cone, coneMat, DriftCentre + dir * (DriftRadius - 7f) + new Vector3(0, 0.45f, 0), isStatic: true);
        }

        // Buildings and light poles round the edge, so speed and drift read against something.
        var rnd = new Random(11);
        var walls = new[] { ColorF.FromHex("#C9C1B3"), ColorF.FromHex("#8E9AAF"), ColorF.FromHex("#B5838D"), ColorF.FromHex("#6D6875") };
        // The fixed seed gives a repeatable skyline for comparing screenshots. Each pass draws the
        // height first and the sideways offset second, so an extra draw in between would change
        // all the blocks after it.
        for (int i = 0; i < 40; i++)
        {
            float z = -280f + i * 14f;
            float h = 10f + (float)rnd.NextDouble() * 28f;
            // Blocks are 11 deep on a 14 spacing, which leaves gaps of 3. Lifting by h / 2 puts
            // the base at ground level for any height from 10 to 38.
            Prop("Block", MeshFactory.Box(new Vector3(12f, h, 11f)), Material.Standard(walls[i % walls.Length], 0.15f), new Vector3(RunwayX + 38f + (float)rnd.NextDouble() * 6f, h / 2f, z), isStatic: true);
        }
        // Poles stand at x 92, outside the left edge line at 96. The lamp sits at the pole's full
        // height of 8 and is shifted 0.6 towards the runway.
        for (int i = 0; i < 24; i++)
        {
            float z = -250f + i * 22f;
            Prop("Pole", MeshFactory.Cylinder(0.18f, 8f, 8), Material.Standard(ColorF.FromHex("#D7D7DB"), 0.5f, 0.6f), new Vector3(RunwayX - 18f, 4f, z), isStatic: true);
            Prop("Lamp", MeshFactory.Box(new Vector3(1.2f, 0.2f, 0.5f)), Material.Emissive(new ColorF(1.3f, 1.2f, 0.9f)), new Vector3(RunwayX - 17.4f, 8f, z), isStatic: true);
        }
        // Two waves plus a slope of 2.2 per j step. At i = 0, j = 0 the height is 0 + 5 + 0 = 5;
        // at i = 15, j = 0 the sum is about -12 and is cut to 0.
        var hills = new float[48, 16];
        for (int i = 0; i < 48; i++)
            for (int j = 0; j < 16; j++)
                hills[i, j] = MathF.Max(0, MathF.Sin(i * 0.3f) * 8f + MathF.Cos(j * 0.6f + i * 0.25f) * 5f + j * 2.2f);
        // Sunk by 1, so the parts cut to zero height disappear under the ground plane instead of
        // lying level with it.
        Prop("Hills", MeshFactory.Heightfield(hills, 900, 160), Material.Standard(ColorF.FromHex("#6B8B52"), 0.1f), new Vector3(0, -1f, 420f), shadows: false);
    }

    /// <summary>
    /// Builds the car from simple shapes around an origin at ground level, with +Z as forward. The
    /// Rigidbody is added first because CarPhysics is given a reference to it, and its gravity is
    /// switched off.
    /// </summary>
    static GameObject BuildCar()
    {
        var car = new GameObject("Car") { Tag = "Player" };
        car.Transform.Position = new Vector3(RunwayX, 0, -200f);
        var rb = car.AddComponent<Rigidbody>(b => { b.UseGravity = false; b.Mass = 1300f; });
        car.AddComponent<CarPhysics>(p =>
        {
            p.rigi = rb;
            p.maxRpm = 8000f;
            p.carStats = new List<CarStats> { new() { name = "Normal", maxRpm = 7000f }, new() { name = "Racing", maxRpm = 8000f } };
        });
        car.AddComponent<NetworkCar>(n => { n.modType = Enums.ModType.FreeOffline; n.carStatus = Enums.CarStatus.Offline; });
        car.AddComponent<MiniMapObj>(m => { m.isMine = true; m.mapImage = HudArt.PlayerArrow(); m.imageSize = new Vector2(34, 34); });

        var paint = Material.CarPaint(ColorF.FromHex("#F04A1A"), ColorF.FromHex("#1A1A2E"), 0.7f, 0.85f);
        Part(car, MeshFactory.RoundedBox(new Vector3(1.9f, 0.6f, 4.4f), 0.24f, 4), paint, new Vector3(0, 0.62f, 0));
        Part(car, MeshFactory.RoundedBox(new Vector3(1.56f, 0.5f, 2.0f), 0.22f, 4), Material.Glass(new ColorF(0.05f, 0.08f, 0.13f, 0.82f)), new Vector3(0, 1.12f, -0.25f));
        Part(car, MeshFactory.Box(new Vector3(1.8f, 0.08f, 0.4f)), Material.Standard(ColorF.FromHex("#111111"), 0.4f), new Vector3(0, 1.05f, -2.1f));
        var tyre = Material.Standard(ColorF.FromHex("#1B1B1E"), 0.35f);
        var rim = Material.Standard(ColorF.FromHex("#D0D4DC"), 0.9f, 0.9f);
        // The wheel centre is as high as its radius, 0.37, so the tyre touches y = 0. Cylinders
        // stand upright, hence the 90 degree roll onto the axle. The rim is a child and inherits
        // that roll; being 0.32 wide against 0.3, it shows 0.01 on each side.
        foreach (var (x, z) in new[] { (-0.93f, 1.38f), (0.93f, 1.38f), (-0.93f, -1.38f), (0.93f, -1.38f) })
        {
            var w = Part(car, MeshFactory.Cylinder(0.37f, 0.3f, 28), tyre, new Vector3(x, 0.37f, z));
            w.Transform.LocalRotation = MathEx.Euler(0, 0, 90);
            Part(w.GameObject, MeshFactory.Cylinder(0.25f, 0.32f, 10), rim, Vector3.Zero);
        }
        // The body ends 2.2 from the centre; lamps 0.08 deep at 2.18 reach 2.22 and so stick out
        // slightly instead of being buried.
        foreach (var x in new[] { -0.62f, 0.62f })
        {
            Part(car, MeshFactory.RoundedBox(new Vector3(0.42f, 0.14f, 0.08f), 0.05f, 2), Material.Emissive(new ColorF(1.4f, 1.35f, 1.2f)), new Vector3(x, 0.74f, 2.18f));
            Part(car, MeshFactory.RoundedBox(new Vector3(0.44f, 0.12f, 0.08f), 0.04f, 2), Material.Emissive(new ColorF(1.3f, 0.08f, 0.05f)), new Vector3(x, 0.8f, -2.18f));
        }
        // Sits low near the rear axle and is turned to face backwards. With an emission rate of 0
        // it gives off no smoke until other code raises the rate.
        var smoke = car.CreateChild("Smoke", new Vector3(0, 0.2f, -1.7f));
        smoke.Transform.LocalRotation = MathEx.Euler(-15, 180, 0);
        smoke.AddComponent<ParticleEmitter>(e =>
        {
            e.startColor = new ColorF(0.93f, 0.93f, 0.96f, 0.5f);
            e.startSize = 1.2f;
            e.startSpeed = 1.8f;
            e.emissionRate = 0f;
        });
        return car;
    }

    /// <summary>Event start points and gifts, shown on the map.</summary>
    static void Markers()
    {
        var spots = new (string name, Vector3 at, ColorF color)[]
        {
            ("Drift event", DriftCentre + new Vector3(0, 0, DriftRadius + 16f), ColorF.FromHex("#22D3EE")),
            ("Stunt event", RampAt + new Vector3(-30f, 0, 20f), ColorF.FromHex("#F59E0B")),
            ("Rally event", new Vector3(-150f, 0, -170f), ColorF.FromHex("#A3E635")),
            ("Gift", new Vector3(40f, 0, -60f), ColorF.FromHex("#F472B6")),
            ("Gift", new Vector3(-30f, 0, 190f), ColorF.FromHex("#F472B6")),
        };
        foreach (var (name, at, color) in spots)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            // The tube is 6 high and centred at 3, so it rises from the ground; it is left open at
            // both ends.
            var beacon = go.CreateChild("Beacon", new Vector3(0, 3f, 0)).AddComponent<MeshRenderer>();
            beacon.mesh = MeshFactory.Cylinder(2.2f, 6f, 24, caps: false);
            beacon.material = Material.Neon(color with { A = 0.6f }, 1.4f);
            // The glyph depends on the exact name "Gift"; any other name gets the event glyph, so
            // renaming a gift spot changes its icon.
            var icon = HudArt.Dot(color, name == "Gift" ? 'g' : 'e');
            go.AddComponent<MiniMapObj>(m => { m.mapImage = icon; m.cursorImage = icon; m.imageSize = new Vector2(30, 30); });
        }
    }

    /// <summary>A top-down picture of the test ground, drawn to match the world.</summary>
    static MapSetting MapPicture() => new()
    {
        name = Name,
        mapType = Enums.MapType.Runway,
        ofset = Vector2.Zero,
        worlMaxSize = new Vector2(WorldSize, WorldSize),
        imageSize = new Vector2(900, 900),
        mapSprite = HudArt.Map(WorldSize, DriftCentre, DriftRadius, RunwayX, RampAt),
        moveLimit = new Vector2(420, 420),
    };

    /// <summary>
    /// Position is local to the parent, so parts follow the car. The last argument turns shadows
    /// off for glass, which would otherwise shade like a solid block.
    /// </summary>
    static MeshRenderer Part(GameObject parent, MeshData mesh, Material material, Vector3 local) =>
        MeshRenderer.AddTo(parent.CreateChild("Part", local), mesh, material, material.Shader != ShaderKind.Glass);

    /// <summary>
    /// Position is in world space and refers to the mesh's own origin, so callers add half the
    /// height for centred shapes. Pass isStatic only for props that stay put.
    /// </summary>
    static MeshRenderer Prop(string name, MeshData mesh, Material material, Vector3 position, bool isStatic = false, bool shadows = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return MeshRenderer.AddTo(go, mesh, material, shadows, isStatic);
    }

    /// <summary>
    /// Grey noise from a fixed seed: v runs from 0.82 to 1.04, giving red and green of about 0.49
    /// to 0.62 with slightly more blue. Apply comes after the loops so that the finished pixels are
    /// taken over in one go.
    /// </summary>
    static Texture Asphalt()
    {
        var t = new Texture(64, 64) { Name = "HudAsphalt" };
        var rnd = new Random(3);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float v = 0.82f + (float)rnd.NextDouble() * 0.22f;
                t.SetPixel(x, y, new ColorF(v * 0.6f, v * 0.6f, v * 0.63f));
            }
        t.Apply();
        return t;
    }
}
