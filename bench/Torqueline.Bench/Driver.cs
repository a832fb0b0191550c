using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Bench;

/// <summary>
/// A real car on a map, driven through the shared input like a player: it steers at a point a few
/// metres ahead on a polyline and holds about 60 km/h. Runs the car's physics, sound and skids.
/// </summary>
public sealed class Driver
{
    readonly List<Vector3> path;
    readonly InputApi input;
    int next = 1;

    Driver(List<Vector3> path, CarPhysics car, InputApi input)
    {
        this.path = path;
        Car = car;
        this.input = input;
    }

    public CarPhysics Car { get; }

    /// <summary>Metres the car has covered on the ground plane since it was placed.</summary>
    public float Travelled { get; private set; }
    Vector3? last;

    /// <summary>Places the first catalogue car at the start of <paramref name="points"/>, facing along it.</summary>
    public static Driver Start(List<Vector3> points, bool loop)
    {
        // A route that is no loop is driven there and back.
        var path = loop ? points.Append(points[0]).ToList() : points.Concat(Enumerable.Reverse(points).Skip(1)).ToList();
        var input = new GameObject("Input").AddComponent<InputApi>();
        input.EngineStates = Enums.EngineState.Racing;
        input.GearStates = Enums.GearState.Oto;
        var dir = Vector3.Normalize((path[1] - path[0]) with { Y = 0 });
        var template = CarTemplate.Build(CarBlueprints.All[0], Enums.CarStatus.Offline, withVisuals: true);
        var car = EngineObject.Instantiate(template, path[0] + Vector3.UnitY * 0.6f, MathEx.LookRotation(dir));
        return new Driver(path, car.GetComponent<CarPhysics>()!, input);
    }

    /// <summary>Sets this frame's controls from where the car is.</summary>
    public void Drive()
    {
        var t = Car.Transform;
        var flat = t.Position with { Y = 0 };
        if (last is { } l) Travelled += Vector3.Distance(l, flat);
        last = flat;
        // Move the aim on once the car is within 8 m of it; wrap round at the end.
        while (Vector3.Distance(flat, path[next] with { Y = 0 }) < 8f) next = (next + 1) % path.Count;
        var to = (path[next] - t.Position) with { Y = 0 };
        var fwd = t.Forward with { Y = 0 };
        float angle = MathF.Atan2(fwd.X * to.Z - fwd.Z * to.X, fwd.X * to.X + fwd.Z * to.Z) * -180f / MathF.PI;
        float steer = Math.Clamp(angle / 25f, -1f, 1f);
        float speed = Car.SpeedKmh;
        input.desktopSteering = steer;
        input.desktopGas = speed < 60f ? 1f - MathF.Abs(steer) * 0.5f : 0f;
        input.desktopBrake = speed > 70f ? 0.5f : 0f;
    }
}
