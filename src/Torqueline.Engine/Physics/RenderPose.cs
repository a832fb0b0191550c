using System.Numerics;

namespace Torqueline.Engine.Physics;

/// <summary>A world pose for drawing: between the last two physics steps, so motion is smooth at any frame rate.</summary>
public readonly record struct RenderPose(Vector3 Position, Quaternion Rotation);
