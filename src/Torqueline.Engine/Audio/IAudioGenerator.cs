namespace Torqueline.Engine.Audio;

/// <summary>A procedural signal played by an <see cref="AudioSource"/> instead of a clip.</summary>
public interface IAudioGenerator
{
    /// <summary>
    /// Writes the next <paramref name="buffer"/>.Length samples at <paramref name="sampleRate"/>;
    /// <paramref name="pitch"/> scales every frequency (source pitch times doppler).
    /// </summary>
    void Render(Span<float> buffer, int sampleRate, float pitch);
}
