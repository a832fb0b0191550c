using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// The window's frame: sky and the 3D view of the main camera (opaque meshes, static props
/// instanced per mesh and material, contact shadows, glass, particles), the post-processing pass,
/// then UI canvases, then overlays. Only the window host installs it, so headless runs never draw.
/// </summary>
public sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
{
    readonly GpuCache cache = new();
    Raylib_cs.Shader lit, litInstanced, post, depth, depthInstanced;
    Raylib_cs.Material rlMaterial, rlMaterialInstanced, rlDepth, rlDepthInstanced;
    readonly ShadowMap shadowMap = new();
    bool shadowsThisFrame;
    bool ready;
    RenderTexture? sceneTarget;
    readonly Dictionary<(MeshData, Material), List<Matrix4x4>> batches = new();
    readonly List<MeshRenderer> transparent = new();
    Matrix4x4[] instanceBuffer = new Matrix4x4[256];

    /// <summary>Static props sharing mesh and material are drawn with one instanced call.</summary>
    public bool Batching { get; set; } = true;

    public ColorF ClearColor { get; set; } = new(0.05f, 0.055f, 0.08f);

    /// <summary>Renderers skipped in the last frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Draw calls issued for meshes in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void Render(World world)
    {
        EnsureReady();
        cache.NextFrame();
        DrawCalls = 0;
        var screen = new ScreenInfo(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ClearBackground(ClearColor.ToRaylib());

        var camera = Camera.Main;
        shadowsThisFrame = camera is not null && RenderShadows(world, camera);

        foreach (var texCam in Camera.TextureCameras)
        {
            var rt = texCam.targetTexture!;
            rt.Ensure();
            texCam.PixelSize = new Vector2(rt.Width, rt.Height);
            Raylib.BeginTextureMode(rt.target);
            Raylib.ClearBackground(texCam.backgroundColor.ToRaylib());
            DrawWorld(world, texCam, new ScreenInfo(rt.Width, rt.Height));
            Raylib.EndTextureMode();
        }

        if (camera is not null)
        {
            camera.PixelSize = new Vector2(screen.Width, screen.Height);
            var quality = QualitySettings.Current.Active;
            var profile = quality.PostProcessing ? world.FindObjectOfType<PostProcessVolume>()?.Active : null;
            if (profile is not null && !quality.Bloom && profile.Bloom > 0) profile = profile with { Bloom = 0 };
            if (profile is not null)
            {
                sceneTarget ??= new RenderTexture(screen.Width, screen.Height);
                sceneTarget.Ensure(screen.Width, screen.Height);
                Raylib.BeginTextureMode(sceneTarget.target);
                Raylib.ClearBackground(camera.backgroundColor.ToRaylib());
                DrawWorld(world, camera, screen);
                Raylib.EndTextureMode();
                DrawPost(profile, screen);
            }
            else DrawWorld(world, camera, screen);
        }

        var canvases = world.FindObjectsOfType<Canvas>();
        canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in canvases) c.Draw(screen);

        var drawers = world.FindObjectsOfType<IOverlayDrawer>();
        drawers.Sort((a, b) => a.OverlayOrder.CompareTo(b.OverlayOrder));
        foreach (var d in drawers) d.DrawOverlay(screen);
    }

    void EnsureReady()
    {
        if (ready) return;
        ready = true;
        lit = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.Fragment);
        litInstanced = Raylib.LoadShaderFromMemory(ShaderSource.Vertex.Replace("#version 330", "#version 330\n#define INSTANCED"), ShaderSource.Fragment);
        litInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(litInstanced, "instanceTransform");
        post = Raylib.LoadShaderFromMemory(null, ShaderSource.PostFragment);
        rlMaterial = Raylib.LoadMaterialDefault();
        rlMaterial.Shader = lit;
        rlMaterialInstanced = Raylib.LoadMaterialDefault();
        rlMaterialInstanced.Shader = litInstanced;
        // Material map 2 carries the shadow map; both lit programs read it from unit 2.
        foreach (var sh in new[] { lit, litInstanced })
        {
            sh.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(sh, "texture2");
            sh.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(sh, "texture1");
        }
        depth = Raylib.LoadShaderFromMemory(ShaderSource.Vertex, ShaderSource.DepthFragment);
        depthInstanced = Raylib.LoadShaderFromMemory(ShaderSource.Vertex.Replace("#version 330", "#version 330\n#define INSTANCED"), ShaderSource.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        rlDepth = Raylib.LoadMaterialDefault();
        rlDepth.Shader = depth;
        rlDepthInstanced = Raylib.LoadMaterialDefault();
        rlDepthInstanced.Shader = depthInstanced;
    }

    void DrawWorld(World world, Camera camera, ScreenInfo screen)
    {
        var settings = RenderSettings.Current;
        DrawSky(camera, settings, screen);

        var view = camera.ViewMatrix;
        var proj = camera.ProjectionMatrix;
        var camPos = camera.Transform.Position;

        // A stand-in 3D mode pushes the matrix stack; our own matrices replace its contents.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The left-handed world keeps +X on the right, so front faces reach the screen clockwise.
        Rlgl.SetCullFace(0);

        lastMaterial = default;
        SetFrameUniforms(lit, settings, camPos);
        SetFrameUniforms(litInstanced, settings, camPos);

        transparent.Clear();
        foreach (var list in batches.Values) list.Clear();
        var renderers = world.FindObjectsOfType<MeshRenderer>();
        var shadows = new List<MeshRenderer>();
        var frustum = Camera.FrustumPlanes(view * proj);
        var qualitySettings = QualitySettings.Current;
        var quality = qualitySettings.Active;
        Culled = 0;
        foreach (var r in renderers)
        {
            if (!r.IsVisible) continue;
            var (centre, radius) = r.mesh!.BoundingSphere;
            var world4 = r.Transform.LocalToWorldMatrix;
            var s = r.Transform.LossyScale;
            var worldCentre = Vector3.Transform(centre, world4);
            float worldRadius = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            if (!Camera.SphereVisible(frustum, worldCentre, worldRadius) || !qualitySettings.WithinDrawDistance(worldCentre, worldRadius, camPos, camera.farClipPlane))
            {
                Culled++;
                continue;
            }
            r.DrawnFrames++;
            if (r.material!.IsTransparent) { transparent.Add(r); continue; }
            if (r.castShadows && !r.isStatic && !shadowsThisFrame) shadows.Add(r);
            var model = world4;
            if (Batching && r.isStatic)
            {
                var key = (r.mesh!, r.material);
                if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<Matrix4x4>();
                list.Add(Matrix4x4.Transpose(model));
                continue;
            }
            DrawMesh(r.mesh!, r.material, model);
        }
        foreach (var ((mesh, material), list) in batches)
        {
            if (list.Count == 0) continue;
            if (instanceBuffer.Length < list.Count) instanceBuffer = new Matrix4x4[Math.Max(list.Count, instanceBuffer.Length * 2)];
            list.CopyTo(instanceBuffer);
            SetMaterialUniforms(litInstanced, material, ref rlMaterialInstanced);
            Raylib.DrawMeshInstanced(cache.Get(mesh), rlMaterialInstanced, instanceBuffer, list.Count);
            DrawCalls++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        if (quality.Shadows) DrawContactShadows(shadows);

        // Glass and other see-through surfaces, far to near, over the opaque scene.
        transparent.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, camPos).CompareTo(Vector3.DistanceSquared(a.Transform.Position, camPos)));
        Rlgl.DisableDepthMask();
        foreach (var r in transparent) DrawMesh(r.mesh!, r.material!, r.Transform.LocalToWorldMatrix);
        DrawParticles(world, camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>Draws shadow casters into the sun's depth map; false when there is no shadowing sun.</summary>
    bool RenderShadows(World world, Camera camera)
    {
        var sun = Light.Active.FirstOrDefault(l => l.type == LightType.Directional && l.IsActiveAndEnabled && l.shadows);
        if (sun is null || !shadowMap.Ensure()) return false;
        shadowMap.Place(camera.Transform.Position, camera.Transform.Forward, sun.Transform.Forward);
        var vp = shadowMap.ViewProjection;
        var planes = Camera.FrustumPlanes(vp);
        foreach (var list in batches.Values) list.Clear();
        shadowMap.Begin();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(vp));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // Only back faces go into the map, which keeps lit surfaces free of self-shadowing.
        Rlgl.SetCullFace(1);
        foreach (var r in world.FindObjectsOfType<MeshRenderer>())
        {
            if (!r.IsVisible || !r.castShadows || r.material!.IsTransparent) continue;
            var (centre, radius) = r.mesh!.BoundingSphere;
            var m = r.Transform.LocalToWorldMatrix;
            if (!Camera.SphereVisible(planes, Vector3.Transform(centre, m), radius * MaxScale(r))) continue;
            if (Batching && r.isStatic)
            {
                var key = (r.mesh!, r.material);
                if (!batches.TryGetValue(key, out var list)) batches[key] = list = new List<Matrix4x4>();
                list.Add(Matrix4x4.Transpose(m));
                continue;
            }
            Raylib.DrawMesh(cache.Get(r.mesh!), rlDepth, Matrix4x4.Transpose(m));
        }
        foreach (var ((mesh, _), list) in batches)
        {
            if (list.Count == 0) continue;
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

    void DrawMesh(MeshData mesh, Material material, Matrix4x4 model)
    {
        SetMaterialUniforms(lit, material, ref rlMaterial);
        Raylib.DrawMesh(cache.Get(mesh), rlMaterial, Matrix4x4.Transpose(model));
        DrawCalls++;
    }

    void SetFrameUniforms(Raylib_cs.Shader s, RenderSettings settings, Vector3 camPos)
    {
        var sun = Light.Active.FirstOrDefault(l => l.type == LightType.Directional && l.IsActiveAndEnabled);
        var sunDir = sun is not null ? sun.Transform.Forward : settings.defaultSunDirection;
        var sunColor = sun is not null ? sun.color.ToVector3() * sun.intensity : new Vector3(1f, 0.96f, 0.88f);
        SetVec3(s, "viewPos", camPos);
        SetVec3(s, "sunDir", Vector3.Normalize(sunDir));
        SetVec3(s, "sunColor", sunColor);
        SetVec3(s, "ambient", settings.ambientColor.ToVector3());
        SetVec3(s, "skyTop", settings.skyTop.ToVector3());
        SetVec3(s, "skyHorizon", settings.skyHorizon.ToVector3());
        SetVec3(s, "groundColor", settings.groundColor.ToVector3());
        SetVec3(s, "fogColor", settings.fogColor.ToVector3());
        SetFloat(s, "fogDensity", settings.fog ? settings.fogDensity : 0f);
        SetInt(s, "useShadows", shadowsThisFrame ? 1 : 0);
        if (shadowsThisFrame) Raylib.SetShaderValueMatrix(s, Loc(s, "lightVP"), Matrix4x4.Transpose(shadowMap.ViewProjection));

        var locals = Light.Active.Where(l => l.type != LightType.Directional && l.IsActiveAndEnabled)
            .OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, camPos)).Take(Light.MaxLocalLights).ToArray();
        var pr = new Vector4[Light.MaxLocalLights];
        var ct = new Vector4[Light.MaxLocalLights];
        var dc = new Vector4[Light.MaxLocalLights];
        for (int i = 0; i < locals.Length; i++)
        {
            var l = locals[i];
            pr[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.range));
            ct[i] = new Vector4(l.color.ToVector3() * l.intensity, l.type == LightType.Spot ? 1f : 0f);
            dc[i] = new Vector4(l.Transform.Forward, MathF.Cos(l.spotAngle * 0.5f * MathEx.Deg2Rad));
        }
        SetInt(s, "lightCount", locals.Length);
        Raylib.SetShaderValueV(s, Loc(s, "lightPosRange"), pr, ShaderUniformDataType.Vec4, pr.Length);
        Raylib.SetShaderValueV(s, Loc(s, "lightColorType"), ct, ShaderUniformDataType.Vec4, ct.Length);
        Raylib.SetShaderValueV(s, Loc(s, "lightDirCone"), dc, ShaderUniformDataType.Vec4, dc.Length);
    }

    (uint shader, Material? material, int version) lastMaterial;

    void SetMaterialUniforms(Raylib_cs.Shader s, Material m, ref Raylib_cs.Material rl)
    {
        // Runs of props with one material set their uniforms once.
        if (lastMaterial.shader == s.Id && ReferenceEquals(lastMaterial.material, m) && lastMaterial.version == m.Version) return;
        lastMaterial = (s.Id, m, m.Version);
        int kind = m.Shader switch
        {
            ShaderKind.Unlit => 1,
            ShaderKind.CarPaint => 2,
            ShaderKind.Glass => 3,
            ShaderKind.Emissive => 4,
            ShaderKind.Neon => 5,
            _ => 0,
        };
        SetInt(s, "kind", kind);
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
        rl.Maps[0].Texture = cache.Get(main);
        rl.Maps[0].Color = Raylib_cs.Color.White;
        rl.Maps[1].Texture = decal is null ? cache.White : cache.Get(decal);
        rl.Maps[2].Texture = shadowsThisFrame ? shadowMap.Depth : cache.White;
    }

    void DrawSky(Camera camera, RenderSettings settings, ScreenInfo screen)
    {
        // Where the horizon crosses the screen for this camera pitch.
        var fwd = camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        var vp = camera.WorldToViewportPoint(camera.Transform.Position + flat * camera.farClipPlane * 0.5f);
        float horizon = vp.Z > 0 ? (1f - vp.Y) * screen.Height : (fwd.Y > 0 ? screen.Height : 0);
        int hy = (int)Math.Clamp(horizon, 0, screen.Height);
        var ground = settings.fog ? settings.fogColor : settings.groundColor;
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, screen.Width, hy, settings.skyTop.ToRaylib(), settings.skyHorizon.ToRaylib());
        if (hy < screen.Height) Raylib.DrawRectangleGradientV(0, hy, screen.Width, screen.Height - hy, ColorF.Lerp(settings.skyHorizon, ground, 0.5f).ToRaylib(), ground.ToRaylib());

        var sun = Light.Active.FirstOrDefault(l => l.type == LightType.Directional && l.IsActiveAndEnabled);
        var sunDir = sun?.Transform.Forward ?? settings.defaultSunDirection;
        var sp = camera.WorldToViewportPoint(camera.Transform.Position - Vector3.Normalize(sunDir) * camera.farClipPlane * 0.5f);
        if (sp.Z > 0)
        {
            var c = new Vector2(sp.X * screen.Width, (1f - sp.Y) * screen.Height);
            float r = screen.Height * 0.05f;
            Raylib.DrawCircleGradient((int)c.X, (int)c.Y, r * 6, new Raylib_cs.Color(255, 240, 200, 70), new Raylib_cs.Color(255, 240, 200, 0));
            Raylib.DrawCircleGradient((int)c.X, (int)c.Y, r, new Raylib_cs.Color(255, 252, 235, 255), new Raylib_cs.Color(255, 240, 200, 0));
        }
        Rlgl.DrawRenderBatchActive();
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

    void DrawParticles(World world, Camera camera)
    {
        var emitters = world.FindObjectsOfType<ParticleEmitter>();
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

    void DrawPost(PostProcessProfile profile, ScreenInfo screen)
    {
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

    static readonly Dictionary<(uint, string), int> locations = new();

    // Uniform lookups go to the driver; ask once per shader and name.
    static int Loc(Raylib_cs.Shader s, string name)
    {
        if (locations.TryGetValue((s.Id, name), out int l)) return l;
        l = Raylib.GetShaderLocation(s, name);
        locations[(s.Id, name)] = l;
        return l;
    }

    static void SetVec2(Raylib_cs.Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec2);
    static void SetVec3(Raylib_cs.Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec3);
    static void SetVec4(Raylib_cs.Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec4);
    static void SetFloat(Raylib_cs.Shader s, string name, float v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Float);
    static void SetInt(Raylib_cs.Shader s, string name, int v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Int);

    public void Dispose()
    {
        cache.Dispose();
        sceneTarget?.Dispose();
        shadowMap.Dispose();
        if (ready && Raylib.IsWindowReady())
        {
            Raylib.UnloadShader(lit);
            Raylib.UnloadShader(litInstanced);
            Raylib.UnloadShader(post);
            Raylib.UnloadShader(depth);
            Raylib.UnloadShader(depthInstanced);
        }
    }
}
