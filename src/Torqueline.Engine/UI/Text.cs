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

    protected internal override void Draw(UiDrawContext ctx)
    {
        float size = fontSize * ctx.Scale;
        var shaped = TextShaping.Shape(value);
        bool breakHere = wrap && !ReferenceEquals(shaped, value);
        // Shaped text is reordered, so it is broken into lines before shaping, not after.
        if (breakHere) shaped = string.Join('\n', TextShaping.WrapShaped(value, ctx.Screen.Width, s => FontLibrary.Measure(s, size).X));
        UiPainter.Text(shaped, ctx.Screen, size, color, alignment, wrap && !breakHere,
            outlineColor, outlineWidth * ctx.Scale, shadowColor, ctx.Alpha);
    }
}
