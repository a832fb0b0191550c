/*
 * Pins down the camera's conventions: left-handed view, viewport and screen coordinates, clip
 * depth, picking rays, choice of the main camera and frustum culling. Most tests build a camera
 * with MakeCamera, then compare projected points with values worked out by hand. The ray test goes
 * the other way, turning a pixel into a ray and projecting a point on it back to that pixel.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public class CameraProjectionTests : EngineTest
{
    /// <summary>
    /// The square 1000 x 1000 target gives an aspect of 1, and at the default 90° the view's
    /// half-width equals the depth, so expected viewport values are simply 0.5 + 0.5 * x / z.
    /// </summary>
    Camera MakeCamera(Vector3 position, float yaw = 0f, float pitch = 0f, float fov = 90f)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.PixelSize = new Vector2(1000, 1000);
        cam.Transform.Position = position;
        cam.Transform.Rotation = MathEx.Euler(pitch, yaw, 0);
        return cam;
    }

    [Theory]
    // Looking along +Z: +X is right, +Y is up, straight ahead is the centre.
    [InlineData(0f, 0f, 0f, 5f, 0.5f, 0.5f, 5f)]
    [InlineData(0f, 1f, 0f, 1f, 1.0f, 0.5f, 1f)]
    [InlineData(0f, -1f, 0f, 2f, 0.25f, 0.5f, 2f)]
    [InlineData(0f, 0f, 1f, 2f, 0.5f, 0.75f, 2f)]
    // Yawed 90° (looking along +X): −Z is now on the right.
    [InlineData(90f, 2f, 0f, -1f, 0.75f, 0.5f, 2f)]
    [InlineData(90f, 2f, 0f, 1f, 0.25f, 0.5f, 2f)]
    // Behind the camera the distance is negative.
    [InlineData(0f, 0f, 0f, -3f, 0.5f, 0.5f, -3f)]
    public void World_points_land_where_a_left_handed_camera_sees_them(float yaw, float x, float y, float z, float vx, float vy, float depth)
    {
        var cam = MakeCamera(Vector3.Zero, yaw);
        // For (-1, 0, 2) this gives 0.5 - 0.5 * 1/2 = 0.25, and Z carries the signed distance
        // along the view direction rather than a clip depth.
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
        Assert.Equal(depth, v.Z, 3);
        // Screen coordinates are the viewport ones times PixelSize, with Y still growing upwards.
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(vx * 1000, s.X, 1);
        Assert.Equal(vy * 1000, s.Y, 1);
    }

    [Fact]
    public void Aspect_widens_the_view_and_a_moved_camera_centres_what_it_faces()
    {
        var cam = MakeCamera(new Vector3(10, 2, -5), fov: 60f);
        cam.PixelSize = new Vector2(1920, 1080);
        cam.Transform.LookAt(new Vector3(10, 2, 20));
        var centre = cam.WorldToViewportPoint(new Vector3(10, 2, 20));
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        // A point at the top edge vertically is inside horizontally by the aspect ratio.
        float t = MathF.Tan(30f * MathEx.Deg2Rad);
        // The camera stands at z = -5, so this point is 10 ahead, and t * 10 is half the view's
        // height there. The half-width is larger by 1920/1080, which puts X at about 0.781 instead
        // of 1.
        var edge = cam.WorldToViewportPoint(new Vector3(10 + t * 10, 2 + t * 10, 5));
        Assert.Equal(1f, edge.Y, 3);
        Assert.Equal(0.5f + 0.5f * 1080f / 1920f, edge.X, 3);
    }

    [Fact]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane()
    {
        var p = Camera.Perspective(60f, 1.5f, 0.5f, 200f);
        // Transform leaves clip coordinates, so Z has to be divided by W before it can be compared
        // with the -1 to 1 range.
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 500f, 500f)]
    [InlineData(35f, -10f, 120f, 860f)]
    [InlineData(-120f, 20f, 990f, 15f)]
    public void A_screen_ray_passes_back_through_the_point_it_came_from(float yaw, float pitch, float sx, float sy)
    {
        var cam = MakeCamera(new Vector3(1, 3, -2), yaw, pitch, 70f);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(sx, sy));
        // Points along the ray share one pixel, so 25 is an arbitrary distance; it only has to lie
        // in front of the camera.
        var s = cam.WorldToScreenPoint(origin + dir * 25f);
        Assert.Equal(sx, s.X, 1);
        Assert.Equal(sy, s.Y, 1);
        Assert.True(s.Z > 0);
    }

    [Fact]
    public void The_enabled_camera_with_the_highest_depth_is_main()
    {
        var a = MakeCamera(Vector3.Zero);
        var b = MakeCamera(Vector3.One);
        // Both cameras are enabled, so depth alone decides; then disabling the component and
        // deactivating the object must each take a camera out of the running.
        b.depth = 5;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        a.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]   // nearer than the near plane
    [InlineData(0f, 0f, -0.5f, 1f, true)]     // reaches past the near plane
    [InlineData(30f, 0f, 10f, 1f, false)]     // far off to the right
    [InlineData(10.5f, 0f, 10f, 1f, true)]    // just over the right edge
    [InlineData(0f, 0f, 1200f, 5f, false)]    // past the far plane
    public void Culling_keeps_exactly_the_spheres_that_touch_the_view(float x, float y, float z, float radius, bool visible)
    {
        var cam = MakeCamera(Vector3.Zero); // 90° square view: the right edge at x = z
        var planes = Camera.FrustumPlanes(cam.ViewMatrix * cam.ProjectionMatrix);
        // The sphere at x = 10.5, z = 10 has its centre outside the right plane by 0.5 / √2, about
        // 0.35, which is less than its radius of 1, so it stays. At x = 30 the gap is about 14 and
        // it is culled.
        Assert.Equal(visible, Camera.SphereVisible(planes, new Vector3(x, y, z), radius));
    }
}
