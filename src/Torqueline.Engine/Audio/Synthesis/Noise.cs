namespace Torqueline.Engine.Audio.Synthesis;

/// <summary>A small seeded generator so every rendered sound is the same on every run.</summary>
public struct Noise
{
    uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform white noise in [-1, 1).</summary>
    public float White() => Next01() * 2f - 1f;
}
