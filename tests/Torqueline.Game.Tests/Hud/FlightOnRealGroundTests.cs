using System.Numerics;
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Hud;

/// <summary>The runway's first drift level with the real car, wheels and map HUD: only real air time scores.</summary>
public sealed class FlightOnRealGroundTests : MapSceneTest
{
    public FlightOnRealGroundTests() : base(Enums.ModType.DriftOffline, firstLevel: true) { }

    [Fact]
    public void The_start_hold_and_driving_on_flat_ground_score_no_flight_and_a_drop_scores_its_air_time()
    {
        var car = LoadUntilCar(5).GetComponent<CarPhysics>()!;
        var flight = host.World.FindObjectOfType<FlightScore>()!;
        var input = InputApi.Instance!;

        // Three seconds held above the start, the settle onto the wheels, then full gas on the flat runway.
        host.RunFor(3.6f, Frame);
        host.RunUntil(() => { input.desktopGas = 1f; return false; }, (int)(4 / Frame), Frame);
        input.desktopGas = 0f;
        Assert.True(car.isground);
        Assert.Equal((0f, 0f), (flight.flightTotalScoreTextScore, flight.FlightPoint));

        // A real flight: lifted four metres and let fall.
        car.rigi!.Velocity = Vector3.Zero;
        car.Transform.Position += new Vector3(0f, 4f, 0f);
        float airborne = 0f;
        Assert.True(host.RunUntil(() =>
        {
            if (!car.isground) airborne += Frame;
            return airborne > 0f && car.isground && !flight.isFlied;
        }, (int)(5 / Frame), Frame), "the car never landed");
        float expected = flight.flightGivenScore * airborne * airborne / 2f;
        Assert.InRange(flight.flightTotalScoreTextScore, expected * 0.8f, expected * 1.25f);
        Assert.Equal(flight.flightTotalScoreTextScore, flight.FlightPoint);
    }
}
