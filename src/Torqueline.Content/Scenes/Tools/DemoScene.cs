/*
 * Builds a fixed showroom in one pass: BuildWorld sets the render settings and creates cameras,
 * lights, car, props, smoke and post-processing, then BuildUi lays sample widgets over it. The
 * car's pieces go through Part, which takes positions relative to a parent, and loose objects
 * through Prop, which takes world positions. The two halves meet in MiniMap, a texture the
 * overhead camera draws into and the map widget shows.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.UI;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>A showroom of every material and widget, opened with <c>--scene demo</c> to judge the look and for the window tests.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>Outside the build list, so the stored scene indices 0–6 stay as they are.</summary>
    public static SceneDefinition Definition(int index) => SceneDefinition.Simple(index, Name, Build);

    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Center = new(0.5f, 0.5f), BottomRight = new(1, 1), BottomLeft = new(0, 1);

    public static void Build(Scene scene)
    {
        BuildWorld();
        BuildUi();
    }

    static void BuildWorld()
    {
        // Current is changed in place, not replaced, so these sky and fog values stay until
        // something else sets them.
        var settings = RenderSettings.Current;
        settings.skyTop = ColorF.FromHex("#2B5FAE");
        settings.skyHorizon = ColorF.FromHex("#F2C9A0");
        settings.fogColor = ColorF.FromHex("#D9B89A");
        settings.groundColor = ColorF.FromHex("#3A3A40");
        settings.fogDensity = 0.012f;

        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        camGo.Transform.Position = new Vector3(5.5f, 2.6f, -8.5f);
        // Comes after the position is set, because the rotation is worked out from where the
        // camera stands at that moment.
        camGo.Transform.LookAt(new Vector3(-1.6f, 0.9f, 0.5f));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = ColorF.FromHex("#FFE2BF");
        sun.intensity = 1.15f;
        sun.shadows = true;
        sun.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(-0.75f, -0.55f, -0.35f)));

        var asphalt = Material.Standard(ColorF.FromHex("#4A4C55"), 0.25f);
        asphalt.SetTexture("_MainTex", AsphaltTexture());
        Prop("Ground", MeshFactory.Plane(400, 400, 1, 80f), asphalt, Vector3.Zero, castShadows: false);

        // The car: two-tone paint with a decal, glass cabin, wheels, lamps.
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 0, 0);
        // Turning the root turns the whole car, since its parts are placed in the car's own space,
        // where +z is the front and y = 0 the ground.
        car.Transform.Rotation = MathEx.Euler(0, 205f, 0);
        var paint = Material.CarPaint(ColorF.FromHex("#E8431C"), ColorF.FromHex("#6A0FB0"), 0.7f, 0.85f);
        paint.SetTexture("_Decal", StripeDecal());
        // Spans y 0.31 to 0.93 (centre 0.62, height 0.62). The cabin starts at 0.86, so it sinks
        // 0.07 into the body and leaves no gap.
        Part(car, "Body", MeshFactory.RoundedBox(new Vector3(1.9f, 0.62f, 4.3f), 0.22f, 4), paint, new Vector3(0, 0.62f, 0), shadow: true);
        Part(car, "Cabin", MeshFactory.RoundedBox(new Vector3(1.55f, 0.52f, 2.0f), 0.22f, 4), Material.Glass(new ColorF(0.06f, 0.09f, 0.14f, 0.8f)), new Vector3(0, 1.12f, -0.2f));
        var tyre = Material.Standard(ColorF.FromHex("#1B1B1E"), 0.35f);
        var rim = Material.Standard(ColorF.FromHex("#C9CED8"), 0.9f, 0.9f);
        foreach (var (x, z) in new[] { (-0.92f, 1.35f), (0.92f, 1.35f), (-0.92f, -1.35f), (0.92f, -1.35f) })
        {
            // The centre height equals the radius, 0.36, so the tyre just touches the ground.
            var w = Part(car, "Wheel", MeshFactory.Cylinder(0.36f, 0.28f, 28), tyre, new Vector3(x, 0.36f, z));
            // The cylinder is built upright; a quarter turn about z lays its axis along x, as an
            // axle.
            w.Transform.LocalRotation = MathEx.Euler(0, 0, 90);
            // A child of the wheel, so it inherits the quarter turn. It is 0.02 wider than the
            // tyre and shows 0.01 on each side; at equal width the end faces would coincide and
            // flicker.
            var r = Part(w.GameObject, "Rim", MeshFactory.Cylinder(0.24f, 0.3f, 10), rim, Vector3.Zero);
            r.Transform.LocalRotation = Quaternion.Identity;
        }
        foreach (var x in new[] { -0.6f, 0.6f })
        {
            Part(car, "Headlamp", MeshFactory.RoundedBox(new Vector3(0.42f, 0.14f, 0.08f), 0.05f, 2), Material.Emissive(new ColorF(1.4f, 1.35f, 1.2f)), new Vector3(x, 0.72f, 2.14f));
            Part(car, "Taillamp", MeshFactory.RoundedBox(new Vector3(0.42f, 0.12f, 0.08f), 0.04f, 2), Material.Emissive(new ColorF(1.2f, 0.08f, 0.05f)), new Vector3(x, 0.78f, -2.14f));
            // The lamp box is just a bright surface; this spot light throws the beam. It sits at z
            // = 2.3, ahead of the lamp, and is pitched 8 degrees down towards the road.
            var head = car.CreateChild("Headlight", new Vector3(x, 0.7f, 2.3f)).AddComponent<Light>();
            head.type = LightType.Spot;
            head.color = ColorF.FromHex("#FFF4DA");
            head.intensity = 3f;
            head.range = 18f;
            head.spotAngle = 50f;
            head.Transform.LocalRotation = MathEx.Euler(8, 0, 0);
        }
        Part(car, "Neon", MeshFactory.Box(new Vector3(1.7f, 0.04f, 3.6f)), Material.Neon(ColorF.FromHex("#19E6FF"), 1.6f), new Vector3(0, 0.2f, 0));
        var glow = car.CreateChild("UnderGlow", new Vector3(0, 0.1f, 0)).AddComponent<Light>();
        glow.color = ColorF.FromHex("#19E6FF");
        glow.intensity = 2.5f;
        glow.range = 3.5f;

        // Props: a ramp, pillars, barrels and a crate row (static, drawn instanced).
        Prop("Ramp", MeshFactory.Wedge(new Vector3(3f, 1.1f, 4f)), Material.Standard(ColorF.FromHex("#F0B429"), 0.4f), new Vector3(-4.8f, 0, 4f), castShadows: false);
        var concrete = Material.Standard(ColorF.FromHex("#B8B2A7"), 0.2f);
        // Made outside the loop so that the eight crates share one mesh and one material.
        var crate = MeshFactory.RoundedBox(new Vector3(1, 1, 1), 0.06f, 1);
        for (int i = 0; i < 8; i++)
            Prop("Crate", crate, concrete, new Vector3(-7f + i * 2.2f, 0.5f, 13f), isStatic: true);
        var barrel = MeshFactory.Cylinder(0.35f, 1f, 18);
        var barrelMat = Material.Standard(ColorF.FromHex("#1F7AE0"), 0.6f, 0.3f);
        // i % 2 staggers the row: x alternates between 4.2 and 5.0 while z steps from 2.5 to 6.1.
        for (int i = 0; i < 5; i++)
            Prop("Barrel", barrel, barrelMat, new Vector3(4.2f + (i % 2) * 0.8f, 0.5f, 2.5f + i * 0.9f), isStatic: true);
        var pillarMat = Material.Standard(ColorF.FromHex("#E6E1D6"), 0.3f);
        for (int i = 0; i < 6; i++)
            Prop("Pillar", MeshFactory.Cylinder(0.5f, 6f, 20), pillarMat, new Vector3(-12f + i * 5f, 3f, 26f), isStatic: true);
        Prop("Sign", MeshFactory.Box(new Vector3(4f, 0.6f, 0.1f)), Material.Neon(ColorF.FromHex("#FF2E88"), 1.8f), new Vector3(1f, 4.2f, 24.5f));

        // Hills at the back from a heightfield.
        var h = new float[40, 20];
        // Two waves plus a rise of 0.6 per step of j, cut off at 0. At i = 0, j = 0 this gives 0 +
        // 2 + 0 = 2; at i = 13, j = 0 the sum is about -4.7, so the height is 0.
        for (int i = 0; i < 40; i++)
            for (int j = 0; j < 20; j++)
                h[i, j] = MathF.Max(0, MathF.Sin(i * 0.35f) * 3f + MathF.Cos(j * 0.5f + i * 0.2f) * 2f + j * 0.6f);
        // The half-unit drop puts the parts of height 0 beneath the ground plane, where they
        // cannot flicker against it.
        Prop("Hills", MeshFactory.Heightfield(h, 160, 40), Material.Standard(ColorF.FromHex("#6E8B4E"), 0.1f), new Vector3(0, -0.5f, 70f), castShadows: false);

        var skid = new GameObject("SkidMarks");
        skid.Transform.SetParent(car.Transform, false);
        // z = -1.35 is the rear axle, the same offset as the back wheels; change both together.
        skid.Transform.LocalPosition = new Vector3(0, 0, -1.35f);
        skid.AddComponent<DemoSkidMarks>();

        // A top-down camera drawing into a texture for the mini-map.
        var mapCam = new GameObject("MiniMapCamera").AddComponent<Camera>();
        mapCam.targetTexture = MiniMap;
        // From a height of 40, a 40 degree view covers 2 * 40 * tan(20°), about 29 units of
        // ground, both ways because the texture is square.
        mapCam.fieldOfView = 40f;
        mapCam.backgroundColor = ColorF.FromHex("#1B2030");
        mapCam.Transform.Position = new Vector3(0, 40, 0);
        mapCam.Transform.Rotation = MathEx.Euler(90, 0, 0);

        var smoke = new GameObject("Smoke");
        smoke.Transform.SetParent(car.Transform, false);
        smoke.Transform.LocalPosition = new Vector3(0.92f, 0.15f, -1.6f);
        smoke.Transform.LocalRotation = MathEx.Euler(-20, 180, 0);
        var em = smoke.AddComponent<ParticleEmitter>();
        em.startColor = new ColorF(0.92f, 0.92f, 0.95f, 0.45f);
        em.startSize = 0.7f;
        em.startSpeed = 1.6f;
        em.emissionRate = 40f;
        // A first burst, worth 0.75 s at 40 per second, so the plume does not have to build up
        // from nothing. It follows the settings above so that these particles use them.
        em.Emit(30);

        var post = new GameObject("Post").AddComponent<PostProcessVolume>();
        post.profiles.Add(new PostProcessProfile("High") { Bloom = 0.5f, BloomThreshold = 0.85f, Vignette = 0.35f, Saturation = 1.08f, Contrast = 1.05f });
        post.profiles.Add(new PostProcessProfile("Low"));
        // The name must equal that of a profile added above.
        post.SetProfile("High");
    }

    /// <summary>
    /// Static, so repeated builds reuse one texture. Camera and widget must refer to this same
    /// instance, or the map would not show the camera's picture.
    /// </summary>
    static readonly RenderTexture MiniMap = new(256, 256);

    /// <summary>
    /// The shadow flag matters for glass alone: other materials cast a shadow whatever it says,
    /// while glass does so when it is true.
    /// </summary>
    static MeshRenderer Part(GameObject parent, string name, MeshData mesh, Material material, Vector3 local, bool shadow = false) =>
        MeshRenderer.AddTo(parent.CreateChild(name, local), mesh, material, shadow || material.Shader != ShaderKind.Glass);

    static void Prop(string name, MeshData mesh, Material material, Vector3 position, bool isStatic = false, bool castShadows = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        MeshRenderer.AddTo(go, mesh, material, castShadows, isStatic);
    }

    static Texture AsphaltTexture()
    {
        var t = new Texture(64, 64) { Name = "Asphalt" };
        // A fixed seed gives the same grain on each run, so pictures of the scene can be compared.
        var rnd = new Random(7);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float v = 0.8f + (float)rnd.NextDouble() * 0.25f;
                // Two of the 64 columns. 1.6 * 0.62 = 0.99 makes them near white, against about
                // 0.50 to 0.65 for the rest.
                if (x < 2) v = 1.6f; // lane marking
                t.SetPixel(x, y, new ColorF(v * 0.62f, v * 0.62f, v * 0.64f));
            }
        t.Apply();
        return t;
    }

    static Texture StripeDecal()
    {
        var t = new Texture(128, 128) { Name = "Stripes", Repeat = false };
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                // The strict bounds give x 53 to 59 and 69 to 75, two stripes of 7 pixels mirrored
                // about 64. The rest is clear, so the paint shows through.
                bool stripe = (x > 52 && x < 60) || (x > 68 && x < 76);
                t.SetPixel(x, y, stripe ? new ColorF(1, 1, 1, 0.95f) : ColorF.Clear);
            }
        t.Apply();
        return t;
    }

    static void BuildUi()
    {
        var canvas = UiBuilder.Canvas("Demo UI");
        var panel = UiBuilder.Panel(canvas, "Settings", TopLeft, new Vector2(48, 48), new Vector2(620, 984));
        UiBuilder.Label(panel, "TORQUELINE", TopLeft, new Vector2(40, 28), new Vector2(540, 70), 58).outlineColor = null;
        var sub = UiBuilder.Label(panel, "Garage · Гараж", TopLeft, new Vector2(42, 96), new Vector2(540, 40), 28);
        sub.color = UiTheme.Accent;

        UiBuilder.Button(panel, "PLAY", TopLeft, new Vector2(40, 160), new Vector2(540, 96), fontSize: 44);
        var garage = UiBuilder.Button(panel, "UPGRADES", TopLeft, new Vector2(40, 276), new Vector2(260, 80), fontSize: 30);
        garage.topColor = UiTheme.ControlTop;
        garage.bottomColor = UiTheme.ControlBottom;
        var locked = UiBuilder.Button(panel, "LOCKED", TopLeft, new Vector2(320, 276), new Vector2(260, 80), fontSize: 30);
        locked.interactable = false;

        UiBuilder.Label(panel, "Steering sensitivity", TopLeft, new Vector2(40, 384), new Vector2(400, 40), 28);
        var slider = UiBuilder.Widget<Slider>(panel, "Sensitivity", TopLeft, new Vector2(40, 428), new Vector2(540, 48));
        slider.value = 0.65f;

        UiBuilder.Label(panel, "Tilt steering", TopLeft, new Vector2(40, 500), new Vector2(400, 60), 28);
        var toggle = UiBuilder.Widget<Toggle>(panel, "Tilt", TopLeft, new Vector2(470, 504), new Vector2(110, 56));
        toggle.isOn = true;

        var dropdown = UiBuilder.Widget<Dropdown>(panel, "Quality", TopLeft, new Vector2(40, 584), new Vector2(540, 72));
        dropdown.options.AddRange(new[] { "Quality: Low", "Quality: Medium", "Quality: High" });
        // An index into the options added above; 2 selects "Quality: High".
        dropdown.value = 2;

        var input = UiBuilder.Widget<InputField>(panel, "Name", TopLeft, new Vector2(40, 680), new Vector2(540, 72));
        input.text = "Дрифтер_77";
        input.characterLimit = 16;
        input.placeholder = "Your name";

        var selector = UiBuilder.Widget<HorizontalSelector>(panel, "Map", TopLeft, new Vector2(40, 776), new Vector2(540, 84));
        selector.items.AddRange(new[] { "City at night", "Runway", "Sky city", "Terrain" });
        selector.defaultIndex = 1;

        var bar = UiBuilder.Panel(panel, "XpTrack", TopLeft, new Vector2(40, 890), new Vector2(540, 28), 14);
        // Equal colours at top and bottom, no shadow and no border turn the standard panel into a
        // flat track.
        bar.color = UiTheme.Track; bar.gradientBottom = UiTheme.Track; bar.shadowSize = 0; bar.borderColor = null;
        var fill = UiBuilder.Widget<Image>(bar, "XpFill", TopLeft, Vector2.Zero, new Vector2(540, 28));
        fill.color = ColorF.FromHex("#4ADE80"); fill.gradientBottom = ColorF.FromHex("#16A34A"); fill.cornerRadius = 14;
        // Shows 62% of the 540 width, about 335. The label below repeats the figure as plain text,
        // so change both.
        fill.type = ImageType.Filled; fill.fillAmount = 0.62f;
        UiBuilder.Label(panel, "LEVEL 12 · 62%", TopLeft, new Vector2(40, 926), new Vector2(540, 36), 24).color = UiTheme.TextDim;

        // A scroll view of missions on the right.
        var list = UiBuilder.Panel(canvas, "Missions", TopRight, new Vector2(-48, 48), new Vector2(520, 520));
        UiBuilder.Label(list, "MISSIONS", TopLeft, new Vector2(32, 20), new Vector2(400, 60), 40);
        var scroll = UiBuilder.Widget<ScrollRect>(list, "Scroll", TopLeft, new Vector2(24, 96), new Vector2(472, 400));
        // The 8 must equal the number of missions. At 92 a row the content is 736 high in a 400
        // view, which leaves 336 to scroll.
        var content = UiBuilder.Node(scroll, "Content", TopLeft, Vector2.Zero, new Vector2(472, 8 * 92)).GetComponent<RectTransform>()!;
        content.pivot = Vector2.Zero;
        scroll.content = content;
        string[] missions = { "Drift 500 m", "Win 3 races", "Jump 40 m", "Top speed 250 km/h", "Near miss × 20", "Online win", "Upgrade engine", "Paint a car" };
        for (int i = 0; i < missions.Length; i++)
        {
            var row = UiBuilder.Panel(content, "Row", TopLeft, new Vector2(8, 8 + i * 92), new Vector2(440, 80), 14);
            row.color = UiTheme.ControlTop; row.gradientBottom = UiTheme.ControlBottom; row.shadowSize = 0;
            UiBuilder.Label(row, missions[i], TopLeft, new Vector2(24, 0), new Vector2(300, 80), 28);
            var ring = UiBuilder.Widget<Image>(row, "Progress", TopRight, new Vector2(-20, 14), new Vector2(52, 52));
            // Runs from 1/9 to 8/9, so no ring is empty or full; 9f keeps the division from being
            // cut to 0.
            ring.color = UiTheme.Accent; ring.type = ImageType.Filled; ring.fillMethod = FillMethod.Radial360; ring.fillAmount = (i + 1) / 9f;
        }

        // The missions panel ends at 48 + 520 = 568, so starting at 600 leaves a gap of 32.
        var mapFrame = UiBuilder.Panel(canvas, "MiniMap", TopRight, new Vector2(-48, 600), new Vector2(240, 240), 20);
        var map = UiBuilder.Widget<Image>(mapFrame, "Map", Center, Vector2.Zero, new Vector2(216, 216));
        map.renderTexture = MiniMap;
        UiBuilder.Widget<Image>(mapFrame, "Marker", Center, Vector2.Zero, new Vector2(18, 18)).color = UiTheme.Accent;

        // Speedometer text over the 3D view, outlined for readability.
        var speed = UiBuilder.Label(canvas, "187", BottomRight, new Vector2(-56, -30), new Vector2(360, 150), 120, TextAnchor.LowerRight);
        speed.outlineColor = new ColorF(0, 0, 0, 0.85f);
        speed.outlineWidth = 4f;
        var unit = UiBuilder.Label(canvas, "KM/H", BottomRight, new Vector2(-60, -178), new Vector2(200, 44), 34, TextAnchor.LowerRight);
        unit.color = UiTheme.Accent;
        unit.outlineColor = new ColorF(0, 0, 0, 0.8f);

        // A toast that fades and slides in through animator flags.
        var toast = UiBuilder.Panel(canvas, "Toast", new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(560, 90), 45);
        toast.color = ColorF.FromHex("#16A34AEE"); toast.gradientBottom = ColorF.FromHex("#0F7A36EE");
        UiBuilder.Label(toast, "+1 500 ★  Drift bonus", Center, Vector2.Zero, new Vector2(520, 90), 34, TextAnchor.MiddleCenter);
        var anim = toast.GameObject.AddComponent<Animator>();
        // At rest the toast is transparent and 160 higher. Its lower edge is normally at 60 + 90 =
        // 150, so the offset puts it wholly above the screen.
        anim.restState = new AnimatorState("") { Offset = new Vector2(0, -160), Alpha = 0f };
        anim.states.Add(new AnimatorState("Show"));
        // The flag has to carry the same name as the state added above.
        anim.SetBool("Show", true);
    }
}
