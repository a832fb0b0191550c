/*
 * Describes what the ground does to the wheels on one map: a list of SurfaceDef entries, each
 * found by object tag or by terrain texture layer. The static surfaces are shared building blocks,
 * and a map passes the ones it uses to the constructor, after which HasTag and HasTerrainLayer
 * tell whether a tag or layer is covered. Maps share the same SurfaceDef objects, so changing an
 * element of a tag or terrainIndex array would reach each map that lists that surface.
 */
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Maps.Shared;

/// <summary>The surfaces of one map, and the tags and terrain layers every map draws from.</summary>
public sealed class SurfaceTable
{
    public const string Asphalt = "Asphalt";
    public const string Concrete = "Concrete";
    public const string Grass = "Grass";
    public const string Dirt = "Dirt";
    public const string Sand = "Sand";
    public const string Gravel = "Gravel";
    public const string Water = "Water";
    public const string Metal = "Metal";
    public const string Wall = "Wall";
    /// <summary>Objects with this tag are looked up by their terrain layer instead.</summary>
    public const string Terrain = "Terrain";

    /// <summary>Terrain texture layers, in splat map order.</summary>
    public const int GrassLayer = 0, DirtLayer = 1, SandLayer = 2, AsphaltLayer = 3, GravelLayer = 4;
    /// <summary>
    /// Must be one more than the highest layer index, because splat maps are allocated with this
    /// many weights per texel and looped over up to it.
    /// </summary>
    public const int TerrainLayerCount = 5;

    /// <summary>
    /// Copies the sequence, so later changes to the caller's collection do not alter the table.
    /// </summary>
    public SurfaceTable(IEnumerable<SurfaceDef> surfaces) => Surfaces = surfaces.ToArray();

    public IReadOnlyList<SurfaceDef> Surfaces { get; }

    /// <summary>
    /// Matches the whole tag, case included. None of the surfaces below lists the Terrain tag, so a
    /// table made from them answers false for it.
    /// </summary>
    public bool HasTag(string tag) => Surfaces.Any(s => s.tag.Contains(tag));

    public bool HasTerrainLayer(int layer) => Surfaces.Any(s => s.terrainIndex.Contains(layer));

    // The shared surface descriptions; each map lists the ones it uses.

    public static readonly SurfaceDef AsphaltSurface = new("Asphalt", new[] { Asphalt }, new[] { AsphaltLayer })
    {
        fSlip = 1f, fForce = 1f, drag = 0.01f,
    };

    /// <summary>
    /// With no terrain layer listed, this surface is found by tag alone. Properties left unset keep
    /// the SurfaceDef defaults, so dustMaxParticle stays 0 here.
    /// </summary>
    public static readonly SurfaceDef ConcreteSurface = new("Concrete", new[] { Concrete }, Array.Empty<int>())
    {
        fSlip = 0.95f, fForce = 0.98f, drag = 0.01f, SkidMarksColor = new ColorF(0.12f, 0.12f, 0.12f, 0.75f),
    };

    public static readonly SurfaceDef MetalSurface = new("Metal", new[] { Metal }, Array.Empty<int>())
    {
        fSlip = 0.9f, fForce = 0.92f, drag = 0.01f, SkidMarksColor = new ColorF(0.15f, 0.15f, 0.17f, 0.6f),
    };

    public static readonly SurfaceDef WallSurface = new("Wall", new[] { Wall }, Array.Empty<int>())
    {
        fSlip = 0.8f, fForce = 0.8f, drag = 0.02f, SkidMarksColor = ColorF.Clear,
    };

    public static readonly SurfaceDef GrassSurface = new("Grass", new[] { Grass }, new[] { GrassLayer })
    {
        fSlip = 0.7f, fForce = 0.72f, drag = 0.06f, alwaysSkidMarks = 0.15f, dustMaxParticle = 1.2f, dustSoundIntensity = 0.6f,
        SkidMarksColor = new ColorF(0.2f, 0.26f, 0.1f, 0.6f), dustParticalColor = new ColorF(0.45f, 0.5f, 0.3f, 0.35f), skidParticalColor = new ColorF(0.5f, 0.55f, 0.35f, 0.35f),
    };

    public static readonly SurfaceDef DirtSurface = new("Dirt", new[] { Dirt }, new[] { DirtLayer })
    {
        fSlip = 0.78f, fForce = 0.8f, drag = 0.05f, alwaysSkidMarks = 0.25f, dustMaxParticle = 2.4f, dustSoundIntensity = 0.8f,
        SkidMarksColor = new ColorF(0.28f, 0.2f, 0.12f, 0.7f), dustParticalColor = new ColorF(0.55f, 0.42f, 0.28f, 0.5f), skidParticalColor = new ColorF(0.6f, 0.48f, 0.33f, 0.5f),
    };

    public static readonly SurfaceDef SandSurface = new("Sand", new[] { Sand }, new[] { SandLayer })
    {
        fSlip = 0.62f, fForce = 0.65f, drag = 0.12f, alwaysSkidMarks = 0.35f, dustMaxParticle = 3f, dustSoundIntensity = 0.9f,
        SkidMarksColor = new ColorF(0.55f, 0.45f, 0.3f, 0.7f), dustParticalColor = new ColorF(0.85f, 0.75f, 0.55f, 0.55f), skidParticalColor = new ColorF(0.85f, 0.76f, 0.58f, 0.55f),
    };

    public static readonly SurfaceDef GravelSurface = new("Gravel", new[] { Gravel }, new[] { GravelLayer })
    {
        fSlip = 0.82f, fForce = 0.84f, drag = 0.04f, alwaysSkidMarks = 0.2f, dustMaxParticle = 2.8f, dustSoundIntensity = 1f,
        SkidMarksColor = new ColorF(0.32f, 0.3f, 0.27f, 0.6f), dustParticalColor = new ColorF(0.62f, 0.58f, 0.5f, 0.55f), skidParticalColor = new ColorF(0.66f, 0.62f, 0.55f, 0.5f),
    };

    /// <summary>
    /// The drag of 0.9 is far above the next highest, 0.12 for sand. Water has no terrain layer, so
    /// a map needs an object tagged Water to use it.
    /// </summary>
    public static readonly SurfaceDef WaterSurface = new("Water", new[] { Water }, Array.Empty<int>())
    {
        fSlip = 0.45f, fForce = 0.5f, drag = 0.9f, dustMaxParticle = 3.5f, dustSoundIntensity = 1f,
        SkidMarksColor = ColorF.Clear, dustParticalColor = new ColorF(0.85f, 0.92f, 1f, 0.6f), skidParticalColor = new ColorF(0.85f, 0.92f, 1f, 0.6f),
    };
}
