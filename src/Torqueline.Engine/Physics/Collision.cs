using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>A contact as seen from one side: the other collider, where they touch and how fast they met.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
    public Vector3 Point { get; init; }
    /// <summary>Points away from the other collider, towards the receiver.</summary>
    public Vector3 Normal { get; init; }
    /// <summary>Velocity of the receiver relative to the other body at the moment of recording.</summary>
    public Vector3 RelativeVelocity { get; init; }
}
