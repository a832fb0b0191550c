namespace Torqueline.Engine.UI;

/// <summary>
/// Turns a logical string into the glyph order and forms to draw (joined, right-to-left scripts).
/// Text widgets call <see cref="Shape"/> before drawing; the localization layer installs the shaper.
/// </summary>
public static class TextShaping
{
    static Func<string, string> shaper = static s => s;

    public static Func<string, string> Shaper
    {
        get => shaper;
        set => shaper = value ?? (static s => s);
    }

    public static string Shape(string text) => string.IsNullOrEmpty(text) ? text : shaper(text);
}
