/*
 * Checks the level templates of the map scenes against the physics world. One test places each
 * level in its loaded map and casts rays down from the start and the finish to see what lies
 * below. The other measures rally routes directly on the templates. Both run once per map scene,
 * and failure messages name the level because one run covers many.
 */
using System.Numerics;
using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Maps;

public class LevelTemplateTests : GameTest
{
    /// <summary>
    /// The real scene list is needed because the scene numbers below are indices into it.
    /// </summary>
    public LevelTemplateTests() : base(SceneList.Create()) { }

    public static TheoryData<int> Scenes => new() { 2, 3, 4, 5, 6 };

    /// <summary>
    /// Surfaces are recognised by the tag of the collider that a ray hits, so ground with any other
    /// tag fails even if it is solid.
    /// </summary>
    static readonly HashSet<string> Drivable = new()
    {
        SurfaceTable.Asphalt, SurfaceTable.Concrete, SurfaceTable.Metal, SurfaceTable.Grass, SurfaceTable.Dirt,
        SurfaceTable.Sand, SurfaceTable.Gravel, SurfaceTable.Terrain,
    };

    /// <summary>
    /// Loads each level into the map the way the mode manager does (at the origin), then checks that
    /// the start pose stands over drivable ground and the finish trigger reaches down onto it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_level_starts_over_ground_and_its_finish_lies_on_drivable_ground(int scene)
    {
        var (map, _) = MapFixture.Load(Host, scene);
        var physics = PhysicsWorld.Current;
        foreach (var (kind, index, template) in map.Levels())
        {
            string name = $"{kind} {index}";
            var level = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            // The step lets the new level settle into the world before rays are cast.
            Host.Step();

            var start = level.GetComponent<ModPrefabs>()?.carStartPoint;
            Assert.True(start is not null, name + ": no car start point");
            // The ray starts half a metre up so that a start point lying exactly on the surface
            // still hits it. With a reach of 4 m, the ground may be at most 3.5 m below the point.
            Assert.True(physics.Raycast(start!.Position + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var ground, 4f), name + ": no ground under the start");
            Assert.True(Drivable.Contains(ground.Collider.GameObject.Tag), $"{name}: the start stands on '{ground.Collider.GameObject.Tag}'");
            // For a unit vector, 0.2 allows an upward tilt of about 11 degrees. Only tilting up is
            // limited here.
            Assert.True(Vector3.Dot(start.Forward, Vector3.UnitY) < 0.2f, name + ": the start pose does not face along the ground");

            var finishes = level.GetComponentsInChildren<ModFinish>();
            Assert.Single(finishes);
            var box = finishes[0].GetComponent<BoxCollider>()!;
            Assert.True(box.IsTrigger, name + ": the finish is not a trigger");
            var centre = box.Transform.Position;
            // Cast from the middle of the trigger, so the distance is the height of its centre
            // above the ground.
            Assert.True(physics.Raycast(centre, -Vector3.UnitY, out var under, 20f), name + ": nothing under the finish");
            Assert.True(Drivable.Contains(under.Collider.GameObject.Tag), $"{name}: the finish lies on '{under.Collider.GameObject.Tag}' ({under.Collider.Name})");
            // The trigger reaches down to the ground, so a car on the ground drives through it.
            Assert.True(under.Distance <= box.Size.Y / 2, $"{name}: the finish floats {under.Distance - box.Size.Y / 2:0.00} m above the ground");
            // Together with the check above this brackets the centre's height: for a box 4 m high
            // it must be between 0.5 m and 2 m.
            Assert.True(under.Distance >= 0.5f, name + ": the finish is buried");

            // Each level is removed before the next is placed at the same origin; leftover
            // colliders could otherwise be hit by the next level's rays.
            EngineObject.Destroy(level);
            Host.Step();
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Rally_routes_get_longer_from_easy_to_hard(int scene)
    {
        var (map, _) = MapFixture.Load(Host, scene);
        // The array order is taken as the order of difficulty. Equal lengths pass; only a shorter
        // successor fails.
        var lengths = map.rallyMapPrefabs.Select(RouteLength).ToArray();
        for (int i = 1; i < lengths.Length; i++)
            Assert.True(lengths[i] >= lengths[i - 1], $"rally {i} ({lengths[i]:0} m) is shorter than rally {i - 1} ({lengths[i - 1]:0} m)");
    }

    /// <summary>Start, the checkpoints in order, then the finish.</summary>
    static float RouteLength(GameObject level)
    {
        var pts = new List<Vector3> { level.GetComponent<ModPrefabs>()!.carStartPoint!.Position };
        // Checkpoints are sorted by number, because as text "Checkpoint10" would come before
        // "Checkpoint2". Only direct children are considered, and the rest of the name must be a
        // whole number or parsing throws.
        pts.AddRange(level.Transform.Children.Where(c => c.Name.StartsWith("Checkpoint", StringComparison.Ordinal)).OrderBy(c => int.Parse(c.Name["Checkpoint".Length..])).Select(c => c.Position));
        pts.Add(level.GetComponentsInChildren<ModFinish>()[0].Transform.Position);
        float l = 0;
        // Adds up straight lines between neighbouring points, so the result is a measure for
        // comparison, not the driven distance.
        for (int i = 1; i < pts.Count; i++) l += Vector3.Distance(pts[i - 1], pts[i]);
        return l;
    }
}
