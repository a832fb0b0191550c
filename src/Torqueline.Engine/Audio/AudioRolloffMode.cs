namespace Torqueline.Engine.Audio;

/// <summary>How a positional source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain = minimum distance / distance, like a real point source.</summary>
    Logarithmic,
    /// <summary>Full gain at the minimum distance falling straight to silence at the maximum.</summary>
    Linear,
}
