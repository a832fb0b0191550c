using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward (+Z). The enabled camera with the
/// highest <see cref="depth"/> draws the 3D view (<see cref="Main"/>).
/// Projection maps the left-handed world straight onto the GPU's clip space (whose depth axis
/// also points into the screen), so +X lands on the right with no mirroring.
/// </summary>
public sealed class Camera : Component
{
    static readonly List<Camera> all = new();

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public ColorF backgroundColor = new(0.05f, 0.06f, 0.09f);
    /// <summary>When set, the camera draws into this texture (mini-map, mirrors) instead of the window.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The size of the surface it draws to; the renderer sets it each frame (default 1280×720).</summary>
    public Vector2 PixelSize { get; set; } = new(1280, 720);

    public float Aspect => PixelSize.Y > 0 ? PixelSize.X / PixelSize.Y : 1f;

    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in all)
                if (c.IsActiveAndEnabled && c.targetTexture is null && (best is null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras that draw into textures.</summary>
    public static IEnumerable<Camera> TextureCameras => all.Where(c => c.IsActiveAndEnabled && c.targetTexture is not null).ToArray();

    static Camera() => StaticState.Register(static () => all.Clear());

    protected override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected override void OnDisable() => all.Remove(this);
    protected override void OnDestroy() => all.Remove(this);

    /// <summary>World → camera space (camera at the origin looking along +Z, Y up).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Camera space → clip space, row-vector form, depth −1 at the near plane and +1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(fieldOfView, Aspect, nearClipPlane, farClipPlane);

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathEx.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>Viewport point: x, y in 0..1 from the bottom-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-8f) w = 1e-8f;
        return new Vector3((clip.X / w + 1f) / 2f, (clip.Y / w + 1f) / 2f, clip.W);
    }

    /// <summary>Screen point in pixels from the bottom-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelSize.X, v.Y * PixelSize.Y, v.Z);
    }

    /// <summary>The six inward-facing planes of the view volume (for culling), from a view-projection matrix.</summary>
    public static Plane[] FrustumPlanes(Matrix4x4 viewProjection)
    {
        var planes = new Plane[6];
        FrustumPlanes(viewProjection, planes);
        return planes;
    }

    /// <summary>Fills six planes of the view volume into <paramref name="planes"/> (no allocation per frame).</summary>
    public static void FrustumPlanes(Matrix4x4 viewProjection, Plane[] planes)
    {
        var m = viewProjection;
        ReadOnlySpan<Plane> raw = stackalloc Plane[]
        {
            new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43),
            new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
        for (int i = 0; i < 6; i++) planes[i] = Plane.Normalize(raw[i]);
    }

    /// <summary>Whether a sphere is at least partly inside the view volume.</summary>
    public static bool SphereVisible(Plane[] planes, Vector3 center, float radius)
    {
        foreach (var p in planes)
            if (Plane.DotCoordinate(p, center) < -radius) return false;
        return true;
    }

    /// <summary>The world ray through a screen point (pixels from the bottom-left).</summary>
    public (Vector3 origin, Vector3 direction) ScreenPointToRay(Vector2 screen)
    {
        float f = MathF.Tan(fieldOfView * MathEx.Deg2Rad / 2f);
        float x = (screen.X / PixelSize.X * 2f - 1f) * f * Aspect;
        float y = (screen.Y / PixelSize.Y * 2f - 1f) * f;
        var dir = Vector3.Normalize(Transform.TransformDirection(new Vector3(x, y, 1f)));
        return (Transform.Position, dir);
    }
}
