using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Chat;

/// <summary>The car's microphone: while transmitting, its samples are coded and sent to the room's channel.</summary>
public sealed class VoiceRecorder : Component
{
    /// <summary>The capture device the game opens; none on a machine without one.</summary>
    public static IMicrophone DefaultMicrophone { get; set; } = NoMicrophone.Instance;

    static VoiceRecorder() => StaticState.Register(() => { DefaultMicrophone = NoMicrophone.Instance; Active = null; });

    readonly VoiceEncoder encoder = new();
    readonly float[] buffer = new float[4096];
    bool transmit;

    public IMicrophone? microphone;
    /// <summary>Where coded packets go; by default the connected chat link.</summary>
    public Action<ReadOnlySpan<byte>>? sink;

    /// <summary>Voice activation: while transmitting, only what is louder than <see cref="threshold"/> is sent (with a short hold after).</summary>
    public bool voiceActivated;
    public float threshold = Profile.Data.DefaultVoiceThreshold;
    /// <summary>How long the gate stays open after the voice drops below the threshold, so word ends are not cut.</summary>
    public float holdSeconds = 0.4f;

    float hold;
    bool gateOpen;

    public IMicrophone Microphone => microphone ??= DefaultMicrophone;
    public bool HasMicrophone => Microphone.Available;
    public int PacketsSent { get; private set; }

    /// <summary>The input level (RMS over the last samples read, 0..1) while transmitting.</summary>
    public float Level { get; private set; }

    /// <summary>Whether what the microphone hears is being sent right now.</summary>
    public bool Speaking => transmit && HasMicrophone && (!voiceActivated || gateOpen);

    /// <summary>The player's own recorder while it transmits; the settings' level meter reads it instead of opening the microphone twice.</summary>
    public static VoiceRecorder? Active { get; private set; }

    public bool TransmitEnabled
    {
        get => transmit;
        set
        {
            if (value == transmit) return;
            transmit = value;
            if (!HasMicrophone) return;
            if (value) { encoder.Reset(); gateOpen = false; Microphone.Start(); Active = this; }
            else
            {
                Microphone.Stop();
                Level = 0;
                if (Active == this) Active = null;
            }
        }
    }

    protected override void Update()
    {
        if (!transmit || !HasMicrophone) return;
        var mic = Microphone;
        int n;
        int slice = Math.Max(1, mic.SampleRate / 50);
        while ((n = mic.Read(buffer)) > 0)
        {
            // Level and gate per 20 ms, whatever the size of the read.
            for (int at = 0; at < n; at += slice)
            {
                var samples = buffer.AsSpan(at, Math.Min(slice, n - at));
                Level = Rms(samples);
                if (voiceActivated && !Gate(Level, samples.Length / (float)mic.SampleRate)) continue;
                encoder.Push(samples, mic.SampleRate, Send);
            }
        }
    }

    /// <summary>Opens on a level over the threshold, stays open for the hold time after the last one.</summary>
    bool Gate(float level, float seconds)
    {
        if (level >= threshold)
        {
            if (!gateOpen) encoder.Reset();
            gateOpen = true;
            hold = holdSeconds;
        }
        else if (gateOpen && (hold -= seconds) <= 0) gateOpen = false;
        return gateOpen;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (float x in samples) sum += x * x;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    void Send(ReadOnlySpan<byte> packet)
    {
        PacketsSent++;
        if (sink is not null) sink(packet);
        else ChatLink.Active?.SendVoice(packet);
    }

    protected override void OnDestroy() => TransmitEnabled = false;
}
