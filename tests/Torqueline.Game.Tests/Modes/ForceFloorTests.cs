/*
 * Checks that a ForceFloor pad gives an entering car a directed force for a limited time and
 * ignores other colliders, by calling the trigger handler directly.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.EventModes;

public class ForceFloorTests : GameTest
{
    [Fact]
    public void A_car_entering_a_pad_is_pushed_along_the_pads_up_vector_for_its_time()
    {
        var padObject = new GameObject("JumpPad");
        // A tilt of -30 degrees about X turns the up vector to about (0, 0.87, -0.5), so a push
        // straight up in world space would fail the check.
        padObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 6f);
        var pad = padObject.AddComponent<ForceFloor>(f => { f.force = 15f; f.time = 0.5f; });
        var (car, collider) = ModesFixture.Car(Vector3.Zero);
        var physics = car.GetComponent<CarPhysics>()!;

        pad.OnTriggerEnter(new GameObject("Cone").AddComponent<BoxCollider>());
        Assert.False(physics.directForceBool);

        pad.OnTriggerEnter(collider);
        Assert.True(physics.directForceBool);
        Assert.True(Vector3.Distance(padObject.Transform.Up * 15f, physics.directForce) < 1e-4f);
        // The pad's time is 0.5 s: at 0.45 s the force must still act, at 0.55 s it must have
        // ended.
        Host.RunFor(0.45f);
        Assert.True(physics.directForceBool);
        Host.RunFor(0.1f);
        Assert.False(physics.directForceBool);
    }
}
