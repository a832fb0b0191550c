using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>Per-world look of the 3D view: sky gradient, ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    public ColorF skyTop = new(0.18f, 0.36f, 0.72f);
    public ColorF skyHorizon = new(0.72f, 0.82f, 0.92f);
    public ColorF groundColor = new(0.25f, 0.24f, 0.22f);
    public ColorF ambientColor = new(0.35f, 0.38f, 0.45f);
    public bool fog = true;
    public ColorF fogColor = new(0.70f, 0.78f, 0.88f);
    /// <summary>Exponential-squared fog density per metre.</summary>
    public float fogDensity = 0.004f;
    /// <summary>
    /// Height of a mirror-smooth floor (null: none). The scene above it is drawn mirrored under the
    /// see-through floor materials at that height, which then lay their own colour over it.
    /// </summary>
    public float? mirrorHeight;
    /// <summary>Studio lights seen in reflections (an overhead panel and strips round the walls), colour times strength; black for none.</summary>
    public ColorF studioLights = ColorF.Black;
    /// <summary>Share of the sky under cloud (0 clear … 1 overcast); the puffs are placed from <see cref="cloudSeed"/>.</summary>
    public float cloudCover;
    public int cloudSeed = 1;
    /// <summary>The lit tops and the shaded bellies of the clouds.</summary>
    public ColorF cloudColor = new(1f, 1f, 1f);
    public ColorF cloudShade = new(0.72f, 0.76f, 0.84f);
    /// <summary>A night sky: stars and a moon instead of the sun's disc.</summary>
    public bool night;
    /// <summary>Sun direction used when the scene has no directional light (pointing from the sun).</summary>
    public Vector3 defaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));

    public static RenderSettings Current
    {
        get
        {
            var w = World.TryCurrent;
            return w is null ? fallback : w.Services.GetOrAdd(static () => new RenderSettings());
        }
    }

    static readonly RenderSettings fallback = new();

    /// <summary>Fog amount (0 clear .. 1 fully fogged) at a distance.</summary>
    public float FogFactor(float distance) => fog ? 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)) : 0f;
}
