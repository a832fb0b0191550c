using Torqueline.Engine.Core;
using Torqueline.Engine.Input;

namespace Torqueline.Game.Vehicle.Controls.Bindings;

/// <summary>
/// The one place that reads keys, buttons and sticks for play: everything else asks for actions.
/// Each action reads 0 … 1 as the strongest of its bound keys and gamepad controls. It also keeps
/// the device the player touched last, for the prompts.
/// </summary>
public static class ActionInput
{
    /// <summary>Stick travel that counts as touching the gamepad (for the device in use).</summary>
    const float StickTouch = 0.35f;

    static InputDevice lastDevice = InputDevice.Keyboard;

    static ActionInput() => StaticState.Register(() => { lastDevice = InputDevice.Keyboard; onDeviceChanged = null; pastFrame = -1; pastNow.Clear(); pastBefore.Clear(); });

    /// <summary>Raised when the player moves from the keyboard to the gamepad or back.</summary>
    public static event Action<InputDevice>? onDeviceChanged;

    public static InputDevice LastDevice => lastDevice;

    static ControlSettings Settings => ControlBindings.Current;

    /// <summary>The raw reading of one gamepad control, 0 … 1.</summary>
    public static float Raw(InputState input, PadControl pad) => pad switch
    {
        PadControl.LeftTrigger => MathEx.Clamp01(input.GetAxis(GamepadAxis.LeftTrigger)),
        PadControl.RightTrigger => MathEx.Clamp01(input.GetAxis(GamepadAxis.RightTrigger)),
        PadControl.LeftStickLeft => MathEx.Clamp01(-input.GetAxis(GamepadAxis.LeftX)),
        PadControl.LeftStickRight => MathEx.Clamp01(input.GetAxis(GamepadAxis.LeftX)),
        PadControl.LeftStickUp => MathEx.Clamp01(-input.GetAxis(GamepadAxis.LeftY)),
        PadControl.LeftStickDown => MathEx.Clamp01(input.GetAxis(GamepadAxis.LeftY)),
        PadControl.RightStickLeft => MathEx.Clamp01(-input.GetAxis(GamepadAxis.RightX)),
        PadControl.RightStickRight => MathEx.Clamp01(input.GetAxis(GamepadAxis.RightX)),
        PadControl.RightStickUp => MathEx.Clamp01(-input.GetAxis(GamepadAxis.RightY)),
        PadControl.RightStickDown => MathEx.Clamp01(input.GetAxis(GamepadAxis.RightY)),
        _ => input.GetButton(ButtonOf(pad)) ? 1f : 0f,
    };

    static GamepadButton ButtonOf(PadControl pad) => pad switch
    {
        PadControl.South => GamepadButton.South,
        PadControl.East => GamepadButton.East,
        PadControl.West => GamepadButton.West,
        PadControl.North => GamepadButton.North,
        PadControl.LeftShoulder => GamepadButton.LeftShoulder,
        PadControl.RightShoulder => GamepadButton.RightShoulder,
        PadControl.Select => GamepadButton.Select,
        PadControl.Start => GamepadButton.Start,
        PadControl.DPadUp => GamepadButton.DPadUp,
        PadControl.DPadDown => GamepadButton.DPadDown,
        PadControl.DPadLeft => GamepadButton.DPadLeft,
        _ => GamepadButton.DPadRight,
    };

    static bool IsAnalogue(PadControl pad) => pad >= PadControl.LeftTrigger;

    /// <summary>Strongest reading of the action's keys (1 held) and gamepad controls (raw).</summary>
    public static float RawValue(InputState input, InputAction action)
    {
        var b = Settings.For(action);
        float v = 0f;
        foreach (var k in b.keys) if (input.GetKey(k)) return 1f;
        foreach (var p in b.pads) v = MathF.Max(v, Raw(input, p));
        return v;
    }

    /// <summary>The gamepad part of an action alone, 0 … 1 before shaping.</summary>
    public static float PadValue(InputState input, InputAction action)
    {
        float v = 0f;
        foreach (var p in Settings.For(action).pads) v = MathF.Max(v, Raw(input, p));
        return v;
    }

    public static bool KeyHeld(InputState input, InputAction action) => Settings.For(action).keys.Exists(input.GetKey);

    /// <summary>Held: a key down or a gamepad control past half travel.</summary>
    public static bool Held(InputState input, InputAction action) => RawValue(input, action) > 0.5f;

    /// <summary>Pressed this frame: one of its keys or buttons went down (a stick or trigger crossing half travel counts).</summary>
    public static bool Down(InputState input, InputAction action)
    {
        var b = Settings.For(action);
        foreach (var k in b.keys) if (input.GetKeyDown(k)) return true;
        foreach (var p in b.pads)
        {
            if (!IsAnalogue(p)) { if (input.GetButtonDown(ButtonOf(p))) return true; }
            else if (pastNow.Contains(p) && !pastBefore.Contains(p)) return true;
        }
        return false;
    }

    /// <summary>Pressed this frame on the gamepad only (its keys reach menus through the buttons' shortcuts).</summary>
    public static bool PadDown(InputState input, InputAction action)
    {
        foreach (var p in Settings.For(action).pads)
        {
            if (!IsAnalogue(p)) { if (input.GetButtonDown(ButtonOf(p))) return true; }
            else if (pastNow.Contains(p) && !pastBefore.Contains(p)) return true;
        }
        return false;
    }

    public static bool Up(InputState input, InputAction action)
    {
        var b = Settings.For(action);
        foreach (var k in b.keys) if (input.GetKeyUp(k)) return true;
        foreach (var p in b.pads) if (!IsAnalogue(p) && input.GetButtonUp(ButtonOf(p))) return true;
        return false;
    }

    // Analogue controls past half travel this frame and the frame before (their pressed-this-frame).
    static HashSet<PadControl> pastNow = new(), pastBefore = new();
    static int pastFrame = -1;

    /// <summary>
    /// Once a frame, before the actions are read (later calls in the same frame do nothing): notes
    /// the analogue controls' travel and the device in use.
    /// </summary>
    public static void BeginFrame(InputState input)
    {
        if (pastFrame == input.FrameCount) return;
        pastFrame = input.FrameCount;
        (pastBefore, pastNow) = (pastNow, pastBefore);
        pastNow.Clear();
        foreach (var p in Enum.GetValues<PadControl>()) if (IsAnalogue(p) && Raw(input, p) > 0.5f) pastNow.Add(p);

        var device = lastDevice;
        if (input.AnyKeyDown) device = InputDevice.Keyboard;
        if (AnyPadTouched(input)) device = InputDevice.Gamepad;
        if (device == lastDevice) return;
        lastDevice = device;
        onDeviceChanged?.Invoke(device);
    }

    static bool AnyPadTouched(InputState input)
    {
        if (!input.GamepadConnected) return false;
        foreach (var b in Enum.GetValues<GamepadButton>()) if (input.GetButtonDown(b)) return true;
        foreach (var a in Enum.GetValues<GamepadAxis>()) if (MathF.Abs(input.GetAxis(a)) > StickTouch) return true;
        return false;
    }

    /// <summary>A key that went down this frame, for binding (the first found).</summary>
    public static Key? CaptureKey(InputState input)
    {
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None && input.GetKeyDown(k)) return k;
        return null;
    }

    /// <summary>A gamepad control pushed this frame, for binding: a button, or a stick or trigger past most of its travel.</summary>
    public static PadControl? CapturePad(InputState input)
    {
        if (!input.GamepadConnected) return null;
        foreach (var p in Enum.GetValues<PadControl>())
        {
            if (!IsAnalogue(p)) { if (input.GetButtonDown(ButtonOf(p))) return p; }
            else if (Raw(input, p) > 0.75f) return p;
        }
        return null;
    }

    /// <summary>Raw gamepad steering −1 … 1 (right positive), before shaping.</summary>
    public static float RawPadSteering(InputState input) => PadValue(input, InputAction.SteerRight) - PadValue(input, InputAction.SteerLeft);

    /// <summary>Gamepad steering after the dead zones and curve.</summary>
    public static float PadSteering(InputState input) => Settings.steering.Apply(RawPadSteering(input));

    public static float PadGas(InputState input) => Settings.gas.Apply(PadValue(input, InputAction.Gas));

    public static float PadBrake(InputState input) => Settings.brake.Apply(PadValue(input, InputAction.Brake));

    /// <summary>Camera look −1 … 1 on both axes (right and down positive).</summary>
    public static System.Numerics.Vector2 Look(InputState input) => new(
        Settings.steering.Apply(RawValue(input, InputAction.LookRight) - RawValue(input, InputAction.LookLeft)),
        Settings.steering.Apply(RawValue(input, InputAction.LookDown) - RawValue(input, InputAction.LookUp)));

    /// <summary>Steering after the reduction with speed.</summary>
    public static float SpeedReduced(float steering, float speedKmh) =>
        steering * (1f - Settings.speedSteerReduction * MathEx.Clamp01(speedKmh / ControlSettings.ReductionFullKmh));

    /// <summary>Key steering one frame on: towards the held side at the steering pace, back to centre at the return pace.</summary>
    public static float KeySteer(float current, bool left, bool right, float dt, float sensitivity)
    {
        var s = Settings;
        float target = left ? -1f : right ? 1f : 0f;
        bool returning = target == 0f || MathF.Sign(target) != MathF.Sign(current) && current != 0f;
        float pace = returning ? s.keyReturnSpeed : s.keySteerSpeed;
        return ArrowSteering.Step(current, left, right, dt * pace, sensitivity);
    }
}
