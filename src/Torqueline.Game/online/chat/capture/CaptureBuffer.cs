namespace Torqueline.Game.Online.Chat.Capture;

/// <summary>
/// Samples handed from a capture thread to the main thread. Holds one second; when the game stops
/// reading (a long frame), the oldest samples go, so what is sent stays current.
/// </summary>
public sealed class CaptureBuffer
{
    readonly float[] ring;
    readonly object gate = new();
    int start, count;

    public CaptureBuffer(int capacity) => ring = new float[capacity];

    public int Count { get { lock (gate) return count; } }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (gate)
        {
            if (samples.Length >= ring.Length) samples = samples[^ring.Length..];
            int over = count + samples.Length - ring.Length;
            if (over > 0) { start = (start + over) % ring.Length; count -= over; }
            int end = (start + count) % ring.Length;
            int first = Math.Min(samples.Length, ring.Length - end);
            samples[..first].CopyTo(ring.AsSpan(end));
            samples[first..].CopyTo(ring);
            count += samples.Length;
        }
    }

    public int Read(Span<float> buffer)
    {
        lock (gate)
        {
            int n = Math.Min(buffer.Length, count);
            int first = Math.Min(n, ring.Length - start);
            ring.AsSpan(start, first).CopyTo(buffer);
            ring.AsSpan(0, n - first).CopyTo(buffer[first..]);
            start = (start + n) % ring.Length;
            count -= n;
            return n;
        }
    }

    public void Clear()
    {
        lock (gate) start = count = 0;
    }
}
