using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Vehicle.Controls;

/// <summary>
/// Keyboard and gamepad driving, alongside the on-screen controls. Held controls go into the
/// input's desktop fields; switches press the same handlers as the on-screen buttons, so cycles,
/// status texts and blinking behave the same whichever way they are pressed.
/// </summary>
public sealed class DesktopControls : Component
{
    const float StickDeadZone = 0.1f;

    float keySteering;
    readonly Func<float> tilt = static () => InputState.Current.Tilt;

    protected override void Awake()
    {
        // Q and E shift gears here; tilt steering on the desktop comes from the gamepad stick only.
        var state = InputState.Current;
        state.tiltLeftKey = Key.None;
        state.tiltRightKey = Key.None;
    }

    protected override void Update()
    {
        var api = InputApi.Instance;
        if (api is null) return;
        var k = InputState.Current;
        var ui = InputUI.Instance;
        // Letters typed into a text field (the chat box) do not drive the car.
        if (Engine.UI.UiEventSystem.Current.Focused is not null)
        {
            api.desktopGas = api.desktopBrake = 0f;
            api.desktopHandBrake = api.desktopHorn = false;
            return;
        }
        float sensitivity = ui?.gameSetting.controlSensivity ?? 0.5f;

        bool left = k.GetKey(Key.A) || k.GetKey(Key.Left);
        bool right = k.GetKey(Key.D) || k.GetKey(Key.Right);
        keySteering = ArrowSteering.Step(keySteering, left, right, Time.DeltaTime, sensitivity);
        float stick = k.GetAxis(GamepadAxis.LeftX);
        api.desktopSteering = MathF.Abs(stick) > StickDeadZone ? Math.Clamp(stick, -1f, 1f) : keySteering;

        bool gasKey = k.GetKey(Key.W) || k.GetKey(Key.Up);
        bool brakeKey = k.GetKey(Key.S) || k.GetKey(Key.Down);
        api.desktopGas = MathF.Max(gasKey ? 1f : 0f, Trigger(k.GetAxis(GamepadAxis.RightTrigger)));
        api.desktopBrake = MathF.Max(brakeKey ? 1f : 0f, Trigger(k.GetAxis(GamepadAxis.LeftTrigger)));
        api.desktopHandBrake = k.GetKey(Key.Space) || k.GetButton(GamepadButton.South);
        api.desktopHorn = k.GetKey(Key.H) || k.GetButton(GamepadButton.East);

        if (k.GetKeyDown(Key.E) || k.GetButtonDown(GamepadButton.RightShoulder)) api.GearUp = true;
        if (k.GetKeyDown(Key.Q) || k.GetButtonDown(GamepadButton.LeftShoulder)) api.GearDown = true;

        if (ui is null) return;
        ui.tiltSource = tilt;
        // Ctrl with a letter is a developer key, not a driving switch.
        if (Modes.DeveloperKeys.ModifierHeld(k)) return;
        if (k.GetKeyDown(Key.G) || k.GetButtonDown(GamepadButton.Select)) { ui.GearStateButton(); ui.GearUpDownButton(); }
        if (k.GetKeyDown(Key.M) || k.GetButtonDown(GamepadButton.DPadUp)) ui.EngineStateButton();
        if (k.GetKeyDown(Key.V) || k.GetButtonDown(GamepadButton.North)) ui.CameraStateButton();
        if (k.GetKeyDown(Key.L) || k.GetButtonDown(GamepadButton.West)) ui.FrontLightButton();
        if (k.GetKeyDown(Key.Z) || k.GetButtonDown(GamepadButton.DPadLeft)) ui.LeftSignalButton();
        if (k.GetKeyDown(Key.C) || k.GetButtonDown(GamepadButton.DPadRight)) ui.RightSignalButton();
        if (k.GetKeyDown(Key.X) || k.GetButtonDown(GamepadButton.DPadDown)) ui.EmergencySignalsButton();
        if (k.GetKeyDown(Key.R)) ui.RadioButton();
        if (k.GetKeyDown(Key.T)) ui.PushToTalkButtonDown();
        if (k.GetKeyUp(Key.T)) ui.PushToTalkButtonUp();
        bool start = k.GetButtonDown(GamepadButton.Start);
        if (Modes.Hud.GameUiManager.Instance is { } hud)
        {
            // A map's HUD has its own pause menu; Escape reaches it through the pause button's key.
            if (start)
            {
                if (hud.menu is { Active: true }) hud.MenuClose(); else hud.MenuOpenButton();
            }
        }
        else if (k.GetKeyDown(Key.Escape) || start)
        {
            if (ui.menu is { ActiveSelf: true }) ui.ContinueButton(); else ui.MenuButtonDown();
        }
    }

    static float Trigger(float v) => v > 0.05f ? MathEx.Clamp01(v) : 0f;
}
