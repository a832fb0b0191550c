using System.Numerics;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Tests.Menu;

public sealed class CanvasExpandTests : GameTest
{
    [Theory]
    // window → the canvas in reference units: the 1920 × 1080 layout always fits inside
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(3440, 1440)]
    public void The_reference_layout_fits_whole_from_4_3_to_21_9(int width, int height)
    {
        var canvas = UiBuilder.Canvas("Menu");
        var expand = canvas.GameObject.AddComponent<CanvasExpand>();
        expand.Apply(new Vector2(width, height));
        canvas.Layout(new Vector2(width, height));
        Assert.True(canvas.CanvasRect.Width >= 1920 - 0.5f && canvas.CanvasRect.Height >= 1080 - 0.5f, $"{canvas.CanvasRect.Width} × {canvas.CanvasRect.Height}");
        // One of the two sides is exactly the reference, so nothing is drawn smaller than it must.
        Assert.True(MathF.Abs(canvas.CanvasRect.Width - 1920) < 0.5f || MathF.Abs(canvas.CanvasRect.Height - 1080) < 0.5f);
    }
}
