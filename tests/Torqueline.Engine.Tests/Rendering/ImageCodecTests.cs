/*
 * Checks that a texture survives encoding to PNG and decoding unchanged, and that malformed data
 * raises FormatException.
 */
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public class ImageCodecTests
{
    [Fact]
    public void Png_round_trips_pixels_with_alpha()
    {
        var t = new Texture(5, 3);
        // Each channel stays within a byte (alpha falls from 255 to 95), and colour varies by
        // column and row, so swapped axes or lost alpha would show.
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                t.SetPixel(x, y, ColorF.FromBytes((byte)(x * 50), (byte)(y * 100), 7, (byte)(255 - x * 40)));
        var png = t.EncodeToPng();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var back = Texture.FromPng(png);
        Assert.Equal((5, 3), (back.Width, back.Height));
        Assert.Equal(t.Pixels, back.Pixels);
    }

    /// <summary>
    /// The second case has a valid signature but ends before any complete chunk.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 0 })]
    public void Data_that_is_not_a_picture_is_refused(byte[] data) => Assert.Throws<FormatException>(() => ImageCodec.DecodePng(data));
}
