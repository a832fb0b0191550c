/*
 * Builds the DrivingHud and works it the way a device does. Mouse and the touch tests change one
 * shared InputFrame, and Frame carries it through InputState and the UI event system before
 * stepping the host, after which InputApi shows the outcome. The constructor must close the
 * loading panel and lay out the canvases first, because Centre takes its press positions from the
 * laid-out rectangles. A few tests set the fields of hud.input instead, to check that the widgets
 * follow a state that no button changed.
 */
using System.Numerics;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Content.Scenes.Map;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Hud;

/// <summary>The map HUD's on-screen driving controls pressed through the input layer, as a mouse or fingers press them.</summary>
public class HudControlsTests : GameTest
{
    readonly DrivingHud hud;
    readonly InputApi api;
    /// <summary>
    /// Keeps its contents between frames, so a mouse button or finger stays down until a test lifts
    /// it.
    /// </summary>
    readonly InputFrame device = new();

    public HudControlsTests()
    {
        api = new GameObject("Input").AddComponent<InputApi>();
        hud = DrivingHud.Build(new MapSetting { mapType = Enums.MapType.Runway, imageSize = new Vector2(800, 800), worlMaxSize = new Vector2(800, 800) });
        UiEventSystem.Current.ScreenSize = new Vector2(1920, 1080);
        hud.ui!.loadingPanel!.PanelClose(); // the car is ready
        // Gives the loading panel time to finish closing before anything is pressed.
        Host.RunFor(1f);
        UiEventSystem.Current.Raycast(Vector2.Zero); // lays the canvases out
    }

    /// <summary>
    /// Finds a button through the key of its label, which stays the same when the shown language
    /// changes.
    /// </summary>
    static Button ByKey(string key) =>
        World.Current.FindObjectsOfType<LocalizationText>().First(l => l.key == key).GetComponentInParent<Button>()!;

    /// <summary>
    /// Finds a button by the text it shows now, so a button whose text changes has to be looked up
    /// beforehand.
    /// </summary>
    static Button ByLabel(string label) =>
        World.Current.FindObjectsOfType<Button>().First(b => b.GetComponentInChildren<Text>()?.text == label);

    /// <summary>
    /// The middle of the laid-out rectangle: one that starts at X 100 and is 60 wide gives 130.
    /// </summary>
    static Vector2 Centre(Button b)
    {
        var r = b.RectTransform.Rect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// The order matters: the device is read first, the UI then turns it into presses, and the step
    /// comes last so that components see them in the same frame.
    /// </summary>
    void Frame()
    {
        InputState.Current.BeginFrame(device);
        UiEventSystem.Current.Process(InputState.Current);
        Host.Step();
    }

    void Mouse(Vector2 at, bool down)
    {
        device.MousePosition = at;
        device.MouseButtons[0] = down;
        Frame();
    }

    /// <summary>
    /// A click takes two frames, down and then up at the same spot.
    /// </summary>
    void Click(Button b)
    {
        Mouse(Centre(b), true);
        Mouse(Centre(b), false);
    }

    public static TheoryData<string, Func<InputApi, bool>> Held => new()
    {
        { "GAS", a => a.Gas == 1f },
        { "BRAKE", a => a.Brake == 1f },
        { "HAND BRAKE", a => a.HandBrake },
        { "HORN", a => a.Horn },
    };

    [Theory]
    [MemberData(nameof(Held))]
    public void A_held_mouse_button_holds_the_control_until_it_is_let_go_or_slides_off(string key, Func<InputApi, bool> on)
    {
        var b = ByKey(key);
        Mouse(Centre(b), true);
        Assert.True(on(api));
        // A second frame with nothing changed shows that the control is held, not just triggered
        // by the press.
        Frame();
        Assert.True(on(api));
        Mouse(Centre(b), false);
        Assert.False(on(api));

        Mouse(Centre(b), true);
        Mouse(new Vector2(960, 400), true); // slid off onto the road
        Assert.False(on(api));
        Mouse(new Vector2(960, 400), false);
    }

    [Fact]
    public void Two_fingers_hold_gas_and_steer_right_at_once_and_lifting_one_keeps_the_other()
    {
        // The ids 3 and 7 only keep the two fingers apart, so that one can be lifted while the
        // other stays.
        device.Touches[3] = Centre(ByKey("GAS"));
        device.Touches[7] = Centre(ByLabel("▶"));
        // Steering builds up over several frames, so it gets 30 and is checked against a
        // threshold, while gas must be exactly 1.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(1f, api.Gas);
        Assert.True(api.SteeringWheel > 0.5f, $"steering {api.SteeringWheel}");
        device.Touches.Remove(7);
        // The same number of frames lets the wheel return to the centre, compared to three
        // decimals.
        for (int i = 0; i < 30; i++) Frame();
        Assert.Equal(1f, api.Gas);
        Assert.Equal(0f, api.SteeringWheel, 3);
        device.Touches.Clear();
        Frame();
        Assert.Equal(0f, api.Gas);
    }

    [Fact]
    public void Holding_the_left_arrow_steers_left_and_the_pause_menu_lets_every_control_go()
    {
        var left = ByLabel("◀");
        Mouse(Centre(left), true);
        for (int i = 0; i < 30; i++) Frame();
        Assert.True(api.SteeringWheel < -0.5f, $"steering {api.SteeringWheel}");
        hud.ui!.MenuOpenButton();
        // The mouse button is still down through these frames, so it is the menu and not a release
        // that clears leftPress.
        for (int i = 0; i < 60; i++) Frame();
        Assert.False(hud.input!.leftPress);
        Mouse(Centre(left), false);
    }

    [Fact]
    public void Camera_lights_and_gearbox_buttons_cycle_on_a_click()
    {
        var camera = api.CameraStates;
        Click(ByKey("CAM"));
        Assert.Equal(InputUI.NextCamera(camera).next, api.CameraStates);
        Click(ByKey("LIGHT"));
        Assert.Equal(Enums.LightState.LowBeam, api.LightStates);
        // Looked up before the click, because the label then turns from "D" to "M" and could no
        // longer be found by its old text.
        var gear = ByLabel("D");
        Click(gear);
        Assert.Equal(Enums.GearState.Manuel, api.GearStates);
        Assert.Equal("M", gear.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void Settings_in_the_pause_menu_opens_the_settings_screen_and_its_close_button_stores_them_and_returns_to_the_menu()
    {
        var ui = hud.ui!;
        Click(ByLabel("II"));
        Host.RunFor(1f);
        Assert.True(ui.menu!.opened);
        // Searches inside the pause menu only, so a label with the same key elsewhere in the HUD
        // cannot be picked.
        Click(ui.menu.GetComponentsInChildren<LocalizationText>().First(l => l.key == "Settings").GetComponentInParent<Button>()!);
        Host.RunFor(1f);
        var screen = GameSettingManager.Instance!;
        Assert.Same(screen.panelAlpha, ui.setting);
        Assert.True(screen.IsOpen);
        Assert.False(ui.menu.opened || ui.GUI!.opened);

        // This value is followed from the slider to the stored settings and on to the opacity of
        // the driving controls.
        screen.UIAlpha!.value = 0.4f;
        // The close button is recognised by its Escape shortcut, as it is not looked up by any
        // text.
        Click(screen.GetComponentsInChildren<Button>().First(b => b.shortcut == Key.Escape));
        Host.RunFor(1f);
        Assert.False(screen.IsOpen);
        Assert.True(ui.menu.opened);
        Assert.Equal(0.4f, Data.GetGameSetting().UIAlpha, 3);
        // The driving controls take the new opacity.
        Assert.Equal(0.4f, hud.input!.canvasGroup!.alpha, 3);
    }

    [Theory]
    [InlineData(Enums.Language.Ru, "ТОРМОЗ", "Продолжить")]
    [InlineData(Enums.Language.De, "BREMSE", "Weiter")]
    public void The_control_and_menu_labels_come_from_the_table_and_follow_a_language_change(Enums.Language language, string brake, string resume)
    {
        var manager = new GameObject("Localization").AddComponent<LocalizationManager>(m => m.currentLanguage = Enums.Language.En);
        // The manager is created after the HUD, so the labels get a moment to take their text from
        // it.
        Host.RunFor(0.3f);
        var brakeLabel = ByKey("BRAKE").GetComponentsInChildren<LocalizationText>().Single().textRef!;
        var resumeLabel = hud.ui!.menu!.GetComponentsInChildren<LocalizationText>().First(l => l.key == "Continue").textRef!;
        Assert.Equal(("BRAKE", "Continue"), (brakeLabel.text, resumeLabel.text));
        // The text objects were fetched while English was shown, so the change has to reach the
        // labels already on screen.
        manager.ChangeLanguage(language);
        Assert.Equal((brake, resume), (brakeLabel.text, resumeLabel.text));
    }

    [Theory]
    [InlineData("FreeOffline", Enums.EngineState.Drift)]
    [InlineData("RallyOffline", Enums.EngineState.Racing)]
    public void The_mode_managers_announcement_reaches_the_on_screen_input(string mode, Enums.EngineState expected)
    {
        // Starts from a state that neither row expects, so a match can only come from the
        // announcement.
        hud.input!.engineState = Enums.EngineState.Normal;
        // The mode reaches the manager through the preferences, so it has to be stored before the
        // manager is created.
        Torqueline.Engine.Storage.Preferences.SetString(ProfileKeys.GameMode, mode);
        var m = Torqueline.Game.Tests.EventModes.ModesFixture.Manager(Enums.MapType.Runway);
        Host.Step();
        m.SceneCarLoader_onReadyCar(Torqueline.Game.Tests.EventModes.ModesFixture.Car(new Vector3(0, 0, -500)).car);
        Assert.Equal(expected, api.EngineStates);
    }

    [Theory]
    [InlineData(Enums.GearState.Park, "P", false)]
    [InlineData(Enums.GearState.Manuel, "M", true)]
    [InlineData(Enums.GearState.Oto, "D", false)]
    public void The_gear_button_reads_the_selector_however_it_changed_and_offers_shifting_in_manual(Enums.GearState state, string letter, bool shift)
    {
        // As the G key does it: through the input, not the button.
        hud.input!.gearState = state;
        hud.input.GearUpDownButton();
        Host.Step();
        // Found by object name, because the letter on it is the very thing being checked.
        var gear = World.Current.FindObjectsOfType<Button>().Single(b => b.Name == "GearButton");
        Assert.Equal(letter, gear.GetComponentInChildren<Text>()!.text);
        Assert.Equal(shift, World.Current.FindObjectsOfType<Button>().Any(b => b.Name == "GearUpButton" && b.IsActiveAndEnabled));
    }

    [Fact]
    public void The_tachometer_gives_way_to_the_cabins_own_dials_in_the_cabin_view()
    {
        hud.input!.cameraState = Enums.CameraState.Fps;
        Host.Step();
        Assert.False(hud.tacho!.GameObject.ActiveSelf);
        // Leaving the cabin view must bring the dial back, so it may be hidden but not destroyed.
        hud.input.cameraState = Enums.CameraState.Drift;
        Host.Step();
        Assert.True(hud.tacho.GameObject.ActiveSelf);
    }
}
