using Torqueline.Content.Surfaces;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Ground;

public sealed class SurfaceTableTests : GameTest
{
    static float Luma(Torqueline.Game.Vehicle.Rgba32 c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Theory]
    [InlineData(Enums.MapType.City_Night)]
    [InlineData(Enums.MapType.City_Sky)]
    [InlineData(Enums.MapType.Terrain_Day)]
    [InlineData(Enums.MapType.Runway)]
    [InlineData(Enums.MapType.Drift_Sky)]
    public void Every_map_has_every_surface_with_grip_ordered_from_road_to_water(Enums.MapType map)
    {
        var table = SurfaceTable.For(map);
        foreach (var tag in new[] { SurfaceTags.Asphalt, SurfaceTags.Kerb, SurfaceTags.Grass, SurfaceTags.Dirt, SurfaceTags.Sand, SurfaceTags.Water })
            Assert.Single(table, g => g.tag.Contains(tag));
        var by = table.ToDictionary(g => g.name);
        var order = new[] { "Asphalt", "Grass", "Sand", "Water" }.Select(n => by[n]).ToArray();
        for (int i = 1; i < order.Length; i++)
        {
            Assert.True(order[i].fForce < order[i - 1].fForce, $"{order[i].name} grips less than {order[i - 1].name}");
            Assert.True(order[i].drag > order[i - 1].drag);
        }
        // Dark rubber on the road, pale ruts in sand, none on water.
        Assert.True(Luma(by["Asphalt"].SkidMarksColor) < 40f);
        Assert.True(Luma(by["Sand"].SkidMarksColor) > 150f);
        Assert.Equal(0, by["Water"].SkidMarksColor.A);
        Assert.NotNull(by["Asphalt"].skidPaticlePrefab);
        Assert.Null(by["Asphalt"].dustPaticlePrefab);
        Assert.All(table, g => Assert.InRange(g.minSkidVolume, 0.01f, 0.5f));
        int terrainLayers = table.Sum(g => g.terrainIndex.Count);
        Assert.Equal(map == Enums.MapType.Terrain_Day ? 4 : 0, terrainLayers);
    }
}
