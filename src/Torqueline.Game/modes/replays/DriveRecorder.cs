using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Records the visit to a map from its scene's first frame: frame times, the player's car's inputs
/// per fixed step (after the input layer), its pose and drift state every few steps, and where the
/// combo broke. In a re-drive it feeds the recorded inputs to the car instead and records what
/// the car does with them.
/// </summary>
public sealed class DriveRecorder : Component, IDriveInputTap
{
    public static DriveRecorder? Instance { get; private set; }

    /// <summary>Set by a re-drive before the map loads: the recording whose inputs the car drives on.</summary>
    public static DriveRecording? Playback { get; set; }

    /// <summary>An event's attempt crossed the finish line; the recording carries its claimed score.</summary>
    public static event Action<DriveRecording>? onAttemptEnd;

    static DriveRecorder() => StaticState.Register(() => { Instance = null; Playback = null; onAttemptEnd = null; });

    public DriveRecording Recording { get; private set; } = new();
    public DriveRecording? Source { get; private set; }
    public bool Replaying => Source is not null;
    public CarPhysics? car;
    public int StepIndex => step;
    /// <summary>Frames run since the scene started (the recorder's updates), recorded or re-driven alike.</summary>
    public int Frame { get; private set; }

    // Run once this frame's time is in the recording: a finish comes in a fixed step, before the frame's update.
    readonly List<Action<DriveRecording>> afterFrame = new();

    int step;
    bool wasRunning;
    int lastAmount = 1;
    bool wasDrifting;
    ComboBreakReason pending = ComboBreakReason.AngleUnderThreshold;
    float speedBefore;

    protected override void Awake()
    {
        Instance = this;
        Source = Playback;
        var scene = GameObject.Scene;
        var r = Recording;
        r.BuildVersion = ReplayBuild.Id;
        r.SceneIndex = scene?.BuildIndex ?? -1;
        r.MapName = scene?.Name ?? "";
        r.Mode = Preferences.GetString(ProfileKeys.GameMode, nameof(Enums.ModType.FreeOffline));
        r.Level = Data.GameModeLoading;
        r.Stage = Data.Stage;
        r.Car = Data.CurrentCarName;
        r.Upgrades = UpgradeData.SumOrder.Select(p => Data.LoadUpgrade(r.Car, p)).ToArray();
        r.RecordedUtc = Clock.Current.UtcNow;
        r.Seed = Source?.Seed ?? Random.Shared.Next();
        r.Clocks = World.Current.Time.Clocks;
    }

    protected override void OnEnable()
    {
        SceneCarLoader.onReadyCar += OnReadyCar;
        ModManager.onFinish += OnFinish;
    }

    protected override void OnDisable()
    {
        SceneCarLoader.onReadyCar -= OnReadyCar;
        ModManager.onFinish -= OnFinish;
        if (car is not null && ReferenceEquals(car.inputTap, this)) car.inputTap = null;
        if (!Replaying) ReplayStore.KeepFreeRoam(Recording);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    void OnReadyCar(GameObject go)
    {
        car = go.GetComponent<CarPhysics>();
        if (car is null) return;
        car.inputTap = this;
        Recording.SpawnPosition = go.Transform.Position;
        Recording.SpawnRotation = go.Transform.Rotation;
        Recording.EngineState = (int)car.engineState;
        PhotoButton();
        if (ReplayPlayer.OpenOnLoad is { } opened)
        {
            ReplayPlayer.OpenOnLoad = null;
            ReplayPlayer.Open(opened, car);
        }
    }

    void OnFinish()
    {
        Recording.FinishStep = step;
        // The attempt ended with a combo still running.
        if (DriftMeter.Instance is { isDrifted: true }) Recording.Breaks.Add(new ComboBreak(step, ComboBreakReason.TimeOut, true));
        Recording.ClaimedScore = AttemptScore.Current();
        Recording.FinishLevel = ModManager.Instance?.levelIndex ?? -1;
        if (!Replaying)
            AfterFrame(r =>
            {
                ReplayStore.KeepIfBest(r);
                onAttemptEnd?.Invoke(r);
            });
    }

    /// <summary>
    /// Calls <paramref name="then"/> with the recording once the running frame's time is in it, so a
    /// re-drive of what it holds runs the frame (and the finish in it) too.
    /// </summary>
    public void AfterFrame(Action<DriveRecording> then) => afterFrame.Add(then);

    /// <summary>Sets the claimed score to the one the attempt has now (a recording saved before any finish).</summary>
    public void Seal()
    {
        if (Recording.FinishStep < 0) Recording.ClaimedScore = AttemptScore.Current();
    }

    /// <summary>The map's source of chance, seeded from the recording; unseeded when nothing records.</summary>
    public static Random SceneRandom() => Instance is { } i ? new Random(i.Recording.Seed) : new Random();

    public DriveInputs Step(DriveInputs live)
    {
        DriveInputs s = Source is { } src ? (step < src.Steps.Count ? src.Steps[step] : default) : live;
        Recording.Steps.Add(s);
        if (step % DriveRecording.PoseEvery == 0 && car is not null)
        {
            var t = car.Transform;
            Recording.Poses.Add(RecordedPose.Of(t.Position, t.Rotation, car.SpeedKmh, car.DriftAngle, (float)(DriftMeter.Instance?.driftAmount ?? 1.0)));
        }
        step++;
        return s;
    }

    protected override void Update()
    {
        // Game time, not the wall clock's: a pause (time scale 0) steps nothing and is kept as such.
        if (!Replaying) Recording.Frames.Add(World.Current.Time.DeltaTime);
        Frame++;
        if (afterFrame.Count > 0)
        {
            var due = afterFrame.ToArray();
            afterFrame.Clear();
            foreach (var a in due) a(Recording);
        }
        var mm = ModManager.Instance;
        bool running = mm is not null && mm.eventStart;
        if (running && !wasRunning)
        {
            Recording.AttemptStartStep = step;
            Recording.Breaks.Clear();
            StartGhost();
        }
        wasRunning = running;
        WatchCombo();
    }

    // Free roam has a Photo button (F12) under the main menu button; a replay has its own on its bar.
    void PhotoButton()
    {
        if (Replaying || photoButton is not null || !Recording.Mode.StartsWith("Free", StringComparison.Ordinal)) return;
        // Inside the driving HUD when there is one, so it fades with it under the pause menu, settings and results.
        Component parent;
        if (Torqueline.Game.Modes.Hud.GameUiManager.Instance?.GUI is { } gui) parent = gui;
        else
        {
            var canvas = Torqueline.Engine.UI.UiBuilder.Canvas("PhotoButton", 6);
            canvas.GameObject.Transform.SetParent(Transform);
            parent = canvas;
        }
        photoButton = Torqueline.Engine.UI.UiBuilder.Button(parent, "Photo", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(240, 222), new System.Numerics.Vector2(160, 64), OpenPhoto, 28);
        photoButton.shortcut = PhotoMode.OpenKey;
        photoButton.GameObject.Name = "PhotoButton";
    }

    Torqueline.Engine.UI.Button? photoButton;

    public void OpenPhoto()
    {
        if (car is null || PhotoMode.Instance is not null || ReplayPlayer.Instance is not null) return;
        PhotoMode.Open(car.Transform.Position, Torqueline.Engine.Rendering.Camera.Main, Recording.MapName);
    }

    /// <summary>The ghost of the level's best attempt, while one drives beside the player.</summary>
    public GhostCar? Ghost { get; private set; }

    // Each start of an event's attempt (the first, and every retry) gets the best attempt as a ghost.
    void StartGhost()
    {
        if (Ghost is not null) Destroy(Ghost.GameObject);
        Ghost = null;
        if (Replaying || car is null || Recording.Mode.StartsWith("Free", StringComparison.Ordinal)) return;
        if (ReplayStore.LoadBest(Recording.LevelKey) is { } best && best.Poses.Count * DriveRecording.PoseEvery > best.AttemptStartStep)
        {
            Ghost = GhostCar.Create(car, best, this);
            Log.Info($"Ghost of the best attempt ({best.ClaimedScore} points) on {Recording.LevelKey}");
        }
    }

    // The drift meter steps its multiplier down once the drift timer runs dry, and banks when the last
    // step empties; the reason is what ended the drift before that.
    void WatchCombo()
    {
        var dm = DriftMeter.Instance;
        if (dm is null || car is null) return;
        float angle = car.DriftAngle, kmh = car.SpeedKmh;
        bool drifting = angle > 15f && car.isground;
        if (wasDrifting && !drifting)
        {
            if (!car.isground) pending = ComboBreakReason.OffSurface;
            else if (speedBefore - kmh > 15f) pending = ComboBreakReason.WallHit;
            else if (kmh < 10f) pending = ComboBreakReason.TooSlow;
            else pending = ComboBreakReason.AngleUnderThreshold;
        }
        if (dm.fakeDriftAmount < lastAmount) Recording.Breaks.Add(new ComboBreak(step, pending, false));
        if (wasBanked(dm)) Recording.Breaks.Add(new ComboBreak(step, pending, true));
        lastAmount = dm.fakeDriftAmount;
        lastDrifted = dm.isDrifted;
        wasDrifting = drifting;
        speedBefore = kmh;
    }

    bool lastDrifted;
    bool wasBanked(DriftMeter dm) => lastDrifted && !dm.isDrifted;
}
