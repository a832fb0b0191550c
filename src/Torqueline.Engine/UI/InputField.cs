using System.Numerics;
using System.Text;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>
/// A one-line text field: focus on click, a caret, any Unicode character typed, a character limit
/// in 16-bit units (a character is never split), Return submits.
/// </summary>
public sealed class InputField : Selectable
{
    string value = "";
    int caret;
    float blink;

    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public string placeholder = "";
    public float fontSize = 32f;
    public readonly UiEvent<string> onValueChanged = new();
    public readonly UiEvent<string> onEndEdit = new();
    public readonly UiEvent<string> onSubmit = new();

    public bool IsFocused { get; private set; }

    public string text
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) return;
            this.value = v;
            caret = Math.Min(caret, v.Length);
            FontLibrary.RequireText(v);
            onValueChanged.Invoke(v);
        }
    }

    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, this.value.Length);
            if (caret > 0 && caret < this.value.Length && char.IsLowSurrogate(this.value[caret])) caret--;
        }
    }

    protected internal override void OnPointerClick(Vector2 point) => UiEventSystem.Current.Focus(this);

    internal void GainFocus() { IsFocused = true; caret = value.Length; blink = 0; }

    internal void LoseFocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        onEndEdit.Invoke(value);
    }

    /// <summary>Types one character at the caret; refused when the limit would be passed, or it is a control
    /// character (C0, DEL, C1) or an invisible format or line-separator character (direction overrides, zero-width
    /// marks, the byte-order mark), which could make a name or a line read as something else.</summary>
    public bool InsertCodepoint(int codepoint)
    {
        if (!Rune.IsValid(codepoint) || IsHidden(new Rune(codepoint))) return false;
        var s = new Rune(codepoint).ToString();
        if (characterLimit > 0 && value.Length + s.Length > characterLimit) return false;
        var v = value.Insert(caret, s);
        caret += s.Length;
        value = v;
        FontLibrary.RequireText(s);
        onValueChanged.Invoke(v);
        return true;
    }

    static bool IsHidden(Rune r) => Rune.IsControl(r) || Rune.GetUnicodeCategory(r) is
        System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    public void InsertText(string s)
    {
        foreach (var r in s.EnumerateRunes()) InsertCodepoint(r.Value);
    }

    public void Backspace()
    {
        if (caret == 0) return;
        int n = caret >= 2 && char.IsLowSurrogate(value[caret - 1]) && char.IsHighSurrogate(value[caret - 2]) ? 2 : 1;
        caret -= n;
        value = value.Remove(caret, n);
        onValueChanged.Invoke(value);
    }

    public void DeleteForward()
    {
        if (caret >= value.Length) return;
        int n = caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) && char.IsLowSurrogate(value[caret + 1]) ? 2 : 1;
        value = value.Remove(caret, n);
        onValueChanged.Invoke(value);
    }

    public void MoveCaret(int runes)
    {
        for (int i = 0; i < Math.Abs(runes); i++)
        {
            if (runes < 0 && caret > 0) caret -= caret >= 2 && char.IsLowSurrogate(value[caret - 1]) ? 2 : 1;
            else if (runes > 0 && caret < value.Length) caret += caret + 1 < value.Length && char.IsHighSurrogate(value[caret]) ? 2 : 1;
        }
        blink = 0;
    }

    /// <summary>
    /// The arrow keys: moves the caret to the nearest place on screen to the left (−1) or right (+1),
    /// so in right-to-left text Left steps forward through the logical string.
    /// </summary>
    public void MoveCaretOnScreen(int direction)
    {
        var line = TextShaping.ShapeLine(value);
        if (!line.BaseRightToLeft && !line.RightToLeft.Contains(true))
        {
            MoveCaret(direction);
            return;
        }
        float Measure(string s) => FontLibrary.Measure(s, fontSize).X;
        float here = CaretOffset(line, caret, Measure);
        int best = -1;
        float bestDistance = 0f;
        for (int p = 0; p <= value.Length; p++)
        {
            if (p == caret || (p > 0 && p < value.Length && char.IsLowSurrogate(value[p]))) continue;
            float distance = (CaretOffset(line, p, Measure) - here) * Math.Sign(direction);
            if (distance <= 0.01f) continue;
            // Two places can share a spot where the direction changes: take the one nearer in the text.
            bool nearer = best < 0 || distance < bestDistance - 0.01f
                || (MathF.Abs(distance - bestDistance) <= 0.01f && Math.Abs(p - caret) < Math.Abs(best - caret));
            if (!nearer) continue;
            best = p;
            bestDistance = distance;
        }
        if (best >= 0) caret = best;
        blink = 0;
    }

    /// <summary>Return: reports the text and leaves the field.</summary>
    public void Submit()
    {
        onSubmit.Invoke(value);
        if (UiEventSystem.Current.Focused == this) UiEventSystem.Current.Focus(null);
        else LoseFocus();
    }

    string Limit(string s)
    {
        if (characterLimit <= 0 || s.Length <= characterLimit) return s;
        int n = characterLimit;
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    /// <summary>
    /// Where the caret is drawn, measured from the left end of the drawn text: after the character
    /// before it in reading order (its right edge when that character reads left to right, its left
    /// edge when it reads right to left), or at the line's start when the caret is at the beginning.
    /// </summary>
    public static float CaretOffset(ShapedLine line, int caret, Func<string, float> measure)
    {
        var visual = line.Visual;
        if (caret <= 0 || line.VisualIndex.Length == 0) return line.BaseRightToLeft ? measure(visual) : 0f;
        int c = Math.Min(caret, line.VisualIndex.Length) - 1;
        int v = line.VisualIndex[c];
        // The caret follows a whole character: step back to the first half of a surrogate pair.
        if (v > 0 && char.IsLowSurrogate(visual[v]) && char.IsHighSurrogate(visual[v - 1])) v--;
        int width = v + 1 < visual.Length && char.IsHighSurrogate(visual[v]) && char.IsLowSurrogate(visual[v + 1]) ? 2 : 1;
        float left = measure(visual[..v]);
        float right = measure(visual[..Math.Min(visual.Length, v + width)]);
        // Between the two letters of a ligature: the middle of the one glyph that shows both.
        if (c + 1 < line.VisualIndex.Length && line.VisualIndex[c + 1] == v) return (left + right) / 2f;
        return line.RightToLeft[c] ? left : right;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        blink += 1f / 60f;
        var r = ctx.Screen;
        float radius = 12 * ctx.Scale;
        UiPainter.Panel(r, radius, UiTheme.Track, ColorF.FromHex("#171B28"), ctx.Alpha);
        UiPainter.Border(r, radius, (IsFocused ? 2.5f : 1.5f) * ctx.Scale, IsFocused ? UiTheme.Accent : IsHovered ? new ColorF(1, 1, 1, 0.35f) : UiTheme.Border, ctx.Alpha);
        var box = new UiRect(r.X + 20 * ctx.Scale, r.Y, r.Width - 40 * ctx.Scale, r.Height);
        float size = fontSize * ctx.Scale;
        bool showPlaceholder = value.Length == 0 && !IsFocused;
        var line = TextShaping.ShapeLine(showPlaceholder ? placeholder : value);
        // Text that reads right to left starts at the right edge, as it does on a label; an empty
        // field waits there too when its placeholder reads so.
        bool fromRight = line.BaseRightToLeft || (value.Length == 0 && TextShaping.ShapeLine(placeholder).BaseRightToLeft);
        var anchor = fromRight ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        UiPainter.Text(line.Visual, box, size, showPlaceholder ? UiTheme.TextDim : UiTheme.Text, anchor, alpha: ctx.Alpha);
        if (IsFocused && (blink % 1f) < 0.6f)
        {
            float Measure(string s) => FontLibrary.Measure(s, size).X;
            float start = fromRight ? box.XMax - Measure(line.Visual) : box.X;
            float x = start + CaretOffset(line, caret, Measure) - 1.5f * ctx.Scale;
            UiPainter.Panel(new UiRect(x, r.Y + r.Height * 0.22f, 3 * ctx.Scale, r.Height * 0.56f), 1.5f * ctx.Scale, UiTheme.Accent, ctx.Alpha);
        }
    }
}
