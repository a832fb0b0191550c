using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Surfaces;
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Gifts;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Content.Scenes.Map;

/// <summary>
/// Turns a built map into a playable scene: the map scene flow (persistent set, car loader on the
/// spawn pose, mode manager, keyboard driving), then the HUD, surface detection and the camera rig.
/// </summary>
public static class MapSceneSetup
{
    public static Func<Scene, IEnumerable<object?>> For(Func<Scene, IEnumerable<object?>> buildMap) => scene => Build(scene, buildMap);

    static IEnumerable<object?> Build(Scene scene, Func<Scene, IEnumerable<object?>> buildMap)
    {
        foreach (var step in MapSceneFlow.Build(scene, buildMap)) yield return step;
        var content = scene.RootObjects.Select(g => g.GetComponent<MapContent>()).FirstOrDefault(c => c is not null);
        if (content is null) yield break; // the flow has logged it
        AddTo(scene, content);
        yield return 1f;
    }

    static void AddTo(Scene scene, MapContent content)
    {
        // The flow's stand-in back button gives way to the HUD, whose pause menu and menu button lead back.
        foreach (var stand in scene.RootObjects.Where(g => g.Name == "MapUI").ToList())
            EngineObject.DestroyImmediate(stand);

        var hud = MapHud.Build(content.mapSetting);
        // The scene is still being built: its objects are not live yet, so a search of the world misses them.
        if (scene.RootObjects.Select(g => g.GetComponent<ModManager>()).FirstOrDefault(m => m is not null) is { } modes)
        {
            modes.eventTimeText = hud.EventTime;
            FinishShow(modes, content);
        }
        DrivingSetup.AddTo(content, hud.Ui);
        // Text and voice chat, shown once an online car connects it.
        ChatPanel.ForMap(hud.Ui);

        // Ctrl with O, P, G, M, L: the developer keys (Ctrl+R restarts an event in the mode manager).
        new GameObject("DeveloperKeys").AddComponent<GameTest>();
        new GameObject("Freezer").AddComponent<GameFreezer>();
        // Every visit is recorded: best attempts, ghosts, replays and verified results come from it.
        new GameObject("DriveRecorder").AddComponent<Torqueline.Game.Modes.Replays.DriveRecorder>();

        Gifts(content);
        // Books the visit toward the missions and the statistics when the map is left; it finds the
        // HUD's scorers and the chat screen itself once they run.
        new GameObject("InGameMissons").AddComponent<Torqueline.Game.Economy.InGameMissons>();
        // A layout chosen in the menu is built once around the spawn pose.
        Torqueline.Game.Modes.Levels.LayoutPlay.BuildAt(content.spawnPoint);
        Torqueline.Game.Modes.Levels.LayoutEditor.OpenIfRequested(content.spawnPoint);

        SurfaceSetup.AddTo(content);
        // The rig's views follow the car; the map's look-around camera would only draw the frame twice.
        foreach (var view in content.GameObject.GetComponentsInChildren<MapViewCamera>(includeInactive: true).ToList())
            EngineObject.DestroyImmediate(view.GameObject);
        CameraManager.CreateRig();
    }

    /// <summary>The online finish show's own camera over the podium, off until the show; its animator's flag runs the move.</summary>
    static void FinishShow(ModManager modes, MapContent content)
    {
        if (content.finishShowArea.Length == 0) return;
        var cam = new GameObject("StuntCamera");
        cam.AddComponent<Camera>(c => { c.depth = 10f; c.fieldOfView = 50f; });
        // While the show runs, the podium is heard from its camera.
        cam.AddComponent<Torqueline.Engine.Audio.AudioListener>();
        var animator = cam.AddComponent<Torqueline.Engine.UI.Animator>();
        // Confetti over the three best places, left out at Low quality.
        var confetti = new GameObject("PodiumConfetti");
        var bursts = content.finishShowArea.Take(3).Select((place, i) => confetti.CreateChild("Burst" + i, place.Position + Vector3.UnitY * 4f).AddComponent<ParticleEmitter>(e =>
        {
            e.playOnAwake = false;
            e.startSize = 0.22f; e.startSpeed = 7f; e.startLifetime = 2.4f; e.emissionRate = 70f; e.maxParticles = 220;
            e.coneAngle = 40f; e.sizeOverLife = 0.8f; e.gravity = new Vector3(0f, -3.5f, 0f); e.additive = true;
            e.startColor = i switch { 0 => ColorF.FromHex("#FACC15"), 1 => ColorF.FromHex("#E2E8F0"), _ => ColorF.FromHex("#F59E0B") };
        })).ToArray();
        var play = confetti.AddComponent<ParticalPlay>(p => p.particals = bursts);
        confetti.AddComponent<ParticalSetting>(p => p.partical = confetti);
        var shot = cam.AddComponent<PodiumShot>(p => { p.animator = animator; p.places = content.finishShowArea; p.effect = play; });
        var (from, _, look) = shot.Path();
        cam.Transform.Position = from;
        cam.Transform.LookAt(look);
        modes.StuntCamera = cam;
        modes.finishAnimator = animator;
        cam.SetActive(false);
    }

    // The catalogue items the gifts hold: experience and money (standard), a boost and a box (epic), gold (legendary).
    static readonly int[] GiftItems = { 9, 12, 4, 7, 17 };

    /// <summary>One gift at a time at the map's gift spawn points.</summary>
    static void Gifts(MapContent content)
    {
        if (content.giftSpawnPoints.Length == 0) return;
        var catalogue = Resources.Load<GameData>(GameData.ResourcePath);
        var items = GiftItems.Select(id => catalogue?.inventoryItems.Find(i => i.id == id)).OfType<InventoryItem>().ToArray();
        if (items.Length == 0) return;
        new GameObject("Gifts").AddComponent<RandomObj>(r =>
        {
            r.spawnPoint = content.giftSpawnPoints.Select(p => p.GameObject).ToArray();
            r.spawnObjs = items.Select(GiftTemplate).ToArray();
        });
    }

    /// <summary>A glowing wrapped box holding <paramref name="item"/>, taken by driving into it.</summary>
    public static GameObject GiftTemplate(InventoryItem item) => TemplateBuilder.Build("Gift" + item.id, root =>
    {
        root.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3.2f, 3f, 3.2f); });
        var spin = root.CreateChild("Spin", new Vector3(0f, 0.4f, 0f));
        MeshRenderer Part(string name, MeshData mesh, Material material, Vector3 at) => MeshRenderer.AddTo(spin.CreateChild(name, at), mesh, material);
        var glow = Material.Emissive(ColorF.White);
        var wrap = Part("Box", MeshFactory.RoundedBox(new Vector3(1.1f, 0.9f, 1.1f), 0.08f), glow, Vector3.Zero);
        // From afar the rounded edges are most of a gift's triangles and none of its look.
        wrap.farMesh = MeshFactory.Box(new Vector3(1.1f, 0.9f, 1.1f));
        wrap.farDistance = 40f;
        var ribbon = Material.Standard(ColorF.FromHex("#F8FAFC"), 0.7f);
        Part("RibbonX", MeshFactory.Box(new Vector3(1.16f, 0.94f, 0.18f)), ribbon, Vector3.Zero);
        Part("RibbonZ", MeshFactory.Box(new Vector3(0.18f, 0.94f, 1.16f)), ribbon, Vector3.Zero);
        var lid = Part("Lid", MeshFactory.RoundedBox(new Vector3(1.26f, 0.22f, 1.26f), 0.06f), glow, new Vector3(0f, 0.55f, 0f));
        lid.farMesh = MeshFactory.Box(new Vector3(1.26f, 0.22f, 1.26f));
        lid.farDistance = 40f;
        var light = root.CreateChild("Light", new Vector3(0f, 1.6f, 0f)).AddComponent<Light>(l => { l.type = LightType.Point; l.range = 9f; l.intensity = 2.2f; });
        var sparkles = root.CreateChild("Sparkles", new Vector3(0f, 0.2f, 0f)).AddComponent<ParticleEmitter>(e =>
        {
            e.startSize = 0.18f; e.startSpeed = 1.4f; e.startLifetime = 1.2f; e.emissionRate = 14f; e.maxParticles = 40;
            e.coneAngle = 35f; e.sizeOverLife = 0.4f; e.gravity = new Vector3(0f, 0.6f, 0f); e.additive = true;
        });
        var spawned = root.AddComponent<SpawnedObj>(g =>
        {
            g.inventoryItem = item.Copy();
            g.light = light;
            g.particleSystem = new[] { sparkles };
            g.Mat = new[] { wrap, lid };
            g.spin = spin.Transform;
        });
        // The sparkles are for the looks only: Low quality goes without them.
        root.AddComponent<ParticalSetting>(p => p.partical = sparkles.GameObject);
        // On the mini-map too, so a gift across a large map can be found and chosen as the target.
        var icon = HudArt.Dot(spawned.QualityColor, 'g');
        root.AddComponent<MiniMapObj>(m => { m.mapImage = icon; m.cursorImage = icon; m.imageSize = new Vector2(30, 30); });
    });
}
