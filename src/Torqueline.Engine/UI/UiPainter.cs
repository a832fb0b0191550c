/*
 * Draws widget shapes as triangles in raylib's batch, and text through FontLibrary. Panel, Border
 * and Shadow have Outline fill one or both static point lists, then send the triangles through
 * Vertex, as a fan round the centre or as a ring between the lists. Each shape overwrites those
 * lists, so it must be done with them before the next one starts. Clips sit on a static stack
 * whose top sets the scissor area, so a PushClip needs a matching PopClip. This state has no
 * locking, so the calls belong on the one drawing thread.
 */
using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>Screen-space drawing of widget shapes: rounded gradient panels, soft shadows, outlines, text.</summary>
public static class UiPainter
{
    /// <summary>
    /// Each entry is already cut to the one beneath it, so the top alone gives the area in force.
    /// </summary>
    static readonly Stack<UiRect> clips = new();
    static readonly List<Vector2> outer = new(), inner = new();

    public static void PushClip(UiRect r)
    {
        // A nested clip can't reach outside its parent: pushing X 50 to 150 inside X 0 to 100
        // leaves 50 to 100.
        if (clips.Count > 0) r = r.Intersect(clips.Peek());
        clips.Push(r);
        ApplyClip();
    }

    public static void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        ApplyClip();
    }

    static void ApplyClip()
    {
        // Queued vertices take the scissor in force when the batch is flushed, so those queued
        // under the old clip are drawn before it changes.
        Rlgl.DrawRenderBatchActive();
        if (clips.Count == 0) { Raylib.EndScissorMode(); return; }
        var c = clips.Peek();
        Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    internal static void ResetClips()
    {
        // With no clips left over, this returns without flushing the batch.
        if (clips.Count > 0) { clips.Clear(); ApplyClip(); }
    }

    /// <summary>A filled rounded rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void Panel(UiRect r, float radius, ColorF top, ColorF bottom, float alpha = 1f)
    {
        // Also keeps Shade from dividing by a zero height.
        if (r.Width <= 0 || r.Height <= 0) return;
        Outline(r, radius, outer);
        var c = r.Center;
        Rlgl.Begin(DrawMode.Triangles);
        // The outline runs clockwise on screen, so b goes before a to give the counter-clockwise
        // triangles that raylib's culling keeps. The modulo joins the last point to the first.
        for (int i = 0; i < outer.Count; i++)
        {
            var a = outer[i];
            var b = outer[(i + 1) % outer.Count];
            Vertex(c, Shade(c.Y), alpha);
            Vertex(b, Shade(b.Y), alpha);
            Vertex(a, Shade(a.Y), alpha);
        }
        Rlgl.End();

        // Runs from 0 at the top edge to 1 at the bottom: with Y 100 and height 40, y 110 gives
        // 0.25.
        ColorF Shade(float y) => ColorF.Lerp(top, bottom, (y - r.Y) / r.Height);
    }

    public static void Panel(UiRect r, float radius, ColorF color, float alpha = 1f) => Panel(r, radius, color, color, alpha);

    /// <summary>A border of <paramref name="width"/> pixels just inside the rounded rectangle.</summary>
    public static void Border(UiRect r, float radius, float width, ColorF color, float alpha = 1f)
    {
        if (r.Width <= 0 || r.Height <= 0 || width <= 0) return;
        Outline(r, radius, outer);
        // Taking the width off the radius keeps both arcs on one centre, so the band is equally
        // thick round a corner: radius 14 and width 2 give 12. A width above the radius leaves
        // square inner corners.
        Outline(r.Inset(width), MathF.Max(0, radius - width), inner);
        Ring(outer, inner, color, color, alpha);
    }

    /// <summary>A soft shadow: solid under the rectangle, fading out over <paramref name="blur"/> pixels.</summary>
    public static void Shadow(UiRect r, float radius, float blur, ColorF color, float alpha = 1f)
    {
        // Panel refills the outer list itself, so it must not come between the Outline calls below
        // and Ring.
        Panel(r, radius, color, alpha);
        var grown = new UiRect(r.X - blur, r.Y - blur, r.Width + 2 * blur, r.Height + 2 * blur);
        Outline(grown, radius + blur, outer);
        Outline(r, radius, inner);
        // The outer edge keeps the shadow's own colour at alpha 0, so only the opacity changes
        // across the blur.
        Ring(outer, inner, color.WithAlpha(0), color, alpha);
    }

    /// <summary>
    /// With the radius at half the side, the four corner arcs of 8 steps meet and form a 32-sided
    /// polygon.
    /// </summary>
    public static void Circle(Vector2 center, float radius, ColorF color, float alpha = 1f) =>
        Panel(new UiRect(center.X - radius, center.Y - radius, radius * 2, radius * 2), radius, color, alpha);

    static void Ring(List<Vector2> o, List<Vector2> i, ColorF outerColor, ColorF innerColor, float alpha)
    {
        // Point k of one list is paired with point k of the other, so both must start at the same
        // corner and run the same way. Two empty lists give n = 0 and draw nothing.
        int n = Math.Min(o.Count, i.Count);
        Rlgl.Begin(DrawMode.Triangles);
        for (int k = 0; k < n; k++)
        {
            int k1 = (k + 1) % n;
            Vertex(o[k], outerColor, alpha); Vertex(i[k], innerColor, alpha); Vertex(o[k1], outerColor, alpha);
            Vertex(o[k1], outerColor, alpha); Vertex(i[k], innerColor, alpha); Vertex(i[k1], innerColor, alpha);
        }
        Rlgl.End();
    }

    static void Vertex(Vector2 p, ColorF c, float alpha)
    {
        // The two alphas multiply, so 0.5 and 0.5 give 0.25. The colour is rlgl state picked up by
        // the next vertex, so it is set first.
        var b = c.WithAlpha(c.A * alpha).ToRaylib();
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // Same number of points for any radius, so inner and outer outlines pair up.
    const int CornerSteps = 8;

    static void Outline(UiRect r, float radius, List<Vector2> pts)
    {
        pts.Clear();
        // At most half the shorter side, or opposite arcs would cross: a 100 by 20 box asked for
        // 14 gets 10.
        radius = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        // Top right, bottom right, bottom left, top left; this order must match the start angles
        // below.
        ReadOnlySpan<Vector2> centers =
        [
            new Vector2(r.XMax - radius, r.Y + radius), new Vector2(r.XMax - radius, r.YMax - radius),
            new Vector2(r.X + radius, r.YMax - radius), new Vector2(r.X + radius, r.Y + radius),
        ];
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            // Includes both ends of the arc, so a corner gives 9 points and the outline 36. Radius
            // 0 still gives 36, with nine on each corner.
            for (int s = 0; s <= CornerSteps; s++)
            {
                float a = start + s * (MathF.PI / 2) / CornerSteps;
                pts.Add(centers[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        }
    }

    /// <summary>Lines of <paramref name="text"/> that fit <paramref name="width"/>, breaking at spaces (or anywhere in a long word).</summary>
    public static List<string> Wrap(string text, float size, float width, Func<string, float>? measure = null)
    {
        measure ??= s => FontLibrary.Measure(s, size).X;
        var lines = new List<string>();
        // An empty paragraph still yields a line, so "a\n\nb" gives three.
        foreach (var para in text.Split('\n'))
        {
            var line = "";
            foreach (var word in para.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width || line.Length == 0 && measure(word) <= width) { line = candidate; continue; }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // Cuts off the longest piece that fits: at 10 per character and width 35,
                // "abcdefgh" gives "abc" and "def", and "gh" stays open for the next word.
                while (line.Length > 1 && measure(line) > width)
                {
                    int cut = line.Length - 1;
                    while (cut > 1 && measure(line[..cut]) > width) cut--;
                    if (char.IsHighSurrogate(line[cut - 1])) cut--;
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Draws text in a box with alignment, optional wrapping, an outline or a drop shadow.</summary>
    public static void Text(string text, UiRect box, float size, ColorF color, TextAnchor anchor, bool wrap = false,
        ColorF? outline = null, float outlineWidth = 0f, ColorF? shadow = null, float alpha = 1f)
    {
        if (string.IsNullOrEmpty(text) || size <= 0) return;
        var lines = wrap ? Wrap(text, size, box.Width) : new List<string>(text.Split('\n'));
        float lineH = size * 1.18f;
        float total = lines.Count * lineH;
        // Relies on TextAnchor being numbered row by row, left to right: 5 gives column 2 and row
        // 1, the right end of the middle row.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        // Text taller than the box isn't cut: centred it spills over both edges, bottom-aligned it
        // spills over the top.
        float y = row switch { 0 => box.Y, 1 => box.Y + (box.Height - total) / 2, _ => box.YMax - total };
        var main = color.WithAlpha(color.A * alpha).ToRaylib();
        foreach (var line in lines)
        {
            float w = FontLibrary.Measure(line, size).X;
            float x = col switch { 0 => box.X, 1 => box.X + (box.Width - w) / 2, _ => box.XMax - w };
            // Whole pixels for the drawing position; half of the line's spare height goes above
            // the text, 1.8 at size 20.
            var p = new Vector2(MathF.Round(x), MathF.Round(y + (lineH - size) / 2));
            if (shadow is { } sh)
            {
                float o = MathF.Max(1f, size / 14f);
                FontLibrary.Draw(line, p + new Vector2(o, o), size, sh.WithAlpha(sh.A * alpha).ToRaylib());
            }
            if (outline is { } ol && outlineWidth > 0)
            {
                var oc = ol.WithAlpha(ol.A * alpha).ToRaylib();
                // The outline is eight copies of the line, 45 degrees apart, drawn before the main
                // text so that it stays on top.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    FontLibrary.Draw(line, p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth, size, oc);
                }
            }
            FontLibrary.Draw(line, p, size, main);
            y += lineH;
        }
    }
}
