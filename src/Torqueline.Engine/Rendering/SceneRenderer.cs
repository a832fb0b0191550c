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
public sealed unsafe class SceneRenderer : IFrameRenderer, IReleasesUnused, IDisposable
{
    readonly GpuCache cache = new();
    Raylib_cs.Shader post, postBloom, depth, depthInstanced;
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
                DrawPost(profile, screen);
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
        post = Raylib.LoadShaderFromMemory(null, ShaderSource.PostFragment);
        postBloom = Raylib.LoadShaderFromMemory(null, ShaderSource.PostFragment.Replace("#version 330\n", "#version 330\n#define BLOOM 1\n"));
        depth = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.DepthFragment);
        depthInstanced = Raylib.LoadShaderFromMemory(ShaderSource.Vertex.Replace("#version 330\n", "#version 330\n#define INSTANCED\n"), ShaderSource.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        rlDepth = Raylib.LoadMaterialDefault();
        rlDepth.Shader = depth;
        rlDepthInstanced = Raylib.LoadMaterialDefault();
        rlDepthInstanced.Shader = depthInstanced;
    }

    LitProgram Program(Material m, int lights, bool instanced)
    {
        int kind = LitProgram.KindOf(m.Shader);
        int slots = LitProgram.TakesLights(kind) ? LitProgram.SlotsFor(lights) : 0;
        bool perVertex = !QualitySettings.Current.Active.PixelLights;
        int key = LitProgram.Key(kind, slots, perVertex, shadowsThisFrame, grade is not null, instanced);
        if (!programs.TryGetValue(key, out var p))
            programs[key] = p = new LitProgram(kind, slots, perVertex, shadowsThisFrame, grade is not null, instanced, ShaderSource.Vertex, ShaderSource.Fragment);
        return p;
    }

    Camera? camera;

    void DrawWorld(Camera camera, PostProcessProfile? grading)
    {
        pass++;
        this.camera = camera;
        grade = grading;
        settings = RenderSettings.Current;
        var screen = new ScreenInfo((int)camera.PixelSize.X, (int)camera.PixelSize.Y);

        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix;
        camPos = camera.Transform.Position;

        // A stand-in 3D mode pushes the matrix stack; our own matrices replace its contents.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The left-handed world keeps +X on the right, so front faces reach the screen clockwise.
        Rlgl.SetCullFace(0);

        Camera.FrustumPlanes(view * proj, frustum);
        var qualitySettings = QualitySettings.Current;
        var quality = qualitySettings.Active;
        PrepareLights(qualitySettings, camera.farClipPlane);

        opaque.Clear();
        transparent.Clear();
        contactShadows.Clear();
        foreach (var b in batchList) b.Clear();
        Culled = 0;
        foreach (var r in MeshRenderer.Active)
        {
            if (!r.IsVisible) continue;
            if (r.FacesAwayFrom(camPos))
            {
                Culled++;
                continue;
            }
            var (centre, radius) = r.mesh!.BoundingSphere;
            var world4 = r.Transform.LocalToWorldMatrix;
            var worldCentre = Vector3.Transform(centre, world4);
            float worldRadius = radius * MaxScale(r);
            if (!Camera.SphereVisible(frustum, worldCentre, worldRadius) || !qualitySettings.WithinDrawDistance(worldCentre, worldRadius, camPos, camera.farClipPlane))
            {
                Culled++;
                continue;
            }
            float distanceSq = Vector3.DistanceSquared(worldCentre, camPos);
            var mesh = r.MeshAt(MathF.Max(0f, MathF.Sqrt(distanceSq) - worldRadius), quality.DetailScale);
            if (mesh is null || mesh.VertexCount == 0)
            {
                Culled++;
                continue;
            }
            r.DrawnFrames++;
            var item = new DrawItem(r, mesh, world4, worldCentre, worldRadius, distanceSq);
            if (r.material!.IsTransparent) { transparent.Add(item); continue; }
            if (r.castShadows && !r.isStatic && !shadowsThisFrame) contactShadows.Add(r);
            if (Batching && r.isStatic)
            {
                var key = (mesh, r.material);
                if (!batches.TryGetValue(key, out var batch))
                {
                    batches[key] = batch = new InstanceBatch();
                    batchList.Add(batch);
                }
                batch.Add(item);
                continue;
            }
            opaque.Add(item);
        }
        // A batch of one is an ordinary draw, which can take part in the near-to-far order.
        foreach (var b in batchList)
            if (b.Count == 1) opaque.Add(b.First);

        // Near to far, so the depth test spares the shading of what is hidden behind.
        opaque.Sort(static (a, b) => a.DistanceSq.CompareTo(b.DistanceSq));
        foreach (var item in opaque) Draw(item);
        foreach (var b in batchList)
        {
            if (b.Count < 2) continue;
            var m = b.First.Renderer.material!;
            int n = ChooseLights((b.Min + b.Max) / 2, Vector3.Distance(b.Min, b.Max) / 2);
            var p = Program(m, n, instanced: true);
            Prepare(p, m, n);
            if (instanceBuffer.Length < b.Count) instanceBuffer = new Matrix4x4[Math.Max(b.Count, instanceBuffer.Length * 2)];
            b.Transposed.CopyTo(instanceBuffer);
            Raylib.DrawMeshInstanced(cache.Get(b.First.Mesh), p.RlMaterial, instanceBuffer, b.Count);
            DrawCalls++;
            Sent(b.First.Mesh.TriangleCount * b.Count);
        }

        Rlgl.DrawRenderBatchActive();
        DrawSky(camera, screen);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        if (quality.Shadows) DrawContactShadows(contactShadows);

        // Glass and other see-through surfaces, far to near, over the opaque scene.
        transparent.Sort(static (a, b) => b.DistanceSq.CompareTo(a.DistanceSq));
        Rlgl.DisableDepthMask();
        foreach (var item in transparent) Draw(item);
        DrawParticles(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    void Draw(in DrawItem item)
    {
        var m = item.Renderer.material!;
        int n = ChooseLights(item.Centre, item.Radius);
        var p = Program(m, n, instanced: false);
        Prepare(p, m, n);
        Raylib.DrawMesh(cache.Get(item.Mesh), p.RlMaterial, Matrix4x4.Transpose(item.World));
        DrawCalls++;
        Sent(item.Mesh.TriangleCount);
    }

    void Sent(int triangles)
    {
        Triangles += triangles;
        sinceFlush += triangles;
        if (FlushTriangles <= 0 || sinceFlush < FlushTriangles) return;
        sinceFlush = 0;
        GlFlush.Now();
    }

    void PrepareLights(QualitySettings quality, float farClip)
    {
        var sun = LightPicker.ForPass(Light.Active, frustum, quality, camPos, farClip, MaxPassLights, passLights);
        sunDir = Vector3.Normalize(sun is not null ? sun.Transform.Forward : settings.defaultSunDirection);
        sunColor = sun is not null ? sun.color.ToVector3() * sun.intensity : new Vector3(1f, 0.96f, 0.88f);
    }

    int ChooseLights(Vector3 centre, float radius) => Math.Min(QualitySettings.Current.Active.MaxLights, LightPicker.ForDraw(passLights, centre, radius, chosen));

    /// <summary>Brings a variant's uniforms up to date for this pass, material and light choice.</summary>
    void Prepare(LitProgram p, Material m, int lightCount)
    {
        if (p.FrameStamp != pass)
        {
            p.FrameStamp = pass;
            p.LastMaterial = null;
            p.LastLightSet = -1;
            SetPassUniforms(p);
        }
        if (p.Lights > 0)
        {
            // Which lights, packed with the pass: an unchanged choice is not uploaded again.
            long set = lightCount;
            for (int i = 0; i < lightCount; i++) set = set * 64 + chosen[i] + 1;
            if (set != p.LastLightSet)
            {
                p.LastLightSet = set;
                SetLights(p, lightCount);
            }
        }
        if (!ReferenceEquals(p.LastMaterial, m) || p.LastMaterialVersion != m.Version)
        {
            p.LastMaterial = m;
            p.LastMaterialVersion = m.Version;
            SetMaterialUniforms(p, m);
        }
    }

    void SetPassUniforms(LitProgram p)
    {
        var s = p.Shader;
        SetVec3(s, "viewPos", camPos);
        SetVec3(s, "sunDir", sunDir);
        SetVec3(s, "sunColor", sunColor);
        SetVec3(s, "ambient", settings.ambientColor.ToVector3());
        SetVec3(s, "skyTop", settings.skyTop.ToVector3());
        SetVec3(s, "skyHorizon", settings.skyHorizon.ToVector3());
        SetVec3(s, "groundColor", settings.groundColor.ToVector3());
        SetVec3(s, "fogColor", settings.fogColor.ToVector3());
        SetFloat(s, "fogDensity", settings.fog ? settings.fogDensity : 0f);
        if (grade is not null)
        {
            SetVec3(s, "grade", new Vector3(grade.Exposure, grade.Contrast, grade.Saturation));
            SetVec3(s, "vignette", new Vector3(1f / MathF.Max(1, camera!.PixelSize.X), 1f / MathF.Max(1, camera.PixelSize.Y), grade.Vignette));
        }
        if (shadowsThisFrame) Raylib.SetShaderValueMatrix(s, Loc(s, "lightVP"), Matrix4x4.Transpose(shadowMap.ViewProjection));
    }

    void SetLights(LitProgram p, int count)
    {
        for (int i = 0; i < p.Lights; i++)
        {
            if (i < count)
            {
                var l = passLights[chosen[i]];
                lightPosRange[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.range));
                lightColorType[i] = new Vector4(l.color.ToVector3() * l.intensity, l.type == LightType.Spot ? 1f : 0f);
                lightDirCone[i] = new Vector4(l.Transform.Forward, MathF.Cos(l.spotAngle * 0.5f * MathEx.Deg2Rad));
            }
            else
            {
                // An empty slot: no colour, so it adds nothing wherever it is.
                lightPosRange[i] = new Vector4(0, -1e6f, 0, 1f);
                lightColorType[i] = Vector4.Zero;
                lightDirCone[i] = new Vector4(0, 0, 1, 0);
            }
        }
        var s = p.Shader;
        Raylib.SetShaderValueV(s, Loc(s, "lightPosRange"), lightPosRange, ShaderUniformDataType.Vec4, p.Lights);
        Raylib.SetShaderValueV(s, Loc(s, "lightColorType"), lightColorType, ShaderUniformDataType.Vec4, p.Lights);
        Raylib.SetShaderValueV(s, Loc(s, "lightDirCone"), lightDirCone, ShaderUniformDataType.Vec4, p.Lights);
    }

    /// <summary>Draws shadow casters into the sun's depth map; false when there is no shadowing sun.</summary>
    bool RenderShadows(Camera camera)
    {
        Light? sun = null;
        foreach (var l in Light.Active)
            if (l.type == LightType.Directional && l.IsActiveAndEnabled && l.shadows) { sun = l; break; }
        if (sun is null || !shadowMap.Ensure()) return false;
        shadowMap.Place(camera.Transform.Position, camera.Transform.Forward, sun.Transform.Forward);
        var vp = shadowMap.ViewProjection;
        Camera.FrustumPlanes(vp, frustum);
        foreach (var list in shadowBatches.Values) list.Clear();
        shadowMap.Begin();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(vp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Only back faces go into the map, which keeps lit surfaces free of self-shadowing.
        Rlgl.SetCullFace(1);
        foreach (var r in MeshRenderer.Active)
        {
            if (!r.IsVisible || !r.castShadows || r.material!.IsTransparent) continue;
            var (centre, radius) = r.mesh!.BoundingSphere;
            var m = r.Transform.LocalToWorldMatrix;
            var worldCentre = Vector3.Transform(centre, m);
            float worldRadius = radius * MaxScale(r);
            if (!Camera.SphereVisible(frustum, worldCentre, worldRadius)) continue;
            // The same detail as the view draws, so shadows match what casts them.
            var mesh = r.MeshAt(MathF.Max(0f, Vector3.Distance(worldCentre, camera.Transform.Position) - worldRadius), QualitySettings.Current.Active.DetailScale);
            if (mesh is null || mesh.VertexCount == 0) continue;
            if (Batching && r.isStatic)
            {
                if (!shadowBatches.TryGetValue(mesh, out var list)) shadowBatches[mesh] = list = new List<Matrix4x4>();
                list.Add(Matrix4x4.Transpose(m));
                continue;
            }
            Raylib.DrawMesh(cache.Get(mesh), rlDepth, Matrix4x4.Transpose(m));
        }
        foreach (var (mesh, list) in shadowBatches)
        {
            if (list.Count == 0) continue;
            if (list.Count == 1) { Raylib.DrawMesh(cache.Get(mesh), rlDepth, list[0]); continue; }
            if (instanceBuffer.Length < list.Count) instanceBuffer = new Matrix4x4[Math.Max(list.Count, instanceBuffer.Length * 2)];
            list.CopyTo(instanceBuffer);
            Raylib.DrawMeshInstanced(cache.Get(mesh), rlDepthInstanced, instanceBuffer, list.Count);
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndMode3D();
        shadowMap.End();
        return true;
    }

    static float MaxScale(MeshRenderer r)
    {
        var s = r.Transform.LossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    void SetMaterialUniforms(LitProgram p, Material m)
    {
        var s = p.Shader;
        ColorF c1, c2 = ColorF.White, emission = ColorF.Black;
        float metal, smooth;
        Texture? main = null, decal = null;
        switch (m.Shader)
        {
            case ShaderKind.CarPaint:
                c1 = m.GetColor("_Color1"); c2 = m.GetColor("_Color2");
                metal = m.GetFloat("_Metalic"); smooth = m.GetFloat("_Smoothness");
                decal = m.GetTexture("_Decal");
                break;
            case ShaderKind.Glass:
                c1 = m.GetColor("_BaseColor"); metal = m.GetFloat("_Metallic"); smooth = m.GetFloat("_Smoothness");
                break;
            case ShaderKind.Emissive:
                c1 = ColorF.White; c2 = m.GetColor("_Color"); emission = m.GetColor("_EmissionColor");
                metal = 0; smooth = 0.5f;
                break;
            case ShaderKind.Neon:
                c1 = m.GetColor("_Color"); metal = m.GetFloat("_Intensity"); smooth = 0;
                break;
            default:
                c1 = m.GetColor("_Color"); metal = m.GetFloat("_Metallic"); smooth = m.GetFloat("_Smoothness");
                main = m.GetTexture("_MainTex");
                break;
        }
        SetVec4(s, "color1", c1.ToVector4());
        SetVec4(s, "color2", c2.ToVector4());
        SetVec4(s, "emission", emission.ToVector4());
        SetFloat(s, "metallic", metal);
        SetFloat(s, "smoothness", smooth);
        SetInt(s, "hasDecal", decal is null ? 0 : 1);
        SetVec4(s, "decalColor", m.GetColor("_DecalColor").ToVector4());
        var rl = p.RlMaterial;
        rl.Maps[0].Texture = cache.Get(main);
        rl.Maps[0].Color = Raylib_cs.Color.White;
        rl.Maps[1].Texture = decal is null ? cache.White : cache.Get(decal);
        rl.Maps[2].Texture = shadowsThisFrame ? shadowMap.Depth : cache.White;
    }

    /// <summary>
    /// The sky and the far ground as a screen grid at the far end of the depth range, drawn after
    /// the opaque meshes so the depth test leaves out every pixel they cover. Its vertex colours
    /// carry the pass's grading and darkened corners; the sun's glow sits on it.
    /// </summary>
    void DrawSky(Camera camera, ScreenInfo screen)
    {
        // Where the horizon crosses the screen for this camera pitch (0 top … 1 bottom).
        var fwd = camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        var vp = camera.WorldToViewportPoint(camera.Transform.Position + flat * camera.farClipPlane * 0.5f);
        float horizon = Math.Clamp(vp.Z > 0 ? 1f - vp.Y : (fwd.Y > 0 ? 1f : 0f), 0f, 1f);
        var ground = Graded(settings.fog ? settings.fogColor : settings.groundColor);
        var top = Graded(settings.skyTop);
        var horizonColor = Graded(settings.skyHorizon);
        var belowHorizon = ColorF.Lerp(horizonColor, ground, 0.5f);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        const int columns = 8, rowsAbove = 4, rowsBelow = 3;
        Span<float> rows = stackalloc float[rowsAbove + rowsBelow + 1];
        for (int i = 0; i <= rowsAbove; i++) rows[i] = horizon * i / rowsAbove;
        for (int i = 1; i <= rowsBelow; i++) rows[rowsAbove + i] = horizon + (1f - horizon) * i / rowsBelow;
        ColorF At(int row, float y, float x)
        {
            // The upper band fades from the top colour to the horizon, the lower from the horizon haze to the ground.
            var c = row < rowsAbove || (row == rowsAbove && horizon >= 1f)
                ? ColorF.Lerp(top, horizonColor, horizon > 0 ? y / horizon : 1f)
                : ColorF.Lerp(belowHorizon, ground, horizon < 1f ? (y - horizon) / (1f - horizon) : 0f);
            return c * Vignette(x, y);
        }
        Rlgl.Begin(DrawMode.Quads);
        for (int r = 0; r < rows.Length - 1; r++)
        {
            float y0 = rows[r], y1 = rows[r + 1];
            if (y1 <= y0) continue;
            // A band's lower edge takes the colour of its own band, so the horizon stays a clean edge.
            for (int cIdx = 0; cIdx < columns; cIdx++)
            {
                float x0 = cIdx / (float)columns, x1 = (cIdx + 1) / (float)columns;
                SkyVertex(x0, y0, At(r, y0, x0));
                SkyVertex(x0, y1, At(r, y1, x0));
                SkyVertex(x1, y1, At(r, y1, x1));
                SkyVertex(x1, y0, At(r, y0, x1));
            }
        }
        Rlgl.End();

        Light? sun = null;
        foreach (var l in Light.Active)
            if (l.type == LightType.Directional && l.IsActiveAndEnabled) { sun = l; break; }
        var toSun = sun?.Transform.Forward ?? settings.defaultSunDirection;
        var sp = camera.WorldToViewportPoint(camera.Transform.Position - Vector3.Normalize(toSun) * camera.farClipPlane * 0.5f);
        if (sp.Z > 0)
        {
            var c = new Vector2(sp.X, 1f - sp.Y);
            float r = 0.05f;
            SunDisc(c, r * 6, new ColorF(1f, 0.94f, 0.78f, 70 / 255f), screen);
            SunDisc(c, r, new ColorF(1f, 0.99f, 0.92f, 1f), screen);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A soft disc on the sky: centre colour fading to clear at the rim (radius in screen heights).</summary>
    void SunDisc(Vector2 centre, float radius, ColorF color, ScreenInfo screen)
    {
        const int sides = 24;
        float rx = radius * screen.Height / MathF.Max(1, screen.Width);
        var rim = color.WithAlpha(0f);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            SkyVertex(centre.X, centre.Y, color);
            SkyVertex(centre.X + MathF.Cos(a1) * rx, centre.Y + MathF.Sin(a1) * radius, rim);
            SkyVertex(centre.X + MathF.Cos(a0) * rx, centre.Y + MathF.Sin(a0) * radius, rim);
        }
        Rlgl.End();
    }

    /// <summary>The corner darkening of the pass at a screen point (0..1 from the top left).</summary>
    float Vignette(float x, float y)
    {
        if (grade is null || grade.Vignette <= 0) return 1f;
        float dx = x - 0.5f, dy = y - 0.5f;
        return 1f - grade.Vignette * (dx * dx + dy * dy) * 2.2f;
    }

    /// <summary>A vertex at a screen point (0..1 from the top left) just in front of the far plane.</summary>
    static void SkyVertex(float x, float y, ColorF color)
    {
        var c = color.ToRaylib();
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(x * 2f - 1f, 1f - y * 2f, 1f - 1e-6f);
    }

    /// <summary>A colour as the pass's inline grading leaves it (the same sums as the full-screen pass).</summary>
    ColorF Graded(ColorF c)
    {
        if (grade is null) return c;
        var g = c.ToVector3() * grade.Exposure;
        float luma = Vector3.Dot(g, new Vector3(0.299f, 0.587f, 0.114f));
        g = Vector3.Lerp(new Vector3(luma), g, grade.Saturation);
        g = Vector3.Clamp((g - new Vector3(0.5f)) * grade.Contrast + new Vector3(0.5f), Vector3.Zero, Vector3.One);
        return new ColorF(g.X, g.Y, g.Z, c.A);
    }

    void DrawContactShadows(List<MeshRenderer> shadows)
    {
        if (shadows.Count == 0) return;
        var tex = cache.SoftSpot;
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var r in shadows)
        {
            var (min, max) = r.mesh!.Bounds();
            var m = r.Transform.LocalToWorldMatrix;
            var center = Vector3.Transform((min + max) / 2, m);
            var bottom = Vector3.Transform(new Vector3((min.X + max.X) / 2, min.Y, (min.Z + max.Z) / 2), m);
            var ex = Vector3.TransformNormal(new Vector3((max.X - min.X) * 0.75f, 0, 0), m);
            var ez = Vector3.TransformNormal(new Vector3(0, 0, (max.Z - min.Z) * 0.75f), m);
            ex.Y = 0; ez.Y = 0;
            var p = new Vector3(center.X, bottom.Y + 0.02f, center.Z);
            Rlgl.Color4ub(0, 0, 0, 150);
            Vertex(p - ex - ez, 0, 0);
            Vertex(p - ex + ez, 0, 1);
            Vertex(p + ex + ez, 1, 1);
            Vertex(p + ex - ez, 1, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    void DrawParticles(Camera camera)
    {
        var emitters = ParticleEmitter.Active;
        if (emitters.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var tex = cache.SoftSpot;
        foreach (var e in emitters)
        {
            if (e.ParticleCount == 0) continue;
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(e.additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (var p in e.Particles)
            {
                var (size, color) = e.Look(p);
                var c = color.ToRaylib();
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var r = right * size * 0.5f;
                var u = up * size * 0.5f;
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
                Vertex(p.Position - r + u, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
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

    void DrawPost(PostProcessProfile profile, ScreenInfo screen)
    {
        var post = profile.Bloom > 0 ? postBloom : this.post;
        SetVec2(post, "texel", new Vector2(1f / screen.Width, 1f / screen.Height));
        SetFloat(post, "exposure", profile.Exposure);
        SetFloat(post, "contrast", profile.Contrast);
        SetFloat(post, "saturation", profile.Saturation);
        SetFloat(post, "vignette", profile.Vignette);
        SetFloat(post, "bloom", profile.Bloom);
        SetFloat(post, "bloomThreshold", profile.BloomThreshold);
        Raylib.BeginShaderMode(post);
        var t = sceneTarget!.target.Texture;
        // Render targets are stored bottom-up.
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    // Uniform lookups go to the driver; ask once per shader and name. Per renderer, because the
    // driver may hand a freed program's id to a new one.
    readonly Dictionary<(uint, string), int> locations = new();

    int Loc(Raylib_cs.Shader s, string name)
    {
        if (locations.TryGetValue((s.Id, name), out int l)) return l;
        l = Raylib.GetShaderLocation(s, name);
        locations[(s.Id, name)] = l;
        return l;
    }

    void SetVec2(Raylib_cs.Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec2);
    void SetVec3(Raylib_cs.Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec3);
    void SetVec4(Raylib_cs.Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec4);
    void SetFloat(Raylib_cs.Shader s, string name, float v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Float);
    void SetInt(Raylib_cs.Shader s, string name, int v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Int);

    public void Dispose()
    {
        cache.Dispose();
        sceneTarget?.Dispose();
        shadowMap.Dispose();
        if (ready && Raylib.IsWindowReady())
        {
            foreach (var p in programs.Values) p.Unload();
            Raylib.UnloadShader(post);
            Raylib.UnloadShader(postBloom);
            Raylib.UnloadShader(depth);
            Raylib.UnloadShader(depthInstanced);
        }
        programs.Clear();
        locations.Clear();
    }
}
