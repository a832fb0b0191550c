namespace Torqueline.Engine.UI;

/// <summary>
/// One line as it is drawn, with where each character of the logical string ended up, so an editor
/// can keep its caret on the logical text while showing the shaped one.
/// </summary>
/// <param name="Visual">The glyphs in drawing order, left to right.</param>
/// <param name="VisualIndex">For each logical character, the index in <paramref name="Visual"/> of the glyph that shows it (both halves of a ligature name the same glyph).</param>
/// <param name="RightToLeft">For each logical character, whether it reads right to left.</param>
/// <param name="BaseRightToLeft">Whether the line as a whole reads right to left.</param>
public sealed record ShapedLine(string Visual, int[] VisualIndex, bool[] RightToLeft, bool BaseRightToLeft)
{
    /// <summary>A line drawn as it is stored: every character in place, left to right.</summary>
    public static ShapedLine Unchanged(string line)
    {
        var map = new int[line.Length];
        for (int i = 0; i < map.Length; i++) map[i] = i;
        return new ShapedLine(line, map, new bool[line.Length], false);
    }
}
