namespace Torqueline.Engine.Audio;

/// <summary>The positional settings a sound hands on to the sources it creates.</summary>
public readonly record struct AudioSettings3D(
    AudioRolloffMode RolloffMode = AudioRolloffMode.Logarithmic,
    float MinDistance = 1f,
    float MaxDistance = 500f,
    float SpatialBlend = 1f,
    float DopplerLevel = 1f)
{
    public static AudioSettings3D Default => new(AudioRolloffMode.Logarithmic, 1f, 500f, 1f, 1f);

    /// <summary>Distance gain of a fully positional source, before blending with the flat gain.</summary>
    public float Attenuation(float distance)
    {
        float min = MathF.Max(MinDistance, 1e-3f);
        float max = MathF.Max(MaxDistance, min);
        return RolloffMode switch
        {
            AudioRolloffMode.Linear => distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min),
            // Beyond the maximum distance the gain stays where it got to rather than cutting off.
            _ => min / Math.Clamp(distance, min, max),
        };
    }
}
