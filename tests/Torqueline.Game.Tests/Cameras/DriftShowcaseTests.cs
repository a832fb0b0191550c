using Torqueline.Content.Surfaces;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Cameras;

/// <summary>The showcase scene wired end to end: a car drifting on the runway map's apron, its smoke and marks, and every view on the camera button.</summary>
public sealed class DriftShowcaseTests : GameTest
{
    public DriftShowcaseTests() : base(new[] { DriftShowcase.Definition(0) }) { }

    [Fact]
    public void The_car_drifts_with_smoke_and_marks_and_the_camera_button_reaches_every_view()
    {
        World.Scenes.LoadScene(0);
        Host.RunFor(9f);
        var car = EngineObject.FindObjectOfType<CarPhysics>()!;
        Assert.True(car.DriftAngle > 8f, $"drift angle {car.DriftAngle:F1}");
        Assert.True(EngineObject.FindObjectOfType<SkidMarkStrip>()!.markIndex > 40);
        var concrete = GroundDetected.Instance!.grounds.Single(g => g.name == "Concrete");
        Assert.Contains(concrete.skidPartical, e => e!.startSize > 0.5f && e.ParticleCount > 0);

        var rig = CameraManager.Instance!;
        var seen = new List<Enums.CameraState>();
        for (int i = 0; i < 7; i++)
        {
            var input = InputApi.Instance!;
            input.CameraStates = InputUI.NextCamera(input.CameraStates).next;
            Host.Steps(2);
            var view = rig.ObjectOf(rig.cameraState)!;
            Assert.True(Camera.Main!.Transform.IsChildOf(view.Transform) || Camera.Main.Transform == view.Transform, $"{rig.cameraState}: drawn by {Camera.Main.Name}");
            // Every view is somewhere near the car, not left at the origin.
            Assert.InRange(System.Numerics.Vector3.Distance(Camera.Main.Transform.Position, car.Transform.Position), 0f, 12f);
            seen.Add(rig.cameraState);
        }
        Assert.Equal(Enum.GetValues<Enums.CameraState>().OrderBy(s => s), seen.OrderBy(s => s));
    }
}
