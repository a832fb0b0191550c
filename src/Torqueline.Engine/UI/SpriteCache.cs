/*
 * Uploads a texture's pixels on first use and returns the same GPU handle until its version
 * changes; handle and uploaded version are kept on the texture itself.
 */
using Raylib_cs;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.UI;

/// <summary>GPU copies of UI sprites, refreshed when a texture's pixels change.</summary>
internal static unsafe class SpriteCache
{
    public static Texture2D Get(Texture t)
    {
        if (t.gpu.Id != 0 && t.uploadedVersion == t.Version) return t.gpu;
        if (t.gpu.Id != 0) Raylib.UnloadTexture(t.gpu);
        // Pinned so the garbage collector cannot move the array while native code reads it.
        fixed (byte* p = t.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t.gpu = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t.gpu, TextureFilter.Bilinear);
        t.uploadedVersion = t.Version;
        return t.gpu;
    }
}
