using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Input;

/// <summary>
/// What the game reads: this frame against the previous one gives held, pressed-this-frame and
/// released-this-frame. The mouse doubles as a touch (finger 0 primary, 1 secondary) when the
/// device reports no real touches. One per world.
/// </summary>
public sealed class InputState
{
    readonly InputFrame current = new();
    readonly InputFrame previous = new();
    readonly List<Touch> touches = new();
    readonly Dictionary<int, Vector2> lastTouchPos = new();

    /// <summary>Sideways tilt in g (−1 left … 1 right): gamepad left stick, else the keys below.</summary>
    public Key tiltLeftKey = Key.Q;
    public Key tiltRightKey = Key.E;
    float keyTilt;

    public static InputState Current
    {
        get
        {
            var w = World.TryCurrent ?? throw new InvalidOperationException("No world is running");
            return w.Services.GetOrAdd(static () => new InputState());
        }
    }

    public int FrameCount { get; private set; }

    /// <summary>Starts a new frame from the device's state (copied, so the caller may keep reusing its frame).</summary>
    public void BeginFrame(InputFrame device, float deltaTime = 1f / 60f)
    {
        current.CopyTo(previous);
        device.CopyTo(current);
        FrameCount++;
        BuildTouches();
        float target = (current.Keys.Contains(tiltRightKey) ? 1f : 0f) - (current.Keys.Contains(tiltLeftKey) ? 1f : 0f);
        keyTilt = MathEx.MoveTowards(keyTilt, target, deltaTime * 3f);
    }

    public bool GetKey(Key k) => current.Keys.Contains(k);
    public bool GetKeyDown(Key k) => current.Keys.Contains(k) && !previous.Keys.Contains(k);
    public bool GetKeyUp(Key k) => !current.Keys.Contains(k) && previous.Keys.Contains(k);
    public bool AnyKeyDown => current.Keys.Any(k => !previous.Keys.Contains(k));

    public Vector2 MousePosition => current.MousePosition;
    public Vector2 MouseDelta => current.MousePosition - previous.MousePosition;
    public float MouseWheel => current.Wheel;
    public bool GetMouseButton(int b) => b is >= 0 and < 3 && current.MouseButtons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && current.MouseButtons[b] && !previous.MouseButtons[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !current.MouseButtons[b] && previous.MouseButtons[b];

    public int TouchCount => touches.Count;
    public IReadOnlyList<Touch> Touches => touches;
    public Touch GetTouch(int index) => touches[index];

    public bool GamepadConnected => current.GamepadConnected;
    public float GetAxis(GamepadAxis a) => current.GamepadConnected ? current.Axes[(int)a] : 0f;
    public bool GetButton(GamepadButton b) => current.Buttons.Contains(b);
    public bool GetButtonDown(GamepadButton b) => current.Buttons.Contains(b) && !previous.Buttons.Contains(b);
    public bool GetButtonUp(GamepadButton b) => !current.Buttons.Contains(b) && previous.Buttons.Contains(b);

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public IReadOnlyList<int> TypedCharacters => current.Typed;

    public float Tilt
    {
        get
        {
            float stick = GetAxis(GamepadAxis.LeftX);
            return MathF.Abs(stick) > 0.1f ? stick : keyTilt;
        }
    }

    /// <summary>Steering axis −1 … 1: left/right arrows or A/D, else the gamepad's left stick.</summary>
    public float Horizontal => KeyAxis(Key.Left, Key.A, Key.Right, Key.D, GamepadAxis.LeftX, 1f);

    /// <summary>Throttle axis −1 … 1: down/up arrows or S/W, else the gamepad's left stick (up is positive).</summary>
    public float Vertical => KeyAxis(Key.Down, Key.S, Key.Up, Key.W, GamepadAxis.LeftY, -1f);

    float KeyAxis(Key neg1, Key neg2, Key pos1, Key pos2, GamepadAxis axis, float axisSign)
    {
        float k = (GetKey(pos1) || GetKey(pos2) ? 1f : 0f) - (GetKey(neg1) || GetKey(neg2) ? 1f : 0f);
        if (k != 0f) return k;
        float a = GetAxis(axis) * axisSign;
        return MathF.Abs(a) > 0.1f ? Math.Clamp(a, -1f, 1f) : 0f;
    }

    void BuildTouches()
    {
        touches.Clear();
        var seen = new HashSet<int>();
        if (current.Touches.Count > 0 || previous.Touches.Count > 0)
        {
            foreach (var (id, pos) in current.Touches)
            {
                bool began = !previous.Touches.ContainsKey(id);
                var delta = began ? Vector2.Zero : pos - previous.Touches[id];
                touches.Add(new Touch(id, pos, delta, began ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                seen.Add(id);
            }
            foreach (var (id, pos) in previous.Touches)
                if (!current.Touches.ContainsKey(id)) touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Ended));
            return;
        }
        for (int b = 0; b < 2; b++)
        {
            bool now = current.MouseButtons[b], was = previous.MouseButtons[b];
            if (!now && !was) continue;
            var delta = current.MousePosition - previous.MousePosition;
            var phase = now && !was ? TouchPhase.Began : !now ? TouchPhase.Ended : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            touches.Add(new Touch(b, current.MousePosition, phase == TouchPhase.Began ? Vector2.Zero : delta, phase));
        }
    }
}
