/*
 * Checks the surface data that maps feed to the ground detection. One test builds each listed map,
 * converts its surface table with MapSurfaces.From and looks for a ground behind every tag and
 * terrain layer the map declares. The other converts four stock surfaces and compares their grip,
 * slip, drag, mark colours, dust and sounds with one another.
 */
using Torqueline.Content.Maps.CityNight;
using Torqueline.Content.Maps.CitySky;
using Torqueline.Content.Maps.DriftSky;
using Torqueline.Content.Maps.Runway;
using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Maps.TerrainDay;
using Torqueline.Content.Surfaces;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Ground;

public sealed class SurfaceTableTests : GameTest
{
    /// <summary>
    /// Weighted brightness that ignores alpha. The weights add up to 1, so a grey of 20, 20, 20
    /// gives 20, on the same scale as the limit of 40 used for asphalt.
    /// </summary>
    static float Luma(Rgba32 c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>
    /// Any name without its own arm builds DriftSky, so a new map needs an arm here as well as an
    /// InlineData row.
    /// </summary>
    static MapContent Map(string name) => name switch
    {
        "CityNight" => CityNightMap.Create(1),
        "CitySky" => CitySkyMap.Create(1),
        "TerrainDay" => TerrainDayMap.Create(1),
        "Runway" => RunwayMap.Create(1),
        _ => DriftSkyMap.Create(1),
    };

    [Theory]
    [InlineData("CityNight")]
    [InlineData("CitySky")]
    [InlineData("TerrainDay")]
    [InlineData("Runway")]
    [InlineData("DriftSky")]
    public void Every_tag_and_terrain_layer_a_map_uses_has_a_surface(string name)
    {
        var map = Map(name);
        var grounds = MapSurfaces.From(map.surfaces);
        // The terrain tag is left out here because terrain is matched by layer index in the next
        // loop, not by tag.
        foreach (var tag in map.usedTags.Where(t => t != SurfaceTable.Terrain && t != "Untagged"))
            Assert.Contains(grounds, g => g.tag.Contains(tag));
        foreach (var layer in map.usedTerrainLayers)
            Assert.Contains(grounds, g => g.terrainIndex.Contains(layer));
        Assert.All(grounds, g =>
        {
            Assert.InRange(g.fSlip, 0.1f, 0.4f);
            Assert.InRange(g.fForce, 0.3f, 1.05f);
            Assert.NotNull(g.skidPaticlePrefab);
        });
    }

    [Fact]
    public void Grip_falls_from_road_to_water_and_marks_are_dark_on_the_road_pale_on_sand()
    {
        // Keying by name requires the four names to be distinct, since ToDictionary throws on a
        // duplicate.
        var g = MapSurfaces.From(new SurfaceTable(new[]
        {
            SurfaceTable.AsphaltSurface, SurfaceTable.GrassSurface, SurfaceTable.SandSurface, SurfaceTable.WaterSurface,
        })).ToDictionary(s => s.name);
        var order = new[] { "Asphalt", "Grass", "Sand", "Water" }.Select(n => g[n]).ToArray();
        // Comparing each neighbouring pair strictly is enough to prove the whole order, so two
        // surfaces with equal values fail.
        for (int i = 1; i < order.Length; i++)
        {
            Assert.True(order[i].fForce < order[i - 1].fForce, $"{order[i].name} grips less than {order[i - 1].name}");
            Assert.True(order[i].fSlip > order[i - 1].fSlip, $"{order[i].name} has a softer tyre than {order[i - 1].name}");
            Assert.True(order[i].drag > order[i - 1].drag);
        }
        Assert.Equal(MapSurfaces.RoadSlip, g["Asphalt"].fSlip, 4);
        Assert.True(Luma(g["Asphalt"].SkidMarksColor) < 40f);
        Assert.True(Luma(g["Sand"].SkidMarksColor) > 2f * Luma(g["Asphalt"].SkidMarksColor));
        // Zero alpha makes a mark on water invisible, whatever its colour.
        Assert.Equal(0, g["Water"].SkidMarksColor.A);
        Assert.Null(g["Water"].skidSound);
        Assert.Null(g["Asphalt"].dustPaticlePrefab);
        Assert.NotNull(g["Sand"].dustPaticlePrefab);
        Assert.NotNull(g["Asphalt"].skidSound);
    }
}
