/*
 * Checks what a car becomes when it starts in a given role: which objects are stripped, how its
 * body is named and wired, and whether it obeys this device's controls. The first test assembles a
 * NetworkCar by hand, while the others instantiate CarTemplate's output for a blueprint. Startup
 * work happens while the host steps, so each test builds its cars first, steps, and then inspects
 * them.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Vehicle;

public sealed class NetworkCarTests : GameTest
{
    /// <summary>
    /// An empty component whose only use is to be listed and then checked for destruction. Two of
    /// them sit on the same car and are told apart by reference.
    /// </summary>
    sealed class Marker : Component { }

    [Theory]
    [InlineData(Enums.CarStatus.Offline)]
    [InlineData(Enums.CarStatus.Garage)]
    public void Starting_a_car_removes_only_what_its_role_lists(Enums.CarStatus status)
    {
        var car = new GameObject("Car");
        // The car stays inactive while it is assembled, so that NetworkCar starts with its role
        // and removal lists already filled.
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
        // Each role must destroy its own pair and spare the other one. With Offline the banner and
        // first marker go; with Garage the camera and second marker go.
        bool offline = status == Enums.CarStatus.Offline;
        Assert.Equal(offline, offlineObject.IsDestroyed);
        Assert.Equal(offline, offlineComponent.IsDestroyed);
        Assert.Equal(!offline, garageObject.IsDestroyed);
        Assert.Equal(!offline, garageComponent.IsDestroyed);
    }

    [Fact]
    public void A_car_body_names_its_customizable_parts_and_its_start_initialises_the_look()
    {
        new GameObject("Input").AddComponent<InputApi>();
        var blueprint = CarBlueprints.Find(Data.StartingCar)!;
        var car = EngineObject.Instantiate(CarTemplate.Build(blueprint, Enums.CarStatus.Garage), Vector3.Zero, Quaternion.Identity);
        // SingleOrDefault throws when two renderers share a name, so each lookup also proves the
        // name is unique. The calipers are counted separately because there are four.
        MeshRenderer? Named(string n) => car.GetComponentsInChildren<MeshRenderer>(true).SingleOrDefault(r => r.Name == n);
        var body = Named("Body");
        Assert.NotNull(body);
        Assert.NotNull(Named("Glass"));
        Assert.NotNull(Named("HeadLightLed"));
        Assert.NotNull(Named("Neon"));
        Assert.Equal(4, car.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.Name == "Caliper"));
        // Every painted panel is in the one body mesh, so a paint change reaches all of it.
        Assert.DoesNotContain(car.GetComponentsInChildren<MeshRenderer>(true), r => r != body && r.material == body!.material);

        // The template brings its customization over that body.
        var look = car.GetComponent<CarCustomize>()!;
        // The body and its material are already linked before the first step; the start flag and
        // the role are checked only after it.
        Assert.Same(body, look.body);
        Assert.Same(look.bodyColorMat1, body!.material);
        Host.Step();
        Assert.True(look.start);
        Assert.Equal(Enums.CarStatus.Garage, look.carStatus);
    }

    /// <summary>
    /// Builds an online car without visuals, either this player's own or someone else's. The two
    /// get different numbers in their NetView and stand 20 units apart, and the mine flag is what
    /// marks ownership. Nothing is stepped here, so the caller must do that before reading started
    /// state.
    /// </summary>
    GameObject OnlineCopy(bool mine)
    {
        var blueprint = CarBlueprints.Find(Data.StartingCar)!;
        var car = EngineObject.Instantiate(CarTemplate.Build(blueprint, Enums.CarStatus.Online, withVisuals: false), new Vector3(mine ? 0f : 20f, 0.5f, 0f), Quaternion.Identity);
        car.AddComponent<Torqueline.Game.Online.OnlineCar>(o => o.view = new Torqueline.Net.Rooms.NetView(mine ? 1001 : 2001, mine ? 1 : 2, "Online/" + blueprint.CarName, mine));
        return car;
    }

    /// <summary>
    /// Both cars share a world with one InputApi at full steering and with the horn pressed. Only
    /// the own car may react; the other has no input reference, so its wheels stay straight and its
    /// horn silent.
    /// </summary>
    [Fact]
    public void Another_players_copy_ignores_this_devices_controls_and_sounds_only_as_its_owner_reports()
    {
        var input = new GameObject("Input").AddComponent<InputApi>();
        var own = OnlineCopy(mine: true);
        var other = OnlineCopy(mine: false);
        Host.Step();
        input.desktopSteering = 1f;
        input.desktopHorn = true;
        for (int k = 0; k < 10; k++) Host.Step();

        var ownSound = own.GetComponent<NetworkCar>()!.carSound!;
        var otherNet = other.GetComponent<NetworkCar>()!;
        var otherSound = otherNet.carSound!;
        // The own online car sounds flat, like an offline one; the other is placed in the world.
        Assert.True(ownSound.isMine);
        Assert.Equal(0f, ownSound.carEngineSound!.SpatialBlend);
        Assert.True(ownSound.hornBool);
        Assert.False(otherSound.isMine);
        Assert.Equal(1f, otherSound.carEngineSound!.SpatialBlend);
        Assert.Null(other.GetComponent<CarPhysics>()!.input);
        Assert.False(otherSound.hornBool);
        Assert.NotEqual(0f, own.GetComponent<Wheels>()!.wheels[0]!.SteerAngle);
        Assert.Equal(0f, other.GetComponent<Wheels>()!.wheels[0]!.SteerAngle);
        // Passes whether the component was never added or was added and then destroyed.
        Assert.True(other.GetComponent<Torqueline.Game.Online.Chat.PushToTalk>() is null or { IsDestroyed: true });

        // A received honk lasts until the owner reports its release, whatever this device's horn does.
        otherNet.ApplyState(new Torqueline.Game.Online.CarSerializeData { horn = [true] });
        input.desktopHorn = false;
        for (int k = 0; k < 10; k++) Host.Step();
        Assert.True(otherSound.hornBool);
        otherNet.ApplyState(new Torqueline.Game.Online.CarSerializeData { horn = [false] });
        Host.Step();
        Assert.False(otherSound.hornBool);
    }
}
