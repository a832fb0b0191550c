using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Gifts;

/// <summary>Marks a place where a gift may appear; its position is the candidate.</summary>
public sealed class GiftSpawnPoint : Component
{
}
