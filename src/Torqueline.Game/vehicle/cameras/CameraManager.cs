using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Vehicle.Cameras;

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

    /// <summary>
    /// Builds the seven views under one rig object. Every view is created active so each follower
    /// hears the car loader; the manager then leaves only the selected one on.
    /// </summary>
    public static CameraManager CreateRig(string name = "Cameras")
    {
        var root = new GameObject(name);
        var m = root.AddComponent<CameraManager>();

        // Each view hears from where it looks: only the active view's listener is on.
        static Camera Lens(GameObject go, float fov)
        {
            go.AddComponent<AudioListener>();
            return go.AddComponent<Camera>(c => { c.fieldOfView = fov; c.nearClipPlane = 0.05f; c.farClipPlane = 1500f; });
        }
        GameObject Fixed(string view, Enums.CameraState state, float fov)
        {
            var go = root.CreateChild(view);
            go.AddComponent<StaticFollowCamera>(s => s.cameraState = state);
            Lens(go, fov);
            return go;
        }
        m.hood = Fixed("Hood", Enums.CameraState.Hood, 68f);
        m.front = Fixed("Front", Enums.CameraState.Front, 62f);
        m.wheel = Fixed("Wheel", Enums.CameraState.Wheel, 70f);

        // Low and a little wide, so a car at a steep angle stays whole in the frame.
        m.drift = root.CreateChild("Drift");
        var driftCenter = m.drift.CreateChild("Center");
        var driftLens = driftCenter.CreateChild("Camera", new Vector3(0f, 1.15f, -6.4f));
        Lens(driftLens, 62f);
        m.drift.AddComponent<DriftCam>(d => { d.center = driftCenter.Transform; d.xAngle = 12f; d.rotlerp = 2.6f; });

        m.racing = root.CreateChild("Racing");
        var racingLens = m.racing.CreateChild("Camera");
        racingLens.Transform.LocalRotation = MathEx.Euler(9f, 0f, 0f);
        Lens(racingLens, 60f);
        m.racing.AddComponent<RacingCam>(r => r.cameraTransform = racingLens.Transform);

        m.fps = root.CreateChild("Fps");
        var fpsCenter = m.fps.CreateChild("Center");
        Lens(fpsCenter, 74f);
        m.fps.AddComponent<FpsCam>(f => f.center = fpsCenter.Transform);

        m.freeCam = root.CreateChild("FreeCam");
        var orbit = m.freeCam.CreateChild("Orbit", new Vector3(0f, 0.8f, 0f));
        var freeLens = orbit.CreateChild("Camera", new Vector3(0f, 0f, -7.5f));
        Lens(freeLens, 55f);
        m.freeCam.AddComponent<FreeCamCenter>(f => f.orbit = orbit.Transform);
        return m;
    }

    /// <summary>Switches the whole rig on or off (off also selects the drift view).</summary>
    public void SetAllCamera(bool active) => GameObject.SetActive(active);
}
