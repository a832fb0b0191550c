using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Vehicle;

/// <summary>The automatic gearbox on a full-throttle launch of real catalogue cars.</summary>
public sealed class GearboxTests : GameTest
{
    static CarBlueprint ByShowroomName(string shown)
    {
        var entry = Resources.Load<GameData>(GameData.ResourcePath)!.cars.Single(c => c.CarDisplayName == shown);
        return CarBlueprints.Find(entry.CarName)!;
    }

    static float DownShiftRpm(CarPhysics car, int g) =>
        car.ShiftUpTarget * car.gears[g] / car.gears[g - 1] - car.ShiftDownTarget;

    // Wheel spin at the launch once flared the revs into an early up-shift whose revs fell below the
    // next gear's down-shift point, so the box dropped back and sat on the limiter: it must only climb.
    [Theory]
    [InlineData("Wren Hatch", Enums.EngineState.Racing)] // front drive, the starting car
    [InlineData("Wren Hatch", Enums.EngineState.Drift)]
    [InlineData("Tamarin GT", Enums.EngineState.Racing)] // rear drive
    [InlineData("Aurelle Grand Coupe", Enums.EngineState.Racing)] // ten close gears
    [InlineData("Vortex Strada", Enums.EngineState.Drift)] // four-wheel drive, lots of power
    public void A_full_throttle_launch_only_shifts_up_and_each_shift_lands_above_the_down_shift_point(string shown, Enums.EngineState set)
    {
        var rig = DriveRig.Create(Host, ByShowroomName(shown), set);
        var car = rig.Car;
        Assert.Equal(0, car.currentGear);
        rig.Controls(gas: 1f);

        var trace = new List<string>();
        int gear = 0, upShifts = 0;
        bool banned = false;
        while (car.SpeedKmh < 100f && rig.Elapsed < 15f)
        {
            rig.Frame();
            if (car.currentGear != gear)
            {
                trace.Add($"{rig.Elapsed:F2}s {gear + 1}->{car.currentGear + 1} at {car.SpeedKmh:F0} km/h, revs {car.Rpm:F2}");
                Assert.True(car.currentGear > gear, $"{shown} shifted down during the launch: {string.Join("; ", trace)}");
                gear = car.currentGear;
                upShifts++;
            }
            // The first step the box may decide again after a change: the revs the road gives.
            if (banned && !car.shiftBan && gear > 0)
            {
                float down = DownShiftRpm(car, gear);
                Assert.True(car.Rpm >= down,
                    $"{shown} gear {gear + 1} landed at revs {car.Rpm:F2}, under its down-shift point {down:F2}: {string.Join("; ", trace)}");
            }
            banned = car.shiftBan;
        }
        Assert.True(upShifts >= 2, $"{shown} used too few gears: {string.Join("; ", trace)}");
    }
}
