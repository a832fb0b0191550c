using System.Numerics;

namespace Torqueline.Engine.Physics;

/// <summary>
/// A heightfield and its splat map. Heights are 0..1 of <see cref="Size"/>.Y on a square grid of
/// <see cref="HeightmapResolution"/> samples spanning <see cref="Size"/>.X by <see cref="Size"/>.Z;
/// the alphamap holds one weight per texture layer on its own grid over the same area.
/// </summary>
public sealed class TerrainData
{
    float[,] heights;
    float[,,] alphamaps;

    public TerrainData(int heightmapResolution, Vector3 size, int alphamapResolution = 16, int alphamapLayers = 1)
    {
        if (heightmapResolution < 2) throw new ArgumentOutOfRangeException(nameof(heightmapResolution));
        if (alphamapResolution < 1) throw new ArgumentOutOfRangeException(nameof(alphamapResolution));
        if (alphamapLayers < 1) throw new ArgumentOutOfRangeException(nameof(alphamapLayers));
        if (size.X <= 0f || size.Z <= 0f) throw new ArgumentOutOfRangeException(nameof(size));
        HeightmapResolution = heightmapResolution;
        Size = size;
        heights = new float[heightmapResolution, heightmapResolution];
        alphamaps = new float[alphamapResolution, alphamapResolution, alphamapLayers];
        // A new terrain is painted with its first layer.
        for (int y = 0; y < alphamapResolution; y++)
            for (int x = 0; x < alphamapResolution; x++)
                alphamaps[y, x, 0] = 1f;
    }

    public int HeightmapResolution { get; }
    public Vector3 Size { get; }
    public int AlphamapWidth => alphamaps.GetLength(1);
    public int AlphamapHeight => alphamaps.GetLength(0);
    public int AlphamapLayers => alphamaps.GetLength(2);

    /// <summary>Raised when heights change, so colliders rebuild.</summary>
    public event Action? HeightsChanged;

    /// <summary>Normalised height at grid sample (x along X, z along Z).</summary>
    public float GetHeight(int x, int z) => heights[Math.Clamp(z, 0, HeightmapResolution - 1), Math.Clamp(x, 0, HeightmapResolution - 1)];

    /// <summary>Writes a block of normalised heights indexed [z, x], starting at grid sample (x, z).</summary>
    public void SetHeights(int x, int z, float[,] block)
    {
        int h = block.GetLength(0), w = block.GetLength(1);
        if (x < 0 || z < 0 || x + w > HeightmapResolution || z + h > HeightmapResolution)
            throw new ArgumentOutOfRangeException(nameof(block), "Block lies outside the heightmap");
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                heights[z + j, x + i] = Math.Clamp(block[j, i], 0f, 1f);
        HeightsChanged?.Invoke();
    }

    /// <summary>Height in metres above the terrain's origin at local (x, z) metres, bilinear between samples.</summary>
    public float GetInterpolatedHeight(float localX, float localZ)
    {
        int n = HeightmapResolution - 1;
        float fx = Math.Clamp(localX / Size.X, 0f, 1f) * n;
        float fz = Math.Clamp(localZ / Size.Z, 0f, 1f) * n;
        int x0 = Math.Min((int)fx, n - 1), z0 = Math.Min((int)fz, n - 1);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[z0, x0], h10 = heights[z0, x0 + 1], h01 = heights[z0 + 1, x0], h11 = heights[z0 + 1, x0 + 1];
        float h = (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
        return h * Size.Y;
    }

    /// <summary>The layer weights of a block of the alphamap, indexed [y, x, layer].</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width < 1 || height < 1 || x + width > AlphamapWidth || y + height > AlphamapHeight)
            throw new ArgumentOutOfRangeException(nameof(x), "Block lies outside the alphamap");
        int layers = AlphamapLayers;
        var block = new float[height, width, layers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
                for (int l = 0; l < layers; l++)
                    block[j, i, l] = alphamaps[y + j, x + i, l];
        return block;
    }

    /// <summary>Paints a block of layer weights indexed [y, x, layer], starting at (x, y).</summary>
    public void SetAlphamaps(int x, int y, float[,,] block)
    {
        int h = block.GetLength(0), w = block.GetLength(1);
        if (block.GetLength(2) != AlphamapLayers) throw new ArgumentException("Layer count differs from the terrain's", nameof(block));
        if (x < 0 || y < 0 || x + w > AlphamapWidth || y + h > AlphamapHeight)
            throw new ArgumentOutOfRangeException(nameof(block), "Block lies outside the alphamap");
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
                for (int l = 0; l < AlphamapLayers; l++)
                    alphamaps[y + j, x + i, l] = block[j, i, l];
    }
}
