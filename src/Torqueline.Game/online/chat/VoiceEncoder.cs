using Concentus;

namespace Torqueline.Game.Online.Chat;

/// <summary>Collects samples at any rate, resamples them to the voice rate and codes each full 20 ms frame.</summary>
public sealed class VoiceEncoder
{
    readonly IOpusEncoder encoder = VoiceCodec.CreateEncoder();
    readonly float[] frame = new float[VoiceCodec.FrameSamples];
    readonly byte[] packet = new byte[VoiceCodec.MaxPacketBytes];
    int filled;
    double phase;
    float last;

    /// <summary>Adds <paramref name="samples"/> taken at <paramref name="rate"/>; <paramref name="emit"/> gets each coded packet.</summary>
    public void Push(ReadOnlySpan<float> samples, int rate, Action<ReadOnlySpan<byte>> emit)
    {
        if (rate <= 0) throw new ArgumentOutOfRangeException(nameof(rate));
        double step = (double)rate / VoiceCodec.SampleRate;
        // Linear resampling: phase is the position of the next output sample between last and samples[0..].
        while (true)
        {
            int k = (int)Math.Floor(phase);
            if (k >= samples.Length) break;
            float a = k == 0 ? last : samples[k - 1], b = samples[k];
            float f = (float)(phase - k);
            frame[filled++] = Math.Clamp(a + (b - a) * f, -1f, 1f);
            if (filled == frame.Length)
            {
                int n = encoder.Encode(frame, VoiceCodec.FrameSamples, packet, packet.Length);
                if (n > 0) emit(packet.AsSpan(0, n));
                filled = 0;
            }
            phase += step;
        }
        if (samples.Length > 0)
        {
            last = samples[^1];
            phase -= samples.Length;
        }
    }

    /// <summary>Drops a part-filled frame, so the next talk starts clean.</summary>
    public void Reset()
    {
        filled = 0;
        phase = 0;
        last = 0;
    }
}
