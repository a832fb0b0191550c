using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Hosting;

/// <summary>Runs the frame loop in a native window until it is closed (or a screenshot is taken).</summary>
public sealed class WindowHost
{
    readonly LaunchOptions options;

    public WindowHost(LaunchOptions options) => this.options = options;

    public string Title { get; init; } = "Torqueline";

    /// <summary>
    /// Whether the window is opened with 4× multisampling when the command line does not say
    /// (<c>--msaa 0</c> turns it off, <c>--msaa</c> on). It is fixed once the window is open.
    /// </summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Called each frame after the devices are read; may add to what they reported (scripted runs).</summary>
    public Action<InputFrame>? InputHook { get; init; }

    /// <summary>Opens the window, runs <paramref name="world"/> and returns the process exit code.</summary>
    public int Run(World world, Action? afterWindowOpened = null)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // Multisampling quadruples the pixel work, which a software renderer cannot afford.
        bool msaa = options.Extra.TryGetValue("msaa", out var msaaArg) ? msaaArg != "0" : Multisampling;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Could not open a window (is a display available?)");
            return 2;
        }
        try
        {
            if (options.Fullscreen) Raylib.ToggleFullscreen();
            Raylib.SetExitKey(KeyboardKey.Null);
            world.Renderer ??= new SceneRenderer();
            var device = new InputFrame();
            if (options.Extra.ContainsKey("profile")) world.Profiler ??= new FrameProfiler();
            afterWindowOpened?.Invoke();
            int frames = 0;
            int fps = -1;
            while (!Raylib.WindowShouldClose() && !world.QuitRequested)
            {
                if (world.Time.TargetFrameRate != fps && options.ScreenshotPath is null)
                {
                    fps = world.Time.TargetFrameRate;
                    Raylib.SetTargetFPS(Math.Max(0, fps));
                }
                float dt = frames == 0 ? 1f / 60f : Raylib.GetFrameTime();
                // A screenshot run steps evenly so captures do not depend on the machine's speed.
                if (options.ScreenshotPath is not null) dt = 1f / 60f;
                // Devices are read before the frame, so UI events reach widgets ahead of their updates.
                var prof = world.Profiler;
                long t0 = FrameProfiler.Now;
                RaylibInput.Poll(device);
                InputHook?.Invoke(device);
                var input = InputState.Current;
                input.BeginFrame(device, dt);
                var ui = UiEventSystem.Current;
                ui.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                try { ui.Process(input); }
                catch (Exception e) { Log.Exception(e); }
                prof?.AddPhase("input, ui events", t0);
                Raylib.BeginDrawing();
                world.Frame(dt);
                frames++;
                bool capture = options.ScreenshotPath is not null && frames >= options.Frames;
                if (capture) SaveScreenshot(options.ScreenshotPath!);
                else if (options.SnapshotPath is { } snap)
                {
                    options.SnapshotPath = null;
                    SaveScreenshot(snap);
                }
                if (FrameCapture.Take() is { } asked)
                {
                    bool written = SaveScreenshot(asked.path);
                    try { asked.done?.Invoke(asked.path, written); }
                    catch (Exception e) { Log.Exception(e); }
                }
                t0 = FrameProfiler.Now;
                Raylib.EndDrawing();
                prof?.AddPhase("swap, wait", t0);
                prof?.EndFrame(world.Time.StepsThisFrame);
                if (capture) break;
            }
            return 0;
        }
        finally
        {
            (world.Renderer as IDisposable)?.Dispose();
            FontLibrary.Unload();
            Raylib.CloseWindow();
        }
    }

    static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write screenshot {full}: {e.Message}");
            return false;
        }
        // Draw calls are batched until the frame ends; flush them so the capture holds this frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) { Log.Error($"Could not write screenshot {full}"); return false; }
            Log.Info($"Screenshot written to {full}");
            return true;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
