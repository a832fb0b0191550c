using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Game.Vehicle.Controls;

/// <summary>
/// Keyboard and gamepad driving, alongside the on-screen controls, read as the player's bound
/// actions (<see cref="ActionInput"/>). Held controls go into the input's desktop fields; switches
/// press the same handlers as the on-screen buttons, so cycles, status texts and blinking behave
/// the same whichever way they are pressed.
/// </summary>
public sealed class DesktopControls : Component
{
    float keySteering;
    CarPhysics? car;
    readonly Func<float> tilt = static () => ActionInput.PadSteering(InputState.Current);

    /// <summary>Set while the controls page waits for a key: play ignores the press being bound.</summary>
    public static bool Suspended { get; set; }

    static DesktopControls() => StaticState.Register(() => Suspended = false);

    protected override void Awake()
    {
        // Q and E shift gears here; tilt steering on the desktop comes from the gamepad stick only.
        var state = InputState.Current;
        state.tiltLeftKey = Key.None;
        state.tiltRightKey = Key.None;
        SceneCarLoader.onReadyCar += OnReadyCar;
        MenuShortcuts.Install();
    }

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    void OnReadyCar(GameObject go) => car = go.GetComponent<CarPhysics>();

    protected override void Update()
    {
        var api = InputApi.Instance;
        if (api is null) return;
        var k = InputState.Current;
        ActionInput.BeginFrame(k);
        var ui = InputUI.Instance;
        // Letters typed into a text field (the chat box) do not drive the car, nor does a press being bound.
        if (Engine.UI.UiEventSystem.Current.Focused is not null || Suspended)
        {
            api.desktopGas = api.desktopBrake = 0f;
            api.desktopHandBrake = api.desktopHorn = false;
            return;
        }
        float sensitivity = ui?.gameSetting.controlSensivity ?? 0.5f;

        bool left = ActionInput.KeyHeld(k, InputAction.SteerLeft);
        bool right = ActionInput.KeyHeld(k, InputAction.SteerRight);
        keySteering = ActionInput.KeySteer(keySteering, left, right, Time.DeltaTime, sensitivity);
        float stick = ActionInput.PadSteering(k);
        float steer = stick != 0f ? stick : keySteering;
        api.desktopSteering = ActionInput.SpeedReduced(steer, car is not null && car ? car.SpeedKmh : 0f);

        api.desktopGas = MathF.Max(ActionInput.KeyHeld(k, InputAction.Gas) ? 1f : 0f, ActionInput.PadGas(k));
        api.desktopBrake = MathF.Max(ActionInput.KeyHeld(k, InputAction.Brake) ? 1f : 0f, ActionInput.PadBrake(k));
        api.desktopHandBrake = ActionInput.Held(k, InputAction.HandBrake);
        api.desktopHorn = ActionInput.Held(k, InputAction.Horn);

        if (ActionInput.Down(k, InputAction.GearUp)) api.GearUp = true;
        if (ActionInput.Down(k, InputAction.GearDown)) api.GearDown = true;

        if (ui is null) return;
        ui.tiltSource = tilt;
        // Ctrl with a letter is a developer key, not a driving switch.
        if (DeveloperKeys.ModifierHeld(k)) return;
        if (ActionInput.Down(k, InputAction.GearSelector)) { ui.GearStateButton(); ui.GearUpDownButton(); }
        if (ActionInput.Down(k, InputAction.DriveMode)) ui.EngineStateButton();
        if (ActionInput.Down(k, InputAction.Camera)) ui.CameraStateButton();
        if (ActionInput.Down(k, InputAction.Lights)) ui.FrontLightButton();
        if (ActionInput.Down(k, InputAction.LeftSignal)) ui.LeftSignalButton();
        if (ActionInput.Down(k, InputAction.RightSignal)) ui.RightSignalButton();
        if (ActionInput.Down(k, InputAction.Hazards)) ui.EmergencySignalsButton();
        if (ActionInput.Down(k, InputAction.Radio)) ui.RadioButton();
        if (ActionInput.Down(k, InputAction.PushToTalk)) ui.PushToTalkButtonDown();
        if (ActionInput.Up(k, InputAction.PushToTalk)) ui.PushToTalkButtonUp();
        if (Modes.Hud.GameUiManager.Instance is { } hud)
        {
            // A map's HUD has its own pause menu; the pause keys reach it through its buttons, the gamepad here.
            if (ActionInput.PadDown(k, InputAction.Pause))
            {
                if (hud.menu is { Active: true }) hud.MenuClose(); else hud.MenuOpenButton();
            }
        }
        else if (ActionInput.Down(k, InputAction.Pause))
        {
            if (ui.menu is { ActiveSelf: true }) ui.ContinueButton(); else ui.MenuButtonDown();
        }
    }
}
