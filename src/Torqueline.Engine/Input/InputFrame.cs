using System.Numerics;

namespace Torqueline.Engine.Input;

/// <summary>
/// The raw device state of one frame: keys and buttons held, pointer, real touches, gamepad and the
/// characters typed. A window backend fills it each frame; tests fill it by hand.
/// </summary>
public sealed class InputFrame
{
    public HashSet<Key> Keys { get; } = new();
    /// <summary>Mouse buttons held: 0 primary, 1 secondary, 2 middle.</summary>
    public bool[] MouseButtons { get; } = new bool[3];
    public Vector2 MousePosition { get; set; }
    public float Wheel { get; set; }
    /// <summary>Real touch points by finger id (empty on a desktop).</summary>
    public Dictionary<int, Vector2> Touches { get; } = new();
    public bool GamepadConnected { get; set; }
    public float[] Axes { get; } = new float[6];
    public HashSet<GamepadButton> Buttons { get; } = new();
    public List<int> Typed { get; } = new();

    public void CopyTo(InputFrame other)
    {
        other.Keys.Clear(); other.Keys.UnionWith(Keys);
        Array.Copy(MouseButtons, other.MouseButtons, 3);
        other.MousePosition = MousePosition;
        other.Wheel = Wheel;
        other.Touches.Clear(); foreach (var (k, v) in Touches) other.Touches[k] = v;
        other.GamepadConnected = GamepadConnected;
        Array.Copy(Axes, other.Axes, Axes.Length);
        other.Buttons.Clear(); other.Buttons.UnionWith(Buttons);
        other.Typed.Clear(); other.Typed.AddRange(Typed);
    }
}
