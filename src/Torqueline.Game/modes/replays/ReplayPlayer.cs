/*
 * Open puts a player on a new object, and Begin then picks the range of steps to show, copies the
 * car, hides the live scene and builds the control bar. From there `time` drives the rest: Update
 * advances it, the buttons and slider write it, and LateUpdate turns it into a car pose and a
 * camera position through Place and PoseAt. Poses are read from the recording, not simulated. What
 * HideWorld changes in the scene is put back only by Close, so end a player through Close rather
 * than by destroying its object.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Plays a recorded attempt back from its poses: a copy of the car drives the recorded path while
/// the player watches through a chase, hood or trackside camera, pauses, scrubs the timeline and
/// plays at 0.25× to 2×. The live car is hidden and held still, the other canvases are hidden, and
/// closing puts everything back. A replay can be exported to a file that `--replay FILE` opens.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public enum View { Chase, Hood, Trackside }

    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 1.5f, 2f };
    /// <summary>
    /// Length of one recorded step, used to turn step numbers into timeline seconds and back.
    /// </summary>
    const float StepSeconds = 0.02f;
    const float ScrubSeconds = 2f;

    public static ReplayPlayer? Instance { get; private set; }

    /// <summary>A recording to play as soon as the map's car is ready (`--replay FILE`).</summary>
    public static DriveRecording? OpenOnLoad { get; set; }

    /// <summary>
    /// The callback given to StaticState drops both statics, so neither a player nor a queued
    /// recording outlives a reset.
    /// </summary>
    static ReplayPlayer() => StaticState.Register(() => { Instance = null; OpenOnLoad = null; });

    public DriveRecording? recording;
    /// <summary>Seconds from the attempt's start.</summary>
    public float time;
    public bool paused;
    public int speedIndex = 2;
    public View view;
    public float Duration { get; private set; }
    public float Speed => Speeds[speedIndex];
    /// <summary>Where the last export went, if any.</summary>
    public string? ExportedPath { get; private set; }

    /// <summary>
    /// The steps the timeline covers: `time` 0 is firstStep and `time` Duration is lastStep, except
    /// that Duration is at least one step long.
    /// </summary>
    int firstStep, lastStep;
    Camera? cam;
    GameObject? body;
    Slider? bar;
    Text? clock, status;
    Button? playButton, viewButton;
    DriftTimelineGraph? graph;
    CarPhysics? car;
    bool carWasKinematic;
    /// <summary>
    /// Holds just the renderers HideWorld switched off, so Close does not turn on parts that were
    /// already hidden.
    /// </summary>
    readonly List<MeshRenderer> hiddenParts = new();
    readonly CanvasHider canvases = new();
    Canvas? canvas;
    Vector3 trackside;
    /// <summary>
    /// While false, the next Place picks a new trackside post; hasChase likewise makes the chase
    /// camera snap instead of glide.
    /// </summary>
    bool hasTrackside;
    Vector3 chasePos;
    bool hasChase;

    /// <summary>Opens the player on <paramref name="rec"/>, its car drawn with <paramref name="look"/>'s meshes.</summary>
    public static ReplayPlayer? Open(DriveRecording rec, CarPhysics? look)
    {
        // PoseAt indexes up to Count - 1, so a recording without poses cannot be played.
        if (rec.Poses.Count == 0) return null;
        // The earlier player must close before Begin runs: otherwise HideWorld would find the car
        // already hidden and kinematic, and would save that as the state to restore.
        Instance?.Close();
        var root = new GameObject("Replay");
        var p = root.AddComponent<ReplayPlayer>();
        p.Begin(rec, look);
        return p;
    }

    void Begin(DriveRecording rec, CarPhysics? look)
    {
        Instance = this;
        recording = rec;
        firstStep = Math.Max(0, rec.AttemptStartStep);
        int end = (rec.Poses.Count - 1) * DriveRecording.PoseEvery;
        // A finish inside the attempt ends the timeline, but not past the last stored pose; a
        // FinishStep below firstStep, such as a negative one, means playing to the last pose.
        lastStep = rec.FinishStep >= firstStep ? Math.Min(rec.FinishStep, end) : end;
        // If the attempt's start leaves nothing to show, the timeline begins at step 0 instead.
        if (lastStep <= firstStep) firstStep = 0;
        // Steps 100 to 600 give 500 × 0.02 = 10 s. The floor of one step keeps the slider's range
        // from being empty when there is a single pose.
        Duration = MathF.Max(StepSeconds, (lastStep - firstStep) * StepSeconds);
        car = look;
        body = look is not null ? CopyLook(look) : new GameObject("ReplayCar");
        body.Transform.SetParent(Transform);
        var camObject = GameObject.CreateChild("ReplayCamera");
        cam = camObject.AddComponent<Camera>();
        cam.depth = 100f;
        cam.fieldOfView = 60f;
        cam.farClipPlane = 1500f;
        HideWorld();
        BuildUi();
        // Sets the car and camera at time 0 now, without waiting for the first LateUpdate.
        Place();
        Log.Info($"Replay of {rec.MapName} opened: {Duration:0.0} s, {rec.ClaimedScore} points");
    }

    static GameObject CopyLook(CarPhysics car) => CarLookCopy.Into(new GameObject("ReplayCar"), car, (copy, part) => { copy.mesh = part.mesh; copy.material = part.material; });

    // The live car stays where it is, unseen and still; the HUD and results make way for the replay's own bar.
    void HideWorld()
    {
        if (car is not null)
        {
            foreach (var r in car.GetComponentsInChildren<MeshRenderer>())
                if (r.Enabled) { r.Enabled = false; hiddenParts.Add(r); }
            if (car.GetComponent<Rigidbody>() is { } rb)
            {
                // The old value is saved before it is overwritten, because the car may already
                // have been kinematic.
                carWasKinematic = rb.IsKinematic;
                rb.IsKinematic = true;
            }
        }
        canvases.HideAllBut(Transform);
    }

    public void Close()
    {
        // Parts can be destroyed while the replay is open, so each is checked before it is shown
        // again.
        foreach (var r in hiddenParts) if (!r.IsDestroyed) r.Enabled = true;
        hiddenParts.Clear();
        canvases.Restore();
        if (car?.GetComponent<Rigidbody>() is { } rb) rb.IsKinematic = carWasKinematic;
        if (Instance == this) Instance = null;
        Destroy(GameObject);
        Log.Info("Replay closed");
    }

    protected override void OnDestroy()
    {
        // Clears Instance only if it is still this player; a newer one may have taken it by the
        // time this runs.
        if (Instance == this) Instance = null;
    }

    void BuildUi()
    {
        canvas = UiBuilder.Canvas("ReplayBar", 40);
        canvas.GameObject.Transform.SetParent(Transform);
        var BC = new Vector2(0.5f, 1f);
        var TL = new Vector2(0f, 0f);
        var tag = UiBuilder.Label(canvas, "REPLAY", TL, new Vector2(40, 30), new Vector2(300, 60), 44);
        tag.color = UiTheme.Accent;
        status = UiBuilder.Label(canvas, "", TL, new Vector2(40, 90), new Vector2(900, 40), 26);
        status.color = ColorF.White;
        graph = UiBuilder.Widget<DriftTimelineGraph>(canvas, "DriftTimeline", BC, new Vector2(0, -200), new Vector2(1560, 230));
        graph.timeline = DriftTimeline.Of(recording!);
        graph.GameObject.SetActive(false);
        var panel = UiBuilder.Panel(canvas, "Bar", BC, new Vector2(0, -20), new Vector2(1560, 170), 18);
        bar = UiBuilder.Widget<Slider>(panel, "Timeline", new Vector2(0.5f, 0f), new Vector2(60, 22), new Vector2(1000, 36));
        var back = UiBuilder.Button(panel, "−2 s", new Vector2(0.5f, 0f), new Vector2(-650, 18), new Vector2(110, 44), () => Seek(time - ScrubSeconds), 24);
        back.shortcut = Key.Left;
        var ahead = UiBuilder.Button(panel, "+2 s", new Vector2(0.5f, 0f), new Vector2(-520, 18), new Vector2(110, 44), () => Seek(time + ScrubSeconds), 24);
        ahead.shortcut = Key.Right;
        bar.minValue = 0f;
        bar.maxValue = Duration;
        // The slider writes `time` directly, and its 0 to Duration range bounds the value.
        bar.onValueChanged.AddListener(v => time = v);
        clock = UiBuilder.Label(panel, "", new Vector2(1f, 0f), new Vector2(-20, 18), new Vector2(200, 44), 26, TextAnchor.MiddleRight);
        clock.color = ColorF.White;
        float y = 82;
        Vector2 size = new(210, 70);
        Button Make(string label, float x, Action click, Key key)
        {
            var b = UiBuilder.Button(panel, label, new Vector2(0.5f, 0f), new Vector2(x, y), size, click, 28);
            b.shortcut = key;
            return b;
        }
        // Make reads `size` when it is called, so this width applies to the whole row: centres 192
        // apart and buttons 184 wide leave gaps of 8.
        size = new(184, 70);
        Make("Slower", -672, () => SetSpeed(speedIndex - 1), Key.Down);
        playButton = Make("Pause", -480, TogglePause, Key.Space);
        Make("Faster", -288, () => SetSpeed(speedIndex + 1), Key.Up);
        viewButton = Make("Chase", -96, NextView, Key.C);
        Make("Timeline", 96, () => graph!.GameObject.SetActive(!graph.GameObject.ActiveSelf), Key.T);
        Make("Photo", 288, () => OpenPhoto(), PhotoMode.OpenKey);
        Make("Export", 480, () => Export(), Key.X);
        Make("Close", 672, Close, Key.Backspace);
        RefreshUi();
    }

    public void TogglePause() => paused = !paused;

    /// <summary>Photo mode around the replayed car, from where the replay's camera looks.</summary>
    public PhotoMode? OpenPhoto() => recording is null || body is null ? null : PhotoMode.Open(body.Transform.Position, cam, recording.MapName);

    /// <summary>
    /// Slower at 0.25× and Faster at 2× change nothing, as the index is held within Speeds.
    /// </summary>
    public void SetSpeed(int index) => speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);

    public void NextView()
    {
        // The 3 is the number of View values, so Trackside (2) wraps to Chase (0); it must change
        // if a view is added.
        view = (View)(((int)view + 1) % 3);
        hasTrackside = hasChase = false;
    }

    public void Seek(float seconds)
    {
        // Stepping back 2 s from 1.5 s lands on 0, not below it.
        time = Math.Clamp(seconds, 0f, Duration);
        // After a jump the old camera spots are meaningless, so the next Place chooses them
        // afresh.
        hasTrackside = hasChase = false;
    }

    /// <summary>Writes the recording to the profile's Replays/Exported/ folder; the path, or null when it could not be written.</summary>
    public string? Export()
    {
        if (recording is null || ReplayStore.Folder is not { } folder) return null;
        // The name comes from the map and the recording's own time, so exporting one recording
        // twice gives the same name.
        var name = $"replay-{Safe(recording.MapName)}-{recording.RecordedUtc:yyyyMMdd-HHmmss}.tlr";
        var path = Path.Combine(folder, "Exported", name);
        try { recording.Save(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay not exported: {e.Message}");
            return null;
        }
        ExportedPath = path;
        Log.Info($"Replay exported to {path}");
        return path;
    }

    /// <summary>
    /// Replaces everything but letters, digits, '-' and '_', so "Hill Road/2" becomes "Hill_Road_2"
    /// and cannot add a folder to the path.
    /// </summary>
    static string Safe(string s) => string.Concat(s.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_'));

    protected override void Update()
    {
        // Photo mode holds the replay still.
        if (PhotoMode.Instance is not null) return;
        if (!paused)
        {
            // Unscaled time keeps the replay running whatever the game's time scale; a 0.016 s
            // frame at 0.5× adds 0.008 s.
            time += Time.UnscaledDeltaTime * Speed;
            if (time >= Duration) { time = Duration; paused = true; }
        }
        // Runs while paused too, so a seek or view change still shows on the bar.
        RefreshUi();
    }

    void RefreshUi()
    {
        // Setting the value without notifying keeps playback from calling the slider's listener,
        // which would write `time` back.
        bar?.SetValueWithoutNotify(time);
        if (clock is not null) clock.text = $"{time.ToString("0.0", CultureInfo.InvariantCulture)} / {Duration.ToString("0.0", CultureInfo.InvariantCulture)} s";
        if (playButton?.GetComponentInChildren<Text>() is { } pt) pt.text = paused ? "Play" : "Pause";
        if (viewButton?.GetComponentInChildren<Text>() is { } vt) vt.text = view.ToString();
        if (graph is not null) graph.cursor = time;
        if (status is not null && recording is not null)
        {
            var p = PoseAt(time);
            status.text = FormattableString.Invariant($"{recording.MapName}  ·  {Speed:0.##}×  ·  {p.speed:0} km/h  ·  {p.angle:0}°  ·  ×{p.mult:0.0}") +
                (ExportedPath is not null ? "  ·  exported " + Path.GetFileName(ExportedPath) : "");
        }
    }

    /// <summary>
    /// Placing after Update means the car and camera use this frame's `time`.
    /// </summary>
    protected override void LateUpdate() => Place();

    /// <summary>The recorded car at a time: position along a smooth curve through the poses, rotation between the two nearest.</summary>
    public (Vector3 pos, Quaternion rot, float speed, float angle, float mult) PoseAt(float seconds)
    {
        var poses = recording!.Poses;
        // Fractional index into the poses. At 7.25, i is 7, j is 8 and f is 0.25, so speeds of 100
        // and 104 give 101. Drift angle and multiplier are not blended but held from pose i.
        float at = (firstStep + seconds / StepSeconds) / DriveRecording.PoseEvery;
        int i = Math.Clamp((int)MathF.Floor(at), 0, poses.Count - 1);
        int j = Math.Min(i + 1, poses.Count - 1);
        float f = Math.Clamp(at - i, 0f, 1f);
        var a = poses[i];
        var b = poses[j];
        // The curve needs a neighbour on each side; at either end of the list the end pose stands
        // in for the missing one.
        var p0 = poses[Math.Max(0, i - 1)].Position;
        var p3 = poses[Math.Min(poses.Count - 1, j + 1)].Position;
        var pos = CatmullRom(p0, a.Position, b.Position, p3, f);
        return (pos, Quaternion.Slerp(a.Rotation, b.Rotation, f), a.SpeedKmh + (b.SpeedKmh - a.SpeedKmh) * f, a.DriftAngle, a.Multiplier);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        // Passes through p1 at t = 0 and p2 at t = 1, with p0 and p3 shaping only the bend. Evenly
        // spaced points 0, 1, 2, 3 give 1.5 at t = 0.5.
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    void Place()
    {
        if (recording is null || body is null || cam is null) return;
        var (pos, rot, _, _, _) = PoseAt(time);
        body.Transform.SetPositionAndRotation(pos, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        // Heading on the ground plane, so pitch does not raise or lower the cameras. The tiny Z
        // term gives Normalize a non-zero vector when the car points straight up or down.
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-4f));
        var ct = cam.Transform;
        switch (view)
        {
            case View.Chase:
                var want = pos - flat * 6.5f + Vector3.UnitY * 2.4f;
                // At 60 frames a second this closes a tenth of the gap each frame; the cap at 1
                // stops a frame longer than 1/6 s from overshooting.
                chasePos = hasChase ? Vector3.Lerp(chasePos, want, MathF.Min(1f, Time.UnscaledDeltaTime * 6f)) : want;
                hasChase = true;
                ct.Position = chasePos;
                ct.LookAt(pos + Vector3.UnitY * 0.9f);
                break;
            case View.Hood:
                // The offset is turned by the full rotation, so the view pitches and rolls with
                // the car.
                ct.SetPositionAndRotation(pos + Vector3.Transform(new Vector3(0f, 1.25f, 0.6f), rot), rot);
                break;
            case View.Trackside:
                // A post beside the road ahead of the car; a new one once the car has gone past and away.
                if (!hasTrackside || Vector3.Distance(trackside, pos) > 45f)
                {
                    // A new post stands about 29.5 from the car, well inside the 45 limit, so on a
                    // straight road it lasts until the car is about 44 past it.
                    var side = Vector3.Cross(Vector3.UnitY, flat);
                    trackside = pos + flat * 28f + side * 9f + Vector3.UnitY * 2.2f;
                    hasTrackside = true;
                }
                ct.Position = trackside;
                ct.LookAt(pos + Vector3.UnitY * 0.7f);
                break;
        }
    }
}
