using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Rendering;

/// <summary>
/// Emits particles from its object along its forward within a cone; drawn as soft camera-facing
/// billboards that grow and fade over their life. Simulation runs headless too.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public float startSize = 0.6f;
    public ColorF startColor = new(0.85f, 0.85f, 0.85f, 0.6f);
    public float startSpeed = 2f;
    public float startLifetime = 1.5f;
    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 20f;
    public int maxParticles = 500;
    public float coneAngle = 25f;
    public float sizeOverLife = 2f;
    public Vector3 gravity = new(0, 0.5f, 0);
    public bool playOnAwake = true;
    /// <summary>Additive glow (sparks, flames) instead of alpha blending (smoke).</summary>
    public bool additive;

    readonly List<Particle> particles = new();
    readonly Random random = new(1234);
    float emitDebt;

    public bool IsPlaying { get; private set; }
    public bool Emission { get; set; } = true;
    public int ParticleCount => particles.Count;
    public IReadOnlyList<Particle> Particles => particles;

    protected override void Awake() { if (playOnAwake) IsPlaying = true; }

    internal static readonly List<ParticleEmitter> all = new();

    static ParticleEmitter() => StaticState.Register(static () => all.Clear());

    /// <summary>Enabled emitters on live objects, so the renderer need not search the scene for them.</summary>
    internal static IReadOnlyList<ParticleEmitter> Active => all;

    protected override void OnEnable() { if (!all.Contains(this)) all.Add(this); }
    protected override void OnDisable() => all.Remove(this);
    protected override void OnDestroy() => all.Remove(this);

    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        emitDebt = 0f;
        if (clear) particles.Clear();
    }

    public void Emit(int count)
    {
        int cap = QualitySettings.Current.ScaleParticles(maxParticles);
        for (int i = 0; i < count && particles.Count < cap; i++) particles.Add(Spawn());
    }

    protected override void Update() => Simulate(Time.DeltaTime);

    internal void Simulate(float dt)
    {
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { particles.RemoveAt(i); continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
        if (!IsPlaying || !Emission || emissionRate <= 0f) return;
        emitDebt += emissionRate * QualitySettings.Current.Active.ParticleFraction * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
    }

    Particle Spawn()
    {
        float a = coneAngle * MathEx.Deg2Rad * (float)random.NextDouble();
        float spin = MathF.Tau * (float)random.NextDouble();
        var local = new Vector3(MathF.Sin(a) * MathF.Cos(spin), MathF.Sin(a) * MathF.Sin(spin), MathF.Cos(a));
        return new Particle
        {
            Position = Transform.Position,
            Velocity = Transform.TransformDirection(local) * startSpeed,
            Size = startSize,
            Color = startColor,
            Lifetime = MathF.Max(0.01f, startLifetime * (0.8f + 0.4f * (float)random.NextDouble())),
        };
    }

    /// <summary>Size and colour a particle is drawn with at its age.</summary>
    public (float size, ColorF color) Look(in Particle p)
    {
        float t = p.Age / p.Lifetime;
        float size = p.Size * (1f + (sizeOverLife - 1f) * t);
        float fade = t < 0.1f ? t / 0.1f : 1f - (t - 0.1f) / 0.9f;
        return (size, p.Color.WithAlpha(p.Color.A * fade));
    }
}
