namespace Torqueline.Engine.UI;

/// <summary>
/// Turns a logical string into the glyph order and forms to draw (joined, right-to-left scripts).
/// Text widgets call <see cref="Shape"/> before drawing; the localization layer installs the shaper.
/// Editors use <see cref="ShapeLine"/>, which also tells where each logical character is drawn.
/// </summary>
public static class TextShaping
{
    static Func<string, string> shaper = static s => s;
    static Func<string, ShapedLine> lineShaper = ShapedLine.Unchanged;

    public static Func<string, string> Shaper
    {
        get => shaper;
        set => shaper = value ?? (static s => s);
    }

    public static Func<string, ShapedLine> LineShaper
    {
        get => lineShaper;
        set => lineShaper = value ?? ShapedLine.Unchanged;
    }

    public static string Shape(string text) => string.IsNullOrEmpty(text) ? text : shaper(text);

    public static ShapedLine ShapeLine(string line) => lineShaper(line ?? "");

    /// <summary>
    /// Breaks <paramref name="text"/> into lines that fit <paramref name="width"/> in reading order,
    /// then shapes each line, so a right-to-left paragraph begins on the top line. Widths are those
    /// of the shaped text.
    /// </summary>
    public static List<string> WrapShaped(string text, float width, Func<string, float> measure, Func<string, string>? shape = null)
    {
        shape ??= Shape;
        var lines = UiPainter.Wrap(text, 0f, width, s => measure(shape(s)));
        for (int i = 0; i < lines.Count; i++) lines[i] = shape(lines[i]);
        return lines;
    }
}
