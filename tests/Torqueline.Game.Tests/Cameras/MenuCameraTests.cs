/*
 * Exercises the cameras of the menu scenes: the orbiting FreeCam, the post-processing profile and
 * the banner camera. For FreeCam, Orbit builds the rig and Pointer plays one frame of mouse input,
 * so a drag or a flight is a series of Pointer calls. Host.Step must run once before the first of
 * them, as it lets the component start. The other two tests change settings or objects and read
 * the result from the components.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Game.Tests.Cameras;

public sealed class MenuCameraTests : GameTest
{
    readonly InputFrame frame = new();

    /// <summary>
    /// The input frame has to begin before the camera steps, because Step reads InputState.Current.
    /// The same frame object is reused, and each call overwrites the position and the left button.
    /// A call stands for 0.02 seconds.
    /// </summary>
    void Pointer(FreeCam cam, float x, float y, bool down)
    {
        frame.MousePosition = new Vector2(x, y);
        frame.MouseButtons[0] = down;
        InputState.Current.BeginFrame(frame);
        cam.Step(InputState.Current, UiEventSystem.Current, 0.02f);
    }

    static FreeCam Orbit()
    {
        var rig = new GameObject("MainCamera");
        var child = rig.CreateChild("Camera", new Vector3(1f, 0f, -5f));
        child.AddComponent<Camera>();
        return rig.AddComponent<FreeCam>(f => f.cameraTrans = child.Transform);
    }

    /// <summary>
    /// The start point alone decides. From 900 the pointer is clear of the button and the view
    /// turns; from 200 it is pressed on the button, and dragging on towards x 400 must not start an
    /// orbit.
    /// </summary>
    [Theory]
    // drag start x (a button covers x 0..400) → whether the view turns
    [InlineData(900f, true)]
    [InlineData(200f, false)]
    public void Drags_orbit_the_garage_view_unless_they_start_on_the_interface(float startX, bool turns)
    {
        var canvas = UiBuilder.Canvas("Ui");
        UiBuilder.Button(canvas, "Buy", Vector2.Zero, Vector2.Zero, new Vector2(400, 1080));
        var cam = Orbit();
        Host.Step();
        Pointer(cam, startX, 500f, false);
        Pointer(cam, startX, 500f, true);
        // Ten moves of 20 across and 5 down the y axis, 200 and 50 in total, with the button held
        // throughout.
        for (int i = 1; i <= 10; i++) Pointer(cam, startX + i * 20f, 500f - i * 5f, true);
        Pointer(cam, startX + 200f, 450f, false);
        var e = cam.Transform.EulerAngles;
        if (turns)
        {
            Assert.True(MathEx.Signed180(e.Y) > 10f, $"yaw {e.Y}");
            Assert.InRange(MathEx.Signed180(e.X), cam.minY, cam.maxY);
        }
        else Assert.Equal(Quaternion.Identity, cam.Transform.Rotation);
        // Releasing the button must clear both the press and the leftover movement, or the view
        // would go on turning.
        Assert.False(cam.press);
        Assert.Equal(Vector2.Zero, cam.delta);
    }

    [Fact]
    public void Pitch_stays_within_its_limits()
    {
        var cam = Orbit();
        Host.Step();
        Pointer(cam, 900f, 100f, true);
        // Thirty moves add 900 to y, far more than the pitch range needs, so the result rests on
        // the minY limit.
        for (int i = 1; i <= 30; i++) Pointer(cam, 900f, 100f + i * 30f, true);
        Assert.Equal(cam.minY, MathEx.Signed180(cam.Transform.EulerAngles.X), 1);
    }

    [Fact]
    public void The_camera_flies_to_a_point_and_back_to_the_orbit_pose()
    {
        var cam = Orbit();
        var point = new GameObject("Wheel");
        point.Transform.SetPositionAndRotation(new Vector3(2f, 0.5f, 1f), MathEx.Euler(0f, -90f, 0f));
        Host.Step();
        // The first step records the child's local position as the pose to return to.
        Assert.Equal(new Vector3(1f, 0f, -5f), cam.firstPos);
        cam.SetCamera(point.Transform);
        // 120 frames of 0.02 seconds give the flight 2.4 seconds to arrive.
        for (int i = 0; i < 120; i++) Pointer(cam, 0f, 0f, false);
        Assert.InRange(Vector3.Distance(cam.cameraTrans!.Position, point.Transform.Position), 0f, 0.01f);
        Assert.InRange(MathEx.Angle(cam.cameraTrans.Rotation, point.Transform.Rotation), 0f, 0.5f);
        cam.SetCameraBack();
        Assert.True(cam.back && !cam.target);
        for (int i = 0; i < 120; i++) Pointer(cam, 0f, 0f, false);
        // The return pose takes x and y from firstPos, but its depth comes from zoom and not from
        // the recorded z.
        Assert.InRange(Vector3.Distance(cam.cameraTrans.LocalPosition, new Vector3(1f, 0f, -cam.zoom)), 0f, 0.01f);
    }

    [Theory]
    [InlineData(Enums.GraphicQuality.High, "High")]
    [InlineData(Enums.GraphicQuality.Medium, "Medium")]
    [InlineData(Enums.GraphicQuality.Low, "Low")]
    public void Post_processing_follows_the_graphics_quality(Enums.GraphicQuality quality, string profile)
    {
        var go = new GameObject("Post");
        var volume = go.AddComponent<PostProcessVolume>();
        var post = go.AddComponent<PostSetting>();
        // Medium is active as soon as the component is added, before any setting is stored.
        Assert.Equal("Medium", volume.Active?.Name);
        var s = Data.GetGameSetting();
        s.graphicQuality = quality;
        Data.SetGameSetting(s);
        // No host step lies between storing the setting and this check, so the change has to
        // arrive during SetGameSetting.
        Assert.Equal(profile, volume.Active?.Name);
        // A destroyed component must stop reacting to settings: in the High and Medium rows the
        // volume would switch to Low here if it still listened.
        EngineObject.Destroy(go);
        Host.Step();
        s.graphicQuality = Enums.GraphicQuality.Low;
        Data.SetGameSetting(s);
        Assert.Equal(profile, volume.Active?.Name);
    }

    [Fact]
    public void The_banner_camera_waits_for_its_banner_then_faces_it_once()
    {
        var go = new GameObject("BannerCam");
        go.Transform.Position = new Vector3(9f, 9f, 9f);
        var fixer = go.AddComponent<TemporaryAvatarCamPosFixer>(f => f.fix = true);
        Host.Step();
        // Without a banner the camera is moved to the origin, and fix stays on so that a later
        // step can still do the work.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        var banner = new GameObject("Banner");
        banner.Transform.Position = new Vector3(1f, 2f, 3f);
        fixer.banner = banner.Transform;
        Host.Step();
        // The camera lands 5 units from the banner along +Z, from z 3 to z 8, and looks back along
        // -Z.
        Assert.Equal(new Vector3(1f, 2f, 8f), go.Transform.Position);
        Assert.InRange(Vector3.Distance(go.Transform.Forward, -Vector3.UnitZ), 0f, 1e-4f);
        Assert.False(fixer.fix);
        // Once fix is off, moving the banner no longer moves the camera.
        banner.Transform.Position = Vector3.Zero;
        Host.Step();
        Assert.Equal(new Vector3(1f, 2f, 8f), go.Transform.Position);
    }
}
