using Torqueline.Content.Maps.CityNight;
using Torqueline.Content.Maps.Shared;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Maps;

/// <summary>The night city's lamps: real lights by quality, stripped by <see cref="LightDestroy"/> and built again.</summary>
public sealed class StreetLightTests : GameTest
{
    static int LitLamps(MapContent map) =>
        map.GetComponentsInChildren<Light>(includeInactive: true).Count(l => !l.IsDestroyed && l.IsActiveAndEnabled && l.type == LightType.Point);

    [Fact]
    public void Lower_qualities_strip_the_lamps_real_lights_and_higher_ones_light_them_again()
    {
        var map = CityNightMap.Create(CityNightMap.DefaultSeed);
        Host.Step();
        var lamps = map.lampLights!;
        int all = lamps.lamps.Length, medium = lamps.lamps.Count(l => l.KeptAt == Enums.GraphicQuality.Medium);
        Assert.True(medium > 20 && medium < all, $"{medium} of {all} lamps lit at Medium");

        // The stored setting (Medium by default) decides the first frame; then every step down and back up.
        Assert.Equal(medium, LitLamps(map));
        foreach (var (quality, lit) in new[] { (Enums.GraphicQuality.High, all), (Enums.GraphicQuality.Low, 0), (Enums.GraphicQuality.Medium, medium), (Enums.GraphicQuality.Low, 0), (Enums.GraphicQuality.High, all) })
        {
            map.ApplyQuality(quality);
            Host.Step();
            Host.Step();
            Assert.Equal(lit, LitLamps(map));
            // The sun is never one of the lights stripped.
            Assert.True(map.sun is { IsDestroyed: false, Enabled: true });
            var extra = lamps.Group(Enums.GraphicQuality.High);
            Assert.Equal(quality != Enums.GraphicQuality.High, extra is null || extra.GetComponent<LightDestroy>() is not null);
        }
        // Only the lights come and go: each lamp's light hangs over its glowing head at every quality.
        var heads = map.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.material!.Name == MapMaterials.Glow).ToList();
        Assert.All(lamps.lamps, l => Assert.Contains(heads, r => r.mesh!.Positions.Any(p => System.Numerics.Vector3.Distance(p, l.At) < 1f)));
    }
}
