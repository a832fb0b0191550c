/*
 * Supplies the list of driving surfaces for a map, each with its tags, grip, drag, marks,
 * particles and sounds. For creates six fresh Ground objects per call, then on the terrain map
 * also ties paint layers to four of them by name. The particle templates are the only shared
 * state: they are static, made on first use and reused by every surface until destroyed. Asphalt
 * also carries the Untagged tag, so untagged objects count as road.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Surfaces;

/// <summary>
/// The surfaces of each map. Grip is relative to the tyres' own stiffness (slip 0.12..0.14, force
/// 1): asphalt keeps it, loose ground needs more slip for less force, water least of all. Rubber
/// leaves dark marks on hard ground and pale ruts on sand; loose ground throws dust.
/// </summary>
public static class SurfaceTable
{
    /// <summary>
    /// Separate from MapSurfaces.TerrainSize, which SurfaceSetup passes to the ground detection;
    /// both hold 1024, and changing one leaves the other as it is.
    /// </summary>
    public const int TerrainSize = 1024;

    /// <summary>Terrain texture layers of the terrain map, in paint order.</summary>
    public static class TerrainLayers
    {
        /// <summary>
        /// The numbers are positions in the terrain's layer list, so they have to change together
        /// with the paint order.
        /// </summary>
        public const int Grass = 0, Dirt = 1, Sand = 2, Rock = 3;
    }

    /// <summary>
    /// Every call builds new Ground objects, so the layer indices added for one map do not leak
    /// into the list of another.
    /// </summary>
    public static List<Ground> For(Enums.MapType map)
    {
        // The flag is true for Runway and Drift_Sky only. It raises the asphalt smoke's alpha from
        // 120 to 150 and its particle maximum from 2.1 to 2.6; grip stays the same.
        var list = new List<Ground>
        {
            Asphalt(map == Enums.MapType.Runway || map == Enums.MapType.Drift_Sky),
            Kerb(),
            Grass(),
            Dirt(),
            Sand(),
            Water(),
        };
        if (map == Enums.MapType.Terrain_Day)
        {
            // On the terrain every layer maps onto one of the surfaces above.
            Find(list, "Grass").terrainIndex.Add(TerrainLayers.Grass);
            Find(list, "Dirt").terrainIndex.Add(TerrainLayers.Dirt);
            Find(list, "Sand").terrainIndex.Add(TerrainLayers.Sand);
            // Rock has no surface of its own and takes the asphalt entry, so it drives with full
            // road grip, smoke and dark marks.
            Find(list, "Asphalt").terrainIndex.Add(TerrainLayers.Rock);
        }
        return list;
    }

    /// <summary>
    /// Matches the exact name and throws if none fits, so renaming a surface below means changing
    /// its lookup in For as well.
    /// </summary>
    static Ground Find(List<Ground> list, string name) => list.First(g => g.name == name);

    /// <summary>
    /// Cached across calls and maps. The pattern in the properties fails for null and for a
    /// destroyed object alike, so a template lost with its scene is rebuilt on next use.
    /// </summary>
    static GameObject? smoke, dust;
    static GameObject SmokeTemplate => smoke is { IsDestroyed: false } ? smoke : smoke = SurfaceEffects.Smoke();
    static GameObject DustTemplate => dust is { IsDestroyed: false } ? dust : dust = SurfaceEffects.Dust();

    /// <summary>Drift maps get thicker smoke: the show is the point there.</summary>
    static Ground Asphalt(bool driftMap) => new()
    {
        name = "Asphalt",
        tag = { SurfaceTags.Asphalt, SurfaceTags.Untagged },
        SkidMarksColor = new Rgba32(18, 18, 20, 215),
        alwaysSkidMarks = 0f,
        skidPaticlePrefab = SmokeTemplate,
        skidParticalColor = new Rgba32(236, 236, 238, driftMap ? (byte)150 : (byte)120),
        skidMaxPaticle = driftMap ? 2.6f : 2.1f,
        skidMinPaticle = 0.7f,
        startSkidVal = 0.32f,
        skidSound = SoundBank.Skid(SurfaceSound.Asphalt),
        skidSoundIntensity = 0.9f,
        fSlip = 0.13f,
        fForce = 1f,
        drag = 0.012f,
    };

    /// <summary>
    /// Skids like asphalt, with smoke and the same skid sound, but adds a quiet gravel rolling
    /// sound. It sets no dust template, so the dust fields here bring sound only.
    /// </summary>
    static Ground Kerb() => new()
    {
        name = "Kerb",
        tag = { SurfaceTags.Kerb },
        SkidMarksColor = new Rgba32(24, 22, 22, 190),
        skidPaticlePrefab = SmokeTemplate,
        skidParticalColor = new Rgba32(236, 236, 238, 110),
        skidMaxPaticle = 2f,
        skidMinPaticle = 0.6f,
        startSkidVal = 0.35f,
        skidSound = SoundBank.Skid(SurfaceSound.Asphalt),
        skidSoundIntensity = 0.8f,
        dustSound = SoundBank.Rolling(SurfaceSound.Gravel),
        dustSoundIntensity = 0.35f,
        fSlip = 0.14f,
        fForce = 0.94f,
        drag = 0.014f,
    };

    /// <summary>
    /// Uses the dust template for rolling and sliding alike, so grass never smokes. Against asphalt
    /// it needs about 1.5 times the slip (0.2 to 0.13) for 72 percent of the force.
    /// </summary>
    static Ground Grass() => new()
    {
        name = "Grass",
        tag = { SurfaceTags.Grass },
        SkidMarksColor = new Rgba32(58, 46, 30, 120),
        alwaysSkidMarks = 0.1f,
        dustPaticlePrefab = DustTemplate,
        dustParticalColor = new Rgba32(104, 96, 62, 90),
        dustMaxParticle = 0.9f,
        skidPaticlePrefab = DustTemplate,
        skidParticalColor = new Rgba32(92, 82, 56, 110),
        skidMaxPaticle = 1.6f,
        skidMinPaticle = 0.5f,
        startSkidVal = 0.4f,
        skidSound = SoundBank.Skid(SurfaceSound.Grass),
        skidSoundIntensity = 0.6f,
        dustSound = SoundBank.Rolling(SurfaceSound.Grass),
        dustSoundIntensity = 0.5f,
        fSlip = 0.2f,
        fForce = 0.72f,
        drag = 0.05f,
    };

    /// <summary>
    /// Grips a little better than grass, with force 0.78 against 0.72 and less drag, but needs
    /// slightly more slip to get there and throws more dust.
    /// </summary>
    static Ground Dirt() => new()
    {
        name = "Dirt",
        tag = { SurfaceTags.Dirt },
        SkidMarksColor = new Rgba32(70, 52, 34, 150),
        alwaysSkidMarks = 0.2f,
        dustPaticlePrefab = DustTemplate,
        dustParticalColor = new Rgba32(150, 122, 88, 120),
        dustMaxParticle = 1.4f,
        skidPaticlePrefab = DustTemplate,
        skidParticalColor = new Rgba32(160, 132, 96, 140),
        skidMaxPaticle = 2.4f,
        skidMinPaticle = 0.8f,
        startSkidVal = 0.3f,
        skidSound = SoundBank.Skid(SurfaceSound.Dirt),
        skidSoundIntensity = 0.7f,
        dustSound = SoundBank.Rolling(SurfaceSound.Dirt),
        dustSoundIntensity = 0.6f,
        fSlip = 0.22f,
        fForce = 0.78f,
        drag = 0.04f,
    };

    /// <summary>
    /// Has the highest slip of the six surfaces and the lowest skid threshold set here, 0.25, along
    /// with the strongest constant marks at 0.35.
    /// </summary>
    static Ground Sand() => new()
    {
        name = "Sand",
        tag = { SurfaceTags.Sand },
        // Ruts in sand are lighter than the sand around them, not black.
        SkidMarksColor = new Rgba32(226, 206, 160, 170),
        alwaysSkidMarks = 0.35f,
        dustPaticlePrefab = DustTemplate,
        dustParticalColor = new Rgba32(222, 200, 150, 130),
        dustMaxParticle = 1.8f,
        skidPaticlePrefab = DustTemplate,
        skidParticalColor = new Rgba32(228, 208, 160, 150),
        skidMaxPaticle = 2.8f,
        skidMinPaticle = 0.9f,
        startSkidVal = 0.25f,
        skidSound = SoundBank.Skid(SurfaceSound.Sand),
        skidSoundIntensity = 0.6f,
        dustSound = SoundBank.Rolling(SurfaceSound.Sand),
        dustSoundIntensity = 0.7f,
        fSlip = 0.3f,
        fForce = 0.58f,
        drag = 0.11f,
    };

    /// <summary>
    /// Marks are fully clear and no skid particles or skid sound are set, so a slide shows only the
    /// spray that uses the dust fields. Drag of 0.6 is over five times that of sand, which makes
    /// water slow the car most.
    /// </summary>
    static Ground Water() => new()
    {
        name = "Water",
        tag = { SurfaceTags.Water },
        SkidMarksColor = Rgba32.Clear,
        dustPaticlePrefab = DustTemplate,
        dustParticalColor = new Rgba32(210, 226, 236, 120),
        dustMaxParticle = 2f,
        dustSound = SoundBank.Rolling(SurfaceSound.Water),
        dustSoundIntensity = 0.9f,
        fSlip = 0.26f,
        fForce = 0.42f,
        drag = 0.6f,
    };
}
