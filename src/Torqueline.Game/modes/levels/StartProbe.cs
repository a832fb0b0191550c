using Torqueline.Engine.Core;

namespace Torqueline.Game.Modes.Levels;

/// <summary>The probe that marks where the car starts.</summary>
public sealed class StartProbe : Component
{
    public Transform? startPoint;
}
