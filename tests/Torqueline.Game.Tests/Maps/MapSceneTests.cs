/*
 * Checks the content of the map scenes: markers, spawn ground, stage levels, surface tags, terrain
 * paint and repeatable city building. Most tests load a scene through MapFixture.Load, which steps
 * the world once and returns the map with its logged errors, and then query the map or the physics
 * world. The seed test calls CityNightMap.Create directly instead. What ties the surface checks
 * together is the map's surface table, which must know the tags and terrain layers in use.
 */
using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Physics;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Maps;

public class MapSceneTests : GameTest
{
    public MapSceneTests() : base(SceneList.Create()) { }

    /// <summary>
    /// Scene index in the build list paired with the map type it must produce. Two theories share
    /// these rows, so a new map added here gets both checks.
    /// </summary>
    public static TheoryData<int, Enums.MapType> Maps => new()
    {
        { 2, Enums.MapType.City_Night },
        { 3, Enums.MapType.City_Sky },
        { 4, Enums.MapType.Terrain_Day },
        { 5, Enums.MapType.Runway },
        { 6, Enums.MapType.Drift_Sky },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_map_builds_headless_with_its_places_and_markers(int scene, Enums.MapType type)
    {
        var (map, errors) = MapFixture.Load(Host, scene);
        Assert.Empty(errors);
        Assert.Equal(type, map.mapType);
        Assert.Equal(type, map.mapSetting.mapType);
        Assert.NotNull(map.mapSetting.mapSprite);
        Assert.True(map.mapSetting.worlMaxSize.X > 100 && map.mapSetting.worlMaxSize.Y > 100);

        // The car spawns above drivable ground.
        Assert.NotNull(map.spawnPoint);
        // The ray starts 1 m above the spawn point and is 5 m long, so ground up to 4 m below the
        // point counts.
        Assert.True(PhysicsWorld.Current.Raycast(map.spawnPoint!.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 5f), "nothing under the spawn pose");
        Assert.NotEqual(SurfaceTable.Wall, hit.Collider.GameObject.Tag);

        // The finish show needs a place for every player of a full room.
        Assert.True(map.finishShowArea.Length >= 8);
        Assert.NotEmpty(map.giftSpawnPoints);
        Assert.NotEmpty(map.reverbZones);
        Assert.All(map.reverbZones, z => Assert.True(z.GetComponent<BoxCollider>()!.IsTrigger));
        Assert.NotEmpty(map.trafficRoads);
        Assert.All(map.trafficRoads, r => Assert.True(r.Length > 50f));
        // These three starts are required on each map, even where the menu offers no such stage.
        foreach (var start in new[] { map.DriftStartPoint, map.RallyStartPoint, map.StuntStartPoint })
        {
            var marker = start!.GetComponent<ModStartPoint>()!;
            Assert.NotNull(marker.collider);
            Assert.True(marker.collider!.IsTrigger);
        }
    }

    /// <summary>The stages the menu's start buttons load into each map, with at least five levels each.</summary>
    [Theory]
    [InlineData(5, Enums.ModType.DriftOffline)]
    [InlineData(5, Enums.ModType.RallyOffline)]
    [InlineData(5, Enums.ModType.StuntOffline)]
    [InlineData(2, Enums.ModType.DriftOffline)]
    [InlineData(2, Enums.ModType.RallyOffline)]
    [InlineData(2, Enums.ModType.StuntOffline)]
    [InlineData(4, Enums.ModType.DriftOffline)]
    [InlineData(4, Enums.ModType.RallyOffline)]
    [InlineData(4, Enums.ModType.StuntOffline)]
    [InlineData(3, Enums.ModType.StuntOffline)]
    public void Each_stage_the_menu_loads_has_five_levels_or_more(int scene, Enums.ModType kind)
    {
        var (map, _) = MapFixture.Load(Host, scene);
        // Levels of other kinds in the same map do not count towards the five.
        Assert.True(map.Levels().Count(l => l.kind == kind) >= 5);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Surface_tags_and_terrain_layers_of_the_map_are_in_its_surface_table(int scene, Enums.MapType type)
    {
        var (map, _) = MapFixture.Load(Host, scene);
        // The shared rows carry a type that this test does not need.
        _ = type;
        // Every solid collider of the scene, and of every level once loaded.
        var tags = World.FindObjectsOfType<Collider>().Where(c => !c.IsTrigger).Select(c => c.GameObject.Tag).ToHashSet();
        // Level templates add their tags to the same set. Inactive objects are included, since a
        // template's parts may be switched off until it is used.
        foreach (var (_, _, template) in map.Levels())
            foreach (var c in template.GetComponentsInChildren<Collider>(includeInactive: true))
                if (!c.IsTrigger) tags.Add(c.GameObject.Tag);
        Assert.DoesNotContain("Untagged", tags);
        // The terrain tag is left out because the ground's surface is looked up by painted layer,
        // which the loop below checks.
        Assert.All(tags.Where(t => t != SurfaceTable.Terrain), t => Assert.True(map.surfaces.HasTag(t), $"tag '{t}' is not in the surface table"));

        foreach (var terrain in World.FindObjectsOfType<Terrain>())
        {
            var d = terrain.Data!;
            var used = new HashSet<int>();
            // The weights are indexed row first: [y, x, layer].
            var w = d.GetAlphamaps(0, 0, d.AlphamapWidth, d.AlphamapHeight);
            for (int y = 0; y < d.AlphamapHeight; y++)
                for (int x = 0; x < d.AlphamapWidth; x++)
                {
                    int best = 0;
                    // Finds the strongest layer at this point. The strict comparison lets the
                    // lower index win a tie: weights 0.2, 0.5, 0.5 give layer 1.
                    for (int l = 1; l < d.AlphamapLayers; l++) if (w[y, x, l] > w[y, x, best]) best = l;
                    used.Add(best);
                }
            // Only layers that are strongest somewhere need an entry; one that is merely blended
            // in faintly is not asked for.
            Assert.All(used, l => Assert.True(map.surfaces.HasTerrainLayer(l), $"terrain layer {l} is not in the surface table"));
        }
    }

    [Fact]
    public void The_terrain_paints_every_ground_layer_and_has_water()
    {
        var (map, _) = MapFixture.Load(Host, 4);
        var terrain = World.FindObjectOfType<Terrain>()!;
        Assert.Equal(SurfaceTable.Terrain, terrain.GameObject.Tag);
        Assert.Equal(new[] { SurfaceTable.GrassLayer, SurfaceTable.DirtLayer, SurfaceTable.SandLayer, SurfaceTable.AsphaltLayer, SurfaceTable.GravelLayer }, map.usedTerrainLayers);
        // The water must be solid, not a trigger, and carry the water tag.
        Assert.Contains(World.FindObjectsOfType<Collider>(), c => !c.IsTrigger && c.GameObject.Tag == SurfaceTable.Water);

        // The car starts on the paddock, whose layer under it is asphalt; rally routes run on gravel.
        Assert.Equal(SurfaceTable.AsphaltLayer, terrain.GetDominantLayer(map.spawnPoint!.Position));
        // Read from the first rally prefab itself, without starting the stage.
        var rallyStart = map.rallyMapPrefabs[0].GetComponent<ModPrefabs>()!.carStartPoint!.Position;
        Assert.Equal(SurfaceTable.GravelLayer, terrain.GetDominantLayer(rallyStart));
    }

    [Fact]
    public void The_same_seed_builds_the_same_city()
    {
        // Two builds from seed 11 are compared by their map picture and spawn position, so a
        // random draw from outside the seed that reaches either one fails the test.
        var a = Torqueline.Content.Maps.CityNight.CityNightMap.Create(11);
        var b = Torqueline.Content.Maps.CityNight.CityNightMap.Create(11);
        Assert.Equal(a.mapSetting.mapSprite!.Pixels, b.mapSetting.mapSprite!.Pixels);
        Assert.Equal(a.spawnPoint!.Position, b.spawnPoint!.Position);
    }
}
