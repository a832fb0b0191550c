/*
 * Puts a car object together by hand with three box colliders, starts it with one host step and
 * checks which colliders are still enabled. In the cases given, another player's car in an event
 * mode loses its body and paint colliders, while the player's own car, or any car in free mode,
 * keeps them.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Net.Rooms;

namespace Torqueline.Game.Tests.Online;

public class RemoteCarTests : GameTest
{
    [Theory]
    [InlineData(Enums.ModType.FreeOnline, false, true)]
    [InlineData(Enums.ModType.RallyOnline, false, false)]
    [InlineData(Enums.ModType.DriftOnline, false, false)]
    [InlineData(Enums.ModType.StuntOnline, false, false)]
    [InlineData(Enums.ModType.DriftOnline, true, true)]
    public void Other_players_cars_are_ghosts_only_in_event_modes(Enums.ModType mode, bool mine, bool bodySolid)
    {
        // The car stays inactive until its mode, view and child colliders are in place, so that
        // start-up finds them complete.
        var car = new GameObject("Car");
        car.SetActive(false);
        var net = car.AddComponent<NetworkCar>(n => { n.carStatus = Enums.CarStatus.Online; n.modType = mode; });
        car.AddComponent<OnlineCar>(o => o.view = new NetView(1001, 1, "Online/Car", mine));
        var body = new GameObject("Body") { Tag = "CarCollider" };
        body.Transform.SetParent(car.Transform);
        var bodyCollider = body.AddComponent<BoxCollider>();
        var paint = new GameObject("Paint") { Layer = Layers.CarPaint };
        paint.Transform.SetParent(car.Transform);
        var paintCollider = paint.AddComponent<BoxCollider>();
        var wheel = new GameObject("Trigger");
        wheel.Transform.SetParent(car.Transform);
        // This collider has neither the body tag nor the paint layer, so it must stay enabled in
        // every case.
        var other = wheel.AddComponent<BoxCollider>();
        car.SetActive(true);
        Host.Step();

        Assert.True(net.start);
        Assert.Equal((bodySolid, bodySolid, true), (bodyCollider.Enabled, paintCollider.Enabled, other.Enabled));
        Assert.Equal(!mine, net.ground);
    }
}
