using System.Globalization;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Draws a <see cref="DriftTimeline"/>: speed as a pale area, drift angle as orange columns, the
/// multiplier as a yellow line, and a marker with its reason wherever the combo stepped down
/// (amber) or broke (red). An optional cursor marks a time (the replay's).
/// </summary>
public sealed class DriftTimelineGraph : Graphic
{
    public static readonly ColorF SpeedColor = ColorF.FromHex("#4FA3FF"), AngleColor = ColorF.FromHex("#FF8A3D"),
        MultiplierColor = ColorF.FromHex("#FFD15A"), BreakColor = ColorF.FromHex("#FF4D5E"), StepColor = ColorF.FromHex("#FFB347");

    /// <summary>Gives the timeline to draw; asked when the recording it comes from changed.</summary>
    public Func<DriftTimeline?>? source;
    public DriftTimeline? timeline;
    /// <summary>A time to mark on the graph, in seconds from the attempt's start; none when null.</summary>
    public float? cursor;

    protected override void Update()
    {
        if (source is not null) timeline = source();
    }

    protected override void Draw(UiDrawContext ctx)
    {
        var r = ctx.Screen;
        float s = ctx.Scale, a = ctx.Alpha;
        UiPainter.Panel(r, 14 * s, new ColorF(0.05f, 0.07f, 0.1f, 0.94f), a);
        var plot = new UiRect(r.X + 70 * s, r.Y + 56 * s, r.Width - 100 * s, r.Height - 96 * s);
        float font = 20 * s;
        Legend(r, s, a);
        if (timeline is not { Samples.Count: > 0 } t || t.Seconds <= 0f)
        {
            UiPainter.Text("No drift recorded", plot, font, UiTheme.TextDim, TextAnchor.MiddleCenter, alpha: a);
            return;
        }
        float maxSpeed = MathF.Max(60f, t.Samples.Max(x => x.SpeedKmh));
        float maxMult = MathF.Max(2f, t.Samples.Max(x => x.Multiplier));
        float X(float time) => plot.X + plot.Width * Math.Clamp(time / t.Seconds, 0f, 1f);
        float colW = MathF.Max(1f, plot.Width / t.Samples.Count);
        // Opaque, and a pixel wider than the spacing, so neighbouring columns leave no seams.
        var speedFill = ColorF.Lerp(new ColorF(0.05f, 0.07f, 0.1f), SpeedColor, 0.32f);
        foreach (var x in t.Samples)
        {
            float px = X(x.Time);
            float hs = plot.Height * Math.Clamp(x.SpeedKmh / maxSpeed, 0f, 1f);
            UiPainter.Panel(new UiRect(px, plot.YMax - hs, colW + 1f, hs), 0, speedFill, a);
            float ha = plot.Height * Math.Clamp(x.Angle / 90f, 0f, 1f);
            UiPainter.Panel(new UiRect(px + colW * 0.2f, plot.YMax - ha, colW * 0.6f, ha), 0, AngleColor, a);
            float hm = plot.Height * Math.Clamp((x.Multiplier - 1f) / (maxMult - 1f), 0f, 1f);
            UiPainter.Panel(new UiRect(px, plot.YMax - hm - 1.5f * s, colW, 3f * s), 0, MultiplierColor, a);
        }
        UiPainter.Panel(new UiRect(plot.X, plot.YMax, plot.Width, 2 * s), 0, UiTheme.TextDim, a);
        // Markers: labels take turns between three rows so close ones stay readable.
        int row = 0;
        foreach (var m in t.Markers)
        {
            float px = X(m.Time);
            var c = m.Banked ? BreakColor : StepColor;
            UiPainter.Panel(new UiRect(px - 1f * s, plot.Y, 2f * s, plot.Height), 0, c, a);
            var box = new UiRect(px + 4 * s, plot.Y + row * 22 * s, 200 * s, 22 * s);
            UiPainter.Text(m.Text, box, 17 * s, c, TextAnchor.UpperLeft, shadow: new ColorF(0, 0, 0, 0.7f), alpha: a);
            row = (row + 1) % 3;
        }
        if (cursor is { } at) UiPainter.Panel(new UiRect(X(at) - 1.5f * s, plot.Y - 6 * s, 3 * s, plot.Height + 12 * s), 0, ColorF.White, a);
        var axis = new UiRect(plot.X, plot.YMax + 6 * s, plot.Width, 24 * s);
        UiPainter.Text("0 s", axis, font * 0.9f, UiTheme.TextDim, TextAnchor.UpperLeft, alpha: a);
        UiPainter.Text(t.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s", axis, font * 0.9f, UiTheme.TextDim, TextAnchor.UpperRight, alpha: a);
        UiPainter.Text(maxSpeed.ToString("0", CultureInfo.InvariantCulture) + " km/h", new UiRect(r.X + 6 * s, plot.Y - 4 * s, 62 * s, 22 * s), 15 * s, SpeedColor, TextAnchor.UpperLeft, alpha: a);
        UiPainter.Text("90°", new UiRect(r.X + 6 * s, plot.Y + 16 * s, 62 * s, 22 * s), 15 * s, AngleColor, TextAnchor.UpperLeft, alpha: a);
        UiPainter.Text("×" + maxMult.ToString("0.0", CultureInfo.InvariantCulture), new UiRect(r.X + 6 * s, plot.Y + 36 * s, 62 * s, 22 * s), 15 * s, MultiplierColor, TextAnchor.UpperLeft, alpha: a);
    }

    static void Legend(UiRect r, float s, float a)
    {
        float x = r.X + 24 * s, y = r.Y + 14 * s;
        foreach (var (label, c) in new[] { ("Drift angle", AngleColor), ("Speed", SpeedColor), ("Multiplier", MultiplierColor), ("Step down", StepColor), ("Combo broke", BreakColor) })
        {
            UiPainter.Panel(new UiRect(x, y + 6 * s, 16 * s, 16 * s), 3 * s, c, a);
            UiPainter.Text(label, new UiRect(x + 22 * s, y, 180 * s, 28 * s), 19 * s, ColorF.White, TextAnchor.MiddleLeft, alpha: a);
            x += (label.Length * 10 + 60) * s;
        }
    }
}
