/*
 * Checks terrain painting and height sampling, the terrain collider, curve evaluation and
 * serialisation, and layer names and masks. The tests that need a scene build it with
 * PaintedTerrain, which centres a 100 m square on the origin, so world x and z run from -50 to 50.
 * The others work on plain data and run no simulation step.
 */
using System.Numerics;
using System.Text.Json;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;

namespace Torqueline.Engine.Tests.Physics;

public sealed class TerrainAndCurveTests : EngineTest
{
    /// <summary>
    /// Offsets and arrays use opposite orders: SetAlphamaps takes x before y, while its blocks are
    /// indexed [y, x, layer]. Each of the 10 by 10 cells covers 10 m, so world x = -35 lies in
    /// column (-35 + 50) / 10 = 1.
    /// </summary>
    static Terrain PaintedTerrain()
    {
        var go = new GameObject("Terrain") { Tag = "Terrain", Layer = Layers.Terrain };
        go.Transform.Position = new Vector3(-50, 0, -50);
        var data = new TerrainData(33, new Vector3(100, 10, 100), alphamapResolution: 10, alphamapLayers: 3);
        // Layer 2 over the east half, layer 1 on one cell in the west, a tie between 0 and 1 in another.
        var block = new float[10, 5, 3];
        for (int y = 0; y < 10; y++) for (int x = 0; x < 5; x++) block[y, x, 2] = 1f;
        data.SetAlphamaps(5, 0, block);
        data.SetAlphamaps(1, 1, new float[1, 1, 3] { { { 0.2f, 0.7f, 0.1f } } });
        data.SetAlphamaps(3, 3, new float[1, 1, 3] { { { 0.4f, 0.4f, 0.2f } } });
        var t = go.AddComponent<Terrain>(c => c.Data = data);
        go.AddComponent<TerrainCollider>();
        return t;
    }

    [Theory]
    [InlineData(-45f, -45f, int.MaxValue, 0)] // unpainted: first layer
    [InlineData(-35f, -35f, int.MaxValue, 1)] // cell (1, 1)
    [InlineData(-15f, -15f, int.MaxValue, 0)] // tie goes to the first
    [InlineData(20f, 30f, int.MaxValue, 2)]   // east half
    [InlineData(20f, 30f, 6, -1)]             // cell (7, 8) is past the bound
    [InlineData(60f, 0f, int.MaxValue, -1)]   // off the terrain
    [InlineData(-60f, 0f, int.MaxValue, -1)]
    public void The_terrain_returns_the_dominant_splat_layer(float x, float z, int bound, int expected)
    {
        var t = PaintedTerrain();
        // The bound limits cell indices, not layers: (20, 30) lies in cell (7, 8), which a bound
        // of 6 rules out. A result of -1 means no layer.
        Assert.Equal(expected, t.GetDominantLayer(new Vector3(x, 0, z), bound));
    }

    [Fact]
    public void Alphamap_blocks_outside_the_map_are_refused()
    {
        var d = new TerrainData(5, new Vector3(10, 1, 10), alphamapResolution: 4, alphamapLayers: 2);
        Assert.Equal(new[] { 1f, 0f }, new[] { d.GetAlphamaps(3, 3, 1, 1)[0, 0, 0], d.GetAlphamaps(3, 3, 1, 1)[0, 0, 1] });
        Assert.Throws<ArgumentOutOfRangeException>(() => d.GetAlphamaps(4, 0, 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => d.GetAlphamaps(-1, 0, 1, 1));
    }

    [Fact]
    public void The_heightfield_collides_and_raycasts_find_its_surface()
    {
        var t = PaintedTerrain();
        var heights = new float[33, 33];
        for (int z = 0; z < 33; z++) for (int x = 0; x < 33; x++) heights[z, x] = x / 32f; // a slope rising east, 10 m over 100 m
        // The collider already exists when the heights change, so the ray also proves that it
        // picks up the new surface. Heights are fractions of the terrain's 10 m: 50.3 m along the
        // slope gives 50.3 / 100 * 10 = 5.03 m.
        t.Data!.SetHeights(0, 0, heights);
        var pw = PhysicsWorld.Current;
        var above = new Vector3(0.3f, 50, 0.7f); // inside a cell: 50.3 m from the west edge
        Assert.True(pw.Raycast(above, -Vector3.UnitY, out var hit));
        Assert.Equal(5.03f, hit.Point.Y, 2);
        Assert.Equal(5.03f, t.SampleHeight(above), 2);
        Assert.Same(t.GetComponent<TerrainCollider>(), hit.Collider);
        // A rise of 1 in 10 to the east tilts the normal west, to about (-0.1, 0.995, 0).
        Assert.True(hit.Normal.Y > 0.99f && hit.Normal.X < 0f, $"normal {hit.Normal}");

        var box = new GameObject("Box");
        box.Transform.Position = new Vector3(25, 12, 0);
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        // In 1.5 s a free fall covers about 11 m, which would take the box from 12 m down to near
        // 1 m.
        Host.RunFor(1.5f, PhysicsFixture.Step);
        Assert.InRange(box.Transform.Position.Y, 7f, 9f); // on the slope at 7.5 m, not through it
    }

    [Theory]
    [InlineData(-1f, 0f)]   // before the first key: held
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]  // straight segments interpolate linearly
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(2f, 1f)]
    [InlineData(9f, 1f)]    // after the last: held
    public void A_linear_curve_interpolates_and_clamps(float t, float expected)
    {
        var c = FloatCurve.Linear((0f, 0f), (1f, 2f), (2f, 1f));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Tangents_shape_the_segment_between_keys()
    {
        // Flat tangents give a smooth step: 0.5 in the middle, below the line early, above it late.
        var c = new FloatCurve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0));
        // With both tangents flat the segment is 3t² - 2t³: at 0.2 that is 0.12 - 0.016 = 0.104.
        Assert.Equal(0.5f, c.Evaluate(0.5f), 4);
        Assert.Equal(0.104f, c.Evaluate(0.2f), 3);
        Assert.Equal(0.896f, c.Evaluate(0.8f), 3);
        Assert.Equal(0f, new FloatCurve().Evaluate(3f));
        Assert.Equal(7f, new FloatCurve(new CurveKey(2, 7)).Evaluate(-5f));
        // The constructor sorts keys by time, and AddKey returns the index where the new key
        // landed: 0.5 falls between 0 and 1, so 1.
        var unsorted = new FloatCurve(new CurveKey(1, 10), new CurveKey(0, 0));
        Assert.Equal(0f, unsorted[0].value);
        Assert.Equal(1, unsorted.AddKey(0.5f, 3f));
    }

    [Fact]
    public void Curves_round_trip_through_json()
    {
        var c = new FloatCurve(new CurveKey(0, 0.2f, 0, 1.5f), new CurveKey(0.7f, 1f, 0.1f, -0.3f), new CurveKey(1, 0.6f, -2f, 0));
        // The second options object has none of the engine's settings, so the curve must serialise
        // without relying on Resources.JsonOptions.
        foreach (var options in new[] { Resources.JsonOptions, new JsonSerializerOptions() })
        {
            var json = JsonSerializer.Serialize(c, options);
            var back = JsonSerializer.Deserialize<FloatCurve>(json, options)!;
            Assert.Equal(c.keys, back.keys);
            Assert.Equal(c.Evaluate(0.33f), back.Evaluate(0.33f));
        }
        var preset = JsonSerializer.Deserialize<WheelFrictionPreset>("{\"forward\":{\"slip\":0.2,\"force\":0.8},\"curve\":{\"keys\":[{\"time\":0,\"value\":0},{\"time\":1,\"value\":1}]}}")!;
        Assert.Equal(0.8f, preset.forward.force);
        Assert.Equal(2, preset.curve.Length);
        Assert.Equal(0.14f, preset.sideways.slip); // missing parts keep their defaults
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        // An unknown name must add no bit. NameToLayer gives -1 for one, and 1 << -1 sets bit 31
        // in C#, so the mask cannot simply shift by that result.
        Assert.Equal((1 << Layers.Car) | (1 << Layers.Road), LayerMask.GetMask("Car", "Road", "No Such Layer").Value);
        foreach (var n in new[] { "Default", "CarPaint", "Car", "Terrain", "Road", "Ignore Raycast", "Trigger" })
            Assert.Equal(n, Layers.LayerToName(Layers.NameToLayer(n)));
        Assert.Equal(-1, Layers.NameToLayer("nope"));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(Layers.IgnoreRaycast));
    }
}
