using System.Numerics;
using Torqueline.Content.Scenes.Map;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Hud;

public sealed class FinishShowTests() : MapSceneTest(Enums.ModType.FreeOffline)
{
    [Fact]
    public void A_map_has_a_podium_camera_that_takes_the_view_and_moves_in_while_the_show_runs()
    {
        LoadUntilCar(5);
        var modes = ModManager.Instance!;
        var cam = modes.StuntCamera!;
        Assert.False(cam.ActiveSelf);
        Assert.NotSame(cam.GetComponent<Camera>(), Camera.Main);
        var shot = cam.GetComponent<PodiumShot>()!;
        var (from, to, look) = shot.Path();

        // As the show starts it: the driving cameras off, this one on, the flag up.
        Torqueline.Game.Vehicle.Cameras.CameraManager.Instance?.SetAllCamera(false);
        cam.SetActive(true);
        modes.finishAnimator!.SetBool("Start", true);
        host.RunFor(0.5f, Frame);
        Assert.Same(cam.GetComponent<Camera>(), Camera.Main);
        var confetti = shot.effect!.particals;
        Assert.NotEmpty(confetti);
        Assert.All(confetti, e => Assert.True(e.IsPlaying));
        float early = Vector3.Distance(cam.Transform.Position, to);
        host.RunFor(PodiumShot.MoveSeconds, Frame);
        Assert.True(Vector3.Distance(cam.Transform.Position, to) < 0.05f && early > 1f, $"{early} then {cam.Transform.Position} vs {to}");
        // Looking at the podium.
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(look - cam.Transform.Position)) > 0.99f);
        Assert.True(Vector3.Distance(from, to) > 10f);

        // The show ends with the camera switched off: the confetti stops with it.
        cam.SetActive(false);
        modes.finishAnimator.SetBool("Start", false);
        host.RunFor(0.1f, Frame);
        Assert.Equal(0f, shot.t);
        Assert.All(confetti, e => Assert.False(e.IsPlaying));
    }
}
