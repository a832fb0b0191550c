/*
 * Feeds simulated keyboard and gamepad state to DesktopControls and checks what arrives in
 * InputApi, partly by way of the on-screen InputUI. xUnit builds a new instance for each test
 * case, so the constructor gives each one new components and an empty device. Tests edit that
 * device and call Frame, which publishes it and steps the host; a key stays down until it is
 * removed. Tap wraps a press frame and a release frame for controls that react to the press
 * itself.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Vehicle;

public sealed class DesktopControlsTests : GameTest
{
    readonly InputUI ui;
    readonly InputApi api;
    readonly InputFrame device = new();

    public DesktopControlsTests()
    {
        ui = new GameObject("Hud").AddComponent<InputUI>();
        api = new GameObject("Input").AddComponent<InputApi>();
        new GameObject("Desktop").AddComponent<DesktopControls>();
        // One frame with nothing held comes first, so the first key a test adds counts as a
        // change.
        Frame();
    }

    void Frame()
    {
        // The device state goes in before the step, because components read it while the host
        // steps.
        InputState.Current.BeginFrame(device);
        Host.Step();
    }

    void Tap(Key k)
    {
        device.Keys.Add(k);
        Frame();
        // The release needs a frame of its own, or a second Tap of the same key would look like
        // one long hold.
        device.Keys.Remove(k);
        Frame();
    }

    [Fact]
    public void Held_keys_drive_and_the_steering_keys_ease_in()
    {
        ui.gameSetting.controlSensivity = 0.2f; // 0.3 of full lock per frame
        device.Keys.UnionWith(new[] { Key.W, Key.A, Key.Space, Key.H });
        Frame();
        Assert.Equal(1f, api.Gas);
        Assert.True(api.HandBrake);
        Assert.True(api.Horn);
        float first = api.SteeringWheel;
        Assert.Equal(-0.3f, first, 3); // a ramp, not a jump
        // At 0.3 a frame full lock takes four frames; the rest show that the value stops at
        // exactly -1.
        for (int i = 0; i < 60; i++) Frame();
        Assert.Equal(-1f, api.SteeringWheel);

        device.Keys.Clear();
        // The arrow is the brake's second default key. Pedals do not ramp: gas falls to 0 and
        // brake reaches 1 within one frame.
        device.Keys.Add(Key.Down);
        Frame();
        Assert.Equal(0f, api.Gas);
        Assert.Equal(1f, api.Brake);
    }

    [Fact]
    public void A_gamepad_steers_with_the_stick_and_drives_with_the_triggers()
    {
        device.GamepadConnected = true;
        device.Axes[(int)GamepadAxis.LeftX] = 0.4f;
        device.Axes[(int)GamepadAxis.RightTrigger] = 0.75f;
        device.Axes[(int)GamepadAxis.LeftTrigger] = 0.02f; // resting trigger noise
        Frame();
        // Past the default dead zones (0.1 stick, 0.05 triggers) the travel is rescaled to reach full at the end.
        Assert.Equal((0.4f - 0.1f) / 0.9f, api.SteeringWheel, 4);
        // 0.7 / 0.95 is about 0.737. The left trigger's 0.02 lies inside its 0.05 dead zone, so
        // the brake below reads exactly 0.
        Assert.Equal((0.75f - 0.05f) / 0.95f, api.Gas, 4);
        Assert.Equal(0f, api.Brake);
    }

    [Theory]
    [InlineData(Key.E, true)]
    [InlineData(Key.Q, false)]
    public void Shift_keys_raise_a_request_once_per_press(Key key, bool up)
    {
        device.Keys.Add(key);
        Frame();
        Assert.Equal(up, api.GearUp);
        Assert.Equal(!up, api.GearDown);
        // No car runs here, so the test clears the requests itself; left set, they could not be
        // told from new ones.
        api.GearUp = api.GearDown = false; // the drive model consumes it
        Frame();                            // still held: no new request
        Assert.False(api.GearUp || api.GearDown);
    }

    [Theory]
    [InlineData(Key.G)]
    [InlineData(Key.M)]
    [InlineData(Key.L)]
    [InlineData(Key.R)]
    public void With_ctrl_held_a_switch_letter_is_a_developer_key_and_leaves_the_car_alone(Key key)
    {
        // The tuple holds values, so it is a snapshot. Each letter changes one of the four, and
        // comparing them together lets one test body serve all the keys.
        var before = (api.GearStates, api.EngineStates, api.LightStates, api.Radio);
        device.Keys.Add(Key.LeftControl);
        Tap(key);
        Assert.Equal(before, (api.GearStates, api.EngineStates, api.LightStates, api.Radio));
        // Ctrl goes up in the same frame in which the next Tap presses the letter, and the letter
        // must already count.
        device.Keys.Remove(Key.LeftControl);
        Tap(key);
        Assert.NotEqual(before, (api.GearStates, api.EngineStates, api.LightStates, api.Radio));
    }

    [Fact]
    public void Switch_keys_press_the_on_screen_handlers()
    {
        // The starting gear is set on the UI and the result is read from InputApi, so the tap has
        // to pass through InputUI.
        ui.gearState = Enums.GearState.Park;
        Tap(Key.G);
        Assert.Equal(Enums.GearState.Oto, api.GearStates);
        Tap(Key.M);
        Assert.Equal(Enums.EngineState.Drift, api.EngineStates); // from Racing
        Tap(Key.V);
        Assert.Equal(Enums.CameraState.Front, api.CameraStates);
        Tap(Key.L);
        Assert.Equal(Enums.LightState.LowBeam, api.LightStates);
        Tap(Key.Z);
        Assert.True(api.LeftSignal);
        // The left signal is still on from the tap before, which lets this one show that the right
        // signal cancels it.
        Tap(Key.C);
        Assert.True(api.RightSignal);
        Assert.False(api.LeftSignal);
        Tap(Key.X);
        Assert.True(api.EmergencySignals);
        Tap(Key.R);
        Assert.True(api.Radio);
        // Push-to-talk lasts as long as the key is down, so the press and the release are checked
        // in separate frames; after a Tap it would already be off.
        device.Keys.Add(Key.T);
        Frame();
        Assert.True(api.PushToTalk);
        device.Keys.Remove(Key.T);
        Frame();
        Assert.False(api.PushToTalk);
    }

    [Fact]
    public void The_gamepads_start_button_opens_and_closes_a_maps_pause_menu()
    {
        var go = new GameObject("Hud");
        // Builds a panel whose CanvasGroup has its alpha set before PanelAlpha is added: 0 for the
        // closed menu, 1 for the visible driving display.
        Torqueline.Game.Modes.Hud.PanelAlpha Fader(string n, float alpha)
        {
            var p = go.CreateChild(n);
            p.AddComponent<Torqueline.Engine.UI.CanvasGroup>().alpha = alpha;
            return p.AddComponent<Torqueline.Game.Modes.Hud.PanelAlpha>();
        }
        var hud = go.AddComponent<Torqueline.Game.Modes.Hud.GameUiManager>(h => { h.menu = Fader("Menu", 0f); h.GUI = Fader("GUI", 1f); });
        Frame();
        // The release frame makes the second call a new press, which is what closes the menu
        // again.
        void Press()
        {
            device.Buttons.Add(GamepadButton.Start);
            Frame();
            device.Buttons.Remove(GamepadButton.Start);
            Frame();
        }
        Press();
        Assert.True(hud.menu!.Active);
        Assert.False(hud.GUI!.Active);
        Press();
        Assert.False(hud.menu.Active);
        Assert.True(hud.GUI.Active);
    }
}
