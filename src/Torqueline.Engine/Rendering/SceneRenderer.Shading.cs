// Lit shader variants and their uniforms (pass, lights, material), each uploaded only when it changed.
using System.Numerics;
using Raylib_cs;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Finds or builds the shader variant for a material and light count. The key covers each
    /// choice handed to the constructor apart from the shader sources, so a new choice must go into
    /// the key as well, or draws that differ in it would share one program.
    /// </summary>
    LitProgram Program(Material m, int lights, bool instanced)
    {
        int kind = LitProgram.KindOf(m.Shader);
        // Kinds that take no lights get 0 slots whatever the count, so the number of lights nearby
        // does not split them into more variants.
        int slots = LitProgram.TakesLights(kind) ? LitProgram.SlotsFor(lights) : 0;
        bool perVertex = !QualitySettings.Current.Active.PixelLights;
        int key = LitProgram.Key(kind, slots, perVertex, shadowsThisFrame, grade is not null, instanced);
        if (!programs.TryGetValue(key, out var p))
            programs[key] = p = new LitProgram(kind, slots, perVertex, shadowsThisFrame, grade is not null, instanced, ShaderSource.Vertex, ShaderSource.Fragment);
        return p;
    }

    /// <summary>
    /// Picks this pass's lights into passLights and sets the sun that SetPassUniforms uploads. It
    /// reads frustum and camPos, so both must already belong to the view being drawn, and it has to
    /// run before ChooseLights, which selects from passLights.
    /// </summary>
    void PrepareLights(QualitySettings quality, float farClip)
    {
        var sun = LightPicker.ForPass(Light.Active, frustum, quality, camPos, farClip, MaxPassLights, passLights);
        // With no sun in the scene, the direction comes from the settings and the colour is a
        // fixed warm white, so surfaces still get a main light.
        sunDir = Vector3.Normalize(sun is not null ? sun.Transform.Forward : settings.defaultSunDirection);
        sunColor = sun is not null ? sun.color.ToVector3() * sun.intensity : new Vector3(1f, 0.96f, 0.88f);
    }

    /// <summary>
    /// Selects the lights for one bounding sphere; chosen then holds indices into passLights. The
    /// count is capped by the quality level, 2 on Low for example. The next call reuses chosen, so
    /// Prepare must run for this draw first.
    /// </summary>
    int ChooseLights(Vector3 centre, float radius) => Math.Min(QualitySettings.Current.Active.MaxLights, LightPicker.ForDraw(passLights, centre, radius, chosen));

    /// <summary>Brings a variant's uniforms up to date for this pass, material and light choice.</summary>
    void Prepare(LitProgram p, Material m, int lightCount)
    {
        // Uniform values stay in a shader program between draws, so pass-wide ones are sent once
        // per pass. Clearing the material and setting the light set to -1, which no real choice
        // packs to, makes the two checks below upload again too.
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
            // Each index becomes one base-64 digit, with 1 added so that index 0 still counts. Two
            // lights with indices 0 and 3 give 2, then 2 * 64 + 1 = 129, then 129 * 64 + 4 = 8260.
            // The order matters: 3 and 0 give another number.
            for (int i = 0; i < lightCount; i++) set = set * 64 + chosen[i] + 1;
            if (set != p.LastLightSet)
            {
                p.LastLightSet = set;
                SetLights(p, lightCount);
            }
        }
        // The version is compared as well as the reference, so a material edited in place is
        // uploaded again.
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
        // Density 0 stands for no fog: the exponential falloff is then 1 at any distance, so no
        // separate shader switch is needed.
        SetFloat(s, "fogDensity", settings.fog ? settings.fogDensity : 0f);
        SetVec3(s, "studio", settings.studioLights.ToVector3());
        if (grade is not null)
        {
            SetVec3(s, "grade", new Vector3(grade.Exposure, grade.Contrast, grade.Saturation));
            // X and Y are the size of one pixel as a share of the view, 1/1920 for a width of
            // 1920. The floor of 1 avoids dividing by zero on an empty view.
            SetVec3(s, "vignette", new Vector3(1f / MathF.Max(1, camera!.PixelSize.X), 1f / MathF.Max(1, camera.PixelSize.Y), grade.Vignette));
        }
        // System.Numerics keeps translation in the last row and raylib in the last column, hence
        // the transpose.
        if (shadowsThisFrame) Raylib.SetShaderValueMatrix(s, Loc(s, "lightVP"), Matrix4x4.Transpose(shadowMap.ViewProjection));
    }

    /// <summary>
    /// Fills each slot the variant was compiled with, not just the used ones, because a slot left
    /// alone would keep the light of an earlier draw.
    /// </summary>
    void SetLights(LitProgram p, int count)
    {
        for (int i = 0; i < p.Lights; i++)
        {
            if (i < count)
            {
                var l = passLights[chosen[i]];
                lightPosRange[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.range));
                lightColorType[i] = new Vector4(l.color.ToVector3() * l.intensity, l.type == LightType.Spot ? 1f : 0f);
                // The cone is stored as the cosine of half the spot angle, to be compared with a
                // dot product: 60 degrees gives cos 30, about 0.866.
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

    /// <summary>
    /// Maps each shader kind's own properties onto one common set of uniforms. Values a kind lacks
    /// are still sent as defaults, since the program would otherwise keep those of the material
    /// before it.
    /// </summary>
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
                // Neon has no metalness, so its intensity travels in the metallic uniform.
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
        // This is a struct copy, but Maps is a pointer, so the writes below reach the program's
        // own material.
        var rl = p.RlMaterial;
        rl.Maps[0].Texture = cache.Get(main);
        rl.Maps[0].Color = Raylib_cs.Color.White;
        rl.Maps[1].Texture = decal is null ? cache.White : cache.Get(decal);
        // Map slot 2 carries the sun's depth map; white fills it in passes without shadows.
        rl.Maps[2].Texture = shadowsThisFrame ? shadowMap.Depth : cache.White;
    }

    readonly ShaderUniforms uniforms = new();

    int Loc(Raylib_cs.Shader s, string name) => uniforms.Loc(s, name);
    void SetVec2(Raylib_cs.Shader s, string name, Vector2 v) => uniforms.Set(s, name, v);
    void SetVec3(Raylib_cs.Shader s, string name, Vector3 v) => uniforms.Set(s, name, v);
    void SetVec4(Raylib_cs.Shader s, string name, Vector4 v) => uniforms.Set(s, name, v);
    void SetFloat(Raylib_cs.Shader s, string name, float v) => uniforms.Set(s, name, v);
    void SetInt(Raylib_cs.Shader s, string name, int v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Int);
}
