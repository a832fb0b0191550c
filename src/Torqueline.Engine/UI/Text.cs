using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>A text label: font size in reference pixels, colour, alignment, wrapping, outline or shadow.</summary>
public sealed class Text : Graphic
{
    string value = "";

    public float fontSize = 32f;
    public TextAnchor alignment = TextAnchor.MiddleLeft;
    public bool wrap;
    public ColorF? outlineColor;
    public float outlineWidth = 2f;
    public ColorF? shadowColor = new ColorF(0, 0, 0, 0.55f);

    public Text() { color = UiTheme.Text; raycastTarget = false; }

    public string text
    {
        get => value;
        set
        {
            this.value = value ?? "";
            FontLibrary.RequireText(TextShaping.Shape(this.value));
        }
    }

    // The shaped (and, for reordered scripts, pre-broken) text of the last draw: labels rarely
    // change, and shaping and breaking every frame showed up in the frame profile.
    (string value, Func<string, string> shaper, float size, float width, bool wrap) shapedFor;
    string shapedText = "";
    bool shapedBroken;

    protected internal override void Draw(UiDrawContext ctx)
    {
        float size = fontSize * ctx.Scale;
        var key = (value, TextShaping.Shaper, size, ctx.Screen.Width, wrap);
        if (shapedFor != key)
        {
            shapedFor = key;
            shapedText = TextShaping.Shape(value);
            shapedBroken = wrap && !ReferenceEquals(shapedText, value);
            // Shaped text is reordered, so it is broken into lines before shaping, not after.
            if (shapedBroken) shapedText = string.Join('\n', TextShaping.WrapShaped(value, ctx.Screen.Width, s => FontLibrary.Measure(s, size).X));
        }
        UiPainter.Text(shapedText, ctx.Screen, size, color, alignment, wrap && !shapedBroken,
            outlineColor, outlineWidth * ctx.Scale, shadowColor, ctx.Alpha);
    }
}
