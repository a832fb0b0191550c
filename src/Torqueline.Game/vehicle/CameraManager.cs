using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// The in-map camera rig: one object per view, exactly one active, chosen by the input's camera
/// state and remembered under "CameraState". A rig that is switched off falls back to the drift view.
/// </summary>
public sealed class CameraManager : Component
{
    public const string PreferenceKey = "CameraState";

    public static CameraManager? Instance { get; private set; }

    /// <summary>Raised on every camera change: whether the first-person view is now active.</summary>
    public static event Action<bool>? FpsCamActivated;

    static CameraManager() => StaticState.Register(() =>
    {
        Instance = null;
        FpsCamActivated = null;
    });

    public GameObject? hood, front, wheel, drift, racing, fps, freeCam;
    public Enums.CameraState cameraState = Enums.CameraState.Racing;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        cameraState = StoredState();
        if (InputApi.Instance is { } input) input.CameraStates = cameraState;
        ChangeCamera();
    }

    /// <summary>The stored view; "Racing" when absent or not one of the seven names.</summary>
    public static Enums.CameraState StoredState()
    {
        string name = Preferences.GetString(PreferenceKey, nameof(Enums.CameraState.Racing));
        return Enum.GetNames<Enums.CameraState>().Contains(name) ? Enum.Parse<Enums.CameraState>(name) : Enums.CameraState.Racing;
    }

    protected override void Update()
    {
        if (InputApi.Instance is not { } input || input.CameraStates == cameraState) return;
        cameraState = input.CameraStates;
        ChangeCamera();
    }

    protected override void OnDisable()
    {
        cameraState = Enums.CameraState.Drift;
        if (InputApi.Instance is { } input) input.CameraStates = Enums.CameraState.Drift;
        ChangeCamera();
    }

    public GameObject? ObjectOf(Enums.CameraState state) => state switch
    {
        Enums.CameraState.Hood => hood,
        Enums.CameraState.Front => front,
        Enums.CameraState.Wheel => wheel,
        Enums.CameraState.Drift => drift,
        Enums.CameraState.Racing => racing,
        Enums.CameraState.Fps => fps,
        Enums.CameraState.FreeCam => freeCam,
        _ => null,
    };

    public void ChangeCamera()
    {
        foreach (var go in new[] { hood, front, wheel, drift, racing, fps, freeCam })
            if (go) go!.SetActive(false);
        var selected = ObjectOf(cameraState);
        if (selected) selected!.SetActive(true);
        FpsCamActivated?.Invoke(fps is not null && fps && fps.ActiveSelf);
        Preferences.SetString(PreferenceKey, cameraState.ToString());
    }

    /// <summary>Switches the whole rig on or off (off also selects the drift view).</summary>
    public void SetAllCamera(bool active) => GameObject.SetActive(active);
}
