using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// One surface of a map as authored content: which object tags and terrain layers it covers and
/// the wheel effects the ground detection gives it (field names as the ground detection's surfaces).
/// </summary>
public sealed record SurfaceDef(string name, string[] tag, int[] terrainIndex)
{
    public ColorF SkidMarksColor { get; init; } = new(0.08f, 0.08f, 0.08f, 0.85f);
    public float alwaysSkidMarks { get; init; }
    public ColorF dustParticalColor { get; init; } = new(0.6f, 0.55f, 0.45f, 0.5f);
    public float dustMaxParticle { get; init; }
    public ColorF skidParticalColor { get; init; } = new(0.9f, 0.9f, 0.92f, 0.5f);
    public float skidMaxPaticle { get; init; } = 2.5f;
    public float skidMinPaticle { get; init; } = 0.6f;
    public float startSkidVal { get; init; } = 0.35f;
    public float skidSoundIntensity { get; init; } = 1f;
    public float dustSoundIntensity { get; init; }
    public float fSlip { get; init; } = 1f;
    public float fForce { get; init; } = 1f;
    public float drag { get; init; } = 0.01f;
}
