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

    protected internal override void Draw(UiDrawContext ctx) =>
        UiPainter.Text(TextShaping.Shape(value), ctx.Screen, fontSize * ctx.Scale, color, alignment, wrap,
            outlineColor, outlineWidth * ctx.Scale, shadowColor, ctx.Alpha);
}
