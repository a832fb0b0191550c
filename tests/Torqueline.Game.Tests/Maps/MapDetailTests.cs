/*
 * Checks that geometry gets cheaper with distance at three scales: boxes sorted into meshes by
 * MapBuilder, the garage car and a traffic car. The first test builds a tiny map by hand, then
 * reads back the renderers found under its root. The car tests build from blueprints and ask
 * MeshAt which mesh a renderer shows just short of or just past CarBody.FarDistance, where null
 * means nothing is drawn. The tests share no objects, so they can run in any order.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Torqueline.Content.Scenes.Map;

namespace Torqueline.Game.Tests.Maps;

/// <summary>Small parts that are dropped or simplified from afar, so far streets and traffic cost fewer triangles.</summary>
public sealed class MapDetailTests : GameTest
{
    [Fact]
    public void Small_map_parts_go_to_a_detail_mesh_that_far_cameras_skip_and_event_levels_keep_theirs()
    {
        var root = new GameObject("Map");
        var b = new MapBuilder(root, 1);
        b.Box(new Vector3(5, 4, 5), new Vector3(0.7f, 0.5f, 0.7f), 0, ColorF.White, MapMaterials.Glow);   // lamp head
        b.Box(new Vector3(6, 1, 5), new Vector3(0.2f, 2.9f, 0.2f), 45, ColorF.White);                     // bollard, turned
        b.Box(new Vector3(20, 10, 20), new Vector3(20, 20, 20), 0, ColorF.White);                         // building
        // Two of its sides are as small as the bollard's, but the 12 m length must keep it out of
        // the detail mesh.
        b.Box(new Vector3(30, 0.1f, 5), new Vector3(12, 0.2f, 0.3f), 0, ColorF.White);                    // kerb: long, thin
        Props.Building(b, new Vector3(500, 0, 500), new Vector3(20, 30, 24), ColorF.White, 0.5f, ColorF.White);
        // The group applies to boxes added from here on, so of these shapes only the cone belongs
        // to Level1.
        b.Group = "Level1";
        b.Box(new Vector3(8, 0.4f, 8), new Vector3(0.4f, 0.8f, 0.4f), 0, ColorF.White);                   // event cone
        b.Finish();

        var renderers = root.GetComponentsInChildren<MeshRenderer>(true);
        // A far distance above zero marks a renderer that changes with distance. With no farMesh,
        // as asserted below, it disappears beyond that distance.
        var detail = renderers.Where(r => r.farDistance > 0).ToList();
        Assert.Equal(new[] { "Glow@0,0.detail", "Lit@0,0.detail" }, detail.Select(r => r.mesh!.Name).OrderBy(n => n, StringComparer.Ordinal));
        Assert.All(detail, r => Assert.Null(r.farMesh));
        Assert.All(detail, r => Assert.Equal(MapBuilder.DetailDistance, r.farDistance));
        // A box has 6 faces of 2 triangles, so 12 is the bollard alone. The lamp head has the Glow
        // material and so sits in the other detail mesh.
        Assert.Equal(12, detail.Single(r => r.mesh!.Name.StartsWith("Lit")).mesh!.TriangleCount);
        // The building and the kerb stay in the cell's always-drawn mesh, the cone in its level.
        Assert.Equal(24, renderers.Single(r => r.mesh!.Name == "Lit@0,0" && r.Transform.Parent!.Name == "Geometry").mesh!.TriangleCount);
        var level = renderers.Single(r => r.GameObject.Transform.Parent!.Name == "Level1");
        // The cone is as small as the bollard, yet zero here means it has no cut-off distance.
        Assert.Equal(0f, level.farDistance);
        // A building's window bands come one mesh per wall direction, each skipped from behind.
        var bands = renderers.Where(r => r.mesh!.Name.StartsWith("Glass@3,3")).ToList();
        // Vectors have no natural order, so both sides are sorted by X, then Z: -X, -Z, +Z, +X.
        Assert.Equal(new[] { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ }.OrderBy(v => v.X).ThenBy(v => v.Z),
            bands.Select(r => r.facing!.Value).OrderBy(v => v.X).ThenBy(v => v.Z));
        var north = bands.Single(r => r.facing == Vector3.UnitZ);
        // The building stands at z = 500, so a camera at z = 400 is behind its +Z wall and one at
        // z = 600 is in front of it.
        Assert.True(north.FacesAwayFrom(new Vector3(500, 10, 400)) && !north.FacesAwayFrom(new Vector3(500, 10, 600)));
    }

    [Fact]
    public void A_far_car_is_drawn_in_plain_boxes_without_its_small_wheel_parts()
    {
        var car = CarTemplate.Build(CarBlueprints.Find(Data.StartingCar)!, Enums.CarStatus.Garage);
        var bodywork = car.Transform.Find("Bodywork")!.GameObject.GetComponentsInChildren<MeshRenderer>(true);
        Assert.NotEmpty(bodywork);
        Assert.All(bodywork, r => Assert.True(r.farMesh is not null && r.farDistance > 0, r.Name));
        int near = bodywork.Sum(r => r.mesh!.TriangleCount), far = bodywork.Sum(r => r.farMesh!.TriangleCount);
        // Multiplying avoids integer division: the far body must have less than a third of the
        // near triangles.
        Assert.True(far * 3 < near, $"far body {far} triangles against {near}");
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name == "Caliper"))
            Assert.Null(r.MeshAt(CarBody.FarDistance + 1f));
        foreach (var r in car.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Name is "Tyre" or "Rim"))
            Assert.True(r.MeshAt(CarBody.FarDistance + 1f)!.TriangleCount < r.mesh!.TriangleCount / 2, r.Name);
    }

    [Fact]
    public void A_far_traffic_car_is_one_stand_in_covering_the_same_box_as_its_parts()
    {
        // Moved off the origin and turned 30 degrees, so the box comparison below holds only if
        // the car's own pose is taken out.
        var car = EngineObject.Instantiate(DrivingSetup.TrafficCarTemplate(CarBlueprints.All[0], 0), new Vector3(3, 0, 4), MathEx.Euler(0, 30, 0));
        var renderers = car.GetComponentsInChildren<MeshRenderer>(true);
        var standIn = renderers.Single(r => r.Name == "FarBody");
        float beyond = CarBody.FarDistance + 1f;
        Assert.Null(standIn.MeshAt(CarBody.FarDistance - 1f));
        Assert.Same(standIn.mesh, standIn.MeshAt(beyond));
        // Past the limit the other parts must vanish, or they would be drawn on top of the far
        // body.
        Assert.All(renderers.Where(r => r != standIn), r => Assert.Null(r.MeshAt(beyond)));

        // The parts' full meshes in the car's own space, the neon projector under it and the headlight glow ahead left out.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toCar = car.Transform.WorldToLocalMatrix;
        foreach (var r in renderers.Where(r => r != standIn && r.Name is not ("Neon" or "HeadlightBeam")))
            foreach (var p in r.mesh!.Positions)
            {
                // Each vertex goes from part space to world space and then into the car's space,
                // which keeps the part's offset but drops the car's position and turn.
                var q = Vector3.Transform(Vector3.Transform(p, r.Transform.LocalToWorldMatrix), toCar);
                min = Vector3.Min(min, q);
                max = Vector3.Max(max, q);
            }
        var (smin, smax) = standIn.mesh!.Bounds();
        Assert.True(Vector3.Distance(min, smin) < 0.1f && Vector3.Distance(max, smax) < 0.1f, $"parts {min}..{max}, stand-in {smin}..{smax}");
    }
}
