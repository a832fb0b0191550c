/*
 * Tests canvas scaling, the placement of widgets and the wrapping of text. A scale is computed
 * from the window and reference sizes, the canvas takes its size from that, and each widget's
 * rectangle is then resolved inside its parent's. The tests check the steps separately with worked
 * rectangles, then together through a canvas, panel and button. Y grows downwards, so an anchor of
 * (1, 1) means the bottom-right corner.
 */
using System.Numerics;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.UI;

public class CanvasLayoutTests : EngineTest
{
    /// <summary>
    /// A match of 0 follows the width and 1 the height. The last case has ratios of 0.5 and 1 and
    /// expects 0.70711, the square root of their product, so the blend is geometric; a plain
    /// average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 2f / 3f)]
    [InlineData(3840, 2160, 0.5f, 2f)]
    [InlineData(1280, 1080, 0f, 2f / 3f)]
    [InlineData(1280, 1080, 1f, 1f)]
    [InlineData(960, 1080, 0.5f, 0.70711f)]
    public void The_scale_blends_width_and_height_fit(int w, int h, float match, float expected) =>
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1920, 1080), match), 4);

    /// <summary>
    /// Equal anchors make sizeDelta the size itself, while spread anchors add it to the spanned
    /// parent length: 1000 - 40 gives 960. The pivot is the point of the widget that is placed, so
    /// in the third row the corner (1100, 550) less 10 and less the full size gives (990, 500).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect in a 1000×500 parent at (100, 50)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new UiRect(500, 250, 200, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 60), new UiRect(110, 70, 50, 60) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 40), new UiRect(990, 500, 100, 40) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -20), new UiRect(120, 60, 960, 480) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 80), new UiRect(100, 470, 1000, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Rectangles_follow_anchors_pivot_position_and_size(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var rt = new Core.GameObject("w").AddComponent<RectTransform>();
        rt.anchorMin = min; rt.anchorMax = max; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        Assert.Equal(expected, rt.Compute(new UiRect(100, 50, 1000, 500)));
    }

    [Fact]
    public void Nested_widgets_lay_out_against_the_reference_canvas_at_any_window_size()
    {
        var canvas = UiBuilder.Canvas("c");
        var panel = UiBuilder.Panel(canvas, "p", new Vector2(1, 1), new Vector2(-20, -20), new Vector2(400, 200));
        var button = UiBuilder.Button(panel, "b", Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));

        canvas.Layout(new Vector2(1280, 720));
        // The canvas keeps reference units in a smaller window of the same shape. Only the
        // conversion to the screen applies the scale of 2/3, which turns 1510.5 into 1007.
        Assert.Equal(new UiRect(0, 0, 1920, 1080), canvas.CanvasRect);
        // The anchor also acts as the pivot here: 1920 - 20 - 400 is 1500, and 1080 - 20 - 200 is
        // 860.
        Assert.Equal(new UiRect(1500, 860, 400, 200), panel.RectTransform.Rect);
        Assert.Equal(new UiRect(1510, 870, 100, 50), button.RectTransform.Rect);
        Assert.Equal(new Vector2(1007, 580), canvas.CanvasToScreen(new Vector2(1510.5f, 870)), new Vec2Comparer());

        // A wider window widens the canvas; the panel stays at the bottom-right corner.
        canvas.Layout(new Vector2(2560, 1080));
        Assert.True(canvas.CanvasRect.Width > 1920);
        // The 420 is the panel's width of 400 plus its margin of 20.
        Assert.Equal(canvas.CanvasRect.Width - 420, panel.RectTransform.Rect.X, 2);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_splits_words_longer_than_a_line()
    {
        static float Measure(string s) => s.Length * 10f;
        // "one two" measures 70 and fits in 75, and adding the third word would make 130. In the
        // next case five letters measure exactly 50, so a line may fill the limit completely.
        Assert.Equal(new[] { "one two", "three" }, UiPainter.Wrap("one two three", 10, 75, Measure));
        Assert.Equal(new[] { "abcde", "fghij", "k" }, UiPainter.Wrap("abcdefghijk", 10, 50, Measure));
        // The whole text would fit in 100, so the break comes from the newline alone.
        Assert.Equal(new[] { "a", "b c" }, UiPainter.Wrap("a\nb c", 10, 100, Measure));
    }

    sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a hash of
        /// the coordinates could not ensure; a constant does.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
