using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes;

/// <summary>On a level's finish line trigger; the count keeps one crossing from finishing twice.</summary>
public sealed class ModFinish : Component
{
    public int collisionCount;
}
