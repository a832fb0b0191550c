/*
 * Checks which objects receive trigger events and which colliders rays and sphere casts find. The
 * trigger tests attach TriggerLog components, push a body along x with gravity off, run the host
 * for 2.5 s and then compare the recorded events. The query tests line up boxes along z with Place
 * and cast from at or near the origin, with no simulation step, so the expected distances follow
 * from the box positions.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using static Torqueline.Engine.Tests.Physics.PhysicsFixture;

namespace Torqueline.Engine.Tests.Physics;

public sealed class TriggerAndQueryTests : EngineTest
{
    /// <summary>
    /// Keeps events in the order they arrive, so a test can check order, count and partner after
    /// the run.
    /// </summary>
    sealed class TriggerLog : Component, ITriggerHandler
    {
        public readonly List<(string kind, Collider other)> Events = new();
        public void OnTriggerEnter(Collider other) => Events.Add(("enter", other));
        public void OnTriggerStay(Collider other) => Events.Add(("stay", other));
        public void OnTriggerExit(Collider other) => Events.Add(("exit", other));
    }

    [Fact]
    public void A_body_passing_through_a_trigger_reports_enter_stays_and_exit_to_both_sides()
    {
        var zone = new GameObject("Zone") { Layer = Layers.Trigger };
        var zoneCollider = zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
        var zoneLog = zone.AddComponent<TriggerLog>();

        var (ball, rb) = Box(new Vector3(-5, 0, 0));
        var ballLog = ball.AddComponent<TriggerLog>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 0);
        // At 5 m/s the ball goes from -5 to about 7.5, well clear of the zone, so the exit falls
        // within the run.
        Host.RunFor(2.5f, Step);

        Assert.True(ball.Transform.Position.X > 4f, "the trigger must not stop the body");
        var kinds = zoneLog.Events.Select(e => e.kind).ToList();
        Assert.Equal(1, kinds.Count(k => k == "enter"));
        Assert.Equal(1, kinds.Count(k => k == "exit"));
        Assert.Equal("enter", kinds[0]);
        Assert.Equal("exit", kinds[^1]);
        Assert.All(kinds.Skip(1).SkipLast(1), k => Assert.Equal("stay", k));
        Assert.InRange(kinds.Count(k => k == "stay"), 5, 30); // about 3 m of overlap at 5 m/s
        Assert.All(zoneLog.Events, e => Assert.Same(ball.GetComponent<BoxCollider>(), e.other));
        Assert.Same(rb, zoneLog.Events[0].other.AttachedRigidbody);
        Assert.Equal(kinds, ballLog.Events.Select(e => e.kind));
        Assert.All(ballLog.Events, e => Assert.Same(zoneCollider, e.other));
    }

    [Fact]
    public void A_trigger_on_a_child_reports_to_its_own_object_and_its_rigid_body_object()
    {
        var (car, rb) = Box(new Vector3(-4, 0, 0));
        rb.UseGravity = false;
        var carLog = car.AddComponent<TriggerLog>();
        // The sensor has no body of its own and moves with the car's. At height 3 with a radius of
        // 0.5 it meets the post, while the car's own box passes below.
        var sensor = car.CreateChild("Sensor", new Vector3(0, 3, 0));
        sensor.AddComponent<SphereCollider>(s => { s.Radius = 0.5f; s.IsTrigger = true; });
        var sensorLog = sensor.AddComponent<TriggerLog>();
        var post = new GameObject("Post");
        post.Transform.Position = new Vector3(0, 3, 0); // in the sensor's path, above the box's
        var postCollider = post.AddComponent<BoxCollider>();

        rb.Velocity = new Vector3(4, 0, 0);
        Host.RunFor(2.5f, Step);
        Assert.True(car.Transform.Position.X > 4f, "only the trigger touched the post");
        // The overlap is reported to the sensor's object and to the car that holds the rigid body,
        // and each log must get one enter and one exit, without duplicates.
        foreach (var log in new[] { carLog, sensorLog })
        {
            Assert.Equal(1, log.Events.Count(e => e.kind == "enter"));
            Assert.Equal(1, log.Events.Count(e => e.kind == "exit"));
            Assert.All(log.Events, e => Assert.Same(postCollider, e.other));
        }
    }

    [Theory]
    [InlineData(null, "Near")]
    [InlineData(new[] { "Road" }, "Far")]
    [InlineData(new[] { "Car", "Road" }, "Near")]
    [InlineData(new[] { "Terrain" }, null)]
    public void Raycasts_hit_the_nearest_collider_on_the_masked_layers(string[]? layers, string? expected)
    {
        Place("Near", 5, Layers.Car);
        Place("Far", 10, Layers.Road);
        Place("Hidden", 2, Layers.IgnoreRaycast);
        var pw = PhysicsWorld.Current;
        // Without layers the call uses the default mask, which leaves out IgnoreRaycast, so Hidden
        // is skipped even though it is nearest at 2 m. Both branches assign the same hit variable.
        bool found = layers is null
            ? pw.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit)
            : pw.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, LayerMask.GetMask(layers));
        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        // The boxes reach 0.5 m from their centre, so the near face of the one at 5 is at 4.5; the
        // normal there points back along -z.
        float face = expected == "Near" ? 4.5f : 9.5f;
        Assert.Equal(face, hit.Distance, 2);
        Assert.Equal(face, hit.Point.Z, 2);
        Assert.Equal(-1f, hit.Normal.Z, 2);
    }

    [Fact]
    public void Casts_respect_distance_and_sphere_radius()
    {
        Place("Near", 5, Layers.Car);
        var pw = PhysicsWorld.Current;
        // The face is at 4.5 m: a 4 m ray ends short of it and a 4.6 m ray just reaches past it.
        Assert.False(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.True(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4.6f));
        // A sphere of radius 1 touches the face at 4.5 after 3.5 m; off to the side by 1.2 it still grazes the 0.5 half-width.
        Assert.True(pw.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 20f));
        Assert.Equal(3.5f, hit.Distance, 1);
        Assert.Equal(4.5f, hit.Point.Z, 1);
        Assert.True(pw.SphereCast(new Vector3(1.2f, 0, 0), 1f, Vector3.UnitZ, out _, 20f));
        // The thin ray at x = 1.2 misses the box, so the hit above came from the sphere's radius.
        Assert.False(pw.Raycast(new Vector3(1.2f, 0, 0), Vector3.UnitZ, out _, 20f));
    }

    [Fact]
    public void Disabled_colliders_are_not_hit()
    {
        var box = Place("Near", 5, Layers.Default);
        var pw = PhysicsWorld.Current;
        Assert.True(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        // No simulation step runs between these casts, so a change of Enabled must reach queries
        // at once.
        box.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(pw.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
    }

    /// <summary>
    /// Adds a BoxCollider with its default size, which the tests above take as 1 m a side; a
    /// changed default would shift their distances.
    /// </summary>
    static GameObject Place(string name, float z, int layer)
    {
        var g = new GameObject(name) { Layer = layer };
        g.Transform.Position = new Vector3(0, 0, z);
        g.AddComponent<BoxCollider>();
        return g;
    }
}
