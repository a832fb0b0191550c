/*
 * Converts between raw RGBA8 pixels and PNG bytes through raylib's in-memory image functions. Both
 * directions pin the managed array only for the native call, copy the result into a new managed
 * array and free the native buffer, so callers never own native memory.
 */
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>PNG encoding and decoding of RGBA8 pixels; works without a window.</summary>
public static unsafe class ImageCodec
{
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        // Four bytes per pixel, so 2 × 3 needs 24. The native encoder goes by width and height
        // alone and would read past a shorter array.
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size", nameof(rgba));
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            using var ext = new Utf8Buffer(".png");
            byte* data = Raylib.ExportImageToMemory(image, ext.AsPointer(), &size);
            if (data == null || size <= 0) throw new InvalidOperationException("PNG encoding failed");
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
    }

    /// <summary>Decodes a PNG to RGBA8; throws <see cref="FormatException"/> for data that is not a picture.</summary>
    public static (int width, int height, byte[] rgba) DecodePng(byte[] png)
    {
        // The length test comes first so that the signature bytes can be indexed.
        if (png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
            throw new FormatException("Not a PNG file");
        Image image;
        fixed (byte* p = png)
        {
            using var ext = new Utf8Buffer(".png");
            image = Raylib.LoadImageFromMemory(ext.AsPointer(), p, png.Length);
        }
        if (image.Data == null) throw new FormatException("The PNG could not be decoded");
        try
        {
            // Grey or RGB pictures decode to fewer channels; converting first makes the
            // four-bytes-per-pixel size below correct.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            return (image.Width, image.Height, bytes);
        }
        finally { Raylib.UnloadImage(image); }
    }
}
