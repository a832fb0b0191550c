using System.Numerics;
using Raylib_cs;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// Uniform lookups go to the driver: ask once per shader and name. One per owner of the shaders,
/// cleared when they are reloaded, because the driver may hand a freed program's id to a new one.
/// </summary>
internal sealed class ShaderUniforms
{
    readonly Dictionary<(uint, string), int> locations = new();

    public int Loc(Raylib_cs.Shader s, string name)
    {
        if (locations.TryGetValue((s.Id, name), out int l)) return l;
        l = Raylib.GetShaderLocation(s, name);
        locations[(s.Id, name)] = l;
        return l;
    }

    public void Set(Raylib_cs.Shader s, string name, float v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Float);
    public void Set(Raylib_cs.Shader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec2);
    public void Set(Raylib_cs.Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec3);
    public void Set(Raylib_cs.Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Loc(s, name), v, ShaderUniformDataType.Vec4);

    public void Clear() => locations.Clear();
}
