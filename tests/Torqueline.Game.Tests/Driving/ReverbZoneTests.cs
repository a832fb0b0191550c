/*
 * Calls a reverb zone's trigger methods by hand for a car with several colliders and checks the
 * preset on its engine sound. The zone saves the car's own preset when it is entered, applies its
 * own, and puts the saved one back on exit.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Driving;

/// <summary>A reverb zone and a car with two body colliders, entered and left through the trigger calls.</summary>
public sealed class ReverbZoneTests : GameTest
{
    [Fact]
    public void A_car_gets_the_zone_reverb_while_inside_and_its_own_back_when_it_leaves()
    {
        var car = new GameObject("Car");
        var sound = car.CreateChild("Sound").AddComponent<CarSound>();
        sound.carEngineSound = car.CreateChild("Engine").AddComponent<EngineSound>();
        sound.carEngineSound.ReverbPreset = ReverbPreset.City;
        car.AddComponent<CarPhysics>(p => p.carSound = sound);
        Collider Body(string name, string tag)
        {
            var go = car.CreateChild(name);
            go.Tag = tag;
            return go.AddComponent<BoxCollider>();
        }
        var lower = Body("Lower", "CarCollider");
        var cabin = Body("Cabin", "CarCollider");
        var wheel = Body("Wheel", "Untagged");
        var zone = new GameObject("Tunnel").AddComponent<ReverdZoneTrigger>(z => z.preset = ReverbPreset.Tunnel);
        Host.Step();

        // The wheel lacks the CarCollider tag, so the zone ignores it.
        zone.OnTriggerEnter(wheel);
        Assert.Equal(ReverbPreset.City, sound.carEngineSound.ReverbPreset);
        zone.OnTriggerEnter(lower);
        zone.OnTriggerEnter(cabin);
        Assert.Equal(ReverbPreset.Tunnel, sound.carEngineSound.ReverbPreset);
        // The second body collider enters when Tunnel is already set; saving again then would lose
        // City, and the exit could not restore it.
        Assert.Equal(ReverbPreset.City, zone.last);
        // The first body collider to leave is enough to restore the preset, though the cabin has
        // not left.
        zone.OnTriggerExit(lower);
        Assert.Equal(ReverbPreset.City, sound.carEngineSound.ReverbPreset);
    }
}
