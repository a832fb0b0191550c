/*
 * Wraps a raylib render target whose GPU side is made lazily: the constructor only stores a size,
 * and the first Ensure call loads the target. Ensure with a size replaces a target of another
 * size, while ReadPixels copies the picture back to the CPU. A target id of 0 means not created;
 * Release returns to that state, so a later Ensure builds the target anew.
 */
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>An off-screen colour and depth target; created on the GPU on first use.</summary>
public sealed class RenderTexture : IDisposable
{
    internal RenderTexture2D target;

    public RenderTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size");
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsCreated => target.Id != 0;

    internal void Ensure(int width, int height)
    {
        if (IsCreated && width == Width && height == Height) return;
        Release();
        Width = width;
        Height = height;
        Ensure();
    }

    internal void Ensure()
    {
        if (IsCreated) return;
        target = Raylib.LoadRenderTexture(Width, Height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Reads the pixels back (RGBA8, top row first).</summary>
    public Texture ReadPixels()
    {
        if (!IsCreated) return new Texture(Width, Height);
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // OpenGL hands the rows over bottom first, so they are flipped to put the top row
            // first.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            unsafe
            {
                var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
                return new Texture(image.Width, image.Height, bytes);
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    void Release()
    {
        // Unloading needs the window's graphics context, so it is skipped once that is gone. The
        // handle is cleared either way, so a second Dispose does nothing.
        if (IsCreated && Raylib.IsWindowReady()) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    public void Dispose() => Release();
}
