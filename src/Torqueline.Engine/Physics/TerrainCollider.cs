/*
 * Turns the height grid of the sibling Terrain into triangles handed to
 * MeshCollider.BuildTriangles. While enabled, it answers the data's HeightsChanged event with
 * Changed. Without a Terrain or its data, it adds no shapes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Torqueline.Engine.Physics;

/// <summary>The heightfield of the <see cref="Terrain"/> on the same object, as static triangles.</summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>
    /// Remembered so that OnDisable detaches from the same instance, even if Terrain.Data has since
    /// been replaced.
    /// </summary>
    TerrainData? subscribed;

    protected override void OnEnable()
    {
        subscribed = GetComponent<Terrain>()?.Data;
        if (subscribed is not null) subscribed.HeightsChanged += Changed;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.HeightsChanged -= Changed;
        subscribed = null;
        base.OnDisable();
    }

    internal override void BuildShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion rotation, Vector3 scale)
    {
        var d = GetComponent<Terrain>()?.Data;
        if (d is null) return;
        int n = d.HeightmapResolution;
        var v = new Vector3[n * n];
        // n samples span n - 1 cells, so the last vertex lands on Size.
        float sx = d.Size.X / (n - 1), sz = d.Size.Z / (n - 1);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(x * sx, d.GetHeight(x, z) * d.Size.Y, z * sz);
        var idx = new int[(n - 1) * (n - 1) * 6];
        int k = 0;
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                // With n = 3, cell (1, 1) has corners 4, 5, 7 and 8, giving triangles 4-7-5 and
                // 5-7-8.
                int a = z * n + x, b = a + 1, c = a + n, e = c + 1;
                // Corners in this order give each triangle an upward face normal.
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = e;
            }
        MeshCollider.BuildTriangles(output, v, idx, offset, rotation, scale);
    }
}
