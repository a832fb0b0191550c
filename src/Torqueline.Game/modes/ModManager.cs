using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Modes;

/// <summary>
/// Runs a map's game mode: free roam with its event start points, or an event level (stunt, drift,
/// rally) held three seconds at its start, timed to the finish line, unlocking the next level and
/// stage in the profile. Every change of mode is announced through <see cref="SendModType"/>.
/// </summary>
public sealed class ModManager : Component
{
    public const float HoldSeconds = 3f;
    /// <summary>With Ctrl (a developer key): plain R is the car's radio.</summary>
    public const Key RestartKey = Key.R;

    public static ModManager? Instance { get; private set; }

    /// <summary>Raised when the car is ready, when an attempt starts and when a free-roam event hands back.</summary>
    public static event Action<Enums.ModType>? SendModType;
    /// <summary>An event's finish line was crossed; raised before the results open.</summary>
    public static event Action? onFinish;

    /// <summary>The online duties; refused until online events exist.</summary>
    public static IOnlineEvents OnlineEvents { get; set; } = NoOnlineEvents.Instance;

    IOnlineEvents? online;

    /// <summary>This manager's online duties: the ones it was started with, else the current ones.</summary>
    public IOnlineEvents Online { get => online ?? OnlineEvents; set => online = value; }

    public Enums.ModType previousModType;
    public Enums.ModType modType;
    public Enums.MapType mapType;
    public int levelIndex;
    /// <summary>The event panel's time text.</summary>
    public Text? eventTimeText;
    public int currentStuntlevelSecond, currentDriftlevelSecond, currentRallylevelSecond;
    public GameObject[] stuntMapPrefabs = Array.Empty<GameObject>();
    public int stuntLevelSecond;
    public GameObject[] stuntModClosedObj = Array.Empty<GameObject>();
    public GameObject[] driftMapPrefabs = Array.Empty<GameObject>();
    public int driftLevelSecond;
    public GameObject[] driftModClosedObj = Array.Empty<GameObject>();
    public GameObject[] rallyMapPrefabs = Array.Empty<GameObject>();
    public int rallyLevelSecond;
    public GameObject[] rallyModClosedObj = Array.Empty<GameObject>();
    public GameObject? car;
    public GameObject? stuntPrefab, driftPrefab, rallyPrefab;
    public Transform[] finishShowArea = Array.Empty<Transform>();
    /// <summary>Game time, in seconds, at the start of the running attempt.</summary>
    public double startTime;
    public bool eventStart;
    public bool isMaster, mine;
    public NetworkCar? pp;
    public GameObject? StuntCamera;
    /// <summary>Its "Start" flag runs the finish show's camera move.</summary>
    public Animator? finishAnimator;
    public GameObject? DriftStartPoint, StuntStartPoint, RallyStartPoint;
    public GameObject? driftStartPointObj, stuntStartPointObj, rallyStartPointObj;
    public bool freeOfflineEvent;

    static ModManager() => StaticState.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Instance = null;
        SendModType = null;
        onFinish = null;
        OnlineEvents = NoOnlineEvents.Instance;
    }

    static GameUiManager? Hud => GameUiManager.Instance;

    protected override void Awake()
    {
        Instance = this;
        StuntCamera?.SetActive(false);
    }

    protected override void Start()
    {
        SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;
        levelIndex = Data.GameModeLoading;
    }

    protected override void OnDestroy()
    {
        SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;
        if (IsOnlineEvent(modType)) Online.Shutdown();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // Mode groups.
    public static bool IsFree(Enums.ModType m) => m is Enums.ModType.FreeOffline or Enums.ModType.FreeOnline;
    public static bool IsStunt(Enums.ModType m) => m is Enums.ModType.StuntOffline or Enums.ModType.StuntOnline;
    public static bool IsDrift(Enums.ModType m) => m is Enums.ModType.DriftOffline or Enums.ModType.DriftOnline;
    public static bool IsRally(Enums.ModType m) => m is Enums.ModType.RallyOffline or Enums.ModType.RallyOnline;
    public static bool IsOfflineEvent(Enums.ModType m) => m is Enums.ModType.StuntOffline or Enums.ModType.DriftOffline or Enums.ModType.RallyOffline;
    public static bool IsOnlineEvent(Enums.ModType m) => m is Enums.ModType.StuntOnline or Enums.ModType.DriftOnline or Enums.ModType.RallyOnline;
    public static bool IsEvent(Enums.ModType m) => IsOfflineEvent(m) || IsOnlineEvent(m);

    /// <summary>Minutes, seconds and milliseconds, each at least two digits: 01:05:07, 00:59:350.</summary>
    public static string FormatEventTime(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        var c = CultureInfo.InvariantCulture;
        return ((int)t.TotalMinutes).ToString("00", c) + ":" + t.Seconds.ToString("00", c) + ":" + t.Milliseconds.ToString("00", c);
    }

    public void SceneCarLoader_onReadyCar(GameObject readyCar)
    {
        car = readyCar;
        pp = readyCar.GetComponent<NetworkCar>();
        var name = Preferences.GetString(ProfileKeys.GameMode, nameof(Enums.ModType.FreeOffline));
        if (!Enum.TryParse<Enums.ModType>(name, false, out var mode) || !Enum.IsDefined(mode))
        {
            // The menu only writes valid names; a damaged value still gets the player driving.
            Log.Warning($"'{name}' is no game mode; using free roam");
            mode = Enums.ModType.FreeOffline;
        }
        previousModType = modType = mode;
        SendModType?.Invoke(modType);
        if (IsOfflineEvent(modType)) levelIndex = Data.GameModeLoading;
        else if (IsOnlineEvent(modType)) Online.StartEvent(this);
        else if (IsFree(modType)) FreeMod();
        SetMod();
    }

    /// <summary>Places the drift, rally and stunt start points of free roam for the unlocked levels of this map's stage.</summary>
    public void FreeMod()
    {
        foreach (var p in new[] { driftStartPointObj, rallyStartPointObj, stuntStartPointObj })
            if (p) Destroy(p);
        driftStartPointObj = rallyStartPointObj = stuntStartPointObj = null;

        int drift, rally, stunt;
        switch (mapType)
        {
            case Enums.MapType.Runway: (drift, rally, stunt) = (Data.DriftCurrentLevelIndex, Data.RallyCurrentLevelIndex, Data.StuntCurrentLevelIndex2); break;
            case Enums.MapType.Terrain_Day: (drift, rally, stunt) = (Data.DriftCurrentLevelIndex3, Data.RallyCurrentLevelIndex3, Data.StuntCurrentLevelIndex4); break;
            case Enums.MapType.City_Night: (drift, rally, stunt) = (Data.DriftCurrentLevelIndex2, Data.RallyCurrentLevelIndex2, Data.StuntCurrentLevelIndex3); break;
            default: return;
        }
        driftStartPointObj = PlaceStartPoint(DriftStartPoint, driftMapPrefabs, drift, +1f);
        rallyStartPointObj = PlaceStartPoint(RallyStartPoint, rallyMapPrefabs, rally, -1f);
        stuntStartPointObj = PlaceStartPoint(StuntStartPoint, stuntMapPrefabs, stunt, 0f);
    }

    /// <summary>
    /// At the start of level <paramref name="index"/>, moved one metre right and ahead per unit of
    /// <paramref name="offset"/>. Levels load at this manager's pose, so the start is taken relative to it.
    /// </summary>
    GameObject? PlaceStartPoint(GameObject? marker, GameObject[] levels, int index, float offset)
    {
        if (marker is null || index < 0 || index >= levels.Length) return null;
        if (StartPose(levels[index]) is not { } pose) return null;
        var (position, rotation) = pose;
        var right = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, rotation);
        var forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rotation);
        return Instantiate(marker, position + (right + forward) * offset, rotation);
    }

    /// <summary>World pose of a level template's car start once loaded at this manager's pose.</summary>
    (System.Numerics.Vector3, System.Numerics.Quaternion)? StartPose(GameObject level)
    {
        var start = level.GetComponent<ModPrefabs>()?.carStartPoint;
        if (start is null) return null;
        var root = level.Transform;
        var local = root.InverseTransformPoint(start.Position);
        var localRot = System.Numerics.Quaternion.Inverse(root.Rotation) * start.Rotation;
        return (Transform.TransformPoint(local), Transform.Rotation * localRot);
    }

    /// <summary>Loads the current mode's level (and asks for an interstitial on every call).</summary>
    public void SetMod()
    {
        AdManager.Instance?.ShowNextInter();
        if (!IsEvent(modType)) return;
        LoadLevel(modType);
    }

    /// <summary>Starts an event from a free-roam start point; the clock starts three seconds later.</summary>
    public void SetMod(Enums.ModType mode, bool freeOfflineEvent)
    {
        this.freeOfflineEvent = freeOfflineEvent;
        Hud?.SetEventPanel(mode);
        modType = mode;
        if (IsEvent(mode)) LoadLevel(mode);
    }

    void LoadLevel(Enums.ModType mode)
    {
        foreach (var o in ClosedObjects(mode)) o?.SetActive(false);
        if (IsOnlineEvent(mode)) levelIndex = Online.RoomLevelIndex(mode, levelIndex);
        var templates = Templates(mode);
        if (levelIndex < 0 || levelIndex >= templates.Length)
        {
            Log.Error($"No {mode} level {levelIndex} in this map ({templates.Length} levels)");
            return;
        }
        var old = LevelObject(mode);
        if (old) Destroy(old);
        var level = Instantiate(templates[levelIndex], Transform.Position, Transform.Rotation, Transform);
        SetLevelObject(mode, level);
        if (IsOnlineEvent(mode))
        {
            var seconds = IsStunt(mode) ? stuntLevelSecond : IsDrift(mode) ? driftLevelSecond : rallyLevelSecond;
            if (IsStunt(mode)) currentStuntlevelSecond = seconds;
            else if (IsDrift(mode)) currentDriftlevelSecond = seconds;
            else currentRallylevelSecond = seconds;
            Online.StartCountdown(this, mode, seconds);
        }
        SetCarPos();
    }

    GameObject[] Templates(Enums.ModType m) => IsStunt(m) ? stuntMapPrefabs : IsDrift(m) ? driftMapPrefabs : rallyMapPrefabs;
    GameObject[] ClosedObjects(Enums.ModType m) => IsStunt(m) ? stuntModClosedObj : IsDrift(m) ? driftModClosedObj : rallyModClosedObj;
    public GameObject? LevelObject(Enums.ModType m) => IsStunt(m) ? stuntPrefab : IsDrift(m) ? driftPrefab : IsRally(m) ? rallyPrefab : null;

    void SetLevelObject(Enums.ModType m, GameObject? level)
    {
        if (IsStunt(m)) stuntPrefab = level;
        else if (IsDrift(m)) driftPrefab = level;
        else if (IsRally(m)) rallyPrefab = level;
    }

    /// <summary>Holds the car at the loaded level's start; the attempt starts three seconds later.</summary>
    public void SetCarPos()
    {
        if (!IsEvent(modType)) return;
        CancelInvoke(nameof(StarEvent));
        var start = LevelObject(modType)?.GetComponent<ModPrefabs>()?.carStartPoint;
        if (car && start is not null)
        {
            var body = car!.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.IsKinematic = true;
                body.Velocity = System.Numerics.Vector3.Zero;
                body.AngularVelocity = System.Numerics.Vector3.Zero;
            }
            car.Transform.SetPositionAndRotation(start.Position, start.Rotation);
        }
        Invoke(StarEvent, HoldSeconds, nameof(StarEvent));
    }

    public void StarEvent()
    {
        eventStart = true;
        startTime = GameNow;
        Freeze(false);
        SendModType?.Invoke(modType);
    }

    /// <summary>Levels of the kind of <paramref name="m"/> in this map.</summary>
    public int LevelCount(Enums.ModType m) => Templates(m).Length;

    public void Freeze(bool frozen)
    {
        if (car && car!.GetComponent<Rigidbody>() is { } body) body.IsKinematic = frozen;
    }

    // Game time, not the wall clock: the attempt's time stops with a paused game, follows the time
    // scale and does not run ahead when frames are slow.
    static double GameNow => World.Current.Time.ElapsedPrecise;

    /// <summary>Game time since the running attempt started.</summary>
    public TimeSpan EventTime => TimeSpan.FromSeconds(Math.Max(0.0, GameNow - startTime));

    /// <summary>The running attempt's time text, or null when none runs.</summary>
    public string? EventTimeText => eventStart ? FormatEventTime(EventTime) : null;

    protected override void Update()
    {
        if (eventTimeText is not null)
        {
            var text = EventTimeText;
            eventTimeText.GameObject.SetActive(text is not null);
            if (text is not null) eventTimeText.text = text;
        }
        if (DeveloperKeys.Down(InputState.Current, RestartKey)) ReStartLevel();
    }

    /// <summary>Back to the start of the level: drift dropped, three-second hold again.</summary>
    public void ReStartLevel()
    {
        eventStart = false;
        SetCarPos();
        DriftMeter.Instance?.ResetDriftMeter();
    }

    /// <summary>The car crossed the finish line.</summary>
    public void Finish()
    {
        eventStart = false;
        if (IsFree(modType) || (int)modType > (int)Enums.ModType.RallyOnline) return;
        onFinish?.Invoke();
        if (IsOfflineEvent(modType))
        {
            Hud?.ModFinish(freeOfflineEvent);
            Freeze(true);
            Unlock();
            return;
        }
        if (modType == Enums.ModType.DriftOnline)
        {
            var points = DriftMeter.Instance?.DriftPointReal ?? 0;
            Freeze(true);
            ReStartLevel();
            Online.SubmitDriftPoints(points);
            return;
        }
        Freeze(true);
        ReStartLevel();
        Online.SubmitTime(FormatEventTime(EventTime));
    }

    /// <summary>Opens the level after this one in the stage being played.</summary>
    void Unlock()
    {
        var stage = Data.Stage;
        switch (modType)
        {
            case Enums.ModType.StuntOffline:
                switch (stage)
                {
                    case 0: if (levelIndex >= Data.StuntCurrentLevelIndex) Data.StuntCurrentLevelIndex = levelIndex + 1; break;
                    case 1: if (levelIndex >= Data.StuntCurrentLevelIndex2) Data.StuntCurrentLevelIndex2 = levelIndex + 1; break;
                    case 2: if (levelIndex >= Data.StuntCurrentLevelIndex3) Data.StuntCurrentLevelIndex3 = levelIndex + 1; break;
                    case 3: if (levelIndex >= Data.StuntCurrentLevelIndex4) Data.StuntCurrentLevelIndex4 = levelIndex + 1; break;
                }
                break;
            case Enums.ModType.DriftOffline:
                switch (stage)
                {
                    case 0: if (levelIndex >= Data.DriftCurrentLevelIndex) Data.DriftCurrentLevelIndex = levelIndex + 1; break;
                    case 1: if (levelIndex >= Data.DriftCurrentLevelIndex2) Data.DriftCurrentLevelIndex2 = levelIndex + 1; break;
                    case 2: if (levelIndex >= Data.DriftCurrentLevelIndex3) Data.DriftCurrentLevelIndex3 = levelIndex + 1; break;
                }
                break;
            case Enums.ModType.RallyOffline:
                switch (stage)
                {
                    case 0: if (levelIndex >= Data.RallyCurrentLevelIndex) Data.RallyCurrentLevelIndex = levelIndex + 1; break;
                    case 1: if (levelIndex >= Data.RallyCurrentLevelIndex2) Data.RallyCurrentLevelIndex2 = levelIndex + 1; break;
                    case 2: if (levelIndex >= Data.RallyCurrentLevelIndex3) Data.RallyCurrentLevelIndex3 = levelIndex + 1; break;
                }
                break;
        }
    }

    /// <summary>After the results: the next level of the same kind, or back to free roam for an event started there.</summary>
    public void NextLevel(bool freeEvent)
    {
        foreach (var list in new[] { stuntModClosedObj, driftModClosedObj, rallyModClosedObj })
            foreach (var o in list) o?.SetActive(true);

        if (IsOfflineEvent(modType))
        {
            if (levelIndex < Templates(modType).Length - 1) levelIndex++;
            else
            {
                var stage = Data.Stage;
                if (IsStunt(modType)) { if (stage == Data.StuntStage) Data.StuntStage = stage + 1; }
                else if (IsDrift(modType)) { if (stage == Data.DriftStage) Data.DriftStage = stage + 1; }
                else if (stage == Data.RallyStage) Data.RallyStage = stage + 1;
                levelIndex = 0;
            }
        }

        if (freeEvent)
        {
            if (IsEvent(modType) && LevelObject(modType) is { } level && level)
            {
                level.SetActive(false);
                Destroy(level);
                SetLevelObject(modType, null);
            }
            if (IsFree(previousModType))
            {
                modType = previousModType;
                SendModType?.Invoke(modType);
            }
            FreeMod();
            Hud?.SetEventPanel(Enums.ModType.FreeOffline);
        }
        else SetMod();
        // A next level is held at its start until StarEvent releases it.
        if (!IsInvoking(nameof(StarEvent))) Freeze(false);
    }
}
