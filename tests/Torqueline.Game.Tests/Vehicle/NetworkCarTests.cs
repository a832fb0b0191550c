using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Vehicle;

public sealed class NetworkCarTests : GameTest
{
    sealed class Marker : Component { }

    [Theory]
    [InlineData(Enums.CarStatus.Offline)]
    [InlineData(Enums.CarStatus.Garage)]
    public void Starting_a_car_removes_only_what_its_role_lists(Enums.CarStatus status)
    {
        var car = new GameObject("Car");
        car.SetActive(false);
        var physics = car.AddComponent<CarPhysics>();
        var offlineObject = car.CreateChild("OnlineBanner");
        var garageObject = car.CreateChild("DriverCamera");
        var offlineComponent = car.AddComponent<Marker>();
        var garageComponent = car.AddComponent<Marker>();
        var net = car.AddComponent<NetworkCar>(n =>
        {
            n.carStatus = status;
            n.gameObjectsOffline.Add(offlineObject);
            n.componentsOffline.Add(offlineComponent);
            n.gameObjectsGarage.Add(garageObject);
            n.scriptsGarage.Add(garageComponent);
        });
        car.SetActive(true);
        Host.Step();
        Host.Step();

        Assert.True(net.start);
        Assert.True(physics.start);
        Assert.Equal(status, physics.carStatus);
        bool offline = status == Enums.CarStatus.Offline;
        Assert.Equal(offline, offlineObject.IsDestroyed);
        Assert.Equal(offline, offlineComponent.IsDestroyed);
        Assert.Equal(!offline, garageObject.IsDestroyed);
        Assert.Equal(!offline, garageComponent.IsDestroyed);
    }
}
