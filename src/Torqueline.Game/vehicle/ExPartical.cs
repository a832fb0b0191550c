using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// Exhaust flames at a tail pipe: emitter speed and size and the glow of the pipe's light follow
/// the loudness of the exhaust pops measured by <see cref="loudnessTester"/>.
/// </summary>
public sealed class ExPartical : Component
{
    public float minTime, maxTime, minStartSpeed, maxStartSpeed;
    public float minLight, maxLight = 2f, lightMultipler = 4f;
    public float time, startSpeed;
    public bool active, play;
    public ParticleEmitter[] explosion = Array.Empty<ParticleEmitter>();
    public Light[] Light = Array.Empty<Light>();
    public AudioSourceLoudnessTester? loudnessTester;

    protected override void Start()
    {
        foreach (var e in explosion)
        {
            if (e is null) continue;
            e.startSpeed = 0f;
            e.startSize = 0f;
            e.Transform.LocalScale = new Vector3(0.2f);
        }
        foreach (var l in Light) SetIntensity(l, 0f);
    }

    protected override void Update()
    {
        if (loudnessTester is null) return;
        if (loudnessTester.audioSource is not null) Play(loudnessTester.clipLoudness);
        else Quiet();
    }

    public void Play(float loudness)
    {
        foreach (var e in explosion)
        {
            if (e is null) continue;
            float speed = -2f * loudness;
            e.startSpeed = speed < -2f ? 0f : speed;
            float size = 2.5f * loudness;
            e.startSize = size < 0.2f ? 0f : size;
            // Particles keep the size they were born with, so a flame of no size is not worth spawning.
            e.Emission = e.startSize > 0f;
        }
        foreach (var l in Light) SetIntensity(l, Math.Clamp(lightMultipler * loudness, minLight, MathF.Max(minLight, maxLight)));
    }

    // A dark light would still take one of the few local-light slots from the headlights nearby.
    static void SetIntensity(Light? light, float intensity)
    {
        if (light is null) return;
        light.intensity = intensity;
        light.Enabled = intensity > 0f;
    }

    void Quiet()
    {
        foreach (var e in explosion) if (e is not null) { e.startSpeed = 0f; e.startSize = 0f; e.Emission = false; }
        foreach (var l in Light) SetIntensity(l, 0f);
    }

    /// <summary>Clears and pauses every particle system under this object.</summary>
    public void Pause()
    {
        foreach (var e in GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.Stop(clear: true);
        active = false;
    }

    public void InvokeTrue() => active = false;
}
