namespace Torqueline.Engine.Physics;

/// <summary>Implemented by components that want to know when solid colliders start, keep and stop touching.</summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision);
    void OnCollisionStay(Collision collision);
    void OnCollisionExit(Collision collision);
}
