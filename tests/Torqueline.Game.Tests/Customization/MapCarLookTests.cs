/*
 * Stores a look for the current car, lets SceneCarLoader spawn that car on a floor, and checks
 * that materials, plate and wheels carry the stored values. Order matters: the templates are
 * registered and the look is saved before the host runs, since the car reads its look while it is
 * being set up.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Customization;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Customization;

/// <summary>The look bought in the garage on the car a map spawns.</summary>
public sealed class MapCarLookTests : GameTest
{
    [Fact]
    public void A_saved_look_is_applied_to_the_car_the_map_loader_spawns()
    {
        CarTemplate.RegisterAll();
        var name = Data.CurrentCarName;
        var look = new CarData
        {
            CarBodyColor1 = new SerializableColor(0.1f, 0.7f, 0.2f, 1f),
            CarBodyColor1Mix = new SerializableColor(0.05f, 0.3f, 0.1f, 1f),
            CarBodyColor1Metalic = 0.4f,
            CarBodyColor1Smoothness = 0.6f,
            RimColor = new SerializableColor(0.9f, 0.8f, 0.1f, 1f),
            NeonColor = new SerializableColor(0.9f, 0.1f, 0.6f, 1f),
            PlateText = "MAP 42",
            RimsIndex = 2,
            TireIndex = 1,
        };
        // Saved under the name of the current car, which is the one the loader spawns.
        Data.SetCarData(look, name);

        new GameObject("Floor").AddComponent<BoxCollider>(b => b.Size = new Vector3(100f, 1f, 100f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        new GameObject("CarLoader").AddComponent<SceneCarLoader>().Transform.Position = new Vector3(0f, 0.1f, 0f);
        GameObject? ready = null;
        // Subscribed before the host runs, because the car is only caught if the handler is in
        // place when the event fires.
        SceneCarLoader.onReadyCar += c => ready = c;
        Host.RunFor(1.5f);

        var custom = ready!.GetComponent<CarCustomize>()!;
        // The test sets no status on the loader, and the car comes out as Offline.
        Assert.Equal(Enums.CarStatus.Offline, custom.carStatus);
        // The body must show this same material object, or later colour changes to it would not be
        // seen on the car.
        Assert.Same(custom.bodyColorMat1, custom.body!.material);
        Assert.Equal(new ColorF(0.1f, 0.7f, 0.2f, 1f), custom.body.material!.GetColor("_Color1"));
        Assert.Equal(0.4f, custom.bodyColorMat1!.GetFloat("_Metalic"));
        Assert.Equal(new ColorF(0.9f, 0.8f, 0.1f, 1f), custom.rimMat!.GetColor("_Color1"));
        var neon = custom.neonMat!.GetColor("_Color");
        Assert.Equal((0.9f, 0.1f, 0.6f), (neon.R, neon.G, neon.B));
        Assert.Equal("MAP 42", custom.carPlate!.PlateText);
        Assert.Equal(4, custom.customizeWheel.Length);
        Assert.All(custom.customizeWheel, w =>
        {
            Assert.Equal((2, 1), (w.RimIndex, w.TireIndex));
            // The wheels share one rim material, so a single colour change reaches them all.
            Assert.Same(custom.rimMat, w.CurrentRimMat);
        });
        // A freshly loaded look must equal the stored one, or the garage would report changes
        // nobody made.
        Assert.Empty(custom.CheckChange());
    }
}
