/*
 * Tests how InputState turns raw device values into per-frame input. Each test edits the shared
 * InputFrame, calls Frame to hand it over, and reads keys, touches, tilt or axes from the current
 * state. Presses, releases and movement come from comparing one frame with the one before, so the
 * order of edits and Frame calls is part of each test. Values on the device stay set until the
 * test changes them.
 */
using System.Numerics;
using Torqueline.Engine.Input;

namespace Torqueline.Engine.Tests.Input;

public class InputStateTests : EngineTest
{
    readonly InputFrame device = new();
    InputState Input => InputState.Current;

    /// <summary>
    /// Takes the frame time as an argument because tilt eases with time. Edits to the device have
    /// no effect on the results until this is called.
    /// </summary>
    void Frame(float dt = 1f / 60f) => Input.BeginFrame(device, dt);

    [Fact]
    public void Keys_report_pressed_held_and_released_on_the_right_frames()
    {
        var seen = new List<(bool down, bool held, bool up)>();
        // Records all three answers together, so a flag raised on the wrong frame shows up in the
        // final comparison.
        void Note() => seen.Add((Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));
        Frame(); Note();
        device.Keys.Add(Key.Space); Frame(); Note();
        Frame(); Note();
        device.Keys.Remove(Key.Space); Frame(); Note();
        Frame(); Note();
        // Down and up each last one frame. On the frame of the release, held is already false.
        Assert.Equal(new[] { (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false) }, seen);
    }

    /// <summary>
    /// Each button acts as a finger whose id is the button number, and a touch starts with no
    /// movement.
    /// </summary>
    [Fact]
    public void Mouse_buttons_act_as_touches_with_phases()
    {
        device.MousePosition = new Vector2(10, 20);
        Frame();
        Assert.Equal(0, Input.TouchCount);
        device.MouseButtons[0] = true; Frame();
        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
        // Movement and a second press fall in the same frame: finger 0 reports a move of (5, 0)
        // while finger 1 begins.
        device.MousePosition = new Vector2(15, 20); device.MouseButtons[1] = true; Frame();
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((0, TouchPhase.Moved, new Vector2(5, 0)), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase, Input.GetTouch(0).DeltaPosition));
        Assert.Equal((1, TouchPhase.Began), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));
        device.MouseButtons[0] = false; Frame();
        // A released touch is still listed for the frame in which it ends. It is found by finger
        // id, so its place in the list does not matter.
        Assert.Equal(TouchPhase.Ended, Input.Touches.Single(t => t.FingerId == 0).Phase);
        Assert.Equal(TouchPhase.Stationary, Input.Touches.Single(t => t.FingerId == 1).Phase);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetMouseButton(1));
    }

    [Fact]
    public void Real_touches_take_over_from_the_mouse()
    {
        // The mouse button is held as well, yet just fingers 7 and 9 may appear, so one press is
        // not counted twice.
        device.MouseButtons[0] = true;
        device.Touches[7] = new Vector2(100, 100);
        device.Touches[9] = new Vector2(300, 100);
        Frame();
        // Sorted first, because the order in which touches are listed is not part of the check.
        Assert.Equal(new[] { 7, 9 }, Input.Touches.Select(t => t.FingerId).Order());
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        device.Touches.Remove(7);
        device.Touches[9] = new Vector2(310, 100);
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.Touches.Single(t => t.FingerId == 7).Phase);
        // Finger 9 moves from 300 to 310, and its delta must not be mixed up with the finger that
        // has just ended.
        Assert.Equal(new Vector2(10, 0), Input.Touches.Single(t => t.FingerId == 9).DeltaPosition);
    }

    [Fact]
    public void Tilt_comes_from_the_stick_else_eases_in_from_the_keys()
    {
        device.Keys.Add(Key.E);
        Frame(0.1f);
        // Tilt rises by 3 per second: 0.1 s gives 0.3. After eleven such frames it would be 3.3,
        // but it stops at 1.
        Assert.Equal(0.3f, Input.Tilt, 3);
        for (int i = 0; i < 10; i++) Frame(0.1f);
        Assert.Equal(1f, Input.Tilt, 3);

        // The key is still held, so this shows that the stick takes priority. Its value applies
        // within one frame, without easing.
        device.GamepadConnected = true;
        device.Axes[(int)GamepadAxis.LeftX] = -0.6f;
        Frame();
        Assert.Equal(-0.6f, Input.Tilt, 3);
        Assert.Equal(-0.6f, Input.GetAxis(GamepadAxis.LeftX), 3);
        // The device still holds -0.6 on the axis, so the zero below comes from the missing
        // connection.
        device.GamepadConnected = false;
        Frame();
        Assert.Equal(0f, Input.GetAxis(GamepadAxis.LeftX));
    }

    [Fact]
    public void Gamepad_buttons_and_typed_characters_belong_to_their_frame()
    {
        device.Buttons.Add(GamepadButton.South);
        // 0x1F600 does not fit into one 16-bit char, so typed characters are kept as whole code
        // points in ints.
        device.Typed.AddRange(new[] { 'п', 0x1F600 });
        Frame();
        Assert.True(Input.GetButtonDown(GamepadButton.South));
        Assert.Equal(new[] { (int)'п', 0x1F600 }, Input.TypedCharacters);
        // The test empties the list itself, as new input would; the next frame must then not
        // repeat the earlier characters.
        device.Typed.Clear();
        device.Buttons.Clear();
        Frame();
        Assert.True(Input.GetButtonUp(GamepadButton.South));
        Assert.Empty(Input.TypedCharacters);
    }

    /// <summary>
    /// Each axis is decided separately. In the last row the stick alone would give 0.9 for both,
    /// but Down sets vertical to -1 while horizontal keeps the stick's 0.9.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Right }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.W }, 0f, 0f, -1f, 1f)]
    [InlineData(new[] { Key.Left, Key.D }, 0f, 0f, 0f, 0f)]          // opposite keys cancel
    [InlineData(new Key[0], 0.5f, -0.8f, 0.5f, 0.8f)]                  // stick up is negative on the device
    [InlineData(new Key[0], 0.05f, 0.05f, 0f, 0f)]                     // dead zone
    [InlineData(new[] { Key.Down }, 0.9f, -0.9f, 0.9f, -1f)]           // keys win per axis
    public void Steering_and_throttle_axes_read_keys_first_then_the_stick(Key[] keys, float stickX, float stickY, float horizontal, float vertical)
    {
        device.Keys.UnionWith(keys);
        // Connected in the key rows too, so keys have to win or cancel while a stick is present.
        device.GamepadConnected = true;
        device.Axes[(int)GamepadAxis.LeftX] = stickX;
        device.Axes[(int)GamepadAxis.LeftY] = stickY;
        // A single frame is enough: unlike tilt, these axes jump straight to their value.
        Frame();
        Assert.Equal(horizontal, Input.Horizontal, 3);
        Assert.Equal(vertical, Input.Vertical, 3);
    }
}
