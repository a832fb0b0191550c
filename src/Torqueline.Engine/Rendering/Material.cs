/*
 * Stores a material as four tables of named values, one per value type, on top of a shader kind.
 * Setters write a table and raise Version, which lets users of the material notice a change
 * without comparing values. Getters fall back to defaults that can depend on the current shader
 * kind, and MainColor picks its property name the same way. The static factories build a material
 * and store its main values explicitly.
 */
using System.Numerics;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// Named shader properties (colours, floats, textures, vectors) over one of our shaders. The names
/// the game uses ("_Color1", "_Metalic", "_BaseColor"…) are uniforms of that shader; reading a
/// property that was never set gives the shader's default.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Names are case-sensitive, and each value type has its own table, so a float and a colour may
    /// share a name without clashing.
    /// </summary>
    readonly Dictionary<string, ColorF> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Standard, string name = "Material")
    {
        Shader = shader;
        Name = name;
    }

    public string Name { get; set; }
    /// <summary>
    /// Assigning another kind redirects MainColor and the shader-dependent defaults; values already
    /// stored stay under their old names.
    /// </summary>
    public ShaderKind Shader { get; set; }

    /// <summary>Bumped on every change, so instancing batches can tell materials apart cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>Drawn after opaque geometry with blending (glass, particles).</summary>
    public bool IsTransparent => Shader == ShaderKind.Glass || MainColor.A < 0.999f;

    /// <summary>The property that tints this shader: "_Color1", "_BaseColor", "_EmissionColor" or "_Color".</summary>
    public string MainColorName => Shader switch
    {
        ShaderKind.CarPaint => "_Color1",
        ShaderKind.Glass => "_BaseColor",
        ShaderKind.Emissive => "_EmissionColor",
        _ => "_Color",
    };

    /// <summary>
    /// The name is resolved on each access: the same assignment writes "_Color1" on car paint and
    /// "_BaseColor" on glass. Its alpha also feeds IsTransparent.
    /// </summary>
    public ColorF MainColor
    {
        get => GetColor(MainColorName);
        set => SetColor(MainColorName, value);
    }

    /// <summary>
    /// Version rises even when the new value equals the old one, so avoid setting unchanged values
    /// in a hot loop.
    /// </summary>
    public void SetColor(string name, ColorF value) { colors[name] = value; Version++; }
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public void SetTexture(string name, Texture? value) { textures[name] = value; Version++; }
    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }

    /// <summary>
    /// A default is computed on each read and not stored, so an unset property keeps following the
    /// shader kind.
    /// </summary>
    public ColorF GetColor(string name) => colors.TryGetValue(name, out var c) ? c : DefaultColor(name);
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : DefaultFloat(name);
    /// <summary>
    /// A texture set to null reads the same as one never set; HasProperty can tell them apart for
    /// names the shader does not list.
    /// </summary>
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>
    /// True for a name the shader reads, even if unset, and for a name that was set, even if the
    /// shader ignores it.
    /// </summary>
    public bool HasProperty(string name) => ShaderProperties(Shader).Contains(name)
        || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name) || vectors.ContainsKey(name);

    /// <summary>A separate copy (renderers that tint one car keep the shared material untouched).</summary>
    public Material Clone()
    {
        // Fills the tables directly, so the copy starts at Version 0. Textures are shared by
        // reference: later property changes stay separate, but edits to a Texture's pixels show in
        // both.
        var m = new Material(Shader, Name);
        foreach (var (k, v) in colors) m.colors[k] = v;
        foreach (var (k, v) in floats) m.floats[k] = v;
        foreach (var (k, v) in textures) m.textures[k] = v;
        foreach (var (k, v) in vectors) m.vectors[k] = v;
        return m;
    }

    /// <summary>The properties each shader reads.</summary>
    public static IReadOnlyCollection<string> ShaderProperties(ShaderKind kind) => kind switch
    {
        ShaderKind.CarPaint => new[] { "_Color1", "_Color2", "_Metalic", "_Smoothness", "_Decal", "_DecalColor" },
        ShaderKind.Glass => new[] { "_BaseColor", "_Metallic", "_Smoothness" },
        ShaderKind.Emissive => new[] { "_EmissionColor", "_Color" },
        ShaderKind.Neon => new[] { "_Color", "_Intensity" },
        ShaderKind.Unlit => new[] { "_Color", "_MainTex" },
        _ => new[] { "_Color", "_MainTex", "_Metallic", "_Smoothness" },
    };

    /// <summary>
    /// An unset "_Color2" follows "_Color1", giving single-tone paint: with "_Color1" red, both
    /// read red. If neither is set, the lookup ends at white after one step. "_EmissionColor" is
    /// black outside the Emissive kind.
    /// </summary>
    ColorF DefaultColor(string name) => name switch
    {
        "_Color2" => GetColor("_Color1"),
        "_BaseColor" => new ColorF(0.6f, 0.7f, 0.8f, 0.35f),
        "_EmissionColor" => Shader == ShaderKind.Emissive ? new ColorF(1f, 0.95f, 0.8f) : ColorF.Black,
        "_DecalColor" => ColorF.White,
        _ => ColorF.White,
    };

    /// <summary>
    /// "_Metalic" (car paint) and "_Metallic" (standard and glass) are different keys with
    /// different defaults, so the spelling matters. Names not listed give 0.
    /// </summary>
    float DefaultFloat(string name) => name switch
    {
        "_Metalic" => 0.6f,
        "_Metallic" => Shader == ShaderKind.Glass ? 0.1f : 0f,
        "_Smoothness" => Shader switch { ShaderKind.CarPaint => 0.8f, ShaderKind.Glass => 0.95f, _ => 0.3f },
        "_Intensity" => 2f,
        _ => 0f,
    };

    // Ready-made materials for the kinds the game uses.

    public static Material Standard(ColorF color, float smoothness = 0.3f, float metallic = 0f)
    {
        // Stored values outlive a change of kind: smoothness 0.3 set here stays 0.3 if Shader
        // becomes Glass, where an unset one would read 0.95.
        var m = new Material(ShaderKind.Standard, "Standard");
        m.SetColor("_Color", color);
        m.SetFloat("_Smoothness", smoothness);
        m.SetFloat("_Metallic", metallic);
        return m;
    }

    public static Material Unlit(ColorF color)
    {
        // "_MainTex" stays unset, so GetTexture returns null for it.
        var m = new Material(ShaderKind.Unlit, "Unlit");
        m.SetColor("_Color", color);
        return m;
    }

    public static Material CarPaint(ColorF color1, ColorF color2, float metalic = 0.6f, float smoothness = 0.8f)
    {
        // The parameter defaults repeat those in DefaultFloat, so change both together.
        var m = new Material(ShaderKind.CarPaint, "CarPaint");
        m.SetColor("_Color1", color1);
        m.SetColor("_Color2", color2);
        m.SetFloat("_Metalic", metalic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    public static Material Glass(ColorF baseColor, float metallic = 0.1f, float smoothness = 0.95f)
    {
        // Counts as transparent whatever the alpha of baseColor, because IsTransparent tests the
        // kind first.
        var m = new Material(ShaderKind.Glass, "Glass");
        m.SetColor("_BaseColor", baseColor);
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    public static Material Emissive(ColorF emission)
    {
        // The emission is this kind's main colour, so an alpha below 0.999 moves the material to
        // the transparent group.
        var m = new Material(ShaderKind.Emissive, "Emissive");
        m.SetColor("_EmissionColor", emission);
        return m;
    }

    public static Material Neon(ColorF color, float intensity = 2f)
    {
        // The default of 2 matches the one DefaultFloat gives for "_Intensity".
        var m = new Material(ShaderKind.Neon, "Neon");
        m.SetColor("_Color", color);
        m.SetFloat("_Intensity", intensity);
        return m;
    }
}
