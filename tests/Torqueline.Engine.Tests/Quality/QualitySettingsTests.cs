/*
 * Checks how the quality level scales rendering work: the preset table, level clamping, the mesh
 * draw distance and the share of particles an emitter makes. Apart from the table check, the tests
 * go through the shared QualitySettings.Current and call SetQualityLevel first, because meshes and
 * emitters are then judged by whatever level is set there. Particle tests also need Host to run
 * simulated time before counting.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Quality;

public class QualitySettingsTests : EngineTest
{
    [Fact]
    public void Each_level_up_draws_at_least_as_much_as_the_one_below()
    {
        var p = QualitySettings.Presets;
        Assert.Equal(3, p.Count);
        for (int i = 1; i < p.Count; i++)
        {
            Assert.True(p[i].DrawDistance > p[i - 1].DrawDistance);
            Assert.True(p[i].ParticleFraction > p[i - 1].ParticleFraction);
            // Written as an implication: once a level has shadows, the levels above must have them
            // too, while two neighbours may both lack them.
            Assert.True(!p[i - 1].Shadows || p[i].Shadows);
            Assert.True(!p[i - 1].PostProcessing || p[i].PostProcessing);
            Assert.True(p[i].MaxLights > p[i - 1].MaxLights && p[i].MaxLights <= Light.MaxLocalLights);
            Assert.True(!p[i - 1].PixelLights || p[i].PixelLights);
        }
        Assert.False(p[QualitySettings.Low].Shadows || p[QualitySettings.Low].PostProcessing);
        Assert.True(p[QualitySettings.High].Bloom);
    }

    [Theory]
    [InlineData(-3, QualitySettings.Low)]
    [InlineData(1, QualitySettings.Medium)]
    [InlineData(9, QualitySettings.High)]
    public void Levels_outside_the_range_are_clamped(int asked, int level)
    {
        var q = QualitySettings.Current;
        q.SetQualityLevel(asked);
        Assert.Equal(level, q.Level);
    }

    /// <summary>
    /// The test measures to the sphere's near edge: at Low, 221 - 2 = 219 is drawn and 223 - 2 =
    /// 221 is not, so the limit lies between those two.
    /// </summary>
    [Theory]
    // level, distance of a 2 m sphere's centre, far plane, drawn
    [InlineData(QualitySettings.Low, 221f, 1000f, true)]      // its near edge is inside
    [InlineData(QualitySettings.Low, 223f, 1000f, false)]
    [InlineData(QualitySettings.High, 600f, 1000f, true)]
    [InlineData(QualitySettings.High, 600f, 300f, false)]     // the far plane still wins
    public void Meshes_beyond_the_levels_draw_distance_are_skipped(int level, float distance, float far, bool drawn)
    {
        var q = QualitySettings.Current;
        q.SetQualityLevel(level);
        Assert.Equal(drawn, q.WithinDrawDistance(new Vector3(0, 0, distance), 2f, Vector3.Zero, far));
    }

    [Theory]
    [InlineData(QualitySettings.High, 100, 100)]
    [InlineData(QualitySettings.Medium, 100, 65)]
    [InlineData(QualitySettings.Low, 100, 35)]
    public void Emitters_make_the_levels_share_of_their_particles(int level, int perSecond, int expected)
    {
        QualitySettings.Current.SetQualityLevel(level);
        // A 10 s lifetime and a high cap keep particles from expiring or being refused during the
        // 1 s run, so the live count equals the number emitted, for example 100 x 0.35 = 35 at
        // Low.
        var e = new GameObject("Smoke").AddComponent<ParticleEmitter>(p => { p.emissionRate = perSecond; p.startLifetime = 10f; p.maxParticles = 1000; });
        Host.RunFor(1f, 0.01f);
        Assert.InRange(e.ParticleCount, expected - 2, expected + 2);

        // A burst is capped at the level's share of the maximum.
        var burst = new GameObject("Burst").AddComponent<ParticleEmitter>(p => { p.maxParticles = 20; p.playOnAwake = false; });
        burst.Emit(50);
        Assert.Equal(QualitySettings.Current.ScaleParticles(20), burst.ParticleCount);
        // Literal counts back up the ScaleParticles comparison: 20 x 0.65 = 13 and 20 x 0.35 = 7.
        Assert.Equal(level == QualitySettings.High ? 20 : level == QualitySettings.Medium ? 13 : 7, burst.ParticleCount);
    }
}
