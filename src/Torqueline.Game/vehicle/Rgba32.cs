using Torqueline.Engine.Rendering;

namespace Torqueline.Game.Vehicle;

/// <summary>A colour of four 8-bit channels, as surface tables and skid mark sections keep it.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba32 Clear = new(0, 0, 0, 0);

    public ColorF ToColorF() => ColorF.FromBytes(R, G, B, A);
}
