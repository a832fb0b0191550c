using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>
/// Root of a widget tree laid out against a reference resolution (1920×1080) and scaled to the
/// window, blending between fitting the width and the height by <see cref="matchWidthOrHeight"/>.
/// Widgets draw in hierarchy order (later children on top); canvases by <see cref="sortingOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1920, 1080);
    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    public int sortingOrder;

    internal readonly List<Entry> entries = new();

    internal readonly record struct Entry(Graphic Graphic, UiRect Rect, float Alpha, bool BlocksRaycasts, UiRect? Clip);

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
        foreach (var child in Transform.Children) Visit(child.GameObject, CanvasRect, 1f, true, true, null);
    }

    void Visit(GameObject go, UiRect parent, float alpha, bool blocks, bool interactable, UiRect? clip)
    {
        if (!go.ActiveSelf) return;
        var rt = go.GetComponent<RectTransform>();
        var rect = rt is not null ? rt.Compute(parent) : parent;
        if (rt is not null) rt.Rect = rect;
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
            entries.Add(new Entry(g, rect, alpha, blocks, clip));
        }
        var scroll = go.GetComponent<ScrollRect>();
        if (scroll is not null && scroll.Enabled)
        {
            var view = rect;
            clip = clip is { } c0 ? c0.Intersect(view) : view;
        }
        foreach (var child in go.Transform.Children) Visit(child.GameObject, rect, alpha, blocks, interactable, clip);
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
            if (e.Rect.Contains(point)) return e.Graphic;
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
            try { e.Graphic.Draw(new UiDrawContext(e.Rect.Scaled(ScaleFactor), ScaleFactor, e.Alpha)); }
            catch (Exception ex) { Log.Exception(ex); }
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
