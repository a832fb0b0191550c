/*
 * Times one fixed physics step for a growing number of driven cars. Run calls Measure once per car
 * count, and each call builds its own HeadlessHost, lays a triangle grid with Ground, places cars
 * with MakeCar, then alternates Drive and PhysicsWorld.Step under a stopwatch. Drive relies on the
 * wheel order MakeCar sets up, and the host has to exist before the current world is read.
 */
using System.Diagnostics;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Physics;

namespace Torqueline.Bench;

/// <summary>Cost of one physics step with 1, 8 and 32 driving cars (a body on four wheels) on a triangle-mesh ground.</summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";
    public string Description => "physics step cost with 1, 8 and 32 cars on a mesh ground; real-time factor of one car";

    const float Step = 0.02f;
    /// <summary>
    /// Squares per side of the ground grid, replaced by the first argument when that parses as an
    /// integer. The ground stays 512 units wide whatever the value, so a larger number means
    /// smaller triangles: 256 gives 2-unit squares and 131,072 triangles.
    /// </summary>
    static int GroundCells = 256;

    public void Run(string[] args, Report report)
    {
        if (args.Length > 0 && int.TryParse(args[0], out int cells)) GroundCells = cells;
        // First runs compile the step's code paths (the engine's own and the library's, which only
        // steps when shapes are near each other) to their final tier, so no figure is a warm-up.
        Measure(1, out _);
        Measure(32, out _);
        foreach (int cars in new[] { 1, 8, 32 })
        {
            double us = Measure(cars, out _);
            report.Add($"step_{cars}_cars", us, "us");
        }
        Measure(1, out double perStep1);
        // Simulated time over wall time: a step that takes 0.0001 s for 0.02 s of simulation gives
        // 200x.
        report.Add("realtime_factor_1_car", Step / perStep1, "x");
    }

    /// <summary>
    /// Returns the mean step cost in microseconds and gives the same mean in seconds through the
    /// out parameter.
    /// </summary>
    static double Measure(int cars, out double secondsPerStep)
    {
        using var host = new HeadlessHost();
        var pw = PhysicsWorld.Current;
        Ground(GroundCells, 512f / GroundCells);
        var list = new List<Car>();
        for (int i = 0; i < cars; i++)
        {
            // Eight cars per row, 12 units apart in x and 14 in z, so the bodies start clear of
            // each other. Car 8 opens the second row at x -42, z -7, and 32 cars fill four rows
            // from z -21 to 21.
            var pos = new Vector3((i % 8) * 12f - 42f, 0.8f, (i / 8) * 14f - 21f);
            list.Add(MakeCar(pos));
        }
        // Settle, then drive with throttle and a weaving steer so tyres slip and contacts change.
        for (int i = 0; i < 100; i++) pw.Step(Step);
        int warm = 200, measured = cars == 1 ? 5000 : 1000;
        for (int i = 0; i < warm; i++) { Drive(list, i); pw.Step(Step); }
        var sw = Stopwatch.StartNew();
        // The step number restarts at zero, so the timed steering begins at sin(0) for every car
        // count. The few assignments in Drive are part of the measured time.
        for (int i = 0; i < measured; i++) { Drive(list, i); pw.Step(Step); }
        sw.Stop();
        secondsPerStep = sw.Elapsed.TotalSeconds / measured;
        return secondsPerStep * 1e6;
    }

    static void Drive(List<Car> cars, int step)
    {
        // One full weave between -20 and 20 takes about 314 steps (2π / 0.02), or 6.3 simulated
        // seconds.
        float steer = 20f * MathF.Sin(step * 0.02f);
        foreach (var c in cars)
        {
            c.Wheels[0].SteerAngle = c.Wheels[1].SteerAngle = steer;
            c.Wheels[2].MotorTorque = c.Wheels[3].MotorTorque = 400f;
        }
    }

    static void Ground(int cells, float cell)
    {
        // A row of cells needs one more vertex than it has cells: 2 cells per side make 3 × 3
        // vertices.
        int n = cells + 1;
        var v = new Vector3[n * n];
        float half = cells * cell * 0.5f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(x * cell - half, 0.05f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f), z * cell - half);
        var idx = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners of one cell: a, its +x neighbour b, its +z neighbour c and the diagonal
                // e. With 2 cells per side the first cell is 0, 1, 3, 4 and yields triangles 0,3,1
                // and 1,3,4. Both wind the same way, with their cross product towards +Y; swapping
                // two indices would turn a triangle over.
                int a = z * n + x, b = a + 1, c = a + n, e = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, e });
            }
        var g = new GameObject("Ground") { Tag = "Road", Layer = Layers.Road };
        g.AddComponent<MeshCollider>(m => m.SetMesh(v, idx.ToArray()));
    }

    sealed record Car(Rigidbody Body, WheelCollider[] Wheels);

    static Car MakeCar(Vector3 position)
    {
        var root = new GameObject("Car") { Tag = "CarCollider", Layer = Layers.Car };
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.7f, 0.5f, 4f); b.Center = new Vector3(0, 0.35f, 0); });
        var rb = root.AddComponent<Rigidbody>(r => { r.Mass = 1200f; r.CenterOfMass = new Vector3(0, 0.1f, 0); r.Drag = 0.05f; });
        var wheels = new WheelCollider[4];
        // Order matters: the two wheels at +z come first and Drive steers them as 0 and 1, while
        // the two at -z follow and receive the motor torque as 2 and 3.
        var at = new[] { new Vector3(-0.78f, 0, 1.35f), new Vector3(0.78f, 0, 1.35f), new Vector3(-0.78f, 0, -1.35f), new Vector3(0.78f, 0, -1.35f) };
        for (int i = 0; i < 4; i++)
            wheels[i] = root.CreateChild("Wheel" + i, at[i]).AddComponent<WheelCollider>(w => { w.SpringLength = 0.3f; w.MaxSpringForce = 24000f; w.Damper = 3000f; });
        return new Car(rb, wheels);
    }
}
