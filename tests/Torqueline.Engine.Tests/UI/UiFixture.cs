/*
 * Simulates input for UI tests by changing one InputFrame and passing it through InputState and
 * then UiEventSystem. Mouse position, buttons and held keys persist between frames, while typed
 * text and wheel movement last for one.
 */
using System.Numerics;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.UI;

/// <summary>Drives the UI as a player would: a pointer and keys fed frame by frame through the event system.</summary>
public sealed class UiFixture
{
    readonly InputFrame frame = new();

    public UiFixture(Vector2? screen = null)
    {
        Ui.ScreenSize = screen ?? new Vector2(1920, 1080);
    }

    public InputState Input => InputState.Current;
    public UiEventSystem Ui => UiEventSystem.Current;

    public void Frame()
    {
        Input.BeginFrame(frame);
        Ui.Process(Input);
        frame.Typed.Clear();
        frame.Wheel = 0;
    }

    public void Move(float x, float y) { frame.MousePosition = new Vector2(x, y); Frame(); }
    public void Down() { frame.MouseButtons[0] = true; Frame(); }
    public void Up() { frame.MouseButtons[0] = false; Frame(); }
    /// <summary>
    /// Three frames, so hovering, pressing and releasing are seen separately.
    /// </summary>
    public void Click(float x, float y) { Move(x, y); Down(); Up(); }

    public void Type(string s)
    {
        // Runes keep a surrogate pair together as one code point.
        foreach (var r in s.EnumerateRunes()) frame.Typed.Add(r.Value);
        Frame();
    }

    /// <summary>
    /// Takes two frames, the second with the key released, so a repeated Press counts as a new one.
    /// </summary>
    public void Press(Key k) { frame.Keys.Add(k); Frame(); frame.Keys.Remove(k); Frame(); }
    public void Wheel(float amount) { frame.Wheel = amount; Frame(); }
}
