using Torqueline.Engine.Audio;

namespace Torqueline.Game.Online.Chat;

/// <summary>
/// One talker's decoded voice waiting to be played: a bounded queue at the voice rate, read out at the
/// mixer's rate. Playback starts once a little is buffered, so network jitter does not stutter it.
/// </summary>
public sealed class VoiceStream : IAudioGenerator
{
    public const int StartSamples = VoiceCodec.FrameSamples * 3;
    public const int MaxSamples = VoiceCodec.SampleRate / 2;

    readonly float[] ring = new float[MaxSamples];
    readonly object gate = new();
    int head, count;
    double position;
    bool playing;

    public int Buffered { get { lock (gate) return count; } }

    /// <summary>Queues decoded samples; when the queue is full the oldest give way (a late talker catches up).</summary>
    public void Write(ReadOnlySpan<float> samples)
    {
        lock (gate)
        {
            foreach (float s in samples)
            {
                if (count == MaxSamples) { head = (head + 1) % MaxSamples; count--; }
                ring[(head + count) % MaxSamples] = s;
                count++;
            }
        }
    }

    public void Render(Span<float> buffer, int sampleRate, float pitch)
    {
        lock (gate)
        {
            if (!playing && count >= StartSamples) playing = true;
            double step = (double)VoiceCodec.SampleRate / sampleRate;
            for (int i = 0; i < buffer.Length; i++)
            {
                if (!playing || count < 2) { buffer[i] = 0f; playing = false; continue; }
                int k = (int)position;
                float f = (float)(position - k);
                float a = ring[head], b = ring[(head + 1) % MaxSamples];
                buffer[i] = a + (b - a) * f;
                position += step;
                while (position >= 1 && count > 1)
                {
                    position -= 1;
                    head = (head + 1) % MaxSamples;
                    count--;
                }
            }
        }
    }
}
