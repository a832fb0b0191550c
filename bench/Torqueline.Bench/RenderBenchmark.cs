/*
 * Compares batched and unbatched drawing of one scene in a real window. Run opens the window,
 * attaches a SceneRenderer to a HeadlessHost's world, fills it with Build, then times Frame in a
 * loop for each mode. Both modes share the same objects and the simulation carries on from one to
 * the next. The window must be open before the renderer is created and must outlive it.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Rendering;
using Camera = Torqueline.Engine.Rendering.Camera;
using Material = Torqueline.Engine.Rendering.Material;

namespace Torqueline.Bench;

/// <summary>
/// Frames per second of a map with 5,000 static props and 200 particles at 1280×720, drawn with
/// static props instanced per mesh and material, and with one draw call per prop. Opens a
/// window: run it under xvfb-run where there is no display.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "fps of 5,000 static props and 200 particles at 1280x720, with and without batching (needs a display or xvfb-run)";

    public void Run(string[] args, Report report)
    {
        // Seconds measured per mode, not in total; a missing or unreadable argument gives 5.
        float seconds = args.Length > 0 && float.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5f;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "render benchmark");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("No window: run under xvfb-run");
        // Zero removes the frame cap, which would otherwise hide the difference between the modes.
        Raylib.SetTargetFPS(0);
        try
        {
            using var host = new HeadlessHost();
            // Disposed in reverse order, renderer before host, and both before the finally block
            // closes the window and its graphics context.
            using var renderer = new SceneRenderer();
            host.World.Renderer = renderer;
            Build();
            foreach (var batching in new[] { true, false })
            {
                renderer.Batching = batching;
                for (int i = 0; i < 10; i++) Frame(host); // warm up: uploads, shader compile
                int frames = 0;
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < seconds) { Frame(host); frames++; }
                sw.Stop();
                string key = batching ? "batched" : "unbatched";
                report.Add($"render_fps_{key}", frames / sw.Elapsed.TotalSeconds, "fps");
                // The inverse of the rate above: 300 frames in 5 s are 60 fps and 16.7 ms.
                report.Add($"render_frame_ms_{key}", sw.Elapsed.TotalMilliseconds / frames, "ms");
                // Read once after the timed loop, so this and the culled count are the renderer's
                // values at that point, not averages over the run.
                report.Add($"render_mesh_draw_calls_{key}", renderer.DrawCalls, "calls");
                report.Add($"render_culled_{key}", renderer.Culled, "renderers");
            }
            int particles = host.World.FindObjectsOfType<ParticleEmitter>().Sum(e => e.ParticleCount);
            report.Add("render_particles", particles, "particles");
            report.Add("render_static_props", host.World.FindObjectsOfType<MeshRenderer>().Count(r => r.isStatic), "props");
            report.Add("render_window_pixels", Raylib.GetScreenWidth() * Raylib.GetScreenHeight(), "px");
        }
        finally { Raylib.CloseWindow(); }
    }

    static void Frame(HeadlessHost host)
    {
        Raylib.BeginDrawing();
        // The host steps between BeginDrawing and EndDrawing so that the attached renderer draws
        // into the open frame. The step is a fixed 1/60 s whatever the real frame rate, so at 300
        // fps the scene runs five times faster than real time.
        host.Step(1f / 60f);
        Raylib.EndDrawing();
    }

    static void Build()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 18, -40);
        cam.Transform.LookAt(new Vector3(0, 0, 40));
        cam.farClipPlane = 400f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(-0.4f, -0.7f, 0.5f));

        var ground = new GameObject("ground").AddComponent<MeshRenderer>();
        ground.mesh = MeshFactory.Plane(400, 400);
        ground.material = Material.Standard(ColorF.FromHex("#3C3E45"));
        ground.castShadows = false;

        // Props share these four meshes and three materials by reference, which leaves twelve
        // combinations for instancing to group. Creating a mesh or material per prop would defeat
        // that.
        MeshData[] meshes =
        {
            MeshFactory.Box(new Vector3(1, 1, 1)),
            MeshFactory.RoundedBox(new Vector3(1.2f, 0.8f, 1.2f), 0.1f, 1),
            MeshFactory.Cylinder(0.4f, 1.2f, 12),
            MeshFactory.Wedge(new Vector3(1.5f, 0.6f, 1.5f)),
        };
        Material[] materials =
        {
            Material.Standard(ColorF.FromHex("#B8B2A7")),
            Material.Standard(ColorF.FromHex("#1F7AE0"), 0.6f, 0.3f),
            Material.Standard(ColorF.FromHex("#F0B429"), 0.4f),
        };
        var rnd = new Random(42);
        for (int i = 0; i < 5000; i++)
        {
            var go = new GameObject("prop");
            // A grid of 100 columns and 50 rows, 3 units apart: x runs from -150 to 147 and z from
            // 0 to 147, ahead of the camera at z -40.
            go.Transform.Position = new Vector3((i % 100 - 50) * 3f, 0.5f, (i / 100) * 3f);
            go.Transform.Rotation = MathEx.Euler(0, rnd.Next(360), 0);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = meshes[i % meshes.Length];
            // The material changes every seven props while the mesh changes on each one, so all
            // twelve pairs occur. Prop 8 gets mesh 0 with material 1.
            r.material = materials[(i / 7) % materials.Length];
            // Marks the prop as static for the renderer; Run also counts props by this flag, which
            // leaves the ground out.
            r.isStatic = true;
        }

        var fx = new GameObject("smoke");
        fx.Transform.Position = new Vector3(0, 1, 0);
        fx.Transform.Rotation = MathEx.LookRotation(Vector3.UnitY);
        var e = fx.AddComponent<ParticleEmitter>();
        e.maxParticles = 200;
        e.startLifetime = 4f;
        e.emissionRate = 200f;
        // Fills the emitter up front so the first frames already carry the full load. A rate of
        // 200 per second over a 4 s lifetime asks for 800 particles, well above the limit of 200.
        e.Emit(200);
    }
}
