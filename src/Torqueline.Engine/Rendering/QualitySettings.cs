using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// The renderer's quality levels 0 (low) to 2 (high): contact shadows, post-processing, how far
/// meshes are drawn, how far small parts keep their full detail, how many particles emitters make, whether lamps light per pixel or per
/// vertex and how many of them reach one mesh, and the height the 3D view aims for.
/// </summary>
public sealed class QualitySettings
{
    public const int Low = 0, Medium = 1, High = 2;

    /// <param name="DetailScale">How far, against a renderer's own far distance, its full mesh is drawn.</param>
    public sealed record Preset(string Name, bool Shadows, bool PostProcessing, float DrawDistance, float ParticleFraction, bool Bloom, bool PixelLights, int MaxLights, float DetailScale);

    /// <summary>The presets by level.</summary>
    public static readonly IReadOnlyList<Preset> Presets = new[]
    {
        new Preset("Low", Shadows: false, PostProcessing: false, DrawDistance: 220f, ParticleFraction: 0.35f, Bloom: false, PixelLights: false, MaxLights: 2, DetailScale: 0.6f),
        new Preset("Medium", Shadows: true, PostProcessing: true, DrawDistance: 450f, ParticleFraction: 0.65f, Bloom: false, PixelLights: false, MaxLights: 4, DetailScale: 1f),
        new Preset("High", Shadows: true, PostProcessing: true, DrawDistance: 1000f, ParticleFraction: 1f, Bloom: true, PixelLights: true, MaxLights: Light.MaxLocalLights, DetailScale: 1.6f),
    };

    int level = High;

    public static QualitySettings Current
    {
        get
        {
            var w = World.TryCurrent;
            return w is null ? fallback : w.Services.GetOrAdd(static () => new QualitySettings());
        }
    }

    static readonly QualitySettings fallback = new();

    public int Level => level;
    public Preset Active => Presets[level];

    /// <summary>The height in pixels the game asked the 3D view to aim for at this level (0: the screen's).</summary>
    public int TargetHeight { get; set; }

    /// <summary>Switches to a level; values outside 0..2 are clamped.</summary>
    public void SetQualityLevel(int value) => level = Math.Clamp(value, Low, High);

    /// <summary>Whether a bounding sphere is near enough to the camera to be drawn at this level (never beyond the far plane).</summary>
    public bool WithinDrawDistance(Vector3 centre, float radius, Vector3 camera, float farClip) =>
        Vector3.Distance(centre, camera) - radius <= MathF.Min(Active.DrawDistance, farClip);

    /// <summary>Particles an emitter may make at this level from what it asks for (at least one when it asks for any).</summary>
    public int ScaleParticles(int count) => count <= 0 ? 0 : Math.Max(1, (int)MathF.Round(count * Active.ParticleFraction));
}
