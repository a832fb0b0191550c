using System.Numerics;

namespace Torqueline.Net.Wire;

/// <summary>A pose as streamed: <see cref="TimeMs"/> is the owner's clock when it was taken.</summary>
public readonly record struct PoseSample(ushort Sequence, uint TimeMs, Vector3 Position, Quaternion Rotation, Vector3 Velocity)
{
    public double Time => TimeMs / 1000.0;
}
