namespace Torqueline.Engine.Audio;

/// <summary>A device the mixed stream is written to, polled from the frame loop.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True while the device has a consumed buffer waiting to be refilled.</summary>
    bool NeedsData { get; }

    /// <summary>The buffer to fill before <see cref="Submit"/>: mono samples, or interleaved left and right when <see cref="Channels"/> is 2.</summary>
    Span<float> Buffer { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    int Channels => 1;

    void Submit();
}
