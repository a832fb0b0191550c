/*
 * Copies the present state of keyboard, mouse, touch points, gamepad 0 and typed text from Raylib
 * into the InputFrame the caller passes in. Poll clears or overwrites each part it handles, so
 * nothing held at the last poll lingers. It stores only what is down or where things are, not
 * presses and releases. Map adds to the button set, so it has to run after Poll has cleared it.
 */
using System.Numerics;
using Raylib_cs;

namespace Torqueline.Engine.Input;

/// <summary>Reads the window's devices into an <see cref="InputFrame"/> (window host only).</summary>
internal static class RaylibInput
{
    /// <summary>
    /// Listed once, so polling does not enumerate the enum again each time.
    /// </summary>
    static readonly Key[] keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public static void Poll(InputFrame f)
    {
        f.Keys.Clear();
        // The cast keeps the number, so each Key must have the same value as its KeyboardKey;
        // otherwise another key would be read.
        foreach (var k in keys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)k)) f.Keys.Add(k);
        f.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        f.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        f.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        f.MousePosition = Raylib.GetMousePosition();
        f.Wheel = Raylib.GetMouseWheelMove();
        f.Touches.Clear();
        int n = Raylib.GetTouchPointCount();
        // On a desktop the mouse is reported as touch 0 as well; only trust several points or a touch device.
        if (n > 1)
            for (int i = 0; i < n; i++) f.Touches[Raylib.GetTouchPointId(i)] = Raylib.GetTouchPosition(i);
        f.GamepadConnected = Raylib.IsGamepadAvailable(0);
        f.Buttons.Clear();
        // With no pad the axes are zeroed, so a stick held while unplugging does not stay
        // deflected.
        if (f.GamepadConnected)
        {
            f.Axes[0] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            f.Axes[1] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            f.Axes[2] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            f.Axes[3] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // Triggers rest at -1 in Raylib; this maps them to 0..1, so -1 gives 0 and 0 gives
            // 0.5.
            f.Axes[4] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f;
            f.Axes[5] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f;
            Map(f, Raylib_cs.GamepadButton.RightFaceDown, GamepadButton.South);
            Map(f, Raylib_cs.GamepadButton.RightFaceRight, GamepadButton.East);
            Map(f, Raylib_cs.GamepadButton.RightFaceLeft, GamepadButton.West);
            Map(f, Raylib_cs.GamepadButton.RightFaceUp, GamepadButton.North);
            Map(f, Raylib_cs.GamepadButton.LeftTrigger1, GamepadButton.LeftShoulder);
            Map(f, Raylib_cs.GamepadButton.RightTrigger1, GamepadButton.RightShoulder);
            Map(f, Raylib_cs.GamepadButton.MiddleLeft, GamepadButton.Select);
            Map(f, Raylib_cs.GamepadButton.MiddleRight, GamepadButton.Start);
            Map(f, Raylib_cs.GamepadButton.LeftFaceUp, GamepadButton.DPadUp);
            Map(f, Raylib_cs.GamepadButton.LeftFaceDown, GamepadButton.DPadDown);
            Map(f, Raylib_cs.GamepadButton.LeftFaceLeft, GamepadButton.DPadLeft);
            Map(f, Raylib_cs.GamepadButton.LeftFaceRight, GamepadButton.DPadRight);
        }
        else Array.Clear(f.Axes);
        f.Typed.Clear();
        // Each call takes one character off Raylib's queue and 0 means it is empty, so several
        // characters typed between polls arrive in order.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) f.Typed.Add(c);
    }

    static void Map(InputFrame f, Raylib_cs.GamepadButton b, GamepadButton ours)
    {
        if (Raylib.IsGamepadButtonDown(0, b)) f.Buttons.Add(ours);
    }

    public static Vector2 Unused => Vector2.Zero;
}
