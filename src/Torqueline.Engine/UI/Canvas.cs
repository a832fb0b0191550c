using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>
/// Root of a widget tree laid out against a reference resolution (1920×1080) and scaled to the
/// window, blending between fitting the width and the height by <see cref="matchWidthOrHeight"/>.
/// Widgets draw in hierarchy order (later children on top); canvases by <see cref="sortingOrder"/>.
/// A widget turned about the screen axis (its transform's Z rotation, positive turns it
/// anticlockwise as seen) turns about its pivot with everything under it; drawing and hit-testing
/// both follow the turn. Clipping stays upright: a turned clip area clips to its bounding box.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    internal readonly List<Entry> entries = new();

    /// <summary>A widget to draw: its own rectangle in its frame, and that frame's turn into canvas units (null when upright).</summary>
    internal readonly record struct Entry(Graphic Graphic, UiRect Rect, float Alpha, bool BlocksRaycasts, UiRect? Clip, Matrix3x2? ToCanvas);

    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas in its own units (reference pixels): the window divided by the scale.</summary>
    public UiRect CanvasRect { get; private set; }

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;

    /// <summary>Lays out every widget for a window of <paramref name="screen"/> pixels and records draw order.</summary>
    public void Layout(Vector2 screen)
    {
        ScaleFactor = ComputeScale(screen, referenceResolution, matchWidthOrHeight);
        CanvasRect = new UiRect(0, 0, screen.X / ScaleFactor, screen.Y / ScaleFactor);
        entries.Clear();
        var own = GetComponent<RectTransform>();
        if (own is not null) own.Rect = CanvasRect;
        foreach (var child in Transform.Children) Visit(child.GameObject, CanvasRect, 1f, true, true, null, null);
    }

    /// <summary>The turn about the screen axis in degrees, anticlockwise as seen.</summary>
    public static float ScreenAngle(Quaternion q)
    {
        if (q.Z == 0f && q.X == 0f && q.Y == 0f) return 0f;
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X) * (180f / MathF.PI);
    }

    void Visit(GameObject go, UiRect parent, float alpha, bool blocks, bool interactable, UiRect? clip, Matrix3x2? toCanvas)
    {
        if (!go.ActiveSelf) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt is not null ? rt.Compute(parent) : parent;
        if (rt is not null)
        {
            float angle = ScreenAngle(go.Transform.LocalRotation);
            if (MathF.Abs(angle) > 0.001f)
            {
                // Rectangles grow downwards, so an anticlockwise turn is a negative one in these units.
                var pivotAt = new Vector2(rect.X + rt.pivot.X * rect.Width, rect.Y + rt.pivot.Y * rect.Height);
                var own = Matrix3x2.CreateRotation(-angle * (MathF.PI / 180f), pivotAt);
                toCanvas = toCanvas is { } m ? own * m : own;
            }
            rt.Rect = rect;
            rt.ToCanvas = toCanvas ?? Matrix3x2.Identity;
        }
        var group = go.GetComponent<CanvasGroup>();
        if (group is not null && group.Enabled)
        {
            alpha *= Math.Clamp(group.alpha, 0f, 1f);
            blocks &= group.blocksRaycasts;
            interactable &= group.interactable;
        }
        foreach (var c in go.Components)
        {
            if (c is not Graphic g || !g.Enabled) continue;
            if (g is Selectable s) s.groupInteractable = interactable;
            entries.Add(new Entry(g, rect, alpha, blocks, clip, toCanvas));
        }
        var scroll = go.GetComponent<ScrollRect>();
        if (scroll is not null && scroll.Enabled)
        {
            var view = toCanvas is { } m ? Bounds(rect, m) : rect;
            clip = clip is { } c0 ? c0.Intersect(view) : view;
        }
        foreach (var child in go.Transform.Children) Visit(child.GameObject, rect, alpha, blocks, interactable, clip, toCanvas);
    }

    /// <summary>The upright box round a rectangle turned by <paramref name="m"/>.</summary>
    public static UiRect Bounds(UiRect r, Matrix3x2 m)
    {
        Span<Vector2> c = [Vector2.Transform(new(r.X, r.Y), m), Vector2.Transform(new(r.XMax, r.Y), m), Vector2.Transform(new(r.X, r.YMax), m), Vector2.Transform(new(r.XMax, r.YMax), m)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        return new UiRect(x0, y0, x1 - x0, y1 - y0);
    }

    static bool Hits(in Entry e, Vector2 point)
    {
        if (e.ToCanvas is not { } m) return e.Rect.Contains(point);
        return Matrix3x2.Invert(m, out var back) && e.Rect.Contains(Vector2.Transform(point, back));
    }

    /// <summary>The topmost widget under a canvas-space point that takes the pointer, or null.</summary>
    public Graphic? Raycast(Vector2 point)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Graphic.PopupRect is { } pr && pr.Contains(point) && e.Graphic.IsActiveAndEnabled) return e.Graphic;
        }
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.Graphic.raycastTarget || !e.BlocksRaycasts || !e.Graphic.IsActiveAndEnabled) continue;
            if (e.Clip is { } clip && !clip.Contains(point)) continue;
            if (Hits(e, point)) return e.Graphic;
        }
        return null;
    }

    internal void Draw(ScreenInfo screen)
    {
        var prof = World.TryCurrent?.Profiler;
        long t0 = FrameProfiler.Now;
        Layout(new Vector2(screen.Width, screen.Height));
        prof?.AddPhase("ui layout", t0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        UiRect? clip = null;
        foreach (var e in entries)
        {
            if (e.Alpha <= 0.001f) continue;
            if (e.Clip != clip)
            {
                if (clip is not null) UiPainter.PopClip();
                if (e.Clip is { } c) UiPainter.PushClip(c.Scaled(ScaleFactor));
                clip = e.Clip;
            }
            long tg = FrameProfiler.Now;
            bool turned = e.ToCanvas.HasValue;
            if (turned)
            {
                // Every vertex is turned as it is sent, so the widget's own drawing stays upright code.
                var t = e.ToCanvas!.Value;
                Rlgl.PushMatrix();
                Rlgl.Translatef(t.M31 * ScaleFactor, t.M32 * ScaleFactor, 0f);
                Rlgl.Rotatef(MathF.Atan2(t.M12, t.M11) * (180f / MathF.PI), 0f, 0f, 1f);
            }
            try { e.Graphic.Draw(new UiDrawContext(e.Rect.Scaled(ScaleFactor), ScaleFactor, e.Alpha)); }
            catch (Exception ex) { Log.Exception(ex); }
            if (turned) Rlgl.PopMatrix();
            prof?.AddType("ui draw", e.Graphic.GetType(), FrameProfiler.Now - tg);
        }
        if (clip is not null) UiPainter.PopClip();
        UiPainter.ResetClips();
        foreach (var e in entries)
            if (e.Graphic.PopupRect is { } pr) e.Graphic.DrawPopup(new UiDrawContext(pr.Scaled(ScaleFactor), ScaleFactor, e.Alpha));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
