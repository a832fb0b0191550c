namespace Torqueline.Game.Online.Chat;

/// <summary>A source of microphone samples (mono, in [-1, 1]) read from the main thread.</summary>
public interface IMicrophone
{
    bool Available { get; }
    int SampleRate { get; }
    void Start();
    void Stop();
    /// <summary>Copies the samples captured since the last read into <paramref name="buffer"/>; returns how many.</summary>
    int Read(Span<float> buffer);
}
