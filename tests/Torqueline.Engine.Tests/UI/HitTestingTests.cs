/*
 * Checks which widget a screen point hits, given sibling order, rotation, canvas groups, canvas
 * sorting, screen scale and scroll clipping. Each test builds a small canvas and asks the event
 * system's Raycast directly; the scroll test also feeds pointer and wheel frames through
 * UiFixture. Coordinates are canvas units on a 1920 by 1080 screen unless a test changes the size,
 * with y growing downwards.
 */
using System.Numerics;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.UI;

public class HitTestingTests : EngineTest
{
    /// <summary>
    /// Created in the constructor body, which runs after EngineTest's constructor. A field
    /// initialiser would run before it, and UiFixture already uses UiEventSystem.Current.
    /// </summary>
    readonly UiFixture ui;

    public HitTestingTests() => ui = new UiFixture();

    /// <summary>
    /// With the anchor at zero, x and y give the top-left corner.
    /// </summary>
    static Image Box(Core.Component parent, string name, float x, float y, float w = 200, float h = 200) =>
        UiBuilder.Widget<Image>(parent, name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    [Fact]
    public void The_later_sibling_is_on_top_and_its_children_above_it()
    {
        var canvas = UiBuilder.Canvas("c");
        var back = Box(canvas, "back", 100, 100);
        var front = Box(canvas, "front", 150, 150);
        var child = Box(front, "child", 0, 0, 20, 20);

        Assert.Same(back, ui.Ui.Raycast(new Vector2(120, 120)).graphic);
        // Inside both boxes (back covers 100..300, front 150..350), so sibling order decides.
        Assert.Same(front, ui.Ui.Raycast(new Vector2(200, 200)).graphic);
        Assert.Same(child, ui.Ui.Raycast(new Vector2(155, 155)).graphic);
        Assert.Null(ui.Ui.Raycast(new Vector2(50, 50)).graphic);
        Assert.False(ui.Ui.IsPointerOverUI(new Vector2(50, 50)));
        Assert.True(ui.Ui.IsPointerOverUI(new Vector2(120, 120)));
    }

    static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"{actual} is not {expected}");

    [Fact]
    public void A_turned_widget_and_its_children_are_hit_where_they_are_drawn()
    {
        var canvas = UiBuilder.Canvas("c");
        var bar = UiBuilder.Widget<Image>(canvas, "bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        // Its right end, 160..200 right of the pivot.
        var tip = UiBuilder.Widget<Image>(bar, "tip", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(40, 40));
        // The bar is centred on 960, 540 and spans 760..1160 by 520..560; the tip takes up its
        // last 40 units, 1120..1160.
        Assert.Same(tip, ui.Ui.Raycast(new Vector2(1140, 540)).graphic);
        Assert.Null(ui.Ui.Raycast(new Vector2(960, 700)).graphic);

        // A quarter turn anticlockwise: the bar stands upright and its right end points up.
        bar.Transform.LocalRotation = Core.MathEx.Euler(0f, 0f, 90f);
        // Upright, the bar spans 940..980 by 340..740, so 650 is now inside while its former right
        // half is empty.
        Assert.Same(bar, ui.Ui.Raycast(new Vector2(960, 650)).graphic);
        Assert.Null(ui.Ui.Raycast(new Vector2(1100, 540)).graphic);
        // The tip's centre was 180 right of the pivot and is now 180 above it: 540 - 180 = 360.
        Assert.Same(tip, ui.Ui.Raycast(new Vector2(960, 360)).graphic);
        Near(new Vector2(960, 360), tip.RectTransform.CanvasPoint());

        // A child turned back by the same amount is upright again, about its own pivot (its right edge, now at 960, 340).
        tip.Transform.LocalRotation = Core.MathEx.Euler(0f, 0f, -90f);
        // The matrix and point are read below with no raycast in between, so the layout is run by
        // hand.
        canvas.Layout(new Vector2(1920, 1080));
        Assert.Equal(0f, Canvas.ScreenAngle(Core.MathEx.Euler(0f, 0f, 90f) * Core.MathEx.Euler(0f, 0f, -90f)), 3);
        var m = tip.RectTransform.ToCanvas;
        Assert.Equal(1f, m.M11, 4);
        // The pivot sits at 960, 340 and the upright tip reaches 40 units left of it, which puts
        // its centre at 960 - 20 = 940.
        Near(new Vector2(940, 340), tip.RectTransform.CanvasPoint());
    }

    [Fact]
    public void Blocking_groups_non_targets_and_hidden_objects_let_the_pointer_through()
    {
        var canvas = UiBuilder.Canvas("c");
        var back = Box(canvas, "back", 0, 0, 500, 500);
        var glass = Box(canvas, "overlay", 0, 0, 500, 500);
        glass.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var inner = Box(glass, "inner", 10, 10, 50, 50); // inherits the group's pass-through
        var p = new Vector2(20, 20);
        Assert.Same(back, ui.Ui.Raycast(p).graphic);

        // From here the topmost candidate is taken away step by step: the inner box stops being a
        // target, then its parent is deactivated, and the hit falls through to the next one down.
        glass.GameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        Assert.Same(inner, ui.Ui.Raycast(p).graphic);
        inner.raycastTarget = false;
        Assert.Same(glass, ui.Ui.Raycast(p).graphic);
        glass.GameObject.SetActive(false);
        Assert.Same(back, ui.Ui.Raycast(p).graphic);
    }

    [Fact]
    public void Higher_sorting_canvases_win_and_scale_the_pointer_into_canvas_units()
    {
        var under = UiBuilder.Canvas("under", sortingOrder: 0);
        var over = UiBuilder.Canvas("over", sortingOrder: 5);
        var a = Box(under, "a", 0, 0, 1920, 1080);
        var b = Box(over, "b", 960, 0, 960, 1080);
        // 1920 / 1280 = 1.5 canvas units per pixel, so pixel 700 becomes 1050, inside b, and pixel
        // 600 becomes 900, left of b's edge at 960.
        ui.Ui.ScreenSize = new Vector2(1280, 720);
        var (hit, point) = ui.Ui.Raycast(new Vector2(700, 100));
        Assert.Same(b, hit);
        Assert.Equal(1050f, point.X, 2);
        Assert.Same(a, ui.Ui.Raycast(new Vector2(600, 100)).graphic);
    }

    [Fact]
    public void Scroll_views_clip_hits_to_their_viewport()
    {
        var canvas = UiBuilder.Canvas("c");
        var scroll = UiBuilder.Widget<ScrollRect>(canvas, "s", Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
        var content = UiBuilder.Node(scroll, "content", Vector2.Zero, Vector2.Zero, new Vector2(300, 1000)).GetComponent<RectTransform>()!;
        content.pivot = Vector2.Zero;
        scroll.content = content;
        var row = Box(content, "row", 0, 400, 300, 50); // below the viewport until scrolled

        // The row lies at 100 + 400 = 500..550, but the viewport ends at 300, so a point within
        // the row must still miss it.
        Assert.NotSame(row, ui.Ui.Raycast(new Vector2(150, 520)).graphic);
        ui.Move(150, 150);
        ui.Wheel(-5); // 300 units down
        Assert.Equal(-300f, content.anchoredPosition.Y);
        // Scrolled by 300, the row lies at 200..250, inside the viewport.
        Assert.Same(row, ui.Ui.Raycast(new Vector2(150, 220)).graphic);
        ui.Wheel(-100);
        // The limit is the content height less the viewport height: 1000 - 200 = 800.
        Assert.Equal(-800f, content.anchoredPosition.Y); // stops at the end
        Assert.Equal(1f, scroll.normalizedPosition.Y, 3);
    }
}
