/*
 * Keeps one chosen index into a list of option strings and draws both the closed box and the list
 * that opens below it. OnPointerClick toggles IsExpanded through Show and Hide; while that flag is
 * set, PopupRect reports the list's area, DrawPopup paints it and OnPopupClick turns a click into
 * an index. A pick goes through the value setter, which clamps it and notifies listeners. The row
 * height in PopupRect, OnPopupClick and DrawPopup must stay the same, or clicks land on a
 * different row than the one drawn.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>A closed box showing the chosen option; a click opens the list below it, a click on an option picks it.</summary>
public sealed class Dropdown : Selectable
{
    int chosen;

    public List<string> options = new();
    public float fontSize = 30f;
    public float itemHeight = 64f;
    public readonly UiEvent<int> onValueChanged = new();

    public bool IsExpanded { get; private set; }

    public int value
    {
        get => chosen;
        set
        {
            // Clamps rather than throws: with 3 options, 7 becomes 2 and -1 becomes 0; an empty
            // list gives 0. Listeners run only if the clamped result differs from the stored
            // index.
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == chosen) return;
            chosen = v;
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// The bounds check covers an empty list and one shortened after the choice was made; Draw then
    /// shows an empty caption.
    /// </summary>
    public string? CaptionText => chosen < options.Count ? options[chosen] : null;

    public void SetValueWithoutNotify(int v) => chosen = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    /// <summary>
    /// Registers the text of all options up front, so their new characters enter the font atlases
    /// in one rebuild instead of row by row.
    /// </summary>
    public void Show() { if (IsInteractable && options.Count > 0) IsExpanded = true; foreach (var o in options) FontLibrary.RequireText(o); }
    public void Hide() => IsExpanded = false;

    protected internal override UiRect? PopupRect
    {
        get
        {
            if (!IsExpanded) return null;
            var r = RectTransform.Rect;
            // Canvas units, 6 below the box: five options at the default height give a list 320
            // tall.
            return new UiRect(r.X, r.YMax + 6, r.Width, itemHeight * options.Count);
        }
    }

    protected internal override void OnPointerClick(Vector2 point)
    {
        if (IsExpanded) Hide(); else Show();
    }

    protected internal override void OnPopupClick(Vector2 point)
    {
        if (PopupRect is not { } pr) return;
        // With rows 64 high, a click 130 below the list's top gives 130 / 64 = 2, the third
        // option.
        int i = (int)((point.Y - pr.Y) / itemHeight);
        if (i >= 0 && i < options.Count) value = i;
        // Closes the list even when the click matched no row or the option already chosen.
        Hide();
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        float radius = 12 * ctx.Scale;
        UiPainter.Shadow(new UiRect(r.X, r.Y + 4 * ctx.Scale, r.Width, r.Height), radius, 8 * ctx.Scale, UiTheme.Shadow, ctx.Alpha);
        var top = IsHovered ? ColorF.Lerp(UiTheme.ControlTop, ColorF.White, 0.08f) : UiTheme.ControlTop;
        UiPainter.Panel(r, radius, top, UiTheme.ControlBottom, ctx.Alpha);
        UiPainter.Border(r, radius, 1.5f * ctx.Scale, IsExpanded ? UiTheme.Accent : UiTheme.Border, ctx.Alpha);
        // Ends 58 units before the right edge, clear of the chevron, which spans 25 to 43 units
        // from that edge.
        var textBox = new UiRect(r.X + 22 * ctx.Scale, r.Y, r.Width - 80 * ctx.Scale, r.Height);
        UiPainter.Text(TextShaping.Shape(CaptionText ?? ""), textBox, fontSize * ctx.Scale, UiTheme.Text, TextAnchor.MiddleLeft, alpha: ctx.Alpha, shadow: UiTheme.Shadow);
        // Chevron.
        float cx = r.XMax - 34 * ctx.Scale, cy = r.Center.Y, s = 9 * ctx.Scale;
        // Y grows downwards, so 1 puts the middle point lowest (arrow down) and -1 flips it while
        // the list is open.
        float dir = IsExpanded ? -1 : 1;
        var c = UiTheme.Accent.ToRaylib();
        Raylib_cs.Raylib.DrawLineEx(new Vector2(cx - s, cy - s * 0.5f * dir), new Vector2(cx, cy + s * 0.5f * dir), 3 * ctx.Scale, c);
        Raylib_cs.Raylib.DrawLineEx(new Vector2(cx, cy + s * 0.5f * dir), new Vector2(cx + s, cy - s * 0.5f * dir), 3 * ctx.Scale, c);
    }

    protected internal override void DrawPopup(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        float radius = 12 * ctx.Scale, ih = itemHeight * ctx.Scale;
        UiPainter.Shadow(new UiRect(r.X, r.Y + 6 * ctx.Scale, r.Width, r.Height), radius, 16 * ctx.Scale, UiTheme.Shadow, ctx.Alpha);
        UiPainter.Panel(r, radius, UiTheme.PanelTop.WithAlpha(1), UiTheme.PanelBottom.WithAlpha(1), ctx.Alpha);
        for (int i = 0; i < options.Count; i++)
        {
            // Rows advance by the full ih; the inset only leaves a visual gap, and a click in that
            // gap still counts for the row.
            var row = new UiRect(r.X + 6 * ctx.Scale, r.Y + i * ih + 4 * ctx.Scale, r.Width - 12 * ctx.Scale, ih - 8 * ctx.Scale);
            if (i == chosen) UiPainter.Panel(row, radius * 0.7f, UiTheme.Accent.WithAlpha(0.85f), UiTheme.AccentDark.WithAlpha(0.85f), ctx.Alpha);
            UiPainter.Text(TextShaping.Shape(options[i]), new UiRect(row.X + 16 * ctx.Scale, row.Y, row.Width, row.Height), fontSize * ctx.Scale, UiTheme.Text, TextAnchor.MiddleLeft, alpha: ctx.Alpha);
        }
        UiPainter.Border(r, radius, 1.5f * ctx.Scale, UiTheme.Border, ctx.Alpha);
    }
}
