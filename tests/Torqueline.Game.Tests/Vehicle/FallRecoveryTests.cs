/*
 * Checks that CarPhysics returns a car to the pad after it drives off the edge, and leaves a car
 * on the ground alone. Both tests build a pad, an InputApi and an Offline car, hold full gas
 * through desktopGas and step the host. The first varies the frame time and records the extremes
 * over the whole run, and the second turns in circles at a fixed 0.03 s step.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Vehicle;

/// <summary>A car driven off the end of a finite pad, at the uneven frame times of a slow display.</summary>
public sealed class FallRecoveryTests : GameTest
{
    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Frames { Steady, Random, Spikes }

    [Theory]
    [InlineData(Frames.Steady)]
    [InlineData(Frames.Random)]
    [InlineData(Frames.Spikes)]
    public void A_car_that_drives_off_the_edge_is_put_back_on_the_ground_before_it_gains_much_speed(Frames frames)
    {
        // The pad spans Z from -150 to 150 with its top at height 0. The car starts at -140, so it
        // has about 290 m to gather speed before the far edge.
        new GameObject("Pad").AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 300f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var input = new GameObject("Input").AddComponent<InputApi>();
        input.EngineStates = Enums.EngineState.Racing;
        input.GearStates = Enums.GearState.Oto;
        var template = CarTemplate.Build(CarBlueprints.Find(Data.StartingCar)!, Enums.CarStatus.Offline, withVisuals: false);
        var go = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, -140f), Quaternion.Identity);
        var car = go.GetComponent<CarPhysics>()!;
        Host.RunFor(1.5f, 0.02f);

        // The fixed seed repeats the same frame times on each run, so a failure can be reproduced.
        var rnd = new Random(7);
        float t = 0f, fastest = 0f, lowest = float.MaxValue;
        Vector3? putBackFacing = null, putBackAt = null;
        input.desktopGas = 1f;
        while (t < 45f)
        {
            // Random frames last 5 to 120 ms. Spikes are 0.3 s about one time in eight and 8 ms
            // otherwise.
            float dt = frames switch
            {
                Frames.Steady => 1f / 60f,
                Frames.Random => 0.005f + (float)rnd.NextDouble() * 0.115f,
                _ => rnd.Next(8) == 0 ? 0.3f : 0.008f,
            };
            Host.Step(dt);
            t += dt;
            fastest = MathF.Max(fastest, car.SpeedKmh);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
            // Catches the position and heading at the end of the step in which the first recovery
            // happened; later ones do not overwrite them.
            if (car.Recoveries == 1 && putBackAt is null) { putBackAt = car.Transform.Position; putBackFacing = car.Transform.Forward; }
        }

        Assert.True(car.Recoveries >= 1, "the car never left the pad");
        Assert.True(fastest < 250f, $"reached {fastest:F0} km/h");
        // The extra 5 allows for the distance fallen between passing the limit and the step that
        // reacts to it.
        Assert.True(lowest > -CarPhysics.FallLimit - 5f, $"fell to {lowest:F0} m");
        // Back on the pad short of its far end, turned round towards where it came from.
        Assert.InRange(putBackAt!.Value.Z, 60f, 150f);
        Assert.InRange(putBackAt.Value.Y, -0.2f, 0.5f);
        // A Z below -0.9 means within about 26 degrees of straight back.
        Assert.True(putBackFacing!.Value.Z < -0.9f, $"facing {putBackFacing}");
    }

    [Fact]
    public void A_car_on_the_ground_is_never_moved()
    {
        new GameObject("Pad").AddComponent<BoxCollider>(b => b.Size = new Vector3(400f, 1f, 400f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var input = new GameObject("Input").AddComponent<InputApi>();
        input.GearStates = Enums.GearState.Oto;
        var template = CarTemplate.Build(CarBlueprints.Find(Data.StartingCar)!, Enums.CarStatus.Offline, withVisuals: false);
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity).GetComponent<CarPhysics>()!;
        input.desktopGas = 1f;
        // Steady steering bends the path into circles, so 20 s of full gas stays on the pad.
        input.desktopSteering = 0.6f;
        Host.RunFor(20f, 0.03f);
        Assert.Equal(0, car.Recoveries);
        // Shows that the car really drove; a parked car would also have no recoveries.
        Assert.True(car.SpeedKmh > 20f);
    }
}
