namespace Torqueline.Engine.Rendering;

/// <summary>Which of our shaders a material draws with.</summary>
public enum ShaderKind
{
    Standard,
    Unlit,
    CarPaint,
    Glass,
    Emissive,
    Neon,
}
