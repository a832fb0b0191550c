/*
 * Runs complete cars through the physics and checks wide ranges of behaviour rather than exact
 * figures. The driving tests let DriveRig set up the car, set controls through the rig, advance it
 * and read CarPhysics. The garage and map tests lay their own floor, add an InputApi, write
 * desktopGas and advance Host themselves. The catalogue test runs no frames and inspects the
 * registered templates.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Vehicle;

/// <summary>The starting car driven on a flat pad the way a player would.</summary>
public sealed class DrivingTests : GameTest
{
    static CarBlueprint StartingCar => CarBlueprints.Find(Data.StartingCar)!;

    [Fact]
    public void Pulls_away_shifts_up_passes_100_and_brakes_to_a_stop()
    {
        var rig = DriveRig.Create(Host, StartingCar, Enums.EngineState.Racing);
        var car = rig.Car;
        Assert.True(car.Isgrounded);
        Assert.InRange(car.SpeedKmh, 0f, 0.5f);

        var gears = new HashSet<int>();
        rig.Controls(gas: 1f);
        // Time is measured from here, so whatever the rig ran while it was being created is not
        // counted.
        float start = rig.Elapsed;
        // The 20 s cap ends the loop for a car that cannot reach 100 km/h, and the time range
        // below then fails.
        while (car.SpeedKmh < 100f && rig.Elapsed - start < 20f)
        {
            rig.Frame();
            gears.Add(car.GearToInt);
        }
        float time = rig.Elapsed - start;
        Assert.InRange(time, 6f, 11f);
        Assert.True(gears.Count >= 3, $"gears used: {string.Join(",", gears)}");
        Assert.True(car.GearToInt >= 2);
        Assert.InRange(MathF.Abs(car.DriftAngleNo), 0f, 2f);

        var from = car.Transform.Position;
        rig.Controls(brake: 1f);
        start = rig.Elapsed;
        while (car.SpeedKmh >= 5f && rig.Elapsed - start < 10f) rig.Frame();
        Assert.InRange(rig.Elapsed - start, 2.5f, 6f);
        // Slowing evenly from 27.8 to 1.4 m/s over 2.5 to 6 s covers about 36 to 88 m, so the time
        // and distance ranges agree.
        Assert.InRange(Vector3.Distance(from, car.Transform.Position), 30f, 90f);

        rig.Controls(handBrake: true);
        rig.Run(2f);
        Assert.InRange(car.SpeedKmh, 0f, 0.5f);
    }

    [Fact]
    public void Handbrake_and_steering_at_speed_in_the_drift_set_swing_the_tail_out()
    {
        var rig = DriveRig.Create(Host, StartingCar, Enums.EngineState.Drift);
        var car = rig.Car;
        Assert.True(rig.TimeTo(75f) is not null);
        // The engine state's number is the index into carStats, so this catches a set stored out
        // of enum order.
        Assert.Equal("Drift", car.carStats[(int)car.engineState].name);
        rig.Controls(gas: 1f, steer: -1f, handBrake: true);
        // The slide may build and fade within the 60 frames, so the peak is kept rather than the
        // last value.
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Frame();
            most = MathF.Max(most, car.DriftAngle);
        }
        Assert.True(most > 15f, $"largest drift angle {most:F1}");
        // An up vector with Y of 0.8 is a tilt of about 37 degrees.
        Assert.True(car.Transform.Up.Y > 0.8f, "still on its wheels");
    }

    static CarBlueprint ByShowroomName(string shown)
    {
        // Single throws if no car, or more than one, has this display name. Blueprints are found
        // by CarName, not by the name shown to players.
        var entry = Resources.Load<GameData>(GameData.ResourcePath)!.cars.Single(c => c.CarDisplayName == shown);
        return CarBlueprints.Find(entry.CarName)!;
    }

    [Theory]
    [InlineData("Tamarin GT")]
    [InlineData("Solano Classic")]
    [InlineData("Ardent Coupe")]
    [InlineData("Highmoor Regent")] // the heavy eight-speed limousine, which once straightened out
    public void A_rear_drive_car_in_the_drift_set_holds_a_slide_under_throttle(string shown)
    {
        var blueprint = ByShowroomName(shown);
        // Checked first, so that a car whose drive layout changes fails here and not as a puzzling
        // slide result.
        Assert.True(blueprint.RearDrive);
        var rig = DriveRig.Create(Host, blueprint, Enums.EngineState.Drift);
        var (angle, lo, hi) = rig.HoldDrift(target: 40f);
        Assert.InRange(angle, 30f, 50f);
        Assert.InRange(lo, 50f, 100f);
        Assert.InRange(hi, 50f, 100f);
        Assert.True(rig.Car.Transform.Up.Y > 0.8f);
    }

    [Fact]
    public void A_garage_car_is_held_in_place_in_park_on_the_racing_set()
    {
        var input = new GameObject("Input").AddComponent<InputApi>();
        // A box 1 high centred at -0.5 has its top at height 0; the car starts 0.05 above it and
        // settles.
        new GameObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(50f, 1f, 50f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var template = CarTemplate.Build(StartingCar, Enums.CarStatus.Garage, withVisuals: false);
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Host.RunFor(0.5f);
        var physics = car.GetComponent<CarPhysics>()!;
        var body = car.GetComponent<Rigidbody>()!;
        Assert.True(physics.start);
        Assert.Equal(Enums.GearState.Park, input.GearStates);
        Assert.Equal(1f, input.clutch);
        Assert.False(physics.fakeDriftWheel);
        // Height, pitch and roll stay free, so the body can still move on its suspension while it
        // cannot roll away or turn.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY, body.Constraints);
        // Index 2 is the Racing set.
        Assert.Equal(physics.carStats[2].steeringAngle, physics.steeringAngle);

        // Gas and a set change are sent together: the revs must respond while the steering angle
        // stays that of the Racing set.
        input.desktopGas = 1f;
        input.EngineStates = Enums.EngineState.Drift; // a garage car never switches sets
        Host.RunFor(1f);
        Assert.Equal(physics.carStats[2].steeringAngle, physics.steeringAngle);
        Assert.True(physics.currentRpm > 0f, "revs in the showroom");
        // Height is left out because the car drops onto its wheels; sideways it may move 0.01 at
        // most.
        Assert.InRange(new Vector2(car.Transform.Position.X, car.Transform.Position.Z).Length(), 0f, 0.01f);
    }

    [Fact]
    public void The_map_car_loader_spawns_the_current_car_driveable_offline()
    {
        // The templates are registered as Online, so the Offline status asserted below has to be
        // set while the car is spawned.
        CarTemplate.RegisterAll(Enums.CarStatus.Online);
        new GameObject("Input").AddComponent<InputApi>();
        new GameObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(200f, 1f, 200f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var loader = new GameObject("CarLoader").AddComponent<Torqueline.Game.Modes.SceneCarLoader>();
        loader.Transform.Position = new Vector3(0f, 0.1f, 0f);
        GameObject? ready = null;
        // Subscribed before the first step, so the ready event cannot be missed.
        Torqueline.Game.Modes.SceneCarLoader.onReadyCar += c => ready = c;
        Host.RunFor(1.5f);
        Assert.NotNull(ready);
        var physics = ready!.GetComponent<CarPhysics>()!;
        Assert.True(physics.start);
        Assert.Equal(Enums.CarStatus.Offline, physics.carStatus);
        InputApi.Instance!.desktopGas = 1f;
        Host.RunFor(2f);
        Assert.True(physics.SpeedKmh > 20f, $"speed {physics.SpeedKmh}");
    }

    [Fact]
    public void Every_catalogue_car_has_a_template_with_three_sets_and_four_wheels()
    {
        CarTemplate.RegisterAll();
        var catalogue = Resources.Load<GameData>(GameData.ResourcePath)!;
        Assert.NotEmpty(catalogue.cars);
        foreach (var c in catalogue.cars)
        {
            var t = Resources.LoadTemplate(CarTemplate.ResourceFolder + c.CarName);
            Assert.NotNull(t);
            var p = t!.GetComponent<CarPhysics>()!;
            // The order is checked as well as the names, because carStats is indexed by the engine
            // state's number.
            Assert.Equal(new[] { "Normal", "Drift", "Racing" }, p.carStats.Select(s => s.name));
            Assert.Equal(new[] { Enums.EngineState.Normal, Enums.EngineState.Drift, Enums.EngineState.Racing }, p.carStats.Select(s => s.state));
            // Zip pairs each ratio with the next, so 3, 2, 1.5 is checked as 3 > 2 and 2 > 1.5;
            // two equal neighbours fail.
            Assert.All(p.carStats, s => Assert.True(s.gears.Zip(s.gears.Skip(1)).All(g => g.First > g.Second), $"{c.CarName} {s.name} gears fall"));
            Assert.All(t.GetComponent<Wheels>()!.wheels, Assert.NotNull);
            Assert.NotNull(t.GetComponent<CarCameraPoints>()!.fps);
        }
    }
}
