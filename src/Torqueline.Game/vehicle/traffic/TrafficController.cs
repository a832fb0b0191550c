using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle.Traffic;

/// <summary>
/// The road traffic around a centre point (the player's car): spawns cars from its templates on the
/// roads between the pool's minimum and spawn radii, returns those beyond the active radius to the
/// pool, and answers each car's question of how much free road lies ahead of it.
/// </summary>
public sealed class TrafficController : Component
{
    public Transform? centerPoint;
    public TrafficPool pool = new();
    public List<TrafficPath> roads = new();
    /// <summary>Car templates; each spawn picks one.</summary>
    public List<GameObject> carTemplates = new();
    public int seed = 1;
    /// <summary>Cars placed at once by <see cref="Init"/>, so the roads are not empty at the start.</summary>
    public int initialCars = 8;

    readonly List<TrafficCar> active = new();
    readonly Stack<TrafficCar> idle = new();
    Random rng = new(1);
    float spawnClock;

    public bool Initialized { get; private set; }
    public IReadOnlyList<TrafficCar> ActiveCars => active;

    /// <summary>Starts the traffic: cars appear from now on, a first few at once.</summary>
    public void Init()
    {
        rng = new Random(seed);
        Initialized = true;
        spawnClock = 0f;
        // Half of the first cars go on the player's own road, so traffic is in sight from the start.
        var nearest = NearestRoad();
        for (int i = 0; i < initialCars && active.Count < pool.maxCars; i++) TrySpawn(i % 2 == 0 ? nearest : null);
    }

    TrafficPath? NearestRoad()
    {
        if (centerPoint is null || roads.Count == 0) return null;
        var c = centerPoint.Position;
        float Distance(TrafficPath r)
        {
            float best = float.MaxValue;
            for (float s = 0f; s <= r.Length; s += 5f) best = MathF.Min(best, FlatDistance(r.CentreAt(s), c));
            return best;
        }
        return roads.MinBy(Distance);
    }

    protected override void Update()
    {
        if (!Initialized || centerPoint is null) return;
        var c = centerPoint.Position;
        for (int i = active.Count - 1; i >= 0; i--)
        {
            var car = active[i];
            if (!car || FlatDistance(car.Transform.Position, c) > pool.activeZoneRadius) Release(i);
        }
        spawnClock += Time.DeltaTime;
        if (spawnClock < pool.spawnRate) return;
        spawnClock = 0f;
        if (active.Count < pool.maxCars) TrySpawn();
    }

    static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    void Release(int index)
    {
        var car = active[index];
        active.RemoveAt(index);
        if (!car) return;
        car.GameObject.SetActive(false);
        idle.Push(car);
    }

    /// <summary>Takes a car placed by someone else into the traffic, so the others keep their distance to it.</summary>
    public void Track(TrafficCar car)
    {
        car.controller = this;
        if (!active.Contains(car)) active.Add(car);
    }

    /// <summary>Places one car on a free stretch of lane inside the spawn ring (on <paramref name="on"/> when given); false when none was found.</summary>
    public bool TrySpawn(TrafficPath? on = null)
    {
        if (centerPoint is null || roads.Count == 0 || carTemplates.Count == 0) return false;
        var c = centerPoint.Position;
        float total = roads.Sum(r => r.Length);
        for (int attempt = 0; attempt < 12; attempt++)
        {
            float pick = (float)rng.NextDouble() * total;
            var road = on ?? roads[^1];
            if (on is null)
                foreach (var r in roads)
                {
                    if (pick < r.Length) { road = r; break; }
                    pick -= r.Length;
                }
            float s = (float)rng.NextDouble() * road.Length;
            int lane = rng.Next(road.LanesEachWay);
            bool ahead = rng.Next(2) == 0;
            var (p, _) = road.LanePose(s, lane, ahead);
            float d = FlatDistance(p, c);
            if (d < pool.minSpawnZoneRadius || d > pool.spawnZoneRadius) continue;
            if (active.Any(a => a && Vector3.DistanceSquared(a.Transform.Position, p) < 15f * 15f)) continue;
            var car = Take();
            if (car is null) return false;
            car.speedFactor = 0.75f + (float)rng.NextDouble() * 0.3f;
            car.Place(road, lane, ahead, s, road.SpeedLimitKmh / 3.6f * car.speedFactor);
            car.controller = this;
            car.GameObject.SetActive(true);
            active.Add(car);
            return true;
        }
        return false;
    }

    TrafficCar? Take()
    {
        while (idle.Count > 0)
        {
            var reused = idle.Pop();
            if (reused) return reused;
        }
        var template = carTemplates[rng.Next(carTemplates.Count)];
        var go = Instantiate(template, Transform);
        go.SetActive(false);
        return go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
    }

    /// <summary>
    /// Free road in front of <paramref name="car"/>, centre to centre: the nearest traffic car going
    /// the same way in its lane, or the player's car anywhere across its lane.
    /// </summary>
    public float GapAhead(TrafficCar car)
    {
        var pos = car.Transform.Position;
        var h = car.Heading;
        var right = new Vector3(h.Z, 0f, -h.X);
        float halfLane = (car.path?.LaneWidth ?? 3.5f) * 0.5f;
        float best = float.PositiveInfinity;
        void Consider(Vector3 p, float halfWidth)
        {
            var d = p - pos;
            float along = Vector3.Dot(d, h), across = MathF.Abs(Vector3.Dot(d, right));
            if (along > 0f && along < car.lookAhead && across < halfWidth && along < best) best = along;
        }
        foreach (var other in active)
        {
            if (other == car || !other || Vector3.Dot(other.Heading, h) < 0.5f) continue;
            Consider(other.Transform.Position, halfLane + 0.3f);
        }
        if (centerPoint is not null) Consider(centerPoint.Position, halfLane + 1.4f);
        return best;
    }
}
