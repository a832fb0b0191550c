/*
 * Holds a position in a list of strings and moves it one step per click, wrapping at the ends when
 * loop is set. OnPointerClick maps the outer thirds of the widget to Previous and Next, which both
 * assign Index; that setter clamps, stores and notifies. Until something is stored, Index follows
 * defaultIndex, and Start makes that default permanent without an event. Draw reads the same Index
 * for the label and the position dots.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>Steps through an ordered list with ‹ and › arrows (click the left or right third); starts on <see cref="defaultIndex"/>.</summary>
public sealed class HorizontalSelector : Selectable
{
    /// <summary>
    /// -1 means nothing stored yet, which lets defaultIndex and items be filled in after
    /// construction.
    /// </summary>
    int index = -1;

    public List<string> items = new();
    public int defaultIndex;
    public bool loop = true;
    public float fontSize = 30f;
    public readonly UiEvent<int> onValueChanged = new();

    public int Index
    {
        // Only the default is clamped on reading; a stored index is returned as it stands.
        get => index < 0 ? Math.Clamp(defaultIndex, 0, Math.Max(0, items.Count - 1)) : index;
        set
        {
            // On an empty list this stores 0 without an event, and defaultIndex no longer applies.
            if (items.Count == 0) { index = 0; return; }
            int v = Math.Clamp(value, 0, items.Count - 1);
            // The second test lets a first assignment through even if it equals the default on
            // show, so it is stored and listeners hear of it.
            if (v == Index && index >= 0) return;
            index = v;
            onValueChanged.Invoke(v);
        }
    }

    public string? Current => items.Count == 0 ? null : items[Index];

    /// <summary>Shows item <paramref name="value"/> without telling the listeners (a screen filling itself in).</summary>
    public void SetIndexWithoutNotify(int value) => index = items.Count == 0 ? 0 : Math.Clamp(value, 0, items.Count - 1);

    protected override void Start()
    {
        if (index < 0) index = Math.Clamp(defaultIndex, 0, Math.Max(0, items.Count - 1));
    }

    public void Next()
    {
        if (items.Count == 0) return;
        // With 3 items at index 2, this gives 0 when looping. Otherwise it assigns 2 again, which
        // the setter ignores once an index is stored.
        Index = Index + 1 < items.Count ? Index + 1 : loop ? 0 : Index;
    }

    public void Previous()
    {
        if (items.Count == 0) return;
        Index = Index > 0 ? Index - 1 : loop ? items.Count - 1 : 0;
    }

    protected internal override void OnPointerClick(Vector2 point)
    {
        var r = RectTransform.Rect;
        // For a widget 300 wide, clicks left of 100 step back, those right of 200 step forward,
        // and the middle does nothing.
        if (point.X < r.X + r.Width / 3) Previous();
        else if (point.X > r.XMax - r.Width / 3) Next();
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        float radius = r.Height / 2;
        UiPainter.Panel(r, radius, UiTheme.ControlTop, UiTheme.ControlBottom, ctx.Alpha);
        UiPainter.Border(r, radius, 1.5f * ctx.Scale, UiTheme.Border, ctx.Alpha);
        // The arrow discs take 78% of the height and the same margin on three sides: at height 100
        // they are 78 wide with a margin of 11.
        float d = r.Height * 0.78f, pad = (r.Height - d) / 2;
        var left = new UiRect(r.X + pad, r.Y + pad, d, d);
        var right = new UiRect(r.XMax - pad - d, r.Y + pad, d, d);
        UiPainter.Panel(left, d / 2, UiTheme.Accent, UiTheme.AccentDark, ctx.Alpha);
        UiPainter.Panel(right, d / 2, UiTheme.Accent, UiTheme.AccentDark, ctx.Alpha);
        UiPainter.Text("‹", left, d * 0.9f, ColorF.White, TextAnchor.MiddleCenter, alpha: ctx.Alpha);
        UiPainter.Text("›", right, d * 0.9f, ColorF.White, TextAnchor.MiddleCenter, alpha: ctx.Alpha);
        UiPainter.Text(TextShaping.Shape(Current ?? ""), r, fontSize * ctx.Scale, UiTheme.Text, TextAnchor.MiddleCenter, alpha: ctx.Alpha, shadow: UiTheme.Shadow);
        // Position dots.
        int n = items.Count;
        // A single item needs no dots, and beyond 12 the row is left out.
        if (n > 1 && n <= 12)
        {
            // Total width of the row, used to centre it: 5 dots at scale 1 take 5 × 7 + 4 × 7 =
            // 63.
            float dot = 7 * ctx.Scale, gap = 7 * ctx.Scale, w = n * dot + (n - 1) * gap;
            float x = r.Center.X - w / 2, y = r.YMax - dot - 6 * ctx.Scale;
            for (int i = 0; i < n; i++)
                UiPainter.Circle(new Vector2(x + i * (dot + gap) + dot / 2, y + dot / 2), dot / 2, i == Index ? UiTheme.Accent : new ColorF(1, 1, 1, 0.3f), ctx.Alpha);
        }
    }
}
