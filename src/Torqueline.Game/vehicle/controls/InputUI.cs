/*
 * Collects what the driver asks for as plain fields, which InputApi reads and merges with the
 * keyboard and gamepad values. Widgets, and DesktopControls for its switches, call the button
 * handlers; these change a field first and then update the sprite, text or object that shows it.
 * Stored settings and the game mode arrive through static events and overwrite the control types,
 * the gas type and the engine state. Status texts and signal blinking run on Invoke timers that
 * look methods up by name, so those methods must keep matching the names passed in.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Controls;

/// <summary>
/// The raw state of the driver's controls, written by the on-screen widgets (and by the desktop
/// keys through the same handlers), with the button sprites and short status texts they show.
/// </summary>
public sealed class InputUI : Component
{
    public static InputUI? Instance { get; private set; }

    /// <summary>
    /// Registers a reset for the static reference, which would otherwise outlive the scene object
    /// it points to.
    /// </summary>
    static InputUI() => StaticState.Register(() => Instance = null);

    public float gas;
    public float brake;
    /// <summary>
    /// Ramped arrow steering from -1 to 1. Update recomputes it from leftPress and rightPress, so a
    /// value written from elsewhere is pulled back towards the held direction.
    /// </summary>
    public float steringAngle;
    public bool handBrake;
    public bool horn;
    public Enums.EngineState engineState = Enums.EngineState.Racing;
    public Enums.CameraState cameraState;
    public Enums.GearState gearState;
    public Enums.LightState lightState;
    public Enums.GasType gasType;
    public Enums.ControlType controlType;
    public bool emergencySignals, leftSignal, rightSignal;
    /// <summary>
    /// Which button should be blinking, kept apart from the signal states above. Turning the
    /// hazards on lowers both turn flags here but leaves leftSignal and rightSignal as they were.
    /// </summary>
    public bool leftSignalActive, rightSignalActive, emegencySignalActive;
    public bool radio;
    public bool pushToTalk;
    /// <summary>
    /// Latched presses: the handlers here only set them and there is no release handler. A reader
    /// clears them through the setters of InputApi.
    /// </summary>
    public bool gearUp, gearDown;
    public bool leftPress, rightPress;
    public GameSetting gameSetting = new();

    // Scene references, all optional: a missing widget only skips its look.
    public SteeringWheel? steeringWheel;
    public SliderGas? sliderGas;
    public GameObject? arrowControls, steeringWheelControls;
    public GameObject? toggleGasButton, sliderGasButton;
    public GameObject? menu;
    public GameObject? musicPlayer;
    public Transform? gearCursor;
    public Transform? dTransformHolder, mTransformHolder, nTransformHolder;
    public System.Numerics.Quaternion dRotation = System.Numerics.Quaternion.Identity, mRotation = System.Numerics.Quaternion.Identity, nRotation = System.Numerics.Quaternion.Identity;
    public GameObject? gearUpDownArrow;
    public CanvasGroup? canvasGroup;
    public Image? lightButton;
    public Texture? lowBeam, highBeam, lightOff;
    public Image? engineStateButton;
    public Texture? normalMode, driftMode, racingMode;
    public Graphic? leftSignalButton, rightSignalButton, emergencySignalButton;
    public Text? cameraStatusText, engineStateStatusText;

    /// <summary>Sideways tilt of the device in g; the desktop feeds it from the gamepad stick.</summary>
    public Func<float> tiltSource = static () => 0f;

    public static readonly ColorF SignalGreen = new(0.2f, 0.9f, 0.3f, 1f);
    public static readonly ColorF HazardRed = new(0.95f, 0.15f, 0.12f, 1f);

    /// <summary>Steering of the selected control type; tilt is deliberately not clamped.</summary>
    public float SteeringAngle => controlType switch
    {
        Enums.ControlType.Button => steringAngle,
        Enums.ControlType.SteeringWheel => steeringWheel is not null ? steeringWheel.GetClampedValue() : 0f,
        Enums.ControlType.Tilt => tiltSource() * (gameSetting.controlSensivity + 0.1f),
        _ => 0f,
    };

    protected override void Awake()
    {
        Instance = this;
        // The change event only reports later changes, so the stored settings are applied once
        // here.
        ApplySetting(Data.GetGameSetting());
    }

    protected override void OnEnable()
    {
        // Each enable starts again in racing mode with the lights off, and the two sprites are set
        // to match.
        engineState = Enums.EngineState.Racing;
        lightState = Enums.LightState.LightOff;
        if (lightButton is not null && lightOff is not null) lightButton.sprite = lightOff;
        if (engineStateButton is not null && racingMode is not null) engineStateButton.sprite = racingMode;
        // OnEnable can run many times, and the subscription is dropped only in OnDestroy. Removing
        // the handler before adding it keeps it single, so one change is not applied twice.
        Data.onChangeSetting -= ApplySetting;
        Data.onChangeSetting += ApplySetting;
        Modes.ModManager.SendModType -= ChangeModType;
        Modes.ModManager.SendModType += ChangeModType;
    }

    protected override void OnDestroy()
    {
        Data.onChangeSetting -= ApplySetting;
        Modes.ModManager.SendModType -= ChangeModType;
        // A newer instance may have taken over in its own Awake; its reference must survive this
        // one's destruction.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// At sensitivity 0.5 and 1/60 s per frame the step is 0.6, so a held right arrow goes 0, 0.6,
    /// 1; releasing it runs back to 0 at the same rate.
    /// </summary>
    protected override void Update() => steringAngle = ArrowSteering.Step(steringAngle, leftPress, rightPress, Time.DeltaTime, gameSetting.controlSensivity);

    public void ApplySetting(GameSetting s)
    {
        gameSetting = s;
        controlType = s.controlType;
        gasType = s.gasType;
        if (canvasGroup is not null) canvasGroup.alpha = s.UIAlpha;
        // Tilt matches neither test, so both steering widgets are hidden for it.
        arrowControls?.SetActive(controlType == Enums.ControlType.Button);
        steeringWheelControls?.SetActive(controlType == Enums.ControlType.SteeringWheel);
        sliderGasButton?.SetActive(gasType == Enums.GasType.Slider);
        toggleGasButton?.SetActive(gasType == Enums.GasType.Toggle);
    }

    /// <summary>The game mode's announcement: events race on the racing set, free roam and drift on the drift set.</summary>
    public void ChangeModType(Enums.ModType mod)
    {
        // The subscription outlives a disable, so announcements can still arrive then. They are
        // ignored, and OnEnable sets the racing state when the component returns.
        if (!IsActiveAndEnabled) return;
        switch (mod)
        {
            // Modes in neither list leave the engine state and its sprite alone.
            case Enums.ModType.StuntOffline or Enums.ModType.StuntOnline or Enums.ModType.RallyOffline or Enums.ModType.RallyOnline:
                engineState = Enums.EngineState.Racing;
                SetSprite(engineStateButton, racingMode);
                break;
            case Enums.ModType.FreeOffline or Enums.ModType.FreeOnline or Enums.ModType.DriftOffline or Enums.ModType.DriftOnline:
                engineState = Enums.EngineState.Drift;
                SetSprite(engineStateButton, driftMode);
                break;
        }
    }

    static void SetSprite(Image? image, Texture? sprite)
    {
        // A missing texture keeps the previous picture, while the caller's state has already moved
        // on.
        if (image is not null && sprite is not null) image.sprite = sprite;
    }

    // Press and release handlers.

    public void GasButtonDown() => gas = 1f;
    public void GasButtonUp() => gas = 0f;

    /// <summary>
    /// Copies the slider's position at the moment of the call, so gas follows a drag only if this
    /// is called again as the slider moves. Without a slider it gives 0.
    /// </summary>
    public void SliderGasButtonDown() => gas = sliderGas?.Value ?? 0f;

    public void SliderGasButtonUp()
    {
        gas = 0f;
        sliderGas?.ResetValue();
    }

    public void BrakeButtonDown() => brake = 1f;
    public void BrakeButtonUp() => brake = 0f;
    public void HandBrakeButtonDown() => handBrake = true;
    public void HandBrakeButtonUp() => handBrake = false;
    public void HornButtonDown() => horn = true;
    public void HornButtonUp() => horn = false;
    public void SteringAngleLeftDown() => leftPress = true;
    public void SteringAngleLeftUp() => leftPress = false;
    public void SteringAngleRightDown() => rightPress = true;
    public void SteringAngleRightUp() => rightPress = false;
    public void GearUpButtonDown() => gearUp = true;
    public void GearDownButtonDown() => gearDown = true;
    public void PushToTalkButtonDown() => pushToTalk = true;
    public void PushToTalkButtonUp() => pushToTalk = false;

    public void MenuButtonDown() => menu?.SetActive(true);
    public void ContinueButton() => menu?.SetActive(false);

    public void RadioButton()
    {
        // The flag flips even when no player object is assigned, so readers of radio still see the
        // switch.
        if (radio)
        {
            musicPlayer?.SetActive(false);
            radio = false;
        }
        else
        {
            musicPlayer?.SetActive(true);
            radio = true;
        }
    }

    // Cycles.

    public void FrontLightButton()
    {
        (lightState, var sprite) = lightState switch
        {
            Enums.LightState.LowBeam => (Enums.LightState.HighBeam, highBeam),
            Enums.LightState.HighBeam => (Enums.LightState.LightOff, lightOff),
            _ => (Enums.LightState.LowBeam, lowBeam),
        };
        // Runs after the switch has stored the new state. From off, presses give low beam, high
        // beam and off again.
        SetSprite(lightButton, sprite);
    }

    /// <summary>
    /// From the starting racing state, presses give Drift, Normal and Racing again. The tuple sets
    /// state, sprite and text key together, so a new mode needs all three.
    /// </summary>
    public void EngineStateButton()
    {
        (engineState, var sprite, var key) = engineState switch
        {
            Enums.EngineState.Normal => (Enums.EngineState.Racing, racingMode, "Sport+ Mode"),
            Enums.EngineState.Drift => (Enums.EngineState.Normal, normalMode, "Sport Mode"),
            _ => (Enums.EngineState.Drift, driftMode, "Drift Mode"),
        };
        SetSprite(engineStateButton, sprite);
        ShowStatus(engineStateStatusText, key, nameof(HideEngineStateText));
    }

    public void CameraStateButton()
    {
        (cameraState, var key) = NextCamera(cameraState);
        ShowStatus(cameraStatusText, key, nameof(HideCameraText));
    }

    /// <summary>
    /// Pure lookup of the next view and the key that names it. Views without an entry of their own,
    /// Fps among them, lead to Hood, which closes the cycle.
    /// </summary>
    public static (Enums.CameraState next, string statusKey) NextCamera(Enums.CameraState from) => from switch
    {
        Enums.CameraState.Hood => (Enums.CameraState.Front, "Front Cam"),
        Enums.CameraState.Front => (Enums.CameraState.Wheel, "Wheel Cam"),
        Enums.CameraState.Wheel => (Enums.CameraState.Drift, "Drift Cam"),
        Enums.CameraState.Drift => (Enums.CameraState.Racing, "Racing Cam"),
        Enums.CameraState.Racing => (Enums.CameraState.FreeCam, "Free Cam"),
        Enums.CameraState.FreeCam => (Enums.CameraState.Fps, "Fps Cam"),
        _ => (Enums.CameraState.Hood, "Hood Cam"),
    };

    /// <summary>
    /// Cycles Park, Oto, Manuel and back to Park, then moves the cursor to the slot of the state
    /// just entered.
    /// </summary>
    public void GearStateButton()
    {
        gearState = gearState switch
        {
            Enums.GearState.Park => Enums.GearState.Oto,
            Enums.GearState.Oto => Enums.GearState.Manuel,
            _ => Enums.GearState.Park,
        };
        // Uses the new gearState, so this must follow the assignment above. Park takes the n
        // holder and rotation.
        var (holder, rotation) = gearState switch
        {
            Enums.GearState.Oto => (dTransformHolder, dRotation),
            Enums.GearState.Manuel => (mTransformHolder, mRotation),
            _ => (nTransformHolder, nRotation),
        };
        if (gearCursor is not null)
        {
            // The rotation is applied even if the slot has no holder; only the position needs one.
            gearCursor.LocalRotation = rotation;
            if (holder is not null) gearCursor.Position = holder.Position;
        }
        gearUpDownArrow?.SetActive(gearState == Enums.GearState.Manuel);
    }

    /// <summary>
    /// Changes no gear: it only matches the arrow's visibility to gearState, so calling it again
    /// after GearStateButton does no harm.
    /// </summary>
    public void GearUpDownButton() => gearUpDownArrow?.SetActive(gearState == Enums.GearState.Manuel);

    /// <summary>Shows a status by its translation key for a second; the key itself where no translator runs.</summary>
    void ShowStatus(Text? text, string key, string hide)
    {
        if (text is null) return;
        text.text = Menu.LocalizationManager.Instance?.GetText(key) ?? key;
        text.GameObject.SetActive(true);
        // Drops the hide still pending from an earlier press. Presses at 0 s and 0.7 s hide the
        // text at 1.7 s; without this the first timer would hide it at 1 s.
        CancelInvoke(hide);
        Invoke(hide, 1f);
    }

    void HideEngineStateText() => engineStateStatusText?.GameObject.SetActive(false);
    void HideCameraText() => cameraStatusText?.GameObject.SetActive(false);

    // Signals: each button blinks while its signal is on; the blinking follows the last button pressed.

    public void LeftSignalButton()
    {
        if (leftSignal)
        {
            // The flag has to be lowered before LeftSignalButtonFalse runs, since that method
            // schedules the next flash while it is still up.
            leftSignalActive = false;
            leftSignal = false;
            LeftSignalButtonFalse();
            return;
        }
        // All flags are settled before LeftSignalButtonTrue is called, because it returns without
        // painting while rightSignalActive is up.
        emegencySignalActive = false;
        leftSignalActive = true;
        rightSignalActive = false;
        leftSignal = true;
        rightSignal = false;
        LeftSignalButtonTrue();
        // True while the right button is in its dark half, waiting to light. In its lit half the
        // pending RightSignalButtonFalse still runs, paints it white and schedules nothing more.
        if (IsInvoking(nameof(RightSignalButtonTrue)))
        {
            CancelInvoke(nameof(EmegencySignalButtonTrue));
            CancelInvoke(nameof(RightSignalButtonTrue));
        }
    }

    public void RightSignalButton()
    {
        if (rightSignal)
        {
            // Mirror of the left button: lowering the flag first makes the call below paint white
            // and end the blinking.
            rightSignalActive = false;
            rightSignal = false;
            RightSignalButtonFalse();
            return;
        }
        emegencySignalActive = false;
        rightSignalActive = true;
        leftSignalActive = false;
        rightSignal = true;
        leftSignal = false;
        RightSignalButtonTrue();
        // Same test as for the left button, with the sides swapped: a left flash waiting to light
        // is cancelled.
        if (IsInvoking(nameof(LeftSignalButtonTrue)))
        {
            CancelInvoke(nameof(EmegencySignalButtonTrue));
            CancelInvoke(nameof(LeftSignalButtonTrue));
        }
    }

    public void EmergencySignalsButton()
    {
        if (emergencySignals)
        {
            emegencySignalActive = false;
            emergencySignals = false;
            EmegencySignalButtonFalse();
            return;
        }
        // Both turn flags must be down before the call below, as EmegencySignalButtonTrue does
        // nothing while either is up.
        leftSignalActive = false;
        rightSignalActive = false;
        emegencySignalActive = true;
        emergencySignals = true;
        EmegencySignalButtonTrue();
    }

    /// <summary>
    /// Lit half of the blink. It and LeftSignalButtonFalse schedule each other every 0.5 s, giving
    /// a one-second cycle: green from 0 to 0.5 s, white from 0.5 to 1 s.
    /// </summary>
    public void LeftSignalButtonTrue()
    {
        // Returning before the Invoke ends the chain, so a flash scheduled before the right signal
        // took over neither paints nor repeats.
        if (rightSignalActive) return;
        Paint(leftSignalButton, SignalGreen);
        Invoke(nameof(LeftSignalButtonFalse), 0.5f);
    }

    public void LeftSignalButtonFalse()
    {
        Paint(leftSignalButton, ColorF.White);
        // The blink stops in this half, after painting white, so a button whose flag is lowered is
        // not left green.
        if (leftSignalActive) Invoke(nameof(LeftSignalButtonTrue), 0.5f);
    }

    public void RightSignalButtonTrue()
    {
        // Ends the right chain once the left signal has taken over.
        if (leftSignalActive) return;
        Paint(rightSignalButton, SignalGreen);
        Invoke(nameof(RightSignalButtonFalse), 0.5f);
    }

    public void RightSignalButtonFalse()
    {
        Paint(rightSignalButton, ColorF.White);
        if (rightSignalActive) Invoke(nameof(RightSignalButtonTrue), 0.5f);
    }

    public void EmegencySignalButtonTrue()
    {
        // Either turn signal takes the blinking over from the hazards; emergencySignals itself is
        // not touched here.
        if (leftSignalActive || rightSignalActive) return;
        Paint(emergencySignalButton, HazardRed);
        Invoke(nameof(EmegencySignalButtonFalse), 0.5f);
    }

    public void EmegencySignalButtonFalse()
    {
        Paint(emergencySignalButton, ColorF.White);
        // Lowering emegencySignalActive is enough to stop the blink: the next dark half paints
        // white and schedules no further flash.
        if (emegencySignalActive) Invoke(nameof(EmegencySignalButtonTrue), 0.5f);
    }

    static void Paint(Graphic? image, ColorF colour)
    {
        if (image is not null) image.color = colour;
    }
}
