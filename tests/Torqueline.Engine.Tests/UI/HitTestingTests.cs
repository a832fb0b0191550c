using System.Numerics;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.UI;

public class HitTestingTests : EngineTest
{
    readonly UiFixture ui;

    public HitTestingTests() => ui = new UiFixture();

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
        Assert.Same(front, ui.Ui.Raycast(new Vector2(200, 200)).graphic);
        Assert.Same(child, ui.Ui.Raycast(new Vector2(155, 155)).graphic);
        Assert.Null(ui.Ui.Raycast(new Vector2(50, 50)).graphic);
        Assert.False(ui.Ui.IsPointerOverUI(new Vector2(50, 50)));
        Assert.True(ui.Ui.IsPointerOverUI(new Vector2(120, 120)));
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

        Assert.NotSame(row, ui.Ui.Raycast(new Vector2(150, 520)).graphic);
        ui.Move(150, 150);
        ui.Wheel(-5); // 300 units down
        Assert.Equal(-300f, content.anchoredPosition.Y);
        Assert.Same(row, ui.Ui.Raycast(new Vector2(150, 220)).graphic);
        ui.Wheel(-100);
        Assert.Equal(-800f, content.anchoredPosition.Y); // stops at the end
        Assert.Equal(1f, scroll.normalizedPosition.Y, 3);
    }
}
