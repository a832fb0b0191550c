/*
 * Scrolls by moving the content's anchoredPosition, which runs from 0 at the start down to minus
 * the overflow at the end. Wheel and drag both go through ScrollBy, while normalizedPosition maps
 * the same span to 0..1. These paths and Draw take the overflow from Range, which recomputes it on
 * each call, so no scroll state is kept here. Position 0 counts as the start, so the content
 * should be anchored and pivoted at the top left.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>A clipped view over a larger <see cref="content"/>; the wheel or a drag moves the content.</summary>
public sealed class ScrollRect : Selectable
{
    public RectTransform? content;
    public bool vertical = true;
    public bool horizontal;
    public float scrollSensitivity = 60f;
    public bool drawBackground = true;

    /// <summary>0 at the start (top or left) .. 1 at the end.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            var (range, pos) = Range();
            return new Vector2(range.X > 0 ? -pos.X / range.X : 0, range.Y > 0 ? -pos.Y / range.Y : 0);
        }
        set
        {
            if (content is null) return;
            var (range, _) = Range();
            content.anchoredPosition = new Vector2(horizontal ? -Math.Clamp(value.X, 0, 1) * range.X : content.anchoredPosition.X,
                vertical ? -Math.Clamp(value.Y, 0, 1) * range.Y : content.anchoredPosition.Y);
        }
    }

    (Vector2 range, Vector2 pos) Range()
    {
        if (content is null) return (Vector2.Zero, Vector2.Zero);
        var view = RectTransform.Rect;
        var c = content.Compute(view with { X = 0, Y = 0 });
        // Overflow per axis, floored at 0 so that content smaller than the view cannot scroll: a
        // 1000-high content in a 400-high view gives 600.
        return (new Vector2(MathF.Max(0, c.Width - view.Width), MathF.Max(0, c.Height - view.Height)), content.anchoredPosition);
    }

    public void ScrollBy(Vector2 delta)
    {
        if (content is null) return;
        var (range, _) = Range();
        var p = content.anchoredPosition + new Vector2(horizontal ? delta.X : 0, vertical ? delta.Y : 0);
        // Both axes are clamped, even one that is switched off. Range never goes negative, which
        // keeps Clamp's lower bound at or below 0.
        content.anchoredPosition = new Vector2(Math.Clamp(p.X, -range.X, 0), Math.Clamp(p.Y, -range.Y, 0));
    }

    protected internal override void OnScroll(float amount) => ScrollBy(new Vector2(amount, amount) * scrollSensitivity);
    protected internal override void OnDrag(Vector2 point, Vector2 delta) => ScrollBy(delta);

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        if (drawBackground) UiPainter.Panel(r, 10 * ctx.Scale, new ColorF(0, 0, 0, 0.25f), new ColorF(0, 0, 0, 0.35f), ctx.Alpha);
        if (content is null) return;
        var (range, pos) = Range();
        if (vertical && range.Y > 0)
        {
            // The overflow is in canvas units and the view height in pixels, hence the scale. With
            // view 400, overflow 600 and scale 1, the bar is 160 high; at position -150 it sits a
            // quarter of the way down its 240 of travel.
            float viewH = r.Height, total = viewH + range.Y * ctx.Scale;
            float barH = MathF.Max(30 * ctx.Scale, viewH * viewH / total);
            float y = r.Y + (viewH - barH) * (-pos.Y / range.Y);
            UiPainter.Panel(new UiRect(r.XMax - 10 * ctx.Scale, y, 6 * ctx.Scale, barH), 3 * ctx.Scale, new ColorF(1, 1, 1, 0.35f), ctx.Alpha);
        }
    }
}
