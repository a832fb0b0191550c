// The frame's order and the renderer's state; the passes it runs live in the other SceneRenderer files.
using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// The window's frame: sky and the 3D view of the main camera (opaque meshes near to far, static
/// props instanced per mesh and material, contact shadows, glass, particles), the post-processing
/// pass when it has glow to add (otherwise its grading runs inside the lit shader and the vignette
/// is one blended quad), then UI canvases, then overlays. Each draw gets only the local lights
/// that reach it. Only the window host installs it, so headless runs never draw.
/// </summary>
public sealed unsafe partial class SceneRenderer : IFrameRenderer, IReleasesUnused, IDisposable
{
    readonly GpuCache cache = new();
    Raylib_cs.Shader depth, depthInstanced;
    Raylib_cs.Material rlDepth, rlDepthInstanced;
    readonly Dictionary<int, LitProgram> programs = new();
    readonly ShadowMap shadowMap = new();
    bool shadowsThisFrame;
    bool ready;
    RenderTexture? sceneTarget;
    readonly Dictionary<(MeshData, Material), InstanceBatch> batches = new();
    readonly List<InstanceBatch> batchList = new();
    readonly Dictionary<MeshData, List<Matrix4x4>> shadowBatches = new(ReferenceEqualityComparer.Instance);
    readonly List<DrawItem> opaque = new();
    readonly List<DrawItem> transparent = new();
    readonly List<MeshRenderer> contactShadows = new();
    Matrix4x4[] instanceBuffer = new Matrix4x4[256];
    readonly Plane[] frustum = new Plane[6];
    long pass;

    // What every draw of a pass shares: the camera, the sun, grading done in the lit shader, and
    // the local lights that can reach the view, nearest to the camera first.
    RenderSettings settings = null!;
    Vector3 camPos, sunDir, sunColor;
    PostProcessProfile? grade;
    readonly List<Light> passLights = new();
    readonly int[] chosen = new int[Light.MaxLocalLights];
    readonly Vector4[] lightPosRange = new Vector4[Light.MaxLocalLights];
    readonly Vector4[] lightColorType = new Vector4[Light.MaxLocalLights];
    readonly Vector4[] lightDirCone = new Vector4[Light.MaxLocalLights];

    /// <summary>Local lights considered for a pass: beyond these, the furthest from the camera are dropped.</summary>
    public const int MaxPassLights = 48;

    /// <summary>
    /// The glow after the transparent geometry, at the qualities whose preset has glow. Its blur
    /// buffers are a quarter of the screen each way: the frame's budget on a software rasteriser.
    /// </summary>
    public TemplateFeature Glow { get; } = new(new PassSettings { downsample = 4, UVScale = 0.15f, S = 0.15f, H = 0.08f, V = 1f });

    /// <summary>Static props sharing mesh and material are drawn with one instanced call.</summary>
    public bool Batching { get; set; } = true;

    public ColorF ClearColor { get; set; } = new(0.05f, 0.055f, 0.08f);

    /// <summary>Renderers skipped in the last frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent to the 3D view in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>
    /// Triangles sent between pipeline flushes (0: flush only at the swap). A software rasteriser
    /// then shades the first draws on its workers while later ones are still being sent.
    /// </summary>
    public int FlushTriangles { get; set; } = 6000;

    int sinceFlush;

    /// <summary>Lit shader variants compiled so far.</summary>
    public int ProgramCount => programs.Count;

    readonly List<Canvas> canvases = new();
    readonly List<IOverlayDrawer> drawers = new();
    PostProcessVolume? volume;
    int gatheredVersion = -1;
    World? gatheredWorld;

    /// <summary>
    /// Canvases, overlays and the post volume, searched for only when one of them was enabled or
    /// disabled since the last search (the scene walk costs more than the whole UI draw).
    /// </summary>
    void Gather(World world)
    {
        if (gatheredWorld == world && gatheredVersion == world.DrawSetVersion) return;
        gatheredWorld = world;
        gatheredVersion = world.DrawSetVersion;
        canvases.Clear();
        drawers.Clear();
        volume = null;
        foreach (var c in world.FindObjectsOfType<Component>())
        {
            if (c is Canvas canvas) canvases.Add(canvas);
            if (c is IOverlayDrawer d) drawers.Add(d);
            if (c is PostProcessVolume v && volume is null) volume = v;
        }
    }

    // Stable, so canvases and overlays of equal order keep the scene's order as they did when gathered.
    static void SortStable<T>(List<T> list, Func<T, int> key)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int k = key(x), j = i - 1;
            while (j >= 0 && key(list[j]) > k) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    public void Render(World world)
    {
        var prof = world.Profiler;
        long t0 = FrameProfiler.Now;
        EnsureReady();
        Gather(world);
        PruneBatches();
        cache.NextFrame();
        DrawCalls = 0;
        Triangles = 0;
        sinceFlush = 0;
        var screen = new ScreenInfo(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(ClearColor.ToRaylib());

        var camera = Camera.Main;
        prof?.AddPhase("render prepare", t0);
        t0 = FrameProfiler.Now;
        shadowsThisFrame = camera is not null && RenderShadows(camera);
        prof?.AddPhase("render shadow map", t0);
        t0 = FrameProfiler.Now;

        foreach (var texCam in Camera.TextureCameras)
        {
            var rt = texCam.targetTexture!;
            rt.Ensure();
            texCam.PixelSize = new Vector2(rt.Width, rt.Height);
            Raylib.BeginTextureMode(rt.target);
            Raylib.ClearBackground(texCam.backgroundColor.ToRaylib());
            DrawWorld(texCam, null);
            Raylib.EndTextureMode();
        }

        if (camera is not null)
        {
            camera.PixelSize = new Vector2(screen.Width, screen.Height);
            var quality = QualitySettings.Current.Active;
            var profile = quality.PostProcessing ? volume?.Active : null;
            if (profile is not null && !quality.Bloom && profile.Bloom > 0) profile = profile with { Bloom = 0 };
            if (profile is not null && profile.Bloom > 0)
            {
                sceneTarget ??= new RenderTexture(screen.Width, screen.Height);
                sceneTarget.Ensure(screen.Width, screen.Height);
                Raylib.BeginTextureMode(sceneTarget.target);
                Raylib.ClearBackground(camera.backgroundColor.ToRaylib());
                DrawWorld(camera, null);
                Raylib.EndTextureMode();
                long tg = FrameProfiler.Now;
                Glow.AddRenderPasses(sceneTarget, profile, screen);
                prof?.AddPhase("render glow", tg);
            }
            else
            {
                // Grading alone needs no second pass over the screen: the lit shader grades as it draws.
                DrawWorld(camera, profile);
            }
        }

        // The workers shade the end of the 3D view while the UI is being laid out and sent.
        if (FlushTriangles > 0) GlFlush.Now();
        prof?.AddPhase("render 3d", t0);
        prof?.AddCount("draw calls", DrawCalls);
        prof?.AddCount("triangles", Triangles);

        t0 = FrameProfiler.Now;
        SortStable(canvases, static c => c.sortingOrder);
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) c.Draw(screen);
        prof?.AddPhase("render ui", t0);
        t0 = FrameProfiler.Now;
        SortStable(drawers, static d => d.OverlayOrder);
        foreach (var d in drawers)
        {
            long td = FrameProfiler.Now;
            if (d is not Component dc || dc.IsActiveAndEnabled) d.DrawOverlay(screen);
            prof?.AddType("overlay", d.GetType(), FrameProfiler.Now - td);
        }
        prof?.AddPhase("render overlays", t0);
    }

    void EnsureReady()
    {
        if (ready) return;
        ready = true;
        depth = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.DepthFragment);
        depthInstanced = Raylib.LoadShaderFromMemory(ShaderSource.Vertex.Replace("#version 330\n", "#version 330\n#define INSTANCED\n"), ShaderSource.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        rlDepth = Raylib.LoadMaterialDefault();
        rlDepth.Shader = depth;
        rlDepthInstanced = Raylib.LoadMaterialDefault();
        rlDepthInstanced.Shader = depthInstanced;
    }

    /// <summary>Drops the GPU copies of meshes no enabled renderer draws, and the batches built for them.</summary>
    public int ReleaseUnused()
    {
        var used = new HashSet<MeshData>(ReferenceEqualityComparer.Instance);
        foreach (var r in MeshRenderer.Active)
        {
            if (r.mesh is { } m) used.Add(m);
            if (r.farMesh is { } f) used.Add(f);
        }
        foreach (var (key, b) in batches.ToArray())
            if (!used.Contains(key.Item1)) { batches.Remove(key); batchList.Remove(b); }
        foreach (var mesh in shadowBatches.Keys.ToArray())
            if (!used.Contains(mesh)) shadowBatches.Remove(mesh);
        return cache.Release(used.Contains);
    }

    void PruneBatches()
    {
        // Every so often forget the batches nothing filled (meshes of unloaded scenes).
        if (++frames % GpuCache.UnusedFrames != 0) return;
        foreach (var (key, b) in batches.ToArray())
            if (b.Count == 0) { batches.Remove(key); batchList.Remove(b); }
        foreach (var (mesh, list) in shadowBatches.ToArray())
            if (list.Count == 0) shadowBatches.Remove(mesh);
    }

    long frames;

    public void Dispose()
    {
        cache.Dispose();
        sceneTarget?.Dispose();
        Glow.Dispose();
        shadowMap.Dispose();
        if (ready && Raylib.IsWindowReady())
        {
            foreach (var p in programs.Values) p.Unload();
            Raylib.UnloadShader(depth);
            Raylib.UnloadShader(depthInstanced);
        }
        programs.Clear();
        uniforms.Clear();
    }
}
