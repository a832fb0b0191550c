namespace Torqueline.Engine.Audio;

/// <summary>Processing applied in place to a mixer group's or a source's signal.</summary>
public interface IAudioEffect
{
    void Process(Span<float> buffer, int sampleRate);
}
