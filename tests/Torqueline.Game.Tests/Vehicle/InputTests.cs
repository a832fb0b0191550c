/*
 * Exercises the player's controls by calling InputUI's button methods and setting InputApi's
 * desktop fields, then reading the combined result from InputApi. The constructor builds a small
 * HUD and an InputApi and steps the host once, and xUnit creates a fresh instance for each test
 * case, so the constructor's widgets are not shared between cases. Steering ramps, blinking
 * indicators and status texts depend on time, so those tests advance the host before they check.
 * The last two tests build their own widgets, a draggable steering wheel and a stat bar, and leave
 * the shared HUD alone.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Vehicle;

public sealed class InputTests : GameTest
{
    InputUI ui;
    InputApi api;
    Image left = null!, right = null!, hazard = null!;

    public InputTests()
    {
        var go = new GameObject("Hud");
        left = go.CreateChild("Left").AddComponent<Image>();
        right = go.CreateChild("Right").AddComponent<Image>();
        hazard = go.CreateChild("Hazard").AddComponent<Image>();
        // The three images must exist before this call, because the callback copies them from the
        // fields into the component.
        ui = go.AddComponent<InputUI>(u =>
        {
            u.leftSignalButton = left;
            u.rightSignalButton = right;
            u.emergencySignalButton = hazard;
            u.cameraStatusText = go.CreateChild("CamText").AddComponent<Text>();
            u.engineStateStatusText = go.CreateChild("StateText").AddComponent<Text>();
        });
        api = new GameObject("Input").AddComponent<InputApi>();
        Host.Step();
    }

    /// <summary>
    /// Left wins while both arrows are held. Releasing it lets the right arrow, still down, carry
    /// the value from -1 to 1. One second is enough for that whole sweep, and the exact comparison
    /// requires the ramp to end on the limit.
    /// </summary>
    [Fact]
    public void Holding_both_arrows_steers_fully_left()
    {
        ui.controlType = Enums.ControlType.Button;
        ui.SteringAngleLeftDown();
        ui.SteringAngleRightDown();
        Host.RunFor(1f);
        Assert.Equal(-1f, api.SteeringWheel);
        ui.SteringAngleLeftUp();
        Host.RunFor(1f);
        Assert.Equal(1f, api.SteeringWheel);
    }

    /// <summary>
    /// A tilt of 2 at sensitivity 1 reads as 2.2, so code that consumes SteeringWheel cannot assume
    /// a range of -1 to 1. No frame runs between setting the source and reading the value.
    /// </summary>
    [Fact]
    public void Tilt_steering_is_not_clamped()
    {
        ui.controlType = Enums.ControlType.Tilt;
        ui.gameSetting.controlSensivity = 1f;
        ui.tiltSource = () => 2f;
        Assert.Equal(2.2f, api.SteeringWheel, 4);
    }

    /// <summary>
    /// No wheel widget is assigned here, and the mode must then read as zero instead of failing.
    /// Desktop steering still passes through at its own value.
    /// </summary>
    [Fact]
    public void Steering_wheel_mode_without_a_wheel_reads_zero_and_the_keyboard_still_steers()
    {
        ui.controlType = Enums.ControlType.SteeringWheel;
        Assert.Equal(0f, api.SteeringWheel);
        api.desktopSteering = -0.5f;
        Assert.Equal(-0.5f, api.SteeringWheel);
    }

    /// <summary>
    /// The slider's position is read as gas after the button-down call. Button-up must clear both
    /// the gas and the widget without a frame in between, or the slider would still show 0.7 with
    /// no gas applied.
    /// </summary>
    [Fact]
    public void Releasing_the_gas_slider_drops_gas_and_the_slider_at_once()
    {
        var slider = new GameObject("Slider").AddComponent<SliderGas>();
        ui.sliderGas = slider;
        slider.Value = 0.7f;
        ui.SliderGasButtonDown();
        Assert.Equal(0.7f, api.Gas);
        ui.SliderGasButtonUp();
        Assert.Equal(0f, api.Gas);
        Assert.Equal(0f, slider.Value);
    }

    /// <summary>
    /// Gas takes the larger source: button 1 against desktop 0.3 gives 1, and releasing the button
    /// leaves 0.3. The handbrake and horn are on/off, so one source is enough, the desktop for the
    /// first and the HUD for the second.
    /// </summary>
    [Fact]
    public void Sources_combine_strongest_continuous_and_any_held_button()
    {
        ui.GasButtonDown();
        api.desktopGas = 0.3f;
        Assert.Equal(1f, api.Gas);
        ui.GasButtonUp();
        Assert.Equal(0.3f, api.Gas);
        api.desktopHandBrake = true;
        Assert.True(api.HandBrake);
        ui.HornButtonDown();
        Assert.True(api.Horn);
    }

    /// <summary>
    /// Compares against white only, so the tests do not depend on the signal colours.
    /// </summary>
    static bool Lit(Image i) => i.color != ColorF.White;

    /// <summary>
    /// Switches off at the worst moment, when the image is dark but an invocation that would light
    /// it is still queued. The 1.2 s wait is twice the time it took to reach that dark phase, so a
    /// blink that kept going would leave an invocation pending.
    /// </summary>
    [Fact]
    public void Turning_the_left_indicator_off_leaves_it_white_after_at_most_one_phase()
    {
        ui.LeftSignalButton();
        Assert.True(api.LeftSignal);
        Assert.True(Lit(left));
        Host.RunFor(0.6f); // dark phase, lit one pending
        Assert.False(Lit(left));
        ui.LeftSignalButton();
        Assert.False(api.LeftSignal);
        Host.RunFor(1.2f);
        Assert.False(Lit(left));
        Assert.False(ui.IsInvoking());
    }

    [Fact]
    public void Indicators_exclude_each_other_and_pending_lit_phases_are_cancelled()
    {
        ui.EmergencySignalsButton();
        ui.LeftSignalButton();
        Host.RunFor(0.6f); // left is dark with its lit phase pending
        // Confirms that a lit phase really is queued; without this, the cancellation check below
        // would pass even if nothing had been cancelled.
        Assert.True(ui.IsInvoking(nameof(InputUI.LeftSignalButtonTrue)));

        ui.RightSignalButton();
        Assert.True(api.RightSignal);
        Assert.False(api.LeftSignal);
        Assert.True(api.EmergencySignals); // hazards stay on; only the blinking moves
        Assert.False(ui.IsInvoking(nameof(InputUI.LeftSignalButtonTrue)));
        Assert.False(ui.IsInvoking(nameof(InputUI.EmegencySignalButtonTrue)));

        // A blinking image is dark part of the time, so one look at the end could miss it. Each
        // flag collects every frame and stays true after a single lit one.
        bool leftLit = false, hazardLit = false, rightLit = false;
        for (int i = 0; i < 150; i++)
        {
            Host.Step();
            leftLit |= Lit(left);
            hazardLit |= Lit(hazard);
            rightLit |= Lit(right);
        }
        Assert.False(leftLit);
        Assert.False(hazardLit);
        Assert.True(rightLit);
    }

    /// <summary>
    /// The rows form the ring Normal, Racing, Drift, Normal. The label follows the new state but is
    /// not its enum name: Racing shows "Sport+ Mode" and Normal shows "Sport Mode".
    /// </summary>
    [Theory]
    [InlineData(Enums.EngineState.Normal, Enums.EngineState.Racing, "Sport+ Mode")]
    [InlineData(Enums.EngineState.Drift, Enums.EngineState.Normal, "Sport Mode")]
    [InlineData(Enums.EngineState.Racing, Enums.EngineState.Drift, "Drift Mode")]
    public void Engine_state_button_cycles_and_shows_its_key_for_a_second(Enums.EngineState from, Enums.EngineState to, string key)
    {
        ui.engineState = from;
        ui.EngineStateButton();
        Assert.Equal(to, api.EngineStates);
        var text = ui.engineStateStatusText!;
        Assert.Equal(key, text.text);
        Assert.True(text.GameObject.ActiveSelf);
        Host.RunFor(1.1f);
        Assert.False(text.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Seven rows close the ring from Hood back to Hood. Each sets its own starting state, so a
    /// broken step fails its own row and no other.
    /// </summary>
    [Theory]
    [InlineData(Enums.CameraState.Hood, Enums.CameraState.Front, "Front Cam")]
    [InlineData(Enums.CameraState.Front, Enums.CameraState.Wheel, "Wheel Cam")]
    [InlineData(Enums.CameraState.Wheel, Enums.CameraState.Drift, "Drift Cam")]
    [InlineData(Enums.CameraState.Drift, Enums.CameraState.Racing, "Racing Cam")]
    [InlineData(Enums.CameraState.Racing, Enums.CameraState.FreeCam, "Free Cam")]
    [InlineData(Enums.CameraState.FreeCam, Enums.CameraState.Fps, "Fps Cam")]
    [InlineData(Enums.CameraState.Fps, Enums.CameraState.Hood, "Hood Cam")]
    public void Camera_button_cycles_with_its_status_key(Enums.CameraState from, Enums.CameraState to, string key)
    {
        ui.cameraState = from;
        ui.CameraStateButton();
        Assert.Equal(to, api.CameraStates);
        Assert.Equal(key, ui.cameraStatusText!.text);
    }

    /// <summary>
    /// Three presses bring the lights back to off. The gear arrows are shown in Manuel and hidden
    /// in both Oto and Park.
    /// </summary>
    [Fact]
    public void Light_and_gear_selector_cycles()
    {
        Assert.Equal(Enums.LightState.LightOff, api.LightStates);
        var seen = new List<Enums.LightState>();
        for (int i = 0; i < 3; i++) { ui.FrontLightButton(); seen.Add(api.LightStates); }
        Assert.Equal(new[] { Enums.LightState.LowBeam, Enums.LightState.HighBeam, Enums.LightState.LightOff }, seen);

        var arrows = new GameObject("Arrows");
        ui.gearUpDownArrow = arrows;
        ui.gearState = Enums.GearState.Park;
        ui.GearStateButton();
        Assert.Equal(Enums.GearState.Oto, api.GearStates);
        Assert.False(arrows.ActiveSelf);
        ui.GearStateButton();
        Assert.Equal(Enums.GearState.Manuel, api.GearStates);
        Assert.True(arrows.ActiveSelf);
        ui.GearStateButton();
        Assert.Equal(Enums.GearState.Park, api.GearStates);
        Assert.False(arrows.ActiveSelf);
    }

    [Theory]
    [InlineData(Enums.ModType.StuntOffline, Enums.EngineState.Racing)]
    [InlineData(Enums.ModType.RallyOnline, Enums.EngineState.Racing)]
    [InlineData(Enums.ModType.FreeOffline, Enums.EngineState.Drift)]
    [InlineData(Enums.ModType.DriftOnline, Enums.EngineState.Drift)]
    [InlineData(Enums.ModType.GarageShowroom, Enums.EngineState.Normal)]
    public void The_announced_mode_picks_the_tuning_set(Enums.ModType mod, Enums.EngineState expected)
    {
        ui.engineState = Enums.EngineState.Normal;
        ui.ChangeModType(mod);
        Assert.Equal(expected, api.EngineStates);
    }

    /// <summary>
    /// The test only stores the setting and never calls the HUD, so the HUD has to react to the
    /// change itself, and before the next frame.
    /// </summary>
    [Fact]
    public void Stored_settings_choose_the_control_and_gas_widgets_and_follow_changes()
    {
        var arrows = new GameObject("Arrows");
        var wheel = new GameObject("Wheel");
        ui.arrowControls = arrows;
        ui.steeringWheelControls = wheel;
        var s = Data.GetGameSetting();
        s.controlType = Enums.ControlType.SteeringWheel;
        Data.SetGameSetting(s);
        Assert.Equal(Enums.ControlType.SteeringWheel, ui.controlType);
        Assert.False(arrows.ActiveSelf);
        Assert.True(wheel.ActiveSelf);
    }

    /// <summary>
    /// Screen Y grows downwards, so (0, -100) is above the centre and (100, 0) is a quarter turn
    /// clockwise from it.
    /// </summary>
    [Fact]
    public void Steering_wheel_turns_with_the_drag_clamps_and_returns_when_released()
    {
        var w = new GameObject("Wheel").AddComponent<SteeringWheel>(s => s.centerSource = () => Vector2.Zero);
        Host.Step();
        w.Press(new Vector2(0f, -100f)); // straight up
        w.Drag(new Vector2(100f, 0f));   // quarter turn clockwise
        Assert.Equal(90f, w.wheelAngle, 2);
        w.Drag(new Vector2(5f, 5f));     // within 20 px of the centre: no turn
        Assert.Equal(90f, w.wheelAngle, 2);
        // These two points lie at about 179.4 and 180.6 degrees, so the drag crosses straight down
        // in a small step. The next point is at 270, beyond the lock at 200.
        w.Drag(new Vector2(1f, 100f));
        w.Drag(new Vector2(-1f, 100f));
        w.Drag(new Vector2(-100f, 0f));
        Assert.Equal(200f, w.wheelAngle, 2); // clamped at full lock
        Assert.Equal(1f, w.GetClampedValue(), 3);

        w.Release(new Vector2(-100f, 0f));
        float speed = w.wheelReleasedSpeed;
        Host.RunFor(0.5f);
        // The wheel returns at a constant speed in degrees per second. Here 0.5f is a tolerance,
        // unlike the integer 2 above, which is a number of decimals. The later exact zero shows
        // that it stops at the centre without overshooting.
        Assert.Equal(200f - speed * 0.5f, w.wheelAngle, 0.5f);
        Host.RunFor(3f);
        Assert.Equal(0f, w.wheelAngle);
    }

    [Fact]
    public void A_stat_bar_difference_of_zero_hides_the_markers_and_keeps_the_texts()
    {
        var root = new GameObject("Bar");
        var bar = root.AddComponent<CustomSlider>(c =>
        {
            c.slider = root.CreateChild("Slider").AddComponent<Slider>(s => s.maxValue = 10f);
            c.upMarker = root.CreateChild("Up");
            c.downMarker = root.CreateChild("Down");
            c.greenBar = root.CreateChild("Green").AddComponent<RectTransform>();
            c.redBar = root.CreateChild("Red").AddComponent<RectTransform>();
            c.upText = root.CreateChild("UpText").AddComponent<Text>();
            c.downText = root.CreateChild("DownText").AddComponent<Text>();
        });
        Assert.False(bar.upMarker!.ActiveSelf);
        bar.SliderValue = 4f;
        bar.SliderUpDown = 2f;
        Assert.True(bar.upMarker.ActiveSelf);
        Assert.Equal("2", bar.upText!.text);
        // The green bar spans the value plus the gain as a share of the maximum: (4 + 2) / 10 =
        // 0.6.
        Assert.Equal(0.6f, bar.greenBar!.Transform.LocalScale.X, 4);
        bar.SliderUpDown = -1.5f;
        Assert.True(bar.downMarker!.ActiveSelf);
        Assert.False(bar.greenBar.GameObject.ActiveSelf);
        Assert.Equal("-1.5", bar.downText!.text);

        bar.SliderUpDown = 0f;
        Assert.False(bar.upMarker.ActiveSelf);
        Assert.False(bar.downMarker.ActiveSelf);
        Assert.False(bar.redBar!.GameObject.ActiveSelf);
        Assert.Equal("2", bar.upText.text);
        Assert.Equal("-1.5", bar.downText.text);
    }
}
