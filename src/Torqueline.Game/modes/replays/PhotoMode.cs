using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Photo mode, in free roam (the Photo button, F12) and in replays: the world stops, a free camera moves within
/// <see cref="Radius"/> of the car, the field of view, the exposure and a look (a grading preset)
/// can be set, and Return saves the window's picture, without any HUD, as a PNG in the pictures
/// folder, named after the map and the time.
/// </summary>
public sealed class PhotoMode : Component
{
    public const float Radius = 25f;
    public const Key OpenKey = Key.F12;
    const float MoveSpeed = 6f, TurnSpeed = 70f;

    public readonly record struct Look(string Name, float Exposure, float Contrast, float Saturation, float Vignette);

    public static readonly Look[] Looks =
    {
        new("Natural", 1f, 1f, 1f, 0f),
        new("Warm", 1.06f, 1.05f, 1.2f, 0.2f),
        new("Cool", 0.96f, 1.05f, 0.8f, 0.2f),
        new("Noir", 1f, 1.25f, 0f, 0.35f),
        new("Vivid", 1.04f, 1.12f, 1.45f, 0.15f),
    };

    public static PhotoMode? Instance { get; private set; }
    static PhotoMode() => StaticState.Register(() => Instance = null);

    public Vector3 focus;
    public float fieldOfView = 60f, exposure = 1f;
    public int look;
    public string mapName = "";
    /// <summary>The last picture saved, once the window wrote it.</summary>
    public string? LastSaved { get; private set; }

    Camera? cam;
    float yaw, pitch;
    float timeScaleBefore = 1f;
    ReplayPlayer? replay;
    bool replayWasPaused;
    PostProcessVolume? volume;
    string? profileBefore;
    PostProcessProfile? photoProfile;
    readonly CanvasHider canvases = new();
    Canvas? ui;
    Text? help;
    bool closed;

    /// <summary>Stops the world and opens the free camera where <paramref name="from"/> looks, around <paramref name="car"/>.</summary>
    public static PhotoMode Open(Vector3 car, Camera? from, string map)
    {
        Instance?.Close();
        var p = new GameObject("PhotoMode").AddComponent<PhotoMode>();
        p.Begin(car, from, map);
        return p;
    }

    void Begin(Vector3 car, Camera? from, string map)
    {
        Instance = this;
        focus = car;
        mapName = map;
        replay = ReplayPlayer.Instance;
        if (replay is not null) { replayWasPaused = replay.paused; replay.paused = true; }
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        cam = GameObject.CreateChild("PhotoCamera").AddComponent<Camera>();
        cam.depth = 200f;
        cam.farClipPlane = 1500f;
        var start = from?.Transform;
        cam.Transform.Position = start?.Position ?? car + new Vector3(0f, 2f, -6f);
        var fwd = start?.Forward ?? Vector3.Normalize(car - cam.Transform.Position);
        yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        pitch = -MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * 180f / MathF.PI;
        fieldOfView = from?.fieldOfView ?? 60f;
        volume = World.Current.FindObjectOfType<PostProcessVolume>();
        profileBefore = volume?.activeProfile;
        canvases.HideAllBut(Transform);
        BuildUi();
        Apply();
        Log.Info($"Photo mode on {map}");
    }

    void BuildUi()
    {
        ui = UiBuilder.Canvas("PhotoMode", 50);
        ui.GameObject.Transform.SetParent(Transform);
        var panel = UiBuilder.Panel(ui, "Help", new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(560, 470), 16);
        help = UiBuilder.Label(panel, "", new Vector2(0f, 0f), new Vector2(24, 16), new Vector2(520, 210), 24, TextAnchor.UpperLeft);
        help.color = ColorF.White;
        // Keys no driving control is bound to by default, so the frozen car does not blink or shift.
        var row = new (string label, Action click, Key key)[]
        {
            ("FOV −", () => SetFieldOfView(fieldOfView - 5f), Key.PageDown), ("FOV +", () => SetFieldOfView(fieldOfView + 5f), Key.PageUp),
            ("Darker", () => SetExposure(exposure - 0.1f), Key.Comma), ("Brighter", () => SetExposure(exposure + 0.1f), Key.Period),
            ("Look", NextLook, Key.K), ("Save", () => Save(), Key.Return), ("Back", Close, Key.Backspace),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var (label, click, key) = row[i];
            var b = UiBuilder.Button(panel, label, new Vector2(0f, 0f), new Vector2(24 + (i % 3) * 174, 240 + (i / 3) * 72), new Vector2(160, 60), click, 24);
            b.shortcut = key;
        }
    }

    public void Close()
    {
        if (closed) return;
        closed = true;
        Time.TimeScale = timeScaleBefore;
        if (replay is not null && !replay.IsDestroyed) replay.paused = replayWasPaused;
        if (volume is not null)
        {
            if (photoProfile is not null) volume.profiles.Remove(photoProfile);
            volume.activeProfile = profileBefore;
        }
        canvases.Restore();
        if (Instance == this) Instance = null;
        Destroy(GameObject);
        Log.Info("Photo mode closed");
    }

    // Gone with its scene while open (the map was left): the next scene must not start frozen.
    protected override void OnDestroy()
    {
        if (!closed && World.TryCurrent is not null) Time.TimeScale = timeScaleBefore;
        closed = true;
        if (Instance == this) Instance = null;
    }

    public void NextLook() { look = (look + 1) % Looks.Length; Apply(); }

    public void SetExposure(float e) { exposure = Math.Clamp(e, 0.3f, 2.5f); Apply(); }

    public void SetFieldOfView(float f) { fieldOfView = Math.Clamp(f, 15f, 100f); Apply(); }

    /// <summary>Moves the camera by <paramref name="delta"/> (world), kept within <see cref="Radius"/> of the car and above the ground.</summary>
    public void Move(Vector3 delta)
    {
        if (cam is null) return;
        var p = cam.Transform.Position + delta;
        var off = p - focus;
        if (off.Length() > Radius) p = focus + Vector3.Normalize(off) * Radius;
        p.Y = MathF.Max(p.Y, focus.Y + 0.3f);
        cam.Transform.Position = p;
    }

    public Vector3 CameraPosition => cam?.Transform.Position ?? focus;

    // The scene's grading with the look and the exposure on top, as the renderer's active profile.
    void Apply()
    {
        if (cam is not null)
        {
            cam.fieldOfView = fieldOfView;
            cam.Transform.Rotation = MathEx.Euler(pitch, yaw, 0f);
        }
        if (volume is not null)
        {
            var basis = volume.profiles.FirstOrDefault(p => p.Name == profileBefore) ?? new PostProcessProfile("Photo");
            var l = Looks[look];
            if (photoProfile is not null) volume.profiles.Remove(photoProfile);
            photoProfile = basis with
            {
                Name = "Photo",
                Exposure = basis.Exposure * l.Exposure * exposure,
                Contrast = basis.Contrast * l.Contrast,
                Saturation = basis.Saturation * l.Saturation,
                Vignette = MathF.Max(basis.Vignette, l.Vignette),
            };
            volume.profiles.Add(photoProfile);
            volume.activeProfile = "Photo";
        }
        if (help is not null)
            help.text = string.Create(CultureInfo.InvariantCulture,
                $"PHOTO MODE\nWASD move, Q/E down/up, drag to turn\nField of view: {fieldOfView:0}°  (PgDn/PgUp)\nExposure: {exposure:0.00}  (, .)\nLook: {Looks[look].Name}  (K)\nReturn save, Backspace back") +
                (LastSaved is not null ? "\nSaved " + Path.GetFileName(LastSaved) : "");
    }

    /// <summary>Saves the next frame, with no HUD, into the pictures folder; the path it goes to, or null when there is none.</summary>
    public string? Save()
    {
        if (PicturesFolder.Resolve() is not { } folder) return null;
        var path = Path.Combine(folder, PicturesFolder.FileName(mapName, Clock.Current.Now));
        if (ui is not null) ui.Enabled = false;
        FrameCapture.Request(path, (p, ok) =>
        {
            if (ui is not null && !ui.IsDestroyed) ui.Enabled = true;
            if (ok) LastSaved = p;
            Apply();
        });
        return path;
    }

    protected override void Update()
    {
        if (cam is null) return;
        var input = InputState.Current;
        float dt = Time.UnscaledDeltaTime;
        var t = cam.Transform;
        var flatFwd = Vector3.Normalize(new Vector3(t.Forward.X, 0f, t.Forward.Z) + new Vector3(0f, 0f, 1e-4f));
        var right = Vector3.Cross(Vector3.UnitY, flatFwd);
        // The driving controls move the camera: gas and brake along the view, steering sideways,
        // the shift paddles up and down; the look stick or a drag with the mouse turns it.
        var move = Vector3.Zero;
        if (ActionInput.Held(input, InputAction.Gas)) move += t.Forward;
        if (ActionInput.Held(input, InputAction.Brake)) move -= t.Forward;
        if (ActionInput.Held(input, InputAction.SteerRight)) move += right;
        if (ActionInput.Held(input, InputAction.SteerLeft)) move -= right;
        if (ActionInput.Held(input, InputAction.GearUp)) move += Vector3.UnitY;
        if (ActionInput.Held(input, InputAction.GearDown)) move -= Vector3.UnitY;
        if (move != Vector3.Zero) Move(move * MoveSpeed * dt);
        var look = ActionInput.Look(input) * TurnSpeed * dt;
        // A drag turns from its second frame: the press itself may come with a jump of the pointer.
        bool dragging = (input.GetMouseButton(0) && !input.GetMouseButtonDown(0)) || (input.GetMouseButton(1) && !input.GetMouseButtonDown(1));
        if (dragging) look += Vector2.Clamp(input.MouseDelta, new Vector2(-60f), new Vector2(60f)) * 0.25f;
        if (look != Vector2.Zero) Turn(look.X, look.Y);
    }

    /// <summary>Turns the camera by degrees: right, and down.</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        yaw += yawDegrees;
        pitch = Math.Clamp(pitch + pitchDegrees, -85f, 85f);
        Apply();
    }
}
