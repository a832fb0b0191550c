/*
 * Measures cars headlessly by driving each through a DriveRig on a HeadlessHost. Run settles the
 * car filter and engine set from the arguments, then either hands one car to Trace, which prints
 * its state as it drives and reports no figures, or goes through three stages. The first times the
 * sprint and the top speed, the second holds a drift with the rear-drive cars, and the third times
 * the frame cost of a single car. Each measurement gets a new host and rig, so nothing carries
 * over from the one before.
 */
using System.Diagnostics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Hosting;
using Torqueline.Game.Profile;

namespace Torqueline.Bench;

/// <summary>
/// Acceleration and top speed of every car (racing set unless another is named), the drift a
/// rear-drive car holds in its drift set, and the cost of a frame with one car's physics step.
/// Arguments: [car|all] [set] [trace].
/// </summary>
public sealed class CarsBenchmark : IBenchmark
{
    public string Name => "cars";
    public string Description => "0-100 km/h and top speed of every car (headless), held drift of rear-drive cars, cost of one car's frame";

    static void Trace(CarBlueprint blueprint, Enums.EngineState state)
    {
        using var host = new HeadlessHost();
        var rig = DriveRig.Create(host, blueprint, state);
        var w = rig.Car.wheels!;
        rig.Controls(gas: 1f);
        for (int i = 0; i < 200; i++)
        {
            // The trace samples every half second for 100 s: full gas for the first 180 samples
            // (90 s), then full brake for the last 20.
            if (i == 180) rig.Controls(brake: 1f);
            rig.Run(0.5f);
            var c = rig.Car;
            Console.WriteLine($"t={rig.Elapsed,5:F1} v={c.SpeedKmh,6:F1} g={c.GearToString} rpm={c.Rpm:F2} cur={c.currentRpm,6:F0} cl={c.clutch:F2} P={c.currentPower,7:F0} y={rig.Body.Position.Y:F2} " +
                $"w=[{w.wheels[0].Rpm:F0} {w.wheels[2].Rpm:F0}] T=[{w.wheels[0].MotorTorque:F0} {w.wheels[2].MotorTorque:F0}] gr={c.isground} up={rig.Car.Transform.Up.Y:F2}");
        }
    }

    public void Run(string[] args, Report report)
    {
        var only = args.Length > 0 ? args[0] : null;
        // Parsing is case-sensitive, and a name that does not parse falls back to Racing without a
        // message.
        var state = args.Length > 1 && Enum.TryParse<Enums.EngineState>(args[1], out var s) ? s : Enums.EngineState.Racing;
        // Figures carry the showroom names; the catalogue keys are only resource paths.
        var shown = Resources.Load<GameData>(GameData.ResourcePath)?.cars.ToDictionary(c => c.CarName, c => c.CarDisplayName ?? c.CarName) ?? new();
        string Shown(CarBlueprint b) => shown.TryGetValue(b.CarName, out var n) ? n : b.CarName;
        // Report keys come from the shown name, so "Red Fox" would give "red_fox.top_speed".
        string Key(CarBlueprint b) => Shown(b).ToLowerInvariant().Replace(' ', '_');
        // Trace is read by position, so a car and a set must come before it. That is also why only
        // cannot be null here.
        if (args.Length > 2 && args[2] == "trace")
        {
            var traced = CarBlueprints.Find(only!) ?? CarBlueprints.All.FirstOrDefault(b => Shown(b) == only);
            if (traced is null) { Console.Error.WriteLine($"No car '{only}'"); return; }
            Trace(traced, state);
            return;
        }
        Console.WriteLine($"{"car",-24} {"0-100 km/h",10} {"top km/h",9}");
        foreach (var blueprint in CarBlueprints.All)
        {
            if (only is not null && only != "all" && blueprint.CarName != only && Shown(blueprint) != only) continue;
            float? t;
            float top;
            using (var host = new HeadlessHost())
            {
                var rig = DriveRig.Create(host, blueprint, state);
                t = rig.TimeTo(100f);
            }
            // Top speed starts from a fresh car, so the sprint's speed, gear and position cannot
            // help it.
            using (var host = new HeadlessHost())
            {
                var rig = DriveRig.Create(host, blueprint, state);
                top = rig.TopSpeed();
            }
            // A null time means no sprint figure: the table shows "-" and the report gets NaN.
            Console.WriteLine($"{Shown(blueprint),-24} {(t is { } v ? v.ToString("F2") : "-"),10} {top,9:F1}");
            report.Add($"{Key(blueprint)}.zero_to_100", t ?? double.NaN, "s");
            report.Add($"{Key(blueprint)}.top_speed", top, "km/h");
        }

        // Rear-drive cars in the drift set: a held slide under throttle control.
        foreach (var blueprint in CarBlueprints.All)
        {
            // The same name filter as above, but the set argument plays no part here: the rig is
            // built with Drift.
            if (!blueprint.RearDrive || (only is not null && only != "all" && blueprint.CarName != only && Shown(blueprint) != only)) continue;
            using var host = new HeadlessHost();
            var rig = DriveRig.Create(host, blueprint, Enums.EngineState.Drift);
            var (angle, lo, hi) = rig.HoldDrift();
            Console.WriteLine($"{Shown(blueprint),-24} drift {angle,5:F1} deg at {lo:F0}-{hi:F0} km/h");
            report.Add($"{Key(blueprint)}.drift_hold_angle", angle, "deg");
        }

        using (var host = new HeadlessHost())
        {
            var rig = DriveRig.Create(host, CarBlueprints.All[0], state);
            rig.Controls(gas: 1f, steer: 0.3f);
            // Two seconds of driving come before the stopwatch, so start-up is left out of the
            // frame cost.
            rig.Run(2f);
            const int steps = 20000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < steps; i++) rig.Frame();
            sw.Stop();
            // Milliseconds times 1000 over the steps gives microseconds: 500 ms for 20,000 frames
            // is 25 us.
            report.Add("one_car_physics_step_frame", sw.Elapsed.TotalMilliseconds * 1000.0 / steps, "us");
        }
    }
}
