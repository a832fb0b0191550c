using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Services;

namespace Torqueline.Game.Modes.Levels;

/// <summary>
/// The layout editor over a map: an overhead camera above the spawn, the probe palette, and
/// probes placed, moved, turned and deleted with the mouse and keys, then saved as a player
/// layout. The map stands still while it is open.
/// </summary>
public sealed class LayoutEditor : Component
{
    public const int SortingOrder = 3500;
    public const float Step = 1f, TurnDegrees = 15f, PickRadius = 3f;
    public const string SavePrefix = "Level_";

    /// <summary>Set by the menu: the next map opens in the editor.</summary>
    public static bool Requested { get; set; }

    public static LayoutEditor? Instance { get; private set; }

    public LevelLoader? loader;
    public Camera? view;
    public GameObject? selected;
    public Text? status;
    /// <summary>Where the camera looks, in the loader's space.</summary>
    public Vector3 focus;
    public float height = 34f;

    float previousTimeScale = 1f;

    static LayoutEditor() => StaticState.Register(() => { Requested = false; Instance = null; });

    /// <summary>Opens the editor around <paramref name="spawn"/> when the menu asked for it.</summary>
    public static LayoutEditor? OpenIfRequested(Transform? spawn)
    {
        if (!Requested || spawn is null) return null;
        Requested = false;
        var root = new GameObject("LevelLoader");
        root.Transform.SetPositionAndRotation(spawn.Position, Quaternion.CreateFromYawPitchRoll(spawn.EulerAngles.Y * MathF.PI / 180f, 0f, 0f));
        var loader = root.AddComponent<LevelLoader>();
        return new GameObject("LayoutEditor").AddComponent<LayoutEditor>(e => e.loader = loader);
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDisable() => SceneCarLoader.onReadyCar -= OnReadyCar;

    // Once the car stands at its spawn the map waits, and the driving screens give way to the editor's.
    void OnReadyCar(GameObject _)
    {
        previousTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        foreach (var canvas in World.Current.FindObjectsOfType<Canvas>())
            if (canvas.sortingOrder < SortingOrder && canvas.GetComponentInParent<LayoutEditor>() is null) canvas.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        var camGo = GameObject.CreateChild("EditorCamera", Vector3.Zero);
        camGo.AddComponent<Torqueline.Engine.Audio.AudioListener>();
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 100;
        cam.fieldOfView = 50f;
        view = cam;
        BuildScreen();
        Place();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        if (Time.TimeScale == 0f) Time.TimeScale = previousTimeScale == 0f ? 1f : previousTimeScale;
    }

    public IReadOnlyList<Transform> Probes => loader is null ? Array.Empty<Transform>() : loader.Transform.Children.ToList();

    /// <summary>Adds the probe <paramref name="probeName"/> at the focus point, selected.</summary>
    public GameObject? Add(string probeName)
    {
        if (loader is null) return null;
        var placed = loader.CreateLevel(LevelLayout.Format(new[] { new LayoutRecord(probeName, focus, Quaternion.Identity) }));
        if (placed == 0) return null;
        Select(loader.Transform.Children[^1].GameObject);
        return selected;
    }

    public void Select(GameObject? probe)
    {
        if (selected?.GetComponent<ProbeItem>()?.selectedCube is { } old) old.SetActive(false);
        selected = probe;
        if (selected?.GetComponent<ProbeItem>()?.selectedCube is { } cube) cube.SetActive(true);
    }

    public void Move(Vector3 localDelta)
    {
        if (selected is null) return;
        selected.Transform.LocalPosition += localDelta;
        focus = selected.Transform.LocalPosition;
    }

    public void Turn(float degrees)
    {
        if (selected is null) return;
        selected.Transform.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) * selected.Transform.LocalRotation);
    }

    public void DeleteSelected()
    {
        if (selected is null) return;
        var gone = selected;
        Select(null);
        // Out of the loader at once, so a save in the same frame does not write it.
        gone.Transform.SetParent(null, true);
        Destroy(gone);
    }

    /// <summary>Saves as the next free "Level_NN" player layout and returns to the menu.</summary>
    public string? Save()
    {
        if (loader is null) return null;
        var folder = PlatformFolder.Root;
        string name = SavePrefix + "01";
        for (int n = 1; n < 1000; n++)
        {
            name = SavePrefix + n.ToString("00", CultureInfo.InvariantCulture);
            // Saving appends: a new name per layout keeps one layout per file.
            if (folder is null || !File.Exists(Path.Combine(folder, name + LevelFiles.Extension))) break;
        }
        if (!loader.SaveLevel(Profile.Enums.LevelDataType.Custom, name)) return null;
        Log.Info($"Layout saved as {name} with {Probes.Count} probes");
        Time.TimeScale = previousTimeScale == 0f ? 1f : previousTimeScale;
        SceneManagerAPI.LoadScene(SceneManagerAPI.MainMenuIndex, false);
        return name;
    }

    protected override void Update()
    {
        // The keys are the tool buttons' shortcuts; the mouse picks, moves and zooms.
        var input = InputState.Current;
        if (input.MouseWheel != 0) height = Math.Clamp(height - input.MouseWheel * 3f, 8f, 120f);
        if (input.GetMouseButtonDown(0) && !UiEventSystem.Current.IsPointerOverUI(input.MousePosition) && Ground(input.MousePosition) is { } at)
            Click(at);
        Place();
        if (status is not null)
            status.text = Localize.Text("Probes") + ": " + Probes.Count.ToString(CultureInfo.InvariantCulture) + (selected is null ? "" : "   ·   " + selected.Name);
    }

    /// <summary>A click on the ground: picks the probe near it, or moves the selected one there.</summary>
    public void Click(Vector3 local)
    {
        var near = Probes.Where(p => Vector3.Distance(Flat(p.LocalPosition), Flat(local)) < PickRadius)
            .OrderBy(p => Vector3.Distance(Flat(p.LocalPosition), Flat(local))).FirstOrDefault();
        if (near is not null && near.GameObject != selected) { Select(near.GameObject); return; }
        if (selected is null) { focus = local; return; }
        selected.Transform.LocalPosition = local with { Y = selected.Transform.LocalPosition.Y };
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    void SelectNext()
    {
        var all = Probes;
        if (all.Count == 0) return;
        int i = selected is null ? -1 : all.ToList().FindIndex(p => p.GameObject == selected);
        Select(all[(i + 1) % all.Count].GameObject);
    }

    /// <summary>The ground point under a window pixel, in the loader's space (the loader's plane).</summary>
    public Vector3? Ground(Vector2 pixel)
    {
        if (view is null || loader is null) return null;
        var (origin, dir) = view.ScreenPointToRay(new Vector2(pixel.X, view.PixelSize.Y - pixel.Y));
        var inv = Quaternion.Inverse(loader.Transform.Rotation);
        var o = Vector3.Transform(origin - loader.Transform.Position, inv);
        var d = Vector3.Transform(dir, inv);
        if (d.Y > -1e-4f) return null;
        float t = -o.Y / d.Y;
        return o + d * t;
    }

    void Place()
    {
        if (view is null || loader is null) return;
        var lt = loader.Transform;
        // Looking down and forward at the focus, from behind it.
        var eyeLocal = focus + new Vector3(0, height, -height * 0.55f);
        var eye = lt.Position + Vector3.Transform(eyeLocal, lt.Rotation);
        var target = lt.Position + Vector3.Transform(focus, lt.Rotation);
        view.Transform.Position = eye;
        view.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(target - eye));
    }

    void BuildScreen()
    {
        var canvas = UiBuilder.Canvas("LayoutEditorUI", SortingOrder);
        canvas.Transform.SetParent(Transform, false);
        var side = UiBuilder.Panel(canvas, "Palette", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(330, 760), 24f);
        var title = UiBuilder.Label(side, Localize.Text("Probes").ToUpperInvariant(), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(290, 60), 38f, TextAnchor.MiddleCenter);
        title.color = UiTheme.Accent;
        var list = UiBuilder.Node(side, "ProbeList", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(290, 420));
        list.AddComponent<ProbeList>(p => p.UIItem = TemplateBuilder.Build("ProbeButton", row =>
        {
            row.AddComponent<RectTransform>();
            row.AddComponent<ProbeButton>();
        }));
        (string label, Key key, Action act)[] tools =
        {
            ("◄", Key.Left, () => Move(new Vector3(-Step, 0, 0))), ("▲", Key.Up, () => Move(new Vector3(0, 0, Step))),
            ("▼", Key.Down, () => Move(new Vector3(0, 0, -Step))), ("►", Key.Right, () => Move(new Vector3(Step, 0, 0))),
            ("⟲ Q", Key.Q, () => Turn(-TurnDegrees)), ("⟳ E", Key.E, () => Turn(TurnDegrees)),
            ("Tab", Key.Tab, SelectNext), ("Del", Key.Delete, DeleteSelected),
        };
        for (int i = 0; i < tools.Length; i++)
        {
            var (label, key, act) = tools[i];
            var tool = UiBuilder.Button(side, label, new Vector2(0.5f, 1), new Vector2(-105 + (i % 4) * 70, -250 + (i / 4) * 70), new Vector2(62, 60), act, 24f);
            tool.shortcut = key;
        }
        var help = UiBuilder.Label(side, "Click: pick, move, look   Wheel: zoom", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(300, 40), 19f, TextAnchor.MiddleCenter);
        help.color = UiTheme.TextDim;
        var save = UiBuilder.Button(side, Localize.Text("Save"), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(280, 76), () => Save(), 32f);
        save.shortcut = Key.P;
        save.topColor = UiTheme.Accent;
        save.bottomColor = UiTheme.AccentDark;
        var bar = UiBuilder.Panel(canvas, "Status", new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(760, 64), 20f);
        status = UiBuilder.Label(bar, "", new Vector2(0.5f), Vector2.Zero, new Vector2(720, 56), 28f, TextAnchor.MiddleCenter);
    }
}
