using Concentus;

namespace Torqueline.Game.Online.Chat;

/// <summary>Turns one talker's packets back into samples at the voice rate; a broken packet gives silence, not a fault.</summary>
public sealed class VoiceDecoder
{
    readonly IOpusDecoder decoder = VoiceCodec.CreateDecoder();
    readonly float[] pcm = new float[VoiceCodec.FrameSamples * 6];

    public int Failures { get; private set; }

    /// <summary>The decoded samples, valid until the next call; empty when the packet cannot be read.</summary>
    public ReadOnlySpan<float> Decode(ReadOnlySpan<byte> packet)
    {
        if (packet.Length == 0) return default;
        try
        {
            int n = decoder.Decode(packet, pcm, pcm.Length, false);
            return n > 0 ? pcm.AsSpan(0, n) : default;
        }
        catch (Exception e) when (e is OpusException or ArgumentException or IndexOutOfRangeException)
        {
            // Packets come from other players: a bad one is dropped.
            Failures++;
            return default;
        }
    }
}
