/*
 * Sets up the menu scene in steps, as an iterator that yields a rising number after each one and
 * ends at 1; a step runs only when the caller asks for the next value. Build first makes sure the
 * car templates exist, then registers the pictures, builds the hall, creates the car loader and
 * the managers, and last has the pages built around them. BuildHall makes the camera, scenery,
 * lights and post-processing with the help of Prop and Spot, and returns the camera's transform
 * for the pages.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Customization;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// Scene 1: the garage hall with its turntable and showroom lights, the menu camera, the garage
/// car loader and the menu's managers; the pages are built by <see cref="MainMenuPages"/>.
/// </summary>
public static class MainMenuScene
{
    /// <summary>How far the garage camera stands from the car it orbits.</summary>
    public const float OrbitDistance = 9.6f;

    public static IEnumerable<object?> Build(Scene scene)
    {
        // The first missing template registers them all and ends the loop; when none is missing,
        // as on a later visit, nothing is registered again.
        foreach (var name in CarTemplateNames())
            if (!Resources.HasTemplate(SceneCarLoader.TemplateFolder + name)) { CarTemplate.RegisterAll(); break; }
        yield return 0.1f;
        Bootstrap.AddTo();
        MainMenuPictures.Register();
        // Despite its name this is the transform of the camera, not of the rig it hangs on.
        var rig = BuildHall();
        yield return 0.5f;

        var managers = new GameObject("MenuManagers");
        var loader = new GameObject("SceneCarLoader").AddComponent<SceneCarLoader>(l => l.carStatus = Enums.CarStatus.Garage);
        // Sits 0.33 above the turntable's top, which is at 0.12.
        loader.Transform.Position = new Vector3(0, 0.45f, 0);
        new GameObject("InputApi").AddComponent<InputApi>();
        managers.AddComponent<MenuCarHelper>();
        var menu = managers.AddComponent<MainMenuManager>(m => m.carLoader = loader);
        // Static, so a second visit of the menu must not add it twice.
        MainMenuManager.onCarCreated -= MainMenuCarDressing.Dress;
        // Removing a handler that is not there does nothing, so first and later visits both end
        // with one subscription.
        MainMenuManager.onCarCreated += MainMenuCarDressing.Dress;
        yield return 0.7f;
        // Comes last because the pages need both the manager and the camera.
        MainMenuPages.Build(menu, rig);
        yield return 1f;
    }

    /// <summary>
    /// Without game data this is an empty sequence, and Build then registers no templates.
    /// </summary>
    static IEnumerable<string> CarTemplateNames() => Resources.Load<GameData>(GameData.ResourcePath)?.cars.Select(c => c.CarName) ?? Enumerable.Empty<string>();

    /// <summary>The garage hall: a dark, glossy floor, a lit turntable, light strips and soft fog.</summary>
    static Transform BuildHall()
    {
        // These are the current settings, changed in place rather than put in a new object.
        var settings = RenderSettings.Current;
        settings.skyTop = ColorF.FromHex("#06080E");
        settings.skyHorizon = ColorF.FromHex("#141A28");
        settings.groundColor = ColorF.FromHex("#0A0C12");
        settings.ambientColor = ColorF.FromHex("#55607E");
        settings.fog = true;
        settings.fogColor = ColorF.FromHex("#0C1018");
        settings.fogDensity = 0.022f;
        // The turntable's top is a dark mirror; the paint sees the hall's light panels in it.
        settings.mirrorHeight = 0.12f;
        settings.studioLights = new ColorF(0.85f, 0.9f, 1f);

        // The orbit pivot sits at the car's middle; dragging turns it, a part pulls the camera in.
        var rigGo = new GameObject("MenuCameraRig");
        // The camera is a child set back along the rig's z axis, so turning the rig swings it
        // round this point at a constant distance.
        rigGo.Transform.Position = new Vector3(0, 1.05f, 0);
        rigGo.Transform.Rotation = MathEx.Euler(9f, 215f, 0);
        var camGo = rigGo.CreateChild("Main Camera", new Vector3(0, 0, -OrbitDistance));
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<Torqueline.Engine.Audio.AudioListener>();
        cam.fieldOfView = 40f;
        cam.backgroundColor = ColorF.FromHex("#06080E");
        // The zoom starts from the same constant as the camera's offset above; if the two
        // differed, the starting distance would not match the zoom.
        rigGo.AddComponent<FreeCam>(f => { f.cameraTrans = camGo.Transform; f.zoom = OrbitDistance; f.sensivity = 7f; f.minY = 2f; f.maxY = 40f; });
        new GameObject("CameraMenuManager").AddComponent<CameraMenuManager>(m => m.mainCamera = cam);

        // Floor and turntable top are see-through over the reflection drawn under them.
        var floorMat = Material.Standard(ColorF.FromHex("#14161C").WithAlpha(0.8f), 0.85f, 0.2f);
        Prop("Floor", MeshFactory.Plane(80, 80, 1, 20f), floorMat, Vector3.Zero, shadows: false);
        var floor = new GameObject("FloorCollider");
        // One unit thick and centred at -0.5, so its top lies at y = 0, level with the visible
        // floor. Prop adds no collider itself, hence the separate object.
        floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(80, 1, 80); b.Center = new Vector3(0, -0.5f, 0); });

        Prop("Turntable", MeshFactory.Cylinder(3.4f, 0.12f, 64, caps: false), Material.Standard(ColorF.FromHex("#23262E"), 0.9f, 0.6f), new Vector3(0, 0.06f, 0));
        // A disc 0.002 thick centred at 0.119, so its upper face is at 0.12, the same as
        // mirrorHeight. Move the two together, or the reflection no longer meets the surface.
        Prop("TurntableTop", MeshFactory.Cylinder(3.4f, 0.002f, 64), Material.Standard(ColorF.FromHex("#1E2129").WithAlpha(0.5f), 0.95f, 0.5f), new Vector3(0, 0.119f, 0), shadows: false);
        var ringTop = new GameObject("TurntableTop");
        // Its top is also at 0.12 (0.06 plus half of 0.12), so what rests on it stands level with
        // the visible disc.
        ringTop.AddComponent<BoxCollider>(b => { b.Size = new Vector3(6.6f, 0.12f, 6.6f); b.Center = new Vector3(0, 0.06f, 0); });
        // A radius 0.1 larger than the turntable's leaves a thin glowing band around its foot.
        Prop("TurntableRing", MeshFactory.Cylinder(3.5f, 0.05f, 64, caps: false), Material.Neon(UiTheme.Accent, 1.4f), new Vector3(0, 0.025f, 0));

        // Back wall with horizontal light strips, side pillars.
        var wall = Material.Standard(ColorF.FromHex("#1A1E28"), 0.3f);
        Prop("BackWall", MeshFactory.Box(new Vector3(40, 9, 0.4f)), wall, new Vector3(0, 4.5f, 12));
        // The strips hang at 2.2, 3.8 and 5.4. The wall's face is at z = 11.8 (12 less half of
        // 0.4), so 11.75 puts them just in front of it.
        for (int i = 0; i < 3; i++)
            Prop("Strip" + i, MeshFactory.Box(new Vector3(26, 0.08f, 0.05f)), Material.Emissive(new ColorF(1.2f, 1.25f, 1.4f)), new Vector3(0, 2.2f + i * 1.6f, 11.75f), shadows: false);
        for (int i = -3; i <= 3; i++)
        {
            // Leaves the middle of the wall open: the pillars stand at 5.5, 11 and 16.5 to either
            // side.
            if (i == 0) continue;
            Prop("Pillar", MeshFactory.Box(new Vector3(0.6f, 9, 0.6f)), wall, new Vector3(i * 5.5f, 4.5f, 11.3f));
            // The pillar's face is at z = 11, so the light strip stands out from it slightly.
            Prop("PillarLight", MeshFactory.Box(new Vector3(0.08f, 6f, 0.05f)), Material.Neon(UiTheme.Accent, 1.2f), new Vector3(i * 5.5f, 4f, 10.98f), shadows: false);
        }

        var key = new GameObject("KeyLight").AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = ColorF.FromHex("#DDE6FF");
        key.intensity = 0.9f;
        key.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f)));
        Spot("SpotFront", new Vector3(-3.5f, 5.5f, -4f), ColorF.FromHex("#FFF1DC"), 9f);
        Spot("SpotBack", new Vector3(3.8f, 5.5f, 4f), ColorF.FromHex("#CFE0FF"), 7f);
        // The small z offset keeps the beam from being exactly vertical, where a look rotation has
        // no clear heading.
        Spot("SpotTop", new Vector3(0, 6.5f, 0.01f), ColorF.White, 6f);
        Spot("SpotSide", new Vector3(-5f, 4f, 3f), ColorF.FromHex("#FFE2C4"), 5f);
        var rim = new GameObject("RimLight").AddComponent<Light>();
        rim.color = UiTheme.Accent;
        rim.intensity = 2.2f;
        rim.range = 7f;
        rim.Transform.Position = new Vector3(0, 0.4f, 4.2f);

        // The hall's look per graphics quality; the stored quality picks one and its changes follow.
        var post = new GameObject("Post");
        var volume = post.AddComponent<PostProcessVolume>();
        // The volume is added first because this component is given it along with the three
        // profiles.
        post.AddComponent<PostSetting>(p =>
        {
            p.volume = volume;
            p.high = new PostProcessProfile("High") { Bloom = 0.55f, BloomThreshold = 0.8f, Vignette = 0.45f, Saturation = 1.06f, Contrast = 1.08f };
            p.mid = new PostProcessProfile("Medium") { Bloom = 0.3f, BloomThreshold = 0.85f, Vignette = 0.35f, Contrast = 1.05f };
            // Sets the vignette alone; bloom and the other values keep the profile's defaults.
            p.low = new PostProcessProfile("Low") { Vignette = 0.3f };
        });
        return camGo.Transform;
    }

    /// <summary>
    /// Aims at a point 0.6 above the centre of the turntable, so moving a spot changes its angle
    /// but not its target. Keep positions well within the range of 16, or the light will not reach
    /// the car.
    /// </summary>
    static void Spot(string name, Vector3 pos, ColorF color, float intensity)
    {
        var l = new GameObject(name).AddComponent<Light>();
        l.type = LightType.Spot;
        l.color = color;
        l.intensity = intensity;
        l.range = 16f;
        l.spotAngle = 55f;
        l.Transform.Position = pos;
        l.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0, 0.6f, 0) - pos));
    }

    /// <summary>
    /// The renderer is marked static, so use this for scenery that stays where it is put.
    /// </summary>
    static void Prop(string name, MeshData mesh, Material m, Vector3 pos, bool shadows = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        MeshRenderer.AddTo(go, mesh, m, shadows, isStatic: true);
    }
}
