using System.Numerics;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// The sun's depth map: the scene drawn from the sun with an orthographic view around the area in
/// front of the camera; the lit shader compares against it for real shadows.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    RenderTexture2D target;

    public Texture2D Depth => target.Depth;
    public bool Ready => target.Id != 0;

    /// <summary>World → sun clip space (row-vector form).</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Half the width of the square the map covers, in metres.</summary>
    public float Extent { get; set; } = 30f;

    public bool Ensure()
    {
        if (Ready) return true;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool ok = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            Rlgl.UnloadFramebuffer(fbo);
            return false;
        }
        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
            Depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale },
        };
        return true;
    }

    /// <summary>Aims the map at the ground in front of the camera.</summary>
    public void Place(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection)
    {
        var flat = new Vector3(cameraForward.X, 0, cameraForward.Z);
        if (flat.LengthSquared() > 1e-6f) flat = Vector3.Normalize(flat);
        var focus = cameraPosition + flat * Extent * 0.6f;
        // Snap to texels so shadow edges do not crawl as the camera moves.
        float texel = 2 * Extent / Size;
        focus = new Vector3(MathF.Round(focus.X / texel) * texel, MathF.Round(focus.Y / texel) * texel, MathF.Round(focus.Z / texel) * texel);
        var dir = Vector3.Normalize(sunDirection);
        float distance = Extent * 3f;
        var eye = focus - dir * distance;
        var rot = Core.MathEx.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(world, out var view);
        ViewProjection = view * Orthographic(2 * Extent, 2 * Extent, 0.5f, distance * 2f);
    }

    /// <summary>Left-handed orthographic projection, depth −1 at near to 1 at far (row-vector form).</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    public void Begin()
    {
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
    }

    public void End() => Raylib.EndTextureMode();

    public void Dispose()
    {
        if (!Ready || !Raylib.IsWindowReady()) return;
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
        target = default;
    }
}
