using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);
}
