/*
 * Drives the controls page with a hand-filled InputFrame in place of real devices. A test clicks a
 * slot's button to make the page wait, changes the device, runs Frame or Press, and then reads the
 * slot labels, ControlBindings.Current and the stored preference. The page is built and opened
 * once per test by the constructor.
 */
using Torqueline.Engine.Input;
using Torqueline.Engine.Storage;
using Torqueline.Game.Menu.Controls;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Game.Tests.Settings;

public sealed class ControlsPageTests : GameTest
{
    readonly ControlsPage page;
    readonly InputFrame device = new();

    public ControlsPageTests()
    {
        page = ControlsPageScreen.Build(30);
        page.Open();
        Frame();
    }

    /// <summary>
    /// Input has to be latched before the step, or the page would react to the previous frame's
    /// keys.
    /// </summary>
    void Frame()
    {
        InputState.Current.BeginFrame(device);
        Host.Step();
    }

    /// <summary>
    /// The second frame, with the key up, ends the press so that it is not still held at the next
    /// one.
    /// </summary>
    void Press(Key k)
    {
        device.Keys.Add(k);
        Frame();
        device.Keys.Remove(k);
        Frame();
    }

    /// <summary>
    /// Index is the place in the action's key or pad list; Single throws if a slot is missing or
    /// doubled.
    /// </summary>
    ControlsPage.Slot SlotOf(InputAction a, bool pad, int i) => page.slots.Single(s => s.action == a && s.pad == pad && s.index == i);

    [Fact]
    public void Pressing_a_key_another_action_uses_binds_it_says_where_it_came_from_and_stores_it()
    {
        var gas = SlotOf(InputAction.Gas, pad: false, 0);
        gas.button!.Click();
        Assert.Equal("…", gas.label!.text);
        Press(Key.H);

        Assert.Null(page.Waiting);
        Assert.Equal("H", gas.label.text);
        Assert.Equal("—", SlotOf(InputAction.Horn, pad: false, 0).label!.text);
        Assert.Contains("Conflict resolved", page.status!.text);
        Assert.Contains("HORN", page.status.text);
        Assert.Contains("\"H\"", Preferences.GetString(ControlBindings.PreferenceKey, ""));
        // Only slot 0 is replaced; the Up key in slot 1 stays.
        Assert.Equal(new[] { Key.H, Key.Up }, ControlBindings.Current.For(InputAction.Gas).keys);
    }

    [Fact]
    public void Escape_cancels_a_wait_and_backspace_clears_the_slot()
    {
        var brake = SlotOf(InputAction.Brake, pad: false, 1);
        brake.button!.Click();
        Press(Key.Escape);
        Assert.Null(page.Waiting);
        Assert.True(page.IsOpen); // the cancel did not also close the page
        Assert.Equal(new[] { Key.S, Key.Down }, ControlBindings.Current.For(InputAction.Brake).keys);

        brake.button.Click();
        Press(Key.Backspace);
        Assert.Equal(new[] { Key.S }, ControlBindings.Current.For(InputAction.Brake).keys);
        Assert.Equal("—", brake.label!.text);

        page.ResetToDefaults();
        Assert.Equal("↓", brake.label.text);
    }

    [Fact]
    public void A_gamepad_slot_takes_a_pushed_trigger_and_the_sliders_reshape_the_stick_at_once()
    {
        var horn = SlotOf(InputAction.Horn, pad: true, 0);
        horn.button!.Click();
        // A frame with the trigger at rest comes first, so the push to 0.9 is a change made while
        // the page waits.
        Frame();
        device.GamepadConnected = true;
        device.Axes[(int)GamepadAxis.LeftTrigger] = 0.9f;
        Frame();
        Assert.Equal(new[] { PadControl.LeftTrigger }, ControlBindings.Current.For(InputAction.Horn).pads);
        // The trigger moves to Horn, leaving Brake with no pad control, as with a key conflict.
        Assert.Empty(ControlBindings.Current.For(InputAction.Brake).pads);

        page.steerInner!.value = 0.2f;
        Assert.Equal(0.2f, ControlBindings.Current.steering.innerDeadZone);
        device.Axes[(int)GamepadAxis.LeftTrigger] = 0f;
        device.Axes[(int)GamepadAxis.LeftX] = 0.6f;
        Frame();
        // Travel beyond the inner dead zone is stretched to the full range: (0.6 - 0.2) / (1 -
        // 0.2) = 0.5.
        Assert.Equal(0.5f, ActionInput.PadSteering(InputState.Current), 4);
    }
}
