namespace Torqueline.Engine.Audio;

/// <summary>Mono PCM samples in [-1, 1] at a fixed rate, readable by sample position.</summary>
public sealed class AudioClip
{
    readonly float[] samples;

    public AudioClip(string name, float[] samples, int frequency)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
        Frequency = frequency;
    }

    public string Name { get; }
    public int Frequency { get; }
    public int Channels => 1;
    public int Samples => samples.Length;
    public float Length => (float)samples.Length / Frequency;

    /// <summary>The sample at <paramref name="index"/>; 0 outside the clip.</summary>
    public float this[int index] => (uint)index < (uint)samples.Length ? samples[index] : 0f;

    /// <summary>
    /// Copies samples starting at <paramref name="offsetSamples"/> into <paramref name="data"/>,
    /// wrapping to the start as a looping source would. False for an empty clip.
    /// </summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (samples.Length == 0) return false;
        int pos = ((offsetSamples % samples.Length) + samples.Length) % samples.Length;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = samples[pos];
            if (++pos == samples.Length) pos = 0;
        }
        return true;
    }

    /// <summary>Linear interpolation between samples at a fractional position; wraps when looping.</summary>
    internal float Sample(double position, bool loop)
    {
        int n = samples.Length;
        int i = (int)Math.Floor(position);
        float f = (float)(position - i);
        int j = i + 1;
        if (loop)
        {
            i %= n; if (i < 0) i += n;
            j %= n; if (j < 0) j += n;
        }
        float a = (uint)i < (uint)n ? samples[i] : 0f;
        float b = (uint)j < (uint)n ? samples[j] : 0f;
        return a + (b - a) * f;
    }

    /// <summary>A read-only view of the whole clip.</summary>
    public ReadOnlySpan<float> Data => samples;
}
