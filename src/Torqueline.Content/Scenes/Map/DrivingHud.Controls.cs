using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Gifts;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Content.Scenes.Map;

// The driving HUD's the on-screen driving controls.
public sealed partial class DrivingHud
{
    // ---- on-screen driving controls round the screen edge ----

    /// <summary>
    /// The pause button and the driving controls, wired to the car's input: steering, pedals, hand
    /// brake and horn are held by the mouse or by fingers (several at once); gearbox, camera and
    /// lights are clicked. Which steering and gas controls show follows the settings.
    /// </summary>
    static InputUI Controls(Component gui, GameUiManager ui)
    {
        Prompt(Named(RoundButton(gui, "II", TL, new Vector2(30, 30), 84, ui.MenuOpenButton, 36, Key.Escape), "PauseButton"), InputAction.Pause);

        var pad = UiBuilder.Node(gui, "DrivingControls", C, Vector2.Zero, new Vector2(1920, 1080));
        pad.GetComponent<RectTransform>()!.Stretch();
        var group = pad.AddComponent<CanvasGroup>();
        var padRect = pad.GetComponent<RectTransform>()!;

        var arrows = UiBuilder.Node(padRect, "ArrowControls", BL, new Vector2(48, -48), new Vector2(362, 170));
        var arrowRect = arrows.GetComponent<RectTransform>()!;
        var left = Named(RoundButton(arrowRect, "◀", BL, Vector2.Zero, 170, null, 70), "SteerLeftButton");
        var right = Named(RoundButton(arrowRect, "▶", BL, new Vector2(192, 0), 170, null, 70), "SteerRightButton");
        var wheelGroup = UiBuilder.Node(padRect, "WheelControls", BL, new Vector2(48, -48), new Vector2(300, 300));
        var wheel = UiBuilder.Widget<SteeringWheel>(wheelGroup.GetComponent<RectTransform>()!, "SteeringWheel", C, Vector2.Zero, new Vector2(300, 300));

        var hand = Named(RoundButton(padRect, "", BR, new Vector2(-330, -250), 120, null, 24), "HandBrakeButton");
        Localized(Label(hand, "", C, Vector2.Zero, new Vector2(116, 80), 22, color: ColorF.White), "HAND BRAKE").textRef!.wrap = true;
        hand.topColor = ColorF.FromHex("#7F1D1DD9"); hand.bottomColor = ColorF.FromHex("#450A0AD9");

        var brake = Named(Pedal(padRect, "BRAKE", BR, new Vector2(-210, -48), new Vector2(130, 190), ColorF.FromHex("#3F3F46")), "BrakeButton");
        var gasGroup = UiBuilder.Node(padRect, "ToggleGasButton", BR, new Vector2(-48, -48), new Vector2(140, 236));
        var gas = Named(Pedal(gasGroup.GetComponent<RectTransform>()!, "GAS", C, Vector2.Zero, new Vector2(140, 236), ColorF.FromHex("#15803D")), "GasButton");
        var sliderGroup = UiBuilder.Node(padRect, "SliderGasButton", BR, new Vector2(-48, -48), new Vector2(140, 300));
        var slider = UiBuilder.Widget<SliderGas>(sliderGroup.GetComponent<RectTransform>()!, "SliderGas", C, Vector2.Zero, new Vector2(120, 300));

        // Gearbox, camera, lights and horn in a row above the steering, clear of the flight notice and the
        // pedals whether the screen is 4:3 or 21:9 (the rows hang from the bottom corners).
        float rowY = -(48 + 170 + 24);
        var gear = Named(RoundButton(padRect, "D", BL, new Vector2(48, rowY), 72, null, 28), "GearButton");
        var down = Named(RoundButton(padRect, "−", BL, new Vector2(132, rowY), 72, null, 40), "GearDownButton");
        var up = Named(RoundButton(padRect, "+", BL, new Vector2(216, rowY), 72, null, 40), "GearUpButton");
        var cam = Named(RoundButton(padRect, "", BL, new Vector2(300, rowY), 72, null), "CameraButton");
        var light = Named(RoundButton(padRect, "", BL, new Vector2(384, rowY), 72, null), "LightButton");
        var horn = Named(RoundButton(padRect, "", BL, new Vector2(468, rowY), 72, null), "HornButton");
        foreach (var (b, key) in new[] { (cam, "CAM"), (light, "LIGHT"), (horn, "HORN") })
            Localized(Label(b, "", C, Vector2.Zero, new Vector2(70, 40), 16, color: ColorF.White), key);
        // The manual gearbox's up and down show only while the gear selector is on M.
        var shift = UiBuilder.Node(padRect, "ManualShift", C, Vector2.Zero, new Vector2(1920, 1080));
        shift.GetComponent<RectTransform>()!.Stretch();
        down.Transform.SetParent(shift.Transform, false);
        up.Transform.SetParent(shift.Transform, false);
        shift.SetActive(false);
        var camStatus = Label(gui, "", TC, new Vector2(0, 300), new Vector2(700, 60), 40, color: ColorF.White);
        var modeStatus = Label(gui, "", TC, new Vector2(0, 360), new Vector2(700, 60), 40, color: ColorF.White);
        camStatus.GameObject.SetActive(false);
        // Toasts stand below the drift score, the event time and these two while they show.
        Torqueline.Game.Services.Notifications.ToastPanel.KeepBelow(camStatus.GetComponent<RectTransform>()!);
        Torqueline.Game.Services.Notifications.ToastPanel.KeepBelow(modeStatus.GetComponent<RectTransform>()!);
        modeStatus.GameObject.SetActive(false);

        var input = pad.AddComponent<InputUI>(u =>
        {
            u.canvasGroup = group;
            u.arrowControls = arrows;
            u.steeringWheelControls = wheelGroup;
            u.steeringWheel = wheel;
            u.toggleGasButton = gasGroup;
            u.sliderGasButton = sliderGroup;
            u.sliderGas = slider;
            u.cameraStatusText = camStatus;
            u.engineStateStatusText = modeStatus;
            u.gearUpDownArrow = shift;
        });
        gear.onClick.AddListener(() =>
        {
            input.GearStateButton();
            input.GearUpDownButton();
        });
        // The letter follows the selector however it changed (this button, the G key, a gamepad).
        pad.AddComponent<GearLetterLabel>(g => { g.input = input; g.label = gear.GetComponentInChildren<Text>(); });
        cam.onClick.AddListener(input.CameraStateButton);
        light.onClick.AddListener(input.FrontLightButton);

        foreach (var (b, action) in new[] { (left, InputAction.SteerLeft), (right, InputAction.SteerRight), (hand, InputAction.HandBrake), (brake, InputAction.Brake), (gas, InputAction.Gas),
            (gear, InputAction.GearSelector), (cam, InputAction.Camera), (light, InputAction.Lights), (horn, InputAction.Horn),
            (up, InputAction.GearUp), (down, InputAction.GearDown) })
            Prompt(b, action);

        var holds = pad.AddComponent<HoldButtons>();
        holds.Add(left, input.SteringAngleLeftDown, input.SteringAngleLeftUp);
        holds.Add(right, input.SteringAngleRightDown, input.SteringAngleRightUp);
        holds.Add(gas, input.GasButtonDown, input.GasButtonUp);
        holds.Add(brake, input.BrakeButtonDown, input.BrakeButtonUp);
        holds.Add(hand, input.HandBrakeButtonDown, input.HandBrakeButtonUp);
        holds.Add(horn, input.HornButtonDown, input.HornButtonUp);
        up.onClick.AddListener(input.GearUpButtonDown);
        down.onClick.AddListener(input.GearDownButtonDown);
        AdvanceControls(gui, padRect, ui, input, holds);
        return input;
    }

    /// <summary>A badge on the button's top edge naming its key or gamepad control (see <see cref="ActionPrompt"/>).</summary>
    internal static void Prompt(Button b, InputAction action)
    {
        // Narrow enough for buttons side by side in a row.
        var badge = UiBuilder.Panel(b, "Prompt", TC, new Vector2(0, -14), new Vector2(72, 28), 10);
        badge.color = ColorF.FromHex("#0B0F1AE6");
        badge.gradientBottom = null;
        badge.shadowSize = 0;
        badge.borderColor = ColorF.FromHex("#FFFFFF40");
        badge.raycastTarget = false;
        var text = Label(badge, "", C, Vector2.Zero, new Vector2(70, 26), 16, color: ColorF.White, outline: false);
        text.raycastTarget = false;
        b.GameObject.AddComponent<ActionPrompt>(p => { p.action = action; p.label = text; p.badge = badge.GameObject; });
    }

    /// <summary>Names a control's object after the action it does, so prompts and tests can find it.</summary>
    static Button Named(Button b, string action)
    {
        b.GameObject.Name = action;
        return b;
    }

    public static string GearLetter(Enums.GearState state) => state switch
    {
        Enums.GearState.Park => "P",
        Enums.GearState.Manuel => "M",
        _ => "D",
    };

    static Button Pedal(Component parent, string key, Vector2 anchor, Vector2 pos, Vector2 size, ColorF color)
    {
        var b = UiBuilder.Button(parent, "", anchor, pos, size, null, 28);
        b.cornerRadius = 26;
        b.topColor = color with { A = 0.88f };
        b.bottomColor = new ColorF(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f, 0.88f);
        for (int k = 0; k < 4; k++)
        {
            var groove = UiBuilder.Widget<Image>(b, "Groove", TC, new Vector2(0, 26 + k * 18), new Vector2(size.X - 40, 6));
            groove.color = new ColorF(0, 0, 0, 0.28f); groove.cornerRadius = 3; groove.raycastTarget = false;
        }
        var label = Label(b, "", BC, new Vector2(0, -20), new Vector2(size.X - 8, 44), 26, color: ColorF.White);
        label.raycastTarget = false;
        Localized(label, key);
        return b;
    }
}
