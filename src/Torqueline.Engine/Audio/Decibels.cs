namespace Torqueline.Engine.Audio;

/// <summary>Conversions between mixer decibels and linear gain.</summary>
public static class Decibels
{
    /// <summary>Below this the gain is treated as silence.</summary>
    public const float SilenceDb = -80f;

    public static float ToGain(float db) => db <= SilenceDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float FromGain(float gain) => gain <= 1e-4f ? SilenceDb : 20f * MathF.Log10(gain);
}
