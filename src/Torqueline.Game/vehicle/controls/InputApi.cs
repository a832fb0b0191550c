using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Controls;

/// <summary>
/// The one shared view of the driver's controls. On the desktop every source counts at once: the
/// on-screen controls (through <see cref="InputUI"/>), and the keyboard and gamepad, which
/// <see cref="DesktopControls"/> writes into the desktop fields below. Continuous controls take the
/// strongest source; held buttons count when any source holds them.
/// </summary>
public sealed class InputApi : Component
{
    public static InputApi? Instance { get; private set; }

    static InputApi() => StaticState.Register(() => Instance = null);

    /// <summary>0 engaged .. 1 open; written by the drive model and by a garage car.</summary>
    public float clutch;

    // Keyboard and gamepad state, written each frame by DesktopControls (or by a test driver).
    public float desktopSteering;
    public float desktopGas;
    public float desktopBrake;
    public bool desktopHandBrake;
    public bool desktopHorn;

    // Used only while no on-screen controls exist (headless runs, tools).
    bool ownGearUp, ownGearDown;
    Enums.GearState ownGearState = Enums.GearState.Oto;
    Enums.CameraState ownCameraState;
    Enums.EngineState ownEngineState = Enums.EngineState.Racing;

    static InputUI? UI => InputUI.Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public float SteeringWheel
    {
        get
        {
            float screen = UI?.SteeringAngle ?? 0f;
            return MathF.Abs(desktopSteering) > MathF.Abs(screen) ? desktopSteering : screen;
        }
    }

    public float Gas
    {
        get => MathF.Max(UI?.gas ?? 0f, desktopGas);
        set { if (UI is { } ui) ui.gas = value; else desktopGas = value; }
    }

    public float Brake => MathF.Max(UI?.brake ?? 0f, desktopBrake);

    public float Clutch { get => clutch; set => clutch = value; }

    public bool HandBrake => (UI?.handBrake ?? false) || desktopHandBrake;

    public bool Horn => (UI?.horn ?? false) || desktopHorn;

    public bool EmergencySignals
    {
        get => UI?.emergencySignals ?? false;
        set { if (UI is { } ui) ui.emergencySignals = value; }
    }

    public bool LeftSignal
    {
        get => UI?.leftSignal ?? false;
        set { if (UI is { } ui) ui.leftSignal = value; }
    }

    public bool RightSignal
    {
        get => UI?.rightSignal ?? false;
        set { if (UI is { } ui) ui.rightSignal = value; }
    }

    public bool Radio => UI?.radio ?? false;

    public bool PushToTalk => UI?.pushToTalk ?? false;

    public bool GearUp
    {
        get => UI?.gearUp ?? ownGearUp;
        set { if (UI is { } ui) ui.gearUp = value; else ownGearUp = value; }
    }

    public bool GearDown
    {
        get => UI?.gearDown ?? ownGearDown;
        set { if (UI is { } ui) ui.gearDown = value; else ownGearDown = value; }
    }

    public Enums.EngineState EngineStates
    {
        get => UI?.engineState ?? ownEngineState;
        set { if (UI is { } ui) ui.engineState = value; else ownEngineState = value; }
    }

    public Enums.CameraState CameraStates
    {
        get => UI?.cameraState ?? ownCameraState;
        set { if (UI is { } ui) ui.cameraState = value; else ownCameraState = value; }
    }

    public Enums.GearState GearStates
    {
        get => UI?.gearState ?? ownGearState;
        set { if (UI is { } ui) ui.gearState = value; else ownGearState = value; }
    }

    public Enums.LightState LightStates => UI?.lightState ?? Enums.LightState.LightOff;
}
