using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public class GlowPassTests
{
    [Theory]
    [InlineData(1280, 720, 1, 1280, 720)]
    [InlineData(1280, 720, 4, 320, 180)]
    [InlineData(1366, 768, 4, 341, 192)]
    // A tiny or odd camera still gets a buffer of at least one pixel, and a downsample below 1 means none.
    [InlineData(3, 2, 4, 1, 1)]
    [InlineData(800, 600, 0, 800, 600)]
    public void The_blur_buffers_are_the_camera_size_divided_by_the_downsample(int width, int height, int downsample, int bufferWidth, int bufferHeight) =>
        Assert.Equal((bufferWidth, bufferHeight), TemplatePass.BufferSize(width, height, downsample));
}
