namespace Torqueline.Engine.Audio;

/// <summary>Processing applied in place to a mixer group's or a source's signal.</summary>
public interface IAudioEffect
{
    /// <param name="channels">1 for a source's mono signal; 2 for a group's interleaved stereo.</param>
    void Process(Span<float> buffer, int sampleRate, int channels);
}
