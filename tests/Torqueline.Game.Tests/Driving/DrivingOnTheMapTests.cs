using System.Numerics;
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Traffic;

namespace Torqueline.Game.Tests.Driving;

/// <summary>The night city in free roam: traffic, flip and rescue and the calibration, wired to the real car.</summary>
public sealed class DrivingOnTheMapTests : MapSceneTest
{
    public DrivingOnTheMapTests() : base(Enums.ModType.FreeOffline) { }

    [Fact]
    public void Traffic_drives_the_city_roads_around_the_ready_car_and_the_rescue_brings_the_car_back()
    {
        var car = LoadUntilCar(2);
        var traffic = host.World.FindObjectOfType<TrafficController>()!;
        Assert.True(traffic.Initialized);
        Assert.Same(car.Transform, traffic.centerPoint);
        host.RunFor(8f, Frame);
        Assert.True(traffic.ActiveCars.Count >= 8, $"{traffic.ActiveCars.Count} cars");
        var before = traffic.ActiveCars.ToDictionary(c => c, c => c.distance);
        host.RunFor(2f, Frame);
        foreach (var c in traffic.ActiveCars.Where(before.ContainsKey))
        {
            // On its lane, and moved along the road unless something stands in front of it.
            var (lane, _) = c.path!.LanePose(c.distance, c.lane, c.forward);
            Assert.True(Vector3.Distance(lane, c.Transform.Position) < 0.01f);
        }
        Assert.Contains(traffic.ActiveCars.Where(before.ContainsKey), c => MathF.Abs(c.distance - before[c]) > 10f);

        // Far away from the spawn, then rescued back to it.
        var rescue = host.World.FindObjectOfType<CarRescue>()!;
        Assert.True(rescue.rescueButton!.ActiveSelf);
        var spawn = SceneCarLoader.Instance!.Transform.Position;
        car.Transform.Position = spawn + new Vector3(60f, 0.5f, 0f);
        host.RunFor(1f, Frame);
        Assert.True(rescue.RescueButton());
        Assert.Equal(spawn + new Vector3(0f, CarRescue.Lift, 0f), car.Transform.Position);
        Assert.NotNull(host.World.FindObjectOfType<CarFlipper>()!.car);
        Assert.Equal(1, Preferences.GetInt(ProfileKeys.Optimization, 0));
    }
}
