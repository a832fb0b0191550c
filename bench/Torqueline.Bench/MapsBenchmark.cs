using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Torqueline.Content.Maps.CityNight;
using Torqueline.Content.Maps.CitySky;
using Torqueline.Content.Maps.DriftSky;
using Torqueline.Content.Maps.Runway;
using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Maps.TerrainDay;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;
using Camera = Torqueline.Engine.Rendering.Camera;
using Material = Torqueline.Engine.Rendering.Material;

namespace Torqueline.Bench;

/// <summary>
/// Median frame time and frames per second of every map at 1280×720 at each graphics quality,
/// with a real car (physics, wheels, sound, skids) driven by a scripted driver round the map's first
/// traffic road and the camera chasing it. Beside each figure: a bare Raylib loop drawing the same
/// map's static meshes along the camera path the engine run took (no engine: no components,
/// culling, lighting or post pass), its frames alternating with the engine's so both meet the same
/// load, and the ratio of the two. The load average is printed beside them. Both loops flush the GL pipeline
/// every <see cref="SceneRenderer.FlushTriangles"/> triangles ("flush=N" changes it, 0 turns it off).
/// Opens a window: run it under xvfb-run where there is no display.
/// </summary>
public sealed unsafe class MapsBenchmark : IBenchmark
{
    public string Name => "maps";
    public string Description => "median frame time of each map at 1280x720 per quality, against a bare Raylib loop (needs a display or xvfb-run)";

    static readonly (string key, Func<int, MapContent> create, int seed)[] Maps =
    {
        ("city_night", CityNightMap.Create, CityNightMap.DefaultSeed),
        ("sky_city", CitySkyMap.Create, CitySkyMap.DefaultSeed),
        ("terrain", TerrainDayMap.Create, TerrainDayMap.DefaultSeed),
        ("runway", RunwayMap.Create, RunwayMap.DefaultSeed),
        ("sky_drift", DriftSkyMap.Create, DriftSkyMap.DefaultSeed),
    };

    static bool profile;
    static int? flushTriangles;

    public void Run(string[] args, Report report)
    {
        // "flush=N" sets the triangles between pipeline flushes (0: only at the swap) for both loops.
        var flushArg = args.FirstOrDefault(a => a.StartsWith("flush=", StringComparison.Ordinal));
        if (flushArg is not null)
        {
            flushTriangles = int.Parse(flushArg["flush=".Length..]);
            args = args.Where(a => a != flushArg).ToArray();
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 240;
        string? only = args.Length > 1 && args[1] != "all" ? args[1] : null;
        string? onlyQuality = args.Length > 2 ? args[2] : null;
        profile = args.Length > 3 && args[3] == "profile";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "maps benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run under xvfb-run");
        Raylib.SetTargetFPS(0);
        try
        {
            foreach (var (key, create, seed) in Maps)
            {
                if (only is not null && only != key) continue;
                foreach (var quality in new[] { Enums.GraphicQuality.High, Enums.GraphicQuality.Medium, Enums.GraphicQuality.Low })
                {
                    string q = quality.ToString().ToLowerInvariant();
                    if (onlyQuality is not null && onlyQuality != q) continue;
                    double load = LoadAverage();
                    var (engineMs, bareMs, stats) = Measure(create, seed, quality, frames);
                    report.Add($"maps_{key}_{q}_load_1min", load, "");
                    report.Add($"maps_{key}_{q}_car_travelled", stats.CarMetres, "m");
                    report.Add($"maps_{key}_{q}_update_ms", stats.SubmitMs - stats.RenderMs, "ms");
                    report.Add($"maps_{key}_{q}_render_cpu_ms", stats.RenderMs, "ms");
                    report.Add($"maps_{key}_{q}_draw_calls", stats.DrawCalls, "calls");
                    report.Add($"maps_{key}_{q}_culled", stats.Culled, "renderers");
                    report.Add($"maps_{key}_{q}_triangles", stats.Triangles, "triangles");
                    report.Add($"maps_{key}_{q}_bare_triangles", stats.BareTriangles, "triangles");
                    report.Add($"maps_{key}_{q}_alloc_per_frame", stats.AllocBytes / 1024.0, "KB");
                    report.Add($"maps_{key}_{q}_frame_ms", engineMs, "ms");
                    report.Add($"maps_{key}_{q}_fps", 1000.0 / engineMs, "fps");
                    report.Add($"maps_{key}_{q}_bare_frame_ms", bareMs, "ms");
                    report.Add($"maps_{key}_{q}_ratio", engineMs / bareMs, "x");
                }
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    readonly record struct Stats(double CarMetres, double SubmitMs, double RenderMs, double DrawCalls, double Culled, double AllocBytes, double Triangles, double BareTriangles);

    static (double engine, double bare, Stats stats) Measure(Func<int, MapContent> create, int seed, Enums.GraphicQuality quality, int frames)
    {
        using var host = new HeadlessHost();
        using var renderer = new SceneRenderer();
        if (flushTriangles is { } ft) renderer.FlushTriangles = ft;
        var timed = new TimedRenderer(renderer);
        host.World.Renderer = timed;
        var map = create(seed);
        host.Step();
        map.ApplyQuality(quality);

        var path = map.trafficRoads[0].points;
        var loop = map.trafficRoads[0].loop;
        var camera = Camera.Main!;
        camera.GetComponent<MapViewCamera>()!.Enabled = false;
        var driver = Driver.Start(path, loop);
        var poses = new (Vector3 pos, Vector3 target)[frames];

        void Place(int frame)
        {
            driver.Drive();
            var t = driver.Car.Transform;
            var dir = Vector3.Normalize(t.Forward with { Y = 0 } + new Vector3(0, 0, 1e-4f));
            var pos = camera.Transform.Position = t.Position - dir * 7.5f + Vector3.UnitY * 3.1f;
            var target = t.Position + dir * 8f + Vector3.UnitY * 1.2f;
            camera.Transform.LookAt(target);
            if (frame >= 0 && frame < poses.Length) poses[frame] = (pos, target);
        }

        // Uploads, shader compiles, and four seconds for the car to get up to speed before the timing starts.
        for (int i = -240; i < 0; i++) { Place(i); Frame(host); }

        // The bare loop: the same meshes, uploaded and drawn by Raylib alone along the same path,
        // the driven car's body and wheels among them. Its frames alternate with the engine's, so
        // both see the same load on a shared machine and their ratio holds when the load moves.
        var meshes = new List<Mesh>();
        int bareTriangles = 0;
        foreach (var r in host.World.FindObjectsOfType<MeshRenderer>())
            if (r.IsVisible)
            {
                meshes.Add(Upload(r.mesh!));
                bareTriangles += r.mesh!.TriangleCount;
            }
        var material = Raylib.LoadMaterialDefault();
        var warm = (camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward);
        for (int i = 0; i < 20; i++) BareFrame(meshes, material, warm, camera.fieldOfView, renderer.FlushTriangles);

        // With "profile", the phases of the measured frames go to the log in one summary.
        if (profile) host.World.Profiler = new FrameProfiler(frames);
        var times = new double[frames];
        var bareTimes = new double[frames];
        var submit = new double[frames];
        var render = new double[frames];
        double calls = 0, culled = 0, triangles = 0;
        float travelled0 = driver.Travelled;
        long allocated = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            Place(i);
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            host.Step(1f / 60f);
            submit[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            render[i] = timed.LastMs;
            long ts = FrameProfiler.Now;
            Raylib.EndDrawing();
            host.World.Profiler?.AddPhase("swap", ts);
            host.World.Profiler?.EndFrame(host.World.Time.StepsThisFrame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            calls += renderer.DrawCalls;
            culled += renderer.Culled;
            triangles += renderer.Triangles;
            bareTimes[i] = BareFrame(meshes, material, poses[i], camera.fieldOfView, renderer.FlushTriangles);
        }
        double engine = Median(times);
        var stats = new Stats(driver.Travelled - travelled0, Median(submit), Median(render), calls / frames, culled / frames, allocated / (double)frames, triangles / frames, bareTriangles);
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        return (engine, Median(bareTimes), stats);
    }

    /// <summary>One frame of the bare loop from a camera pose; returns its milliseconds.</summary>
    static double BareFrame(List<Mesh> meshes, Raylib_cs.Material material, (Vector3 pos, Vector3 target) pose, float fov, int flushTriangles)
    {
        var cam = new Camera3D(pose.pos, pose.target, Vector3.UnitY, fov, CameraProjection.Perspective);
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.BeginMode3D(cam);
        // The same flush cadence as the engine: a plain GL call any Raylib program can make.
        int sent = 0;
        foreach (var m in meshes)
        {
            Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            sent += m.TriangleCount;
            if (flushTriangles > 0 && sent >= flushTriangles)
            {
                sent = 0;
                GlFlush.Now();
            }
        }
        Raylib.EndMode3D();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static void Frame(HeadlessHost host)
    {
        Raylib.BeginDrawing();
        host.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    /// <summary>The machine's 1-minute load average (0 where the system does not tell it): on a shared machine it moves the figures more than the renderer does.</summary>
    static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
    }

    static double Median(double[] values)
    {
        var s = values.OrderBy(v => v).ToArray();
        return s.Length == 0 ? 0 : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static Mesh Upload(MeshData d)
    {
        // Our merged map meshes stay under the 16-bit index limit.
        int n = d.VertexCount;
        var mesh = new Mesh { VertexCount = n, TriangleCount = d.Indices.Count / 3 };
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            Vector3 p = d.Positions[i], q = d.Normals[i];
            var c = d.Colors[i].ToRaylib();
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
            mesh.TexCoords[i * 2] = d.UVs[i].X; mesh.TexCoords[i * 2 + 1] = d.UVs[i].Y;
            mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
        }
        if (n <= ushort.MaxValue)
        {
            mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(d.Indices.Count * sizeof(ushort)));
            for (int k = 0; k < d.Indices.Count; k++) mesh.Indices[k] = (ushort)d.Indices[k];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
