/*
 * Assembles the whole drive-test scene in code. Build sets the sky and light, lays the pad with
 * its circuit, skid pan and fence, then creates the camera and the controls, and last the garage
 * that spawns the car. The order matters at the end: the garage needs the camera and HUD
 * components before its first Show, which links both to the car. Prop is the shared helper for
 * visible objects, and Hold the one for buttons that act while pressed. With no usable car in the
 * game data the scene still builds, but stays empty of cars.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Content.Scenes.Tools;

/// <summary>
/// A flat asphalt pad with a cone-marked circuit of a few corners, a skid pan and the player's
/// current car with every driving control, opened with <c>--scene drivetest</c> to try the handling.
/// </summary>
public static class DriveTestScene
{
    public const string Name = "drivetest";

    /// <summary>Outside the build list, so the stored scene indices 0–6 stay as they are.</summary>
    public static SceneDefinition Definition(int index) => SceneDefinition.Simple(index, Name, Build);

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so bottom is 1. An offset from
    /// a bottom or right anchor is therefore negative to move inwards.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), BottomLeft = new(0, 1), BottomRight = new(1, 1), Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 0f);

    /// <summary>Corners of the circuit's centre line, clockwise seen from above.</summary>
    public static readonly Vector3[] Circuit =
    {
        new(0, 0, -60), new(0, 0, 70), new(25, 0, 95), new(60, 0, 90), new(75, 0, 60),
        new(55, 0, 30), new(80, 0, 0), new(80, 0, -55), new(55, 0, -85), new(20, 0, -85),
    };

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Current;
        settings.skyTop = ColorF.FromHex("#3A6FC2");
        settings.skyHorizon = ColorF.FromHex("#D8E4EE");
        settings.fogColor = ColorF.FromHex("#C9D6E2");
        settings.fogDensity = 0.004f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = ColorF.FromHex("#FFF0DA");
        sun.intensity = 1.1f;
        sun.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.55f)));

        var pad = new GameObject("Pad");
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the ground level that
        // all other positions here assume. The visible surface is raised by 0.5 locally to meet
        // it.
        pad.Transform.Position = new Vector3(30f, -0.5f, 0f);
        pad.AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f));
        var asphalt = Material.Standard(ColorF.FromHex("#4B4D56"), 0.25f);
        Prop(pad, "Surface", MeshFactory.Plane(400f, 400f, 1, 1f), asphalt, new Vector3(0f, 0.5f, 0f));

        BuildCircuit();
        // With a radius of 25 the pan covers x from -95 to -45, well clear of the circuit's
        // nearest cones at x = -7.
        BuildSkidPan(new Vector3(-70f, 0f, 0f));
        // The pad's own centre is half a unit below ground, so Y is reset to stand the fence on
        // the surface.
        BuildFence(pad.Transform.Position with { Y = 0f }, 400f);

        // The exhaust pops (and their flames) need the mixer groups it hands out.
        new GameObject("SoundManager").AddComponent<SoundManager>();
        CarTemplate.RegisterAll(Enums.CarStatus.Offline);
        // Cars without a blueprint are left out, and missing game data gives an empty list instead
        // of a failure.
        var cars = Resources.Load<GameData>(GameData.ResourcePath)?.cars.Where(c => CarBlueprints.Find(c.CarName) is not null).ToList() ?? new();
        var names = cars.Select(c => c.CarName).ToList();
        // IndexOf gives -1 when the player's car was filtered out or is unknown, and Max turns
        // that into the first car.
        int current = Math.Max(0, names.IndexOf(Data.CurrentCarName));

        var camGo = new GameObject("Main Camera");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<Torqueline.Engine.Audio.AudioListener>();
        cam.fieldOfView = 60f;
        // This is the view until a car exists: 8 units behind the garage's start point at z = -50.
        // Once there is a target, DriveTestCamera overwrites it.
        camGo.Transform.Position = new Vector3(0f, 3f, -58f);
        var view = camGo.AddComponent<DriveTestCamera>();

        var hud = BuildControls();
        // Both name lists come from the same filtered list, so one index fits both. Keep them in
        // the same order, as the garage looks up the display name by the car's index.
        var garage = new GameObject("Garage").AddComponent<DriveTestGarage>(g =>
        {
            g.carNames = names;
            g.displayNames = cars.Select(c => c.CarDisplayName ?? c.CarName).ToList();
            g.view = view;
            g.hud = hud;
        });
        // Show indexes the list directly, so it must not be called when the list is empty.
        if (names.Count > 0) garage.Show(current);
    }

    /// <summary>
    /// Walks the circuit leg by leg, setting a row of cones 7 units to each side of the centre line
    /// and one painted strip along it.
    /// </summary>
    static void BuildCircuit()
    {
        var cone = MeshFactory.Cylinder(0.18f, 0.7f, 10);
        var orange = Material.Standard(ColorF.FromHex("#FF6A13"), 0.4f);
        var white = Material.Standard(ColorF.FromHex("#F4F4F4"), 0.4f);
        const float halfWidth = 7f;
        for (int i = 0; i < Circuit.Length; i++)
        {
            var a = Circuit[i];
            // The remainder joins the last corner back to the first and closes the loop.
            var b = Circuit[(i + 1) % Circuit.Length];
            var dir = Vector3.Normalize(b - a);
            // A quarter turn in the ground plane: a leg along +Z, (0, 0, 1), gives (1, 0, 0). It
            // keeps unit length only because the corners all have the same height.
            var side = new Vector3(dir.Z, 0f, -dir.X);
            float len = Vector3.Distance(a, b);
            // Cones stand every 6 units and the end point is left to the next leg. The first leg
            // is 130 long, so it gets 22 pairs, the last at 126. The colours start again with
            // orange on each leg.
            for (float d = 0f; d < len; d += 6f)
            {
                var p = a + dir * d;
                int n = (int)(d / 6f);
                // Raising a cone by 0.35, half its height, rests it on the ground. No collider is
                // added here, unlike for the gantry posts.
                Prop(null, "Cone", cone, n % 2 == 0 ? orange : white, p + side * halfWidth + new Vector3(0f, 0.35f, 0f), isStatic: true);
                Prop(null, "Cone", cone, n % 2 == 0 ? orange : white, p - side * halfWidth + new Vector3(0f, 0.35f, 0f), isStatic: true);
            }
            // A painted centre line so the corners read from the driver's seat.
            var line = Prop(null, "Line", MeshFactory.Box(new Vector3(0.25f, 0.02f, len)), white, (a + b) * 0.5f + new Vector3(0f, 0.01f, 0f), isStatic: true);
            // The box is made with its length along Z, so turning Z to the leg's direction lays it
            // from corner to corner.
            line.Transform.Rotation = MathEx.LookRotation(dir);
        }
        // Start gantry.
        var gantry = Material.Standard(ColorF.FromHex("#2B2F3A"), 0.5f, 0.3f);
        // The posts stand 2 units outside the cone rows and 10 units ahead of the car's start
        // point. The beam's 18.5 width is the 18 between them plus half a post at each end.
        foreach (float x in new[] { -9f, 9f })
        {
            var post = Prop(null, "GantryPost", MeshFactory.Box(new Vector3(0.5f, 6f, 0.5f)), gantry, new Vector3(x, 3f, -40f), isStatic: true);
            post.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f, 6f, 0.5f));
        }
        Prop(null, "GantryBeam", MeshFactory.Box(new Vector3(18.5f, 0.8f, 0.5f)), Material.Neon(ColorF.FromHex("#FF7A28"), 1.4f), new Vector3(0f, 6f, -40f), isStatic: true);
    }

    /// <summary>Barriers round the pad's edge, so a car that spins out stays on the asphalt.</summary>
    static void BuildFence(Vector3 centre, float size)
    {
        var root = new GameObject("Fence");
        var b = new MapBuilder(root, 7);
        // Half the pad less a margin of 1.5, so for a size of 400 the barriers run 198.5 from the
        // centre.
        float h = size / 2f - 1.5f;
        var corners = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) };
        // The corners go round in order, so each barrier joins neighbours and the fourth returns
        // to the first.
        for (int i = 0; i < 4; i++)
            Props.Barrier(b, centre + corners[i], centre + corners[(i + 1) % 4], 1.1f, 0.8f);
        // Must follow the barriers, which are only handed to the builder above.
        b.Finish();
    }

    /// <summary>
    /// Places 36 markers at 10 degree steps on a circle of radius 25 round a solid centre post.
    /// Step 9, at 90 degrees, lands at x = +25 and z = 0 from the centre.
    /// </summary>
    static void BuildSkidPan(Vector3 centre)
    {
        var paint = Material.Standard(ColorF.FromHex("#E9E3D2"), 0.3f);
        var ring = MeshFactory.Cylinder(0.3f, 0.5f, 8);
        for (int i = 0; i < 36; i++)
        {
            float a = i * 10f * MathEx.Deg2Rad;
            Prop(null, "PanMarker", ring, paint, centre + new Vector3(MathF.Sin(a) * 25f, 0.25f, MathF.Cos(a) * 25f), isStatic: true);
        }
        // The centre post is given a collider, while the ring markers get none here.
        Prop(null, "PanCentre", MeshFactory.Cylinder(1.2f, 0.9f, 20), Material.Standard(ColorF.FromHex("#FF6A13"), 0.4f), centre + new Vector3(0f, 0.45f, 0f), isStatic: true)
            .AddComponent<BoxCollider>(b => b.Size = new Vector3(2.2f, 0.9f, 2.2f));
    }

    /// <summary>
    /// Creates a named object with a mesh and returns it, so callers can turn it or add a collider.
    /// The position is in world space without a parent and local to the parent otherwise. Static
    /// props cast no shadow.
    /// </summary>
    static GameObject Prop(GameObject? parent, string name, MeshData mesh, Material material, Vector3 position, bool isStatic = false)
    {
        var go = parent is null ? new GameObject(name) : parent.CreateChild(name);
        if (parent is null) go.Transform.Position = position; else go.Transform.LocalPosition = position;
        MeshRenderer.AddTo(go, mesh, material, castShadows: !isStatic, isStatic);
        return go;
    }

    /// <summary>The on-screen controls; the keyboard and a gamepad work alongside them.</summary>
    static DriveTestHud BuildControls()
    {
        var canvas = UiBuilder.Canvas("Driving UI");
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        new GameObject("Input").AddComponent<InputApi>();
        new GameObject("DesktopControls").AddComponent<DesktopControls>();

        // Arrows and wheel share the bottom left corner, as slider and gas button share the bottom
        // right. They overlap as alternatives, and InputUI receives all four.
        var arrows = UiBuilder.Node(canvas, "ArrowControls", BottomLeft, new Vector2(40, -40), new Vector2(440, 200));
        var wheelGroup = UiBuilder.Node(canvas, "WheelControls", BottomLeft, new Vector2(40, -40), new Vector2(340, 340));
        var wheel = UiBuilder.Widget<SteeringWheel>(wheelGroup.GetComponent<RectTransform>()!, "SteeringWheel", Centre, Vector2.Zero, new Vector2(320, 320));
        var sliderGroup = UiBuilder.Node(canvas, "SliderGasButton", BottomRight, new Vector2(-40, -40), new Vector2(130, 360));
        var slider = UiBuilder.Widget<SliderGas>(sliderGroup.GetComponent<RectTransform>()!, "SliderGas", Centre, Vector2.Zero, new Vector2(110, 340));
        var toggleGas = UiBuilder.Node(canvas, "ToggleGasButton", BottomRight, new Vector2(-40, -40), new Vector2(170, 260));
        var menu = UiBuilder.Panel(canvas, "PauseMenu", Centre, Vector2.Zero, new Vector2(560, 320));
        UiBuilder.Label(menu, "PAUSED", TopCentre, new Vector2(0, 30), new Vector2(400, 80), 56, TextAnchor.MiddleCenter);
        var speed = UiBuilder.Label(canvas, "0", new Vector2(0.5f, 1f), new Vector2(-60, -90), new Vector2(300, 140), 120, TextAnchor.LowerRight);
        speed.outlineColor = new ColorF(0, 0, 0, 0.85f);
        var gear = UiBuilder.Label(canvas, "N", new Vector2(0.5f, 1f), new Vector2(160, -100), new Vector2(120, 80), 64, TextAnchor.LowerLeft);
        gear.color = UiTheme.Accent;
        var info = UiBuilder.Label(canvas, "", TopCentre, new Vector2(0, 24), new Vector2(900, 50), 30, TextAnchor.MiddleCenter);
        var camText = UiBuilder.Label(canvas, "", TopCentre, new Vector2(0, 90), new Vector2(600, 60), 40, TextAnchor.MiddleCenter);
        var stateText = UiBuilder.Label(canvas, "", TopCentre, new Vector2(0, 150), new Vector2(600, 60), 40, TextAnchor.MiddleCenter);
        var gearArrows = UiBuilder.Node(canvas, "GearUpDown", TopRight, new Vector2(-40, 360), new Vector2(120, 250));

        // InputUI is created before the buttons because they bind to its methods. The signal
        // buttons run the other way too, so they are assigned to it after they exist.
        var ui = canvas.GameObject.AddComponent<InputUI>(u =>
        {
            u.steeringWheel = wheel;
            u.sliderGas = slider;
            u.arrowControls = arrows;
            u.steeringWheelControls = wheelGroup;
            u.sliderGasButton = sliderGroup;
            u.toggleGasButton = toggleGas;
            u.menu = menu.GameObject;
            u.canvasGroup = group;
            u.cameraStatusText = camText;
            u.engineStateStatusText = stateText;
            u.gearUpDownArrow = gearArrows;
        });

        Hold(arrows.GetComponent<RectTransform>()!, "◀", BottomLeft, new Vector2(0, 0), new Vector2(200, 200), ui.SteringAngleLeftDown, ui.SteringAngleLeftUp);
        Hold(arrows.GetComponent<RectTransform>()!, "▶", BottomLeft, new Vector2(230, 0), new Vector2(200, 200), ui.SteringAngleRightDown, ui.SteringAngleRightUp);
        Hold(toggleGas.GetComponent<RectTransform>()!, "GAS", BottomLeft, Vector2.Zero, new Vector2(170, 260), ui.GasButtonDown, ui.GasButtonUp);
        Hold(canvas, "BRAKE", BottomRight, new Vector2(-230, -40), new Vector2(170, 170), ui.BrakeButtonDown, ui.BrakeButtonUp);
        Hold(canvas, "HAND", BottomRight, new Vector2(-230, -230), new Vector2(170, 110), ui.HandBrakeButtonDown, ui.HandBrakeButtonUp);
        Hold(canvas, "HORN", BottomRight, new Vector2(-230, -360), new Vector2(170, 90), ui.HornButtonDown, ui.HornButtonUp);
        // A gear change acts once per press, so there is no release handler.
        Hold(gearArrows.GetComponent<RectTransform>()!, "+", TopLeft, Vector2.Zero, new Vector2(120, 115), ui.GearUpButtonDown, null);
        Hold(gearArrows.GetComponent<RectTransform>()!, "−", TopLeft, new Vector2(0, 135), new Vector2(120, 115), ui.GearDownButtonDown, null);

        // Each button is 50 high with a gap of 6, so the six start at 24, 80 and so on to 304. The
        // last ends at 354, just above the gear arrows at 360; a seventh would cover them.
        float y = 24;
        foreach (var (label, action) in new (string, Action)[]
        {
            ("LIGHTS", ui.FrontLightButton), ("MODE", ui.EngineStateButton), ("CAMERA", ui.CameraStateButton),
            ("GEARBOX", () => { ui.GearStateButton(); ui.GearUpDownButton(); }), ("RADIO", ui.RadioButton), ("PAUSE", ui.MenuButtonDown),
        })
        {
            var b = UiBuilder.Button(canvas, label, TopRight, new Vector2(-40, y), new Vector2(200, 50), action, 24);
            b.topColor = UiTheme.ControlTop;
            b.bottomColor = UiTheme.ControlBottom;
            y += 56;
        }
        var left = UiBuilder.Button(canvas, "◀ SIG", TopLeft, new Vector2(40, 24), new Vector2(150, 60), ui.LeftSignalButton, 24);
        var hazard = UiBuilder.Button(canvas, "⚠", TopLeft, new Vector2(200, 24), new Vector2(90, 60), ui.EmergencySignalsButton, 28);
        var right = UiBuilder.Button(canvas, "SIG ▶", TopLeft, new Vector2(300, 24), new Vector2(150, 60), ui.RightSignalButton, 24);
        UiBuilder.Button(menu, "CONTINUE", TopCentre, new Vector2(0, 170), new Vector2(360, 90), ui.ContinueButton, 36);
        // The pause menu and both status texts start hidden. InputUI already holds references to
        // them, so they needn't be found by name later.
        menu.GameObject.SetActive(false);
        camText.GameObject.SetActive(false);
        stateText.GameObject.SetActive(false);

        // Signal buttons are tinted by their blinking; a light face shows the tint best.
        foreach (var b in new[] { left, hazard, right }) { b.topColor = ColorF.FromHex("#8A93A8"); b.bottomColor = ColorF.FromHex("#5A6378"); }
        ui.leftSignalButton = left;
        ui.emergencySignalButton = hazard;
        ui.rightSignalButton = right;

        // The HUD is returned without a car and shows only its starting texts until the garage's
        // Show supplies one.
        return canvas.GameObject.AddComponent<DriveTestHud>(h =>
        {
            h.speedText = speed;
            h.gearText = gear;
            h.infoText = info;
        });
    }

    /// <summary>
    /// Makes a button whose action follows the pointer, not a click: down fires on press and up, if
    /// given, on release. That lets steering, gas and brake last as long as the finger stays.
    /// </summary>
    static void Hold(Component parent, string label, Vector2 anchor, Vector2 position, Vector2 size, Action down, Action? up)
    {
        var b = UiBuilder.Button(parent, label, anchor, position, size, null, 34);
        b.onPointerDown.AddListener(down);
        if (up is not null) b.onPointerUp.AddListener(up);
    }
}
