using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes;

/// <summary>A boost pad or jump floor: pushes a car along the pad's up vector for a while.</summary>
public sealed class ForceFloor : Component
{
    public float force;
    /// <summary>Seconds the push lasts.</summary>
    public float time;
}
