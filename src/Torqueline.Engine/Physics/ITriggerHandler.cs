namespace Torqueline.Engine.Physics;

/// <summary>
/// Implemented by components that want to know when a trigger collider is entered, occupied and
/// left. Called after the physics step on the components of the trigger's object, of the other
/// collider's object, and of the objects of their rigid bodies.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}
