/*
 * Runs the garage car for 600 frames of uneven length while MenuCarHelper works its throttle, and
 * checks that physics keeps it in place. The scene is put together by hand: input, a floor, a
 * loader that sets the spawn pose, and the two menu managers. One step runs before the car is
 * created and the helper is started.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Menu;

/// <summary>The car on the garage turntable, revving by itself, whatever the frame times.</summary>
public sealed class GarageCarTests : GameTest
{
    [Fact]
    public void A_revving_garage_car_stays_on_the_turntable_under_uneven_frames()
    {
        CarTemplate.RegisterAll();
        new GameObject("Input").AddComponent<InputApi>();
        // The box is 1 m thick and centred at -0.5, so its top is at height 0.
        new GameObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(40f, 1f, 40f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var loader = new GameObject("Loader").AddComponent<SceneCarLoader>(l => l.carStatus = Enums.CarStatus.Garage);
        loader.Transform.Position = new Vector3(0f, 0.45f, 0f);
        var managers = new GameObject("Managers");
        var helper = managers.AddComponent<MenuCarHelper>(h => { h.GasMinTime = 0.5f; h.GasMaxTime = 1.5f; h.StartMinTime = 0.5f; h.StartMaxTime = 1f; h.gasSpeed = 4f; });
        var menu = managers.AddComponent<MainMenuManager>(m => m.carLoader = loader);
        Host.Step();
        menu.CreateCar(Data.CurrentCarName);
        helper.start = true;
        // A fixed seed gives the same frame times on each run, so a failure can be repeated.
        var rng = new Random(7);
        float worst = 0f;
        for (int i = 0; i < 600; i++)
        {
            // Every 50th frame is a 0.3 s hitch; the others last 0.004 to 0.084 s.
            Host.Step(i % 50 == 0 ? 0.3f : 0.004f + (float)rng.NextDouble() * 0.08f);
            var p = menu.CurrentCar!.Transform.Position;
            worst = MathF.Max(worst, MathF.Abs(p.Y - 0.45f));
        }
        var up = Vector3.Transform(Vector3.UnitY, menu.CurrentCar!.Transform.Rotation);
        Assert.True(worst < 1f, $"the car left the turntable by {worst} m");
        // up.Y is the cosine of the tilt, so 0.9 allows about 26 degrees.
        Assert.True(up.Y > 0.9f, $"tilted: {up}");
    }
}
