/*
 * Times a traffic controller with a pool of up to 18 cars while the player moves across a street
 * grid. Run builds a car template and the roads, hands them to the controller before its Init, and
 * lets the world run for ten seconds. It then times 6000 steps as one block and reports their
 * mean, so single slow frames do not show.
 */
using System.Diagnostics;
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Traffic;

namespace Torqueline.Bench;

/// <summary>Road traffic: the cost of a full pool of cars driving, queueing and respawning around a moving player.</summary>
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";
    public string Description => "AI traffic on a street grid: milliseconds per frame for the controller and its cars (target under 0.5 ms)";

    public void Run(string[] args, Report report)
    {
        using var host = new HeadlessHost();
        var template = TemplateBuilder.Build("BenchTrafficCar", root => root.AddComponent<TrafficCar>());
        // k runs from -6 to 6, giving 13 streets in each direction, 60 units apart from -360 to
        // 360: 26 paths.
        var roads = Enumerable.Range(-6, 13).SelectMany(k => new[]
        {
            new TrafficPath(new[] { new Vector3(k * 60f, 0, -400), new Vector3(k * 60f, 0, 400) }, false, 2),
            new TrafficPath(new[] { new Vector3(-400, 0, k * 60f), new Vector3(400, 0, k * 60f) }, false, 2),
        }).ToList();
        var player = new GameObject("Player");
        var controller = new GameObject("Traffic").AddComponent<TrafficController>(c =>
        {
            c.roads = roads;
            c.carTemplates = new List<GameObject> { template };
            c.centerPoint = player.Transform;
            c.pool = new TrafficPool { maxCars = 18, spawnRate = 0.1f };
        });
        controller.Init();
        host.RunFor(10f);

        const int frames = 6000;
        var sw = Stopwatch.StartNew();
        // At 0.1 units per frame the player goes from z = -300 to 299.9, staying inside the road
        // ends at -400 and 400.
        for (int i = 0; i < frames; i++)
        {
            // The player drives along an avenue, so cars keep leaving the zone and new ones appear.
            player.Transform.Position = new Vector3(1.75f, 0f, -300f + i * 0.1f);
            host.Step();
        }
        sw.Stop();
        report.Add("traffic_cars", controller.ActiveCars.Count, "cars");
        report.Add("traffic_frame", sw.Elapsed.TotalMilliseconds / frames, "ms");
        // Only listed beside the measurement; nothing here compares the two.
        report.Add("traffic_frame_target", 0.5, "ms");
    }
}
