using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// One compiled variant of the lit shader: a material kind, a number of local light slots (lit per
/// pixel or, cheaper, per vertex), the
/// sun's shadow map on or off, inline colour grading on or off, single or instanced. Variants are
/// compiled on first use; each remembers what was last uploaded to it so unchanged uniforms are
/// not sent again.
/// </summary>
internal sealed class LitProgram
{
    /// <summary>Local light slot counts a variant is compiled with; a draw takes the smallest that fits.</summary>
    public static readonly int[] LightSlots = { 0, 1, 2, 4, 8 };

    public LitProgram(int kind, int lights, bool vertexLights, bool shadows, bool grade, bool instanced, string vertex, string fragment)
    {
        Kind = kind;
        Lights = lights;
        string defines = $"#version 330\n#define KIND {kind}\n#define LIGHTS {lights}\n#define VERTEX_LIGHTS {(vertexLights ? 1 : 0)}\n#define SHADOWS {(shadows ? 1 : 0)}\n#define SHADOW_SIZE {ShadowMap.Size}.0\n#define GRADE {(grade ? 1 : 0)}\n"
            + (instanced ? "#define INSTANCED\n" : "");
        Shader = Raylib.LoadShaderFromMemory(vertex.Replace("#version 330\n", defines), fragment.Replace("#version 330\n", defines));
        unsafe
        {
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            // Material map 2 carries the shadow map, map 1 the decal.
            Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "texture2");
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "texture1");
        }
        RlMaterial = Raylib.LoadMaterialDefault();
        RlMaterial.Shader = Shader;
    }

    public int Kind { get; }
    public int Lights { get; }
    public Raylib_cs.Shader Shader;
    public Raylib_cs.Material RlMaterial;

    /// <summary>The frame whose shared uniforms (camera, sun, sky, fog) this variant holds.</summary>
    public long FrameStamp = -1;
    public Material? LastMaterial;
    public int LastMaterialVersion = -1;
    /// <summary>Identity of the light set last uploaded (changes whenever the chosen lights do).</summary>
    public long LastLightSet = -1;

    /// <summary>Key of a variant in the renderer's table.</summary>
    public static int Key(int kind, int lights, bool vertexLights, bool shadows, bool grade, bool instanced) =>
        kind | lights << 4 | (shadows ? 1 << 8 : 0) | (grade ? 1 << 9 : 0) | (instanced ? 1 << 10 : 0) | (vertexLights ? 1 << 11 : 0);

    /// <summary>The fewest slots that hold <paramref name="count"/> lights.</summary>
    public static int SlotsFor(int count)
    {
        foreach (var n in LightSlots)
            if (n >= count) return n;
        return LightSlots[^1];
    }

    public static int KindOf(ShaderKind kind) => kind switch
    {
        ShaderKind.Unlit => 1,
        ShaderKind.CarPaint => 2,
        ShaderKind.Glass => 3,
        ShaderKind.Emissive => 4,
        ShaderKind.Neon => 5,
        _ => 0,
    };

    /// <summary>Unlit and neon materials are not shaded, so they take no local lights.</summary>
    public static bool TakesLights(int kind) => kind is not (1 or 5);

    public void Unload()
    {
        if (Raylib.IsWindowReady()) Raylib.UnloadShader(Shader);
    }
}
