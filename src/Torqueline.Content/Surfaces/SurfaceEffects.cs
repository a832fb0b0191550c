using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Content.Surfaces;

/// <summary>Emitter templates of the surfaces: thick tyre smoke and thinner, shorter dust.</summary>
public static class SurfaceEffects
{
    /// <summary>Soft white billboards that rise slowly, swell to several times their start size and fade.</summary>
    public static GameObject Smoke() => TemplateBuilder.Build("TyreSmoke", go =>
    {
        go.Transform.LocalRotation = MathEx.Euler(-35f, 180f, 0f);
        go.AddComponent<ParticleEmitter>(e =>
        {
            e.startSize = 0f;
            e.startSpeed = 1.4f;
            e.startLifetime = 3.2f;
            e.emissionRate = 34f;
            e.maxParticles = 260;
            e.coneAngle = 55f;
            e.sizeOverLife = 3.8f;
            e.gravity = new Vector3(0f, 0.6f, 0f);
        });
    });

    public static GameObject Dust() => TemplateBuilder.Build("WheelDust", go =>
    {
        go.Transform.LocalRotation = MathEx.Euler(-25f, 180f, 0f);
        go.AddComponent<ParticleEmitter>(e =>
        {
            e.startSize = 0f;
            e.startSpeed = 1.8f;
            e.startLifetime = 1.6f;
            e.emissionRate = 28f;
            e.maxParticles = 120;
            e.coneAngle = 35f;
            e.sizeOverLife = 3f;
            e.gravity = new Vector3(0f, -0.4f, 0f);
        });
    });
}
