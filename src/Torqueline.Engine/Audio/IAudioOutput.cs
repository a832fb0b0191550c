namespace Torqueline.Engine.Audio;

/// <summary>A device the mixed mono stream is written to, polled from the frame loop.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True while the device has a consumed buffer waiting to be refilled.</summary>
    bool NeedsData { get; }

    /// <summary>The buffer to fill before <see cref="Submit"/>.</summary>
    Span<float> Buffer { get; }

    void Submit();
}
