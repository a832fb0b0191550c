using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Surfaces;

/// <summary>
/// Turns a map's authored surface table into the ground detection's surfaces: tyre grip, marks,
/// smoke or dust emitters and looped sounds for every tag and terrain layer the map uses.
/// </summary>
public static class MapSurfaces
{
    /// <summary>
    /// Tyre slip at full grip on the road. Map tables give grip relative to the road (1 = road), so
    /// a table's slip factor of 0.5 makes the tyre twice as soft there.
    /// </summary>
    public const float RoadSlip = 0.13f;

    public const int TerrainSize = 1024;

    static GameObject? smoke, dust;
    static GameObject SmokeTemplate => smoke is { IsDestroyed: false } ? smoke : smoke = SurfaceEffects.Smoke();
    static GameObject DustTemplate => dust is { IsDestroyed: false } ? dust : dust = SurfaceEffects.Dust();

    public static List<Ground> From(SurfaceTable table, bool driftMap = false) => table.Surfaces.Select(d => From(d, driftMap)).ToList();

    public static Ground From(SurfaceDef d, bool driftMap = false)
    {
        // Loose ground throws dust from the wheels and its slides too; hard ground smokes.
        bool loose = d.dustMaxParticle > 0f;
        var kind = SoundOf(d.name);
        var g = new Ground
        {
            name = d.name,
            tag = d.tag.ToList(),
            terrainIndex = d.terrainIndex.ToList(),
            SkidMarksColor = Bytes(d.SkidMarksColor),
            alwaysSkidMarks = d.alwaysSkidMarks,
            dustPaticlePrefab = loose ? DustTemplate : null,
            dustParticalColor = Bytes(d.dustParticalColor),
            dustMaxParticle = d.dustMaxParticle,
            skidPaticlePrefab = loose ? DustTemplate : SmokeTemplate,
            skidParticalColor = Bytes(d.skidParticalColor),
            skidMaxPaticle = d.skidMaxPaticle * (driftMap && !loose ? 1.2f : 1f),
            skidMinPaticle = d.skidMinPaticle,
            startSkidVal = d.startSkidVal,
            skidSoundIntensity = d.skidSoundIntensity,
            skidSound = kind is { } k && d.SkidMarksColor.A > 0f ? SoundBank.Skid(k) : null,
            dustSoundIntensity = d.dustSoundIntensity,
            dustSound = kind is { } r && d.dustSoundIntensity > 0f ? SoundBank.Rolling(r) : null,
            fSlip = RoadSlip / MathF.Max(0.05f, d.fSlip),
            fForce = d.fForce,
            drag = d.drag,
        };
        return g;
    }

    static Rgba32 Bytes(ColorF c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static SurfaceSound? SoundOf(string name) => name switch
    {
        "Asphalt" or "Concrete" or "Metal" => SurfaceSound.Asphalt,
        "Grass" => SurfaceSound.Grass,
        "Dirt" => SurfaceSound.Dirt,
        "Sand" => SurfaceSound.Sand,
        "Gravel" => SurfaceSound.Gravel,
        "Water" => SurfaceSound.Water,
        _ => null,
    };
}
