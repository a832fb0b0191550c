/*
 * Tests the road traffic from the geometry up: lane poses on a path, single cars driving and
 * braking, then the controller's spawning and pooling, and last the TrafficControl that ties it to
 * the player's car. The Controller helper builds a controller that starts with no cars and a very
 * wide active zone, and the Car helper places cars on it by hand. Spawning tests replace or narrow
 * the pool before they call Init or TrySpawn. Distances run along the path in metres and speeds
 * are in metres per second unless a name says km/h.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Traffic;

namespace Torqueline.Game.Tests.Driving;

/// <summary>The road traffic on small fixtures: one straight road, a square loop and the player's car as a box.</summary>
public sealed class TrafficTests : GameTest
{
    /// <summary>
    /// One template serves the whole class; the tests work on instances of it and leave it
    /// unchanged.
    /// </summary>
    static readonly GameObject Template = TemplateBuilder.Build("TrafficTestCar", root => root.AddComponent<TrafficCar>());

    /// <summary>
    /// A kilometre along +Z with lanes 3.5 m wide and a limit of 54 km/h, which is 15 m/s.
    /// </summary>
    static TrafficPath Straight(int lanes = 1) => new(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 1000f) }, false, lanes, 3.5f, 54f);

    /// <summary>
    /// A lane's centre lies (lane + 0.5) × 3.5 m from the middle: 1.75 for lane 0 and 5.25 for lane
    /// 1. Driving backward flips both side and heading, and a distance past the end, such as 2000,
    /// is held at 1000.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, true, 1.75f, 0f, 1f)]
    [InlineData(0f, 1, true, 5.25f, 0f, 1f)]
    [InlineData(500f, 0, false, -1.75f, 500f, -1f)]
    [InlineData(2000f, 0, true, 1.75f, 1000f, 1f)]
    public void Lanes_keep_to_the_right_of_the_direction_of_travel(float s, int lane, bool forward, float x, float z, float headingZ)
    {
        var (p, h) = Straight(2).LanePose(s, lane, forward);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(z, p.Z, 3);
        Assert.Equal(headingZ, h.Z, 3);
    }

    [Fact]
    public void A_loop_wraps_its_distance_and_turns_its_corners()
    {
        var loop = new TrafficPath(new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(100, 0, 100), new Vector3(0, 0, 100) }, loop: true);
        // Four sides of 100 m, counting the closing one from the last point back to the first.
        Assert.Equal(400f, loop.Length, 3);
        Assert.Equal(50f, loop.Wrap(450f), 3);
        Assert.Equal(350f, loop.Wrap(-50f), 3);
        // Past the first corner the car heads +Z, so its lane lies towards +X.
        var (p, h) = loop.LanePose(150f, 0, true);
        Assert.Equal(1f, h.Z, 3);
        // 150 m is 50 m up the second side, where X is 100; half a lane to the right makes 101.75.
        Assert.Equal(101.75f, p.X, 2);
    }

    (TrafficController controller, GameObject player) Controller(params TrafficPath[] roads)
    {
        // The player stands in for the traffic's centre. With no first cars and a radius of 5000
        // m, the road holds only what a test places, and those cars stay out of the pool.
        var player = new GameObject("Player");
        var controller = new GameObject("Traffic").AddComponent<TrafficController>(c =>
        {
            c.roads = roads.ToList();
            c.carTemplates = new List<GameObject> { Template };
            c.initialCars = 0;
            c.centerPoint = player.Transform;
            c.pool = new TrafficPool { activeZoneRadius = 5000f };
        });
        return (controller, player);
    }

    /// <summary>
    /// Puts a car in lane 0, driving forward. The factor scales the road's limit, so 20 / 54 on a
    /// 54 km/h road makes a car that cruises at 20. The controller must track the car, or it would
    /// not take part in the traffic.
    /// </summary>
    TrafficCar Car(TrafficController controller, TrafficPath road, float s, float speedKmh, float speedFactor = 1f)
    {
        var car = EngineObject.Instantiate(Template).GetComponent<TrafficCar>()!;
        controller.Track(car);
        car.speedFactor = speedFactor;
        car.Place(road, 0, true, s, speedKmh / 3.6f);
        return car;
    }

    [Fact]
    public void A_car_drives_its_lane_at_the_speed_limit_and_turns_round_at_the_end_of_the_road()
    {
        var road = new TrafficPath(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 200f) }, false, 1, 3.5f, 54f);
        var (controller, player) = Controller(road);
        // Far to the side, so the player cannot hold the car up.
        player.Transform.Position = new Vector3(500f, 0f, 0f);
        var car = Car(controller, road, 20f, 0f);
        float maxOff = 0f;
        for (int i = 0; i < 600; i++)
        {
            Host.Step(1f / 60f);
            maxOff = MathF.Max(maxOff, MathF.Abs(MathF.Abs(car.Transform.Position.X) - 1.75f));
        }
        Assert.Equal(54f, car.SpeedKmh, 1);
        // Ten seconds at 15 m/s would carry it from 20 to 170 m; the lower bound leaves room for
        // the start from standstill. Either way it is still short of the turn at 200.
        Assert.InRange(car.distance, 120f, 170f);
        Assert.True(maxOff < 0.01f);
        Host.RunFor(10f);
        Assert.False(car.forward);
        Assert.Equal(-1.75f, car.Transform.Position.X, 2);
        Assert.True(car.Transform.Forward.Z < -0.99f);
    }

    /// <summary>
    /// The offsets are measured from the lane's centre at 1.75, so -2.2 puts the player at -0.45,
    /// just over the middle of the road, and the car must still stop.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-2.2f)]
    public void A_car_stops_for_the_player_standing_across_its_lane(float sideways)
    {
        var road = Straight();
        var (controller, player) = Controller(road);
        player.Transform.Position = new Vector3(1.75f + sideways, 0f, 120f);
        var car = Car(controller, road, 0f, 54f);
        Host.RunFor(20f);
        Assert.InRange(car.speed, 0f, 0.05f);
        float gap = 120f - car.Transform.Position.Z;
        Assert.InRange(gap, car.stopGap - 0.5f, car.stopGap + 1f);

        // The player drives off; the car moves on.
        player.Transform.Position = new Vector3(40f, 0f, 120f);
        Host.RunFor(5f);
        Assert.True(car.speed > 5f);
    }

    [Fact]
    public void A_player_on_the_other_side_of_the_road_does_not_stop_the_car()
    {
        var road = Straight();
        var (controller, player) = Controller(road);
        // This is 7.75 m from the lane's centre, beyond the sideways offsets that stop a car in
        // the test above.
        player.Transform.Position = new Vector3(-6f, 0f, 60f);
        var car = Car(controller, road, 0f, 54f);
        Host.RunFor(8f);
        Assert.True(car.Transform.Position.Z > 90f);
    }

    [Fact]
    public void A_fast_car_closes_up_behind_a_slow_one_and_keeps_its_distance()
    {
        var road = Straight();
        var (controller, player) = Controller(road);
        player.Transform.Position = new Vector3(300f, 0f, 0f);
        // Starts 60 m ahead and about 9.4 m/s slower, so the fast car catches up within seconds
        // and the rest of the 30 s shows whether the gap holds.
        var slow = Car(controller, road, 60f, 20f, speedFactor: 20f / 54f);
        var fast = Car(controller, road, 0f, 54f);
        float closest = float.MaxValue;
        for (int i = 0; i < 1800; i++)
        {
            Host.Step(1f / 60f);
            closest = MathF.Min(closest, slow.distance - fast.distance);
        }
        Assert.True(closest >= fast.stopGap - 0.5f, $"closed to {closest:F1} m");
        Assert.Equal(slow.speed, fast.speed, 1);
        // The allowed gap is the standing gap plus the distance covered in the headway time at 20
        // km/h, with 2 m to spare.
        Assert.InRange(slow.distance - fast.distance, fast.stopGap, fast.stopGap + 20f / 3.6f * fast.headway + 2f);
    }

    [Fact]
    public void Cars_appear_inside_the_spawn_ring_and_go_back_to_the_pool_beyond_the_active_zone()
    {
        // Nine roads each way, 60 m apart from -240 to 240, so the spawn ring crosses many of
        // them.
        var grid = Enumerable.Range(-4, 9).SelectMany(k => new[]
        {
            // Standing traffic, so where a car appeared is where it is.
            new TrafficPath(new[] { new Vector3(k * 60f, 0, -400), new Vector3(k * 60f, 0, 400) }, false, 2, 3.5f, 0f),
            new TrafficPath(new[] { new Vector3(-400, 0, k * 60f), new Vector3(400, 0, k * 60f) }, false, 2, 3.5f, 0f),
        }).ToArray();
        var (controller, player) = Controller(grid);
        // The ring of 40 to 120 m lies inside the active radius of 150, otherwise a new car could
        // go straight back to the pool.
        controller.pool = new TrafficPool { minSpawnZoneRadius = 40f, spawnZoneRadius = 120f, activeZoneRadius = 150f, spawnRate = 0.2f, maxCars = 12 };
        controller.Init();
        Host.RunFor(10f);
        Assert.Equal(12, controller.ActiveCars.Count);
        Assert.All(controller.ActiveCars, c =>
        {
            var p = c.Transform.Position;
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 39.9f, 120.1f);
        });

        player.Transform.Position = new Vector3(2000f, 0f, 2000f);
        Host.Step();
        Assert.Empty(controller.ActiveCars);
        // Pooled cars remain children of the controller, so the child count shows how many were
        // ever made.
        Assert.Equal(12, controller.Transform.ChildCount);
        // Back at the grid the pooled cars are used again; none are made.
        player.Transform.Position = Vector3.Zero;
        Host.RunFor(10f);
        Assert.Equal(12, controller.ActiveCars.Count);
        Assert.Equal(12, controller.Transform.ChildCount);
    }

    [Fact]
    public void Half_of_the_first_cars_are_placed_on_the_players_own_road()
    {
        var own = new TrafficPath(new[] { new Vector3(0f, 0, -400), new Vector3(0f, 0, 400) }, false, 2);
        var others = Enumerable.Range(1, 8).Select(k => new TrafficPath(new[] { new Vector3(-400, 0, k * 50f - 200f), new Vector3(400, 0, k * 50f - 200f) }, false, 2)).ToArray();
        // The own road goes last in the list, so its share cannot come from simply being first.
        // The player stands in its lane 0 at Z -175, 25 m from the nearest crossing road.
        var (controller, player) = Controller(others.Append(own).ToArray());
        player.Transform.Position = new Vector3(1.75f, 0f, -175f);
        controller.pool = new TrafficPool();
        controller.initialCars = 6;
        controller.Init();
        // Spots are drawn at random, so an odd car may find no free one; the own road still gets its share.
        int onOwn = controller.ActiveCars.Count(c => c.path == own);
        Assert.True(onOwn >= 3, $"{onOwn} of {controller.ActiveCars.Count} on the player's road");
    }

    [Fact]
    public void A_spawned_car_joins_the_road_at_its_cruising_speed()
    {
        var (controller, player) = Controller(Straight());
        player.Transform.Position = new Vector3(1.75f, 0f, 500f);
        controller.pool.minSpawnZoneRadius = 45f;
        controller.pool.spawnZoneRadius = 160f;
        Assert.True(controller.TrySpawn());
        var car = controller.ActiveCars.Single();
        Assert.True(car.CruiseSpeed > 0f);
        // Read without a step in between, so the car must be given this speed when it spawns and
        // not pick it up afterwards.
        Assert.Equal(car.CruiseSpeed, car.speed, 3);
    }

    [Fact]
    public void TrafficControl_starts_the_traffic_on_the_ready_car_and_widens_the_zones_while_it_is_fast()
    {
        var road = Straight();
        var (controller, _) = Controller(road);
        // Switched off first, so that the checks below prove the ready car is what activates and
        // initializes the traffic.
        controller.GameObject.SetActive(false);
        var control = new GameObject("Control").AddComponent<TrafficControl>(t =>
        {
            t.trafficController = controller;
            t.trafficParent = controller.GameObject;
        });
        Host.Step();
        var car = new GameObject("Car");
        var rb = car.AddComponent<Torqueline.Engine.Physics.Rigidbody>(b => b.UseGravity = false);
        var physics = car.AddComponent<CarPhysics>();
        physics.rigi = rb;
        control.OnReadyCar(car);
        Assert.True(controller.GameObject.ActiveSelf);
        Assert.True(controller.Initialized);
        Assert.Same(car.Transform, controller.centerPoint);

        rb.Velocity = new Vector3(0f, 0f, 30f);
        Host.RunFor(1f);
        Assert.Equal(control._carMinSpawnTime, controller.pool.spawnRate);
        // At 30 m/s the spawn interval drops to its minimum within the first second, while the
        // zone has grown by only 20 to 30 m. The radii move gradually and need the longer run to
        // reach their limits.
        Assert.InRange(controller.pool.activeZoneRadius, control._blueZoneMinRadius + 20f, control._blueZoneMinRadius + 30f);
        Host.RunFor(10f);
        Assert.Equal(control._blueZoneMaxRadius, controller.pool.activeZoneRadius);
        Assert.Equal(control._whiteZoneMaxRadius, controller.pool.minSpawnZoneRadius);

        rb.Velocity = Vector3.Zero;
        // At a standstill the same time is enough to bring the spawn radius back to its minimum
        // and the interval to its maximum.
        Host.RunFor(10f);
        Assert.Equal(control._carMaxSpawnTime, controller.pool.spawnRate);
        Assert.Equal(control._purpleZoneMinRadius, controller.pool.spawnZoneRadius);
    }
}
