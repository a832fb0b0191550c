using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Chat;

/// <summary>The car's microphone: while transmitting, its samples are coded and sent to the room's channel.</summary>
public sealed class VoiceRecorder : Component
{
    /// <summary>The capture device the game opens; none on a machine without one.</summary>
    public static IMicrophone DefaultMicrophone { get; set; } = NoMicrophone.Instance;

    static VoiceRecorder() => StaticState.Register(() => DefaultMicrophone = NoMicrophone.Instance);

    readonly VoiceEncoder encoder = new();
    readonly float[] buffer = new float[4096];
    bool transmit;

    public IMicrophone? microphone;
    /// <summary>Where coded packets go; by default the connected chat link.</summary>
    public Action<ReadOnlySpan<byte>>? sink;

    public IMicrophone Microphone => microphone ??= DefaultMicrophone;
    public bool HasMicrophone => Microphone.Available;
    public int PacketsSent { get; private set; }

    public bool TransmitEnabled
    {
        get => transmit;
        set
        {
            if (value == transmit) return;
            transmit = value;
            if (!HasMicrophone) return;
            if (value) { encoder.Reset(); Microphone.Start(); }
            else Microphone.Stop();
        }
    }

    protected override void Update()
    {
        if (!transmit || !HasMicrophone) return;
        var mic = Microphone;
        int n;
        while ((n = mic.Read(buffer)) > 0) encoder.Push(buffer.AsSpan(0, n), mic.SampleRate, Send);
    }

    void Send(ReadOnlySpan<byte> packet)
    {
        PacketsSent++;
        if (sink is not null) sink(packet);
        else ChatLink.Active?.SendVoice(packet);
    }

    protected override void OnDestroy() => TransmitEnabled = false;
}
