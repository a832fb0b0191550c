using System.Numerics;

namespace Torqueline.Net.Wire;

/// <summary>The box streamed positions are quantised in. Both ends of a room use the same one: the map's own
/// bounds, so a small map gets fine steps without a larger pose.</summary>
public readonly record struct PoseBounds(Vector3 Min, Vector3 Max)
{
    /// <summary>Fits every map (the largest spans a few kilometres); used until a map gives its own.</summary>
    public static readonly PoseBounds Default = new(new(-16384, -1024, -16384), new(16384, 3072, 16384));

    /// <summary>A map's bounds with room around them: cars leave the ground, and may fall off an edge before they are recovered.</summary>
    public static PoseBounds Around(Vector3 min, Vector3 max, float margin = DefaultMargin)
    {
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z) || min.X > max.X || min.Y > max.Y || min.Z > max.Z)
            return Default;
        var m = new Vector3(margin);
        return new(min - m, max + m);
    }

    public const float DefaultMargin = 256;

    public Vector3 Size => Max - Min;
}
