namespace Torqueline.Engine.Rendering;

/// <summary>Settings of the full-screen pass after the 3D view (quality presets, glow).</summary>
public sealed record PostProcessProfile(string Name)
{
    public float Exposure { get; init; } = 1f;
    public float Contrast { get; init; } = 1f;
    public float Saturation { get; init; } = 1f;
    public float Vignette { get; init; }
    /// <summary>0 turns the glow off.</summary>
    public float Bloom { get; init; }
    public float BloomThreshold { get; init; } = 0.8f;
}
