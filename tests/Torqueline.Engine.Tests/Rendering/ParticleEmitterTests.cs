/*
 * Runs emitters on simulated time to check rate, expiry, bursts and fading, and checks how a
 * post-processing volume switches profiles. Make passes the settings through AddComponent's setup
 * callback, and Host.RunFor then advances the particles.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public class ParticleEmitterTests : EngineTest
{
    ParticleEmitter Make(Action<ParticleEmitter> setup)
    {
        var go = new GameObject("fx");
        return go.AddComponent<ParticleEmitter>(setup);
    }

    [Fact]
    public void Emission_follows_the_rate_until_stopped_and_particles_expire()
    {
        var e = Make(p => { p.emissionRate = 30f; p.startLifetime = 10f; p.startSpeed = 4f; });
        Host.RunFor(1f);
        // No particle expires within its 10 s life here, so the count is close to 30 x 1; the
        // range allows for step rounding.
        Assert.InRange(e.ParticleCount, 28, 31);
        Assert.All(e.Particles, p => Assert.True(p.Velocity.Z > 0 && p.Position.Z >= 0)); // emitted along the forward axis

        e.Stop();
        int n = e.ParticleCount;
        Host.RunFor(0.5f);
        Assert.Equal(n, e.ParticleCount);
        // Stop only ends emission, so living particles remain until they age out; 0.5 + 13 s
        // exceeds their 10 s life.
        Host.RunFor(13f);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        // Play does not override Emission: with it off, a playing emitter makes nothing.
        e.Emission = false;
        Host.RunFor(0.5f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Bursts_stop_at_the_cap_and_fade_over_life()
    {
        var e = Make(p => { p.playOnAwake = false; p.maxParticles = 10; p.startLifetime = 1f; p.startColor = new ColorF(1, 1, 1, 0.8f); });
        e.Emit(50);
        Assert.Equal(10, e.ParticleCount);
        // The with expression makes changed copies, so one particle can be viewed at 10% and 90%
        // of its life without running time.
        var young = e.Particles[0] with { Age = 0.1f * e.Particles[0].Lifetime };
        var old = e.Particles[0] with { Age = 0.9f * e.Particles[0].Lifetime };
        Assert.True(e.Look(young).color.A > e.Look(old).color.A);
        Assert.True(e.Look(old).size > e.Look(young).size);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Post_processing_switches_only_to_known_profiles()
    {
        var v = new GameObject("post").AddComponent<PostProcessVolume>();
        v.profiles.Add(new PostProcessProfile("Low"));
        v.profiles.Add(new PostProcessProfile("High") { Bloom = 0.6f });
        Assert.Null(v.Active);
        Assert.True(v.SetProfile("High"));
        Assert.Equal(0.6f, v.Active!.Bloom);
        // An unknown name returns false and keeps the current profile, whereas null is a valid
        // request that clears it.
        Assert.False(v.SetProfile("Ultra"));
        Assert.Equal("High", v.Active!.Name);
        Assert.True(v.SetProfile(null));
        Assert.Null(v.Active);
    }
}
