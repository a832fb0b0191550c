/*
 * Holds an on/off state that changes at once, and a separate knob position that Draw moves towards
 * it. Clicks go through isOn and so reach listeners; SetIsOnWithoutNotify changes only the state,
 * and the knob follows on later draws.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Selectable
{
    bool on;
    float knob;

    public readonly UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set
        {
            if (on == value) return;
            // Stored before the listeners run, so they read the new state, and one that assigns
            // the same value again returns early.
            on = value;
            onValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without calling listeners (loading saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => on = value;

    protected internal override void OnPointerClick(Vector2 point) => isOn = !isOn;

    protected internal override void Draw(UiDrawContext ctx)
    {
        knob = Button.MathEx01(knob, on ? 1f : 0f, 0.3f);
        var r = ctx.Screen;
        float h = r.Height, w = MathF.Min(r.Width, h * 1.9f);
        var track = new UiRect(r.X, r.Y, w, h);
        var onTop = UiTheme.Accent;
        var offTop = UiTheme.Track;
        UiPainter.Panel(track, h / 2, ColorF.Lerp(offTop, onTop, knob), ColorF.Lerp(offTop, UiTheme.AccentDark, knob), ctx.Alpha * (IsInteractable ? 1f : 0.5f));
        UiPainter.Border(track, h / 2, 1.5f * ctx.Scale, UiTheme.Border, ctx.Alpha);
        float pad = h * 0.12f, d = h - 2 * pad;
        // Travel is what the padding and knob leave free: a 76 by 40 track has padding 4.8 and
        // knob 30.4, so the knob slides 36, from 4.8 to 40.8.
        var kx = track.X + pad + (w - 2 * pad - d) * knob;
        var kr = new UiRect(kx, track.Y + pad, d, d);
        UiPainter.Shadow(new UiRect(kr.X, kr.Y + 2 * ctx.Scale, kr.Width, kr.Height), d / 2, 4 * ctx.Scale, UiTheme.Shadow, ctx.Alpha);
        UiPainter.Panel(kr, d / 2, ColorF.White, ColorF.FromHex("#D5DAE6"), ctx.Alpha);
    }
}
