using System.Numerics;

namespace Torqueline.Game.Modes.Levels;

/// <summary>One placed probe of a layout: the template name and its world pose.</summary>
public readonly record struct LayoutRecord(string Name, Vector3 Position, Quaternion Rotation);
