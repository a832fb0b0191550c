using Torqueline.Content.Cars;
using Torqueline.Content.Scenes.Map;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Bench;

/// <summary>
/// Triangles of every car as the renderer draws it: near (the full body, wheels with the chosen rim
/// and tyre, exhaust, plate), far (beyond the detail distance at Medium) and as a traffic car's
/// single stand-in. Headless; the figures guide the frame budget of a map full of cars.
/// </summary>
public sealed class CarMeshBenchmark : IBenchmark
{
    public string Name => "car-meshes";
    public string Description => "triangles of every car near, far and as a traffic stand-in (headless)";

    public void Run(string[] args, Report report)
    {
        using var host = new HeadlessHost();
        var shown = Resources.Load<GameData>(GameData.ResourcePath)?.cars.ToDictionary(c => c.CarName, c => c.CarDisplayName ?? c.CarName) ?? new();
        float beyond = CarBody.FarDistance + 1f;
        Console.WriteLine($"{"car",-24} {"style",-10} {"near",7} {"far",6} {"traffic far",12}");
        foreach (var blueprint in CarBlueprints.All)
        {
            var car = CarTemplate.Build(blueprint, Enums.CarStatus.Garage);
            // What is drawn: enabled renderers on active objects (the other rim and tyre styles and the cabin are hidden).
            var drawn = car.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.ActiveInHierarchy && r.Name != "HeadlightBeam").ToList();
            int near = drawn.Sum(r => r.MeshAt(1f)?.TriangleCount ?? 0);
            int far = drawn.Sum(r => r.MeshAt(beyond)?.TriangleCount ?? 0);
            var traffic = EngineObject.Instantiate(DrivingSetup.TrafficCarTemplate(blueprint, 0), System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            int standIn = traffic.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GameObject.ActiveInHierarchy).Sum(r => r.MeshAt(beyond)?.TriangleCount ?? 0);
            string name = shown.TryGetValue(blueprint.CarName, out var n) ? n : blueprint.CarName;
            Console.WriteLine($"{name,-24} {blueprint.Style,-10} {near,7} {far,6} {standIn,12}");
            string key = "car_meshes_" + blueprint.CarName.ToLowerInvariant();
            report.Add(key + "_near", near, "triangles");
            report.Add(key + "_far", far, "triangles");
            report.Add(key + "_traffic_far", standIn, "triangles");
        }
    }
}
