/*
 * Checks how raw axis values are shaped, how keys and pad buttons are rebound, how stored text is
 * read back, and how a rebinding reaches the car's controls. The first tests work on AxisSettings
 * and ControlSettings objects with no host. The last two start a HeadlessHost, edit a copy of
 * ControlBindings.Current and publish it with ControlBindings.Set. There a local Frame function
 * hands one shared InputFrame to InputState and then steps the host, so an edit to the device
 * counts from the next Frame call.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Input;
using Torqueline.Engine.Storage;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Game.Tests.Vehicle;

/// <summary>
/// ControlBindings.Current and InputState.Current are static, and xUnit does not run tests of one
/// collection in parallel, so tests sharing this collection cannot overwrite each other's bindings.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ControlBindingsTests
{
    /// <summary>
    /// The live span runs from 0.2 to 1, so 0.6 gives 0.4 / 0.8 = 0.5, and -0.6 gives the same with
    /// its sign kept. A value exactly on the inner edge still reads 0.
    /// </summary>
    [Theory]
    [InlineData(0.19f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, (0.6f - 0.2f) / 0.8f)]
    [InlineData(-0.6f, -(0.6f - 0.2f) / 0.8f)]
    [InlineData(1f, 1f)]
    public void A_dead_zone_of_a_fifth_on_the_linear_curve_rescales_what_is_left(float raw, float expected) =>
        Assert.Equal(expected, new AxisSettings { innerDeadZone = 0.2f, outerDeadZone = 1f, curve = 1f }.Apply(raw), 5);

    /// <summary>
    /// Here the live span is 0.1 to 0.9: 0.5 gives 0.4 / 0.8 = 0.5, and curve 2 squares it to 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 1f)]   // past the outer dead zone reads full
    [InlineData(0.5f, 0.25f)]  // half the live span, squared
    public void The_outer_dead_zone_and_the_curve_shape_the_rest(float raw, float expected) =>
        Assert.Equal(expected, new AxisSettings { innerDeadZone = 0.1f, outerDeadZone = 0.9f, curve = 2f }.Apply(raw), 5);

    [Fact]
    public void Binding_a_key_another_action_uses_reports_the_clash_and_moves_the_key()
    {
        var s = ControlSettings.Defaults();
        Assert.Empty(s.Conflicts());
        // Asking about a clash changes nothing: the horn still owns H when Bind runs below.
        Assert.Equal(InputAction.Horn, s.ConflictOf(InputAction.Gas, Key.H));

        var moved = s.Bind(InputAction.Gas, 0, Key.H);

        Assert.Equal(InputAction.Horn, moved);
        // Slot 0 is replaced and slot 1 keeps its arrow key.
        Assert.Equal(new[] { Key.H, Key.Up }, s.For(InputAction.Gas).keys);
        Assert.DoesNotContain(Key.H, s.For(InputAction.Horn).keys);
        Assert.Empty(s.Conflicts());
        // Confirm acts only in menus, so its gamepad button may also be the hand brake.
        Assert.Null(s.ConflictOf(InputAction.Confirm, PadControl.South));
        // Both Confirm and HandBrake hold this button, and Bind names the one that really clashes
        // with the horn.
        Assert.Equal(InputAction.HandBrake, s.Bind(InputAction.Horn, 0, PadControl.South));
    }

    [Fact]
    public void Stored_text_that_cannot_be_read_gives_the_defaults_and_a_missing_action_keeps_its_own()
    {
        Assert.Equal(ControlSettings.Defaults().ToText(), ControlSettings.FromText("{not json").ToText());
        // The repeated K and the None are dropped, leaving one key. Brake is absent from the text,
        // so it falls back to its default pair.
        var s = ControlSettings.FromText("""{"bindings":{"Gas":{"keys":["K","K","None"],"pads":[]}}}""");
        Assert.Equal(new[] { Key.K }, s.For(InputAction.Gas).keys);
        Assert.Equal(new[] { Key.S, Key.Down }, s.For(InputAction.Brake).keys);
    }

    [Fact]
    public void A_rebinding_survives_a_restart_and_drives_the_car()
    {
        // A real directory is needed because the second block must reopen what the first one
        // stored.
        var dir = Directory.CreateTempSubdirectory("tq-bind-").FullName;
        try
        {
            // Disposal runs in reverse, host first and then store, so the file is closed before it
            // is opened again. The test calls no save, so the value must be written by Set or by
            // these disposals.
            using (var store = SqlitePreferenceStore.Open(dir))
            using (new HeadlessHost(preferences: store))
            {
                var s = ControlBindings.Current.Copy();
                s.Bind(InputAction.Gas, 0, Key.K);
                // Bind replaced W in slot 0, and the arrow key has to go separately for K to be
                // the sole key.
                s.For(InputAction.Gas).keys.Remove(Key.Up);
                s.steering.innerDeadZone = 0.2f;
                ControlBindings.Set(s);
            }

            using (var store = SqlitePreferenceStore.Open(dir))
            using (var host = new HeadlessHost(preferences: store))
            {
                Assert.Equal(new[] { Key.K }, ControlBindings.Current.For(InputAction.Gas).keys);
                // Compared without a tolerance, so the stored form must give back the same float.
                Assert.Equal(0.2f, ControlBindings.Current.steering.innerDeadZone);

                var api = new GameObject("Input").AddComponent<InputApi>();
                new GameObject("Desktop").AddComponent<DesktopControls>();
                var device = new InputFrame();
                void Frame() { InputState.Current.BeginFrame(device); host.Step(); }
                // W is the default that was replaced, so holding it must no longer give gas.
                device.Keys.Add(Key.W);
                Frame();
                Assert.Equal(0f, api.Gas);
                device.Keys.Add(Key.K);
                Frame();
                Assert.Equal(1f, api.Gas);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_change_applies_at_once_and_prompts_follow_the_device_touched_last()
    {
        using var host = new HeadlessHost();
        var api = new GameObject("Input").AddComponent<InputApi>();
        new GameObject("Desktop").AddComponent<DesktopControls>();
        var device = new InputFrame();
        void Frame() { InputState.Current.BeginFrame(device); host.Step(); }
        Frame();
        Assert.Equal("W", ControlPrompts.For(InputAction.Gas));

        device.GamepadConnected = true;
        // North is not bound to the gas; pressing it is enough to make the gamepad the last device
        // and switch the gas prompt.
        device.Buttons.Add(GamepadButton.North);
        Frame();
        Assert.Equal(InputDevice.Gamepad, ActionInput.LastDevice);
        Assert.Equal("RT", ControlPrompts.For(InputAction.Gas));

        var s = ControlBindings.Current.Copy();
        s.Bind(InputAction.Gas, 0, PadControl.South);
        ControlBindings.Set(s);
        // No frame runs between Set and this check, so the prompt must read the new bindings
        // directly.
        Assert.Equal("A", ControlPrompts.For(InputAction.Gas));
        device.Buttons.Clear();
        device.Buttons.Add(GamepadButton.South);
        Frame();
        Assert.Equal(1f, api.Gas);
        Assert.False(api.HandBrake); // the button left the hand brake when it moved to the gas

        // South is still held, so a newly pressed key has to win over a button that is merely
        // down.
        device.Keys.Add(Key.Space);
        Frame();
        Assert.Equal(InputDevice.Keyboard, ActionInput.LastDevice);
        Assert.Equal("Space", ControlPrompts.For(InputAction.HandBrake));
    }
}
