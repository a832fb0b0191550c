using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Vehicle.Controls;

/// <summary>
/// A vertical gas slider: pushing it up opens the throttle, letting go drops it back to 0. Its
/// press and drag call the input's slider-gas handlers, so the throttle follows the thumb.
/// </summary>
public sealed class SliderGas : Selectable
{
    float value;

    public float Value
    {
        get => value;
        set => this.value = MathEx.Clamp01(value);
    }

    public void ResetValue() => value = 0f;

    void Follow(Vector2 point)
    {
        var r = RectTransform.Rect;
        if (r.Height > 0f) Value = (r.YMax - point.Y) / r.Height;
        InputUI.Instance?.SliderGasButtonDown();
    }

    protected override void OnPointerDown(Vector2 point) => Follow(point);
    protected override void OnDrag(Vector2 point, Vector2 delta) => Follow(point);
    protected override void OnPointerUp(Vector2 point) => InputUI.Instance?.SliderGasButtonUp();

    protected override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        float radius = r.Width * 0.3f;
        UiPainter.Panel(r, radius, new ColorF(0.08f, 0.08f, 0.1f, 0.8f), ctx.Alpha);
        var fill = new UiRect(r.X, r.Y + r.Height * (1f - value), r.Width, r.Height * value);
        if (value > 0f) UiPainter.Panel(fill, radius, UiTheme.Accent, UiTheme.AccentDark, ctx.Alpha);
        float thumbY = r.Y + r.Height * (1f - value);
        UiPainter.Panel(new UiRect(r.X - r.Width * 0.1f, thumbY - r.Width * 0.25f, r.Width * 1.2f, r.Width * 0.5f), r.Width * 0.2f, ColorF.White, ctx.Alpha);
    }
}
