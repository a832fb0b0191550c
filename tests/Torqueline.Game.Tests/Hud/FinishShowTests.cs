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

    /// <summary>Maps with a podium, by build-list index.</summary>
    public static TheoryData<int> PodiumMaps => new() { 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(PodiumMaps))]
    public void The_podium_camera_ends_with_a_clear_view_of_the_three_best_places(int scene)
    {
        LoadUntilCar(scene);
        var shot = ModManager.Instance!.StuntCamera!.GetComponent<PodiumShot>()!;
        var (_, to, _) = shot.Path();
        var physics = Torqueline.Engine.Physics.PhysicsWorld.Current;
        foreach (var place in shot.places.Take(3))
        {
            // From the camera to a car's roof on the place: nothing of the map (a tree, a lamp) in between.
            var target = place.Position + Vector3.UnitY * 0.8f;
            var way = target - to;
            bool blocked = physics.Raycast(to, Vector3.Normalize(way), out var hit, way.Length() - 1.5f);
            Assert.False(blocked, $"scene {scene}: {hit.Collider?.Name} at {hit.Point} stands between the camera at {to} and {place.Name}");
        }
    }
}
