using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Physics;

/// <summary>A terrain placed in the world: its data, with the grid's corner at the object's position.</summary>
public sealed class Terrain : Component
{
    public TerrainData? Data { get; set; }

    public Vector3 Position => Transform.Position;

    /// <summary>Ground height (world Y) under a world point; the edge heights outside the terrain.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        if (Data is null) return Position.Y;
        var o = Position;
        return o.Y + Data.GetInterpolatedHeight(worldPoint.X - o.X, worldPoint.Z - o.Z);
    }

    /// <summary>
    /// Index of the texture layer with the largest weight under a world point (the first of equal
    /// weights; 0 when all are 0), or -1 when the point is off the alphamap or past
    /// <paramref name="bound"/> in either coordinate.
    /// </summary>
    public int GetDominantLayer(Vector3 worldPoint, int bound = int.MaxValue)
    {
        var d = Data;
        if (d is null) return -1;
        var o = Position;
        float fu = (worldPoint.X - o.X) / d.Size.X * d.AlphamapWidth;
        float fv = (worldPoint.Z - o.Z) / d.Size.Z * d.AlphamapHeight;
        if (float.IsNaN(fu) || float.IsNaN(fv) || fu < 0f || fv < 0f) return -1;
        int u = (int)fu, v = (int)fv;
        if (u >= bound || v >= bound || u >= d.AlphamapWidth || v >= d.AlphamapHeight) return -1;
        var w = d.GetAlphamaps(u, v, 1, 1);
        int best = 0;
        for (int l = 1; l < d.AlphamapLayers; l++)
            if (w[0, 0, l] > w[0, 0, best]) best = l;
        return best;
    }
}
