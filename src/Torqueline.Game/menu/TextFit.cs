using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Menu;

/// <summary>
/// Keeps a one-line label inside its box: when a translation is wider than the box, the label is
/// drawn smaller (down to <see cref="minScale"/> of its authored size) instead of spilling over.
/// </summary>
public sealed class TextFit : Component
{
    /// <summary>Width of one line drawn at a size; the window's fonts by default.</summary>
    public static Func<string, float, float> Measure = (line, size) => FontLibrary.Measure(line, size).X;

    public Text? text;
    public float authoredSize;
    public float minScale = 0.55f;

    (string value, float width) fittedFor = ("\0", -1);

    static TextFit() => StaticState.Register(() => Measure = (line, size) => FontLibrary.Measure(line, size).X);

    public static TextFit Attach(Text text, float minScale = 0.55f) =>
        text.GameObject.GetComponent<TextFit>() ?? text.GameObject.AddComponent<TextFit>(f => { f.text = text; f.authoredSize = text.fontSize; f.minScale = minScale; });

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (text is not null && authoredSize <= 0) authoredSize = text.fontSize;
    }

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>The box width in reference pixels, laid out from the canvas down.</summary>
    public static float BoxWidth(RectTransform rt)
    {
        static UiRect Of(RectTransform r)
        {
            var parent = r.ParentRect;
            return r.Compute(parent is null ? new UiRect(0, 0, 1920, 1080) : Of(parent));
        }
        return Of(rt).Width;
    }

    public void Fit()
    {
        if (text is null || text.wrap || GetComponent<RectTransform>() is not { } rt) return;
        float box = BoxWidth(rt);
        var value = text.text;
        if (fittedFor == (value, box)) return;
        fittedFor = (value, box);
        float widest = 0;
        foreach (var line in value.Split('\n'))
            widest = MathF.Max(widest, Measure(TextShaping.Shape(line), authoredSize));
        float scale = widest > box && widest > 0 ? MathF.Max(minScale, box / widest) : 1f;
        text.fontSize = authoredSize * scale;
    }
}
