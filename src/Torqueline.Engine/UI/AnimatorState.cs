using System.Numerics;

namespace Torqueline.Engine.UI;

/// <summary>Where a widget goes while a boolean flag of its animator is true.</summary>
public sealed record AnimatorState(string Flag)
{
    public Vector2 Offset { get; init; }
    public float Scale { get; init; } = 1f;
    public float Alpha { get; init; } = 1f;
}
