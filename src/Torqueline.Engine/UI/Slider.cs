/*
 * Keeps one number within two bounds and shows it as a knob on a track. Press and drag turn the
 * pointer's x into a fraction, normalizedValue turns that into a value, and Set limits, stores and
 * announces it. Bounds are applied only when a value is set, so assign them first: 5 set under the
 * default 0..1 is stored as 1.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>A horizontal slider from <see cref="minValue"/> to <see cref="maxValue"/>; press or drag sets the value.</summary>
public sealed class Slider : Selectable
{
    float current;

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public readonly UiEvent<float> onValueChanged = new();

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        // Equal bounds would divide by zero, so they read as 0.
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        // The bounds may be given in reverse, but Math.Clamp throws when its minimum exceeds its
        // maximum, so they are ordered first.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value stops here, so a drag within one whole number does not call listeners
        // again.
        if (v == current) return;
        current = v;
        if (notify) onValueChanged.Invoke(v);
    }

    void SetFromPoint(Vector2 point)
    {
        var r = RectTransform.Rect;
        float pad = r.Height / 2;
        // The knob's centre travels between points half a height in from each end. For a 300 by 40
        // slider at x 0, a pointer at 85 gives 65 / 260 = 0.25. The floor of 1 keeps the divisor
        // positive when the slider is no wider than it is high.
        float t = (point.X - r.X - pad) / MathF.Max(1f, r.Width - 2 * pad);
        normalizedValue = Math.Clamp(t, 0f, 1f);
    }

    protected internal override void OnPointerDown(Vector2 point) => SetFromPoint(point);
    protected internal override void OnDrag(Vector2 point, Vector2 delta) => SetFromPoint(point);

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        float th = r.Height * 0.32f, pad = r.Height / 2;
        var track = new UiRect(r.X + pad - th / 2, r.Y + (r.Height - th) / 2, r.Width - 2 * pad + th, th);
        UiPainter.Panel(track, th / 2, UiTheme.Track, ColorF.FromHex("#1B2030"), ctx.Alpha);
        float x = r.X + pad + (r.Width - 2 * pad) * normalizedValue;
        // Ends half a track thickness past the knob's centre, so at 0 it is still as wide as it is
        // thick.
        var fill = track with { Width = x - track.X + th / 2 };
        UiPainter.Panel(fill, th / 2, ColorF.Lerp(UiTheme.Accent, ColorF.White, 0.15f), UiTheme.AccentDark, ctx.Alpha);
        float kr = r.Height * (IsPressed ? 0.46f : 0.4f);
        UiPainter.Shadow(new UiRect(x - kr, r.Center.Y - kr + 3 * ctx.Scale, kr * 2, kr * 2), kr, 6 * ctx.Scale, UiTheme.Shadow, ctx.Alpha);
        UiPainter.Circle(new Vector2(x, r.Center.Y), kr, IsHovered ? ColorF.White : ColorF.FromHex("#E9ECF4"), ctx.Alpha);
        UiPainter.Circle(new Vector2(x, r.Center.Y), kr * 0.4f, UiTheme.Accent, ctx.Alpha);
    }
}
