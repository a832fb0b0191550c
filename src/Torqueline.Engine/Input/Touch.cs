using System.Numerics;

namespace Torqueline.Engine.Input;

/// <summary>One finger (or a mouse button acting as one) this frame; position in window pixels from the top-left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
