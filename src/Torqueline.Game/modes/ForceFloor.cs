using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes;

/// <summary>A boost pad or jump floor: pushes a car that enters it along the pad's up vector.</summary>
public sealed class ForceFloor : Component, ITriggerHandler
{
    public float force;
    public float time;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ModFinish.CarColliderTag)) return;
        var car = other.AttachedRigidbody?.GetComponent<CarPhysics>();
        car?.addForce(time, force, Transform.Up);
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}
