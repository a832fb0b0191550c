using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>A free-roam marker that offers one kind of event to a car that stops in its trigger.</summary>
public sealed class ModStartPoint : Component
{
    public Enums.ModType modType;
    public Collider? collider;
}
