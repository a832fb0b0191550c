/*
 * Keeps a picture as rows of four-byte pixels, with PNG conversion left to ImageCodec. Pixel edits
 * touch only the byte array; Apply then raises Version, which can be compared with uploadedVersion
 * beside the GPU handle.
 */
namespace Torqueline.Engine.Rendering;

/// <summary>
/// An RGBA8 picture kept on the CPU and uploaded to the GPU on first use by a window renderer.
/// Headless runs keep only the pixels.
/// </summary>
public sealed class Texture : IDisposable
{
    internal Raylib_cs.Texture2D gpu;
    /// <summary>
    /// Versions start at 0, so -1 marks that nothing has been uploaded.
    /// </summary>
    internal int uploadedVersion = -1;

    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        Width = width;
        Height = height;
        // A given array is kept, not copied, so later writes to it change this picture too.
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size", nameof(rgba));
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;

    public void SetPixel(int x, int y, ColorF c)
    {
        var b = c.ToRaylib();
        // Four bytes per pixel, row after row: at width 4, pixel (2, 1) starts at byte (1 * 4 + 2)
        // * 4 = 24.
        int i = (y * Width + x) * 4;
        Pixels[i] = b.R; Pixels[i + 1] = b.G; Pixels[i + 2] = b.B; Pixels[i + 3] = b.A;
    }

    public ColorF GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return ColorF.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Apply() => Version++;

    public static Texture FromPng(byte[] png)
    {
        var (w, h, rgba) = ImageCodec.DecodePng(png);
        return new Texture(w, h, rgba);
    }

    public byte[] EncodeToPng() => ImageCodec.EncodePng(Width, Height, Pixels);

    public void Dispose()
    {
        if (gpu.Id != 0 && Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.UnloadTexture(gpu);
        // Clearing the handle keeps a second Dispose from unloading it again; Pixels stay
        // readable.
        gpu = default;
        uploadedVersion = -1;
    }
}
