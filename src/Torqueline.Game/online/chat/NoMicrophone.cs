namespace Torqueline.Game.Online.Chat;

/// <summary>The machine has no capture device: nothing to start, nothing to read.</summary>
public sealed class NoMicrophone : IMicrophone
{
    public static readonly NoMicrophone Instance = new();

    public bool Available => false;
    public int SampleRate => VoiceCodec.SampleRate;
    public void Start() { }
    public void Stop() { }
    public int Read(Span<float> buffer) => 0;
}
