using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes;

/// <summary>On each event level template: where the car is held before the attempt starts.</summary>
public sealed class ModPrefabs : Component
{
    /// <summary>Its position and rotation are the car's start pose.</summary>
    public Transform? carStartPoint;
}
