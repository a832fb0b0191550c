/*
 * Filters one sample at a time from five coefficients and the last two inputs and outputs. The Set
 * methods turn a frequency and shape into coefficients, and Process applies them. A default value
 * gives silence until a design is set. Process changes the struct itself, so keep it in a writable
 * field and do not run it on a copy.
 */
namespace Torqueline.Engine.Audio.Synthesis;

/// <summary>A second-order filter section (direct form I) with the usual audio designs.</summary>
public struct Biquad
{
    float b0, b1, b2, a1, a2;
    float x1, x2, y1, y2;

    public static Biquad LowPass(float hz, float q, int rate) { var f = new Biquad(); f.SetLowPass(hz, q, rate); return f; }
    public static Biquad HighPass(float hz, float q, int rate) { var f = new Biquad(); f.SetHighPass(hz, q, rate); return f; }
    public static Biquad BandPass(float hz, float q, int rate) { var f = new Biquad(); f.SetBandPass(hz, q, rate); return f; }

    /// <summary>
    /// The frequency is held between 10 Hz and 0.45 of the rate (21600 Hz at 48000), below the
    /// half-rate limit, and the floor on q prevents division by zero.
    /// </summary>
    static (float cos, float alpha) Prep(float hz, float q, int rate)
    {
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    void Set(float nb0, float nb1, float nb2, float na0, float na1, float na2)
    {
        // Dividing by na0 here spares Process that term. The sample history is left alone, so a
        // filter can be retuned while it runs.
        b0 = nb0 / na0; b1 = nb1 / na0; b2 = nb2 / na0; a1 = na1 / na0; a2 = na2 / na0;
    }

    public void SetLowPass(float hz, float q, int rate)
    {
        var (c, a) = Prep(hz, q, rate);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public void SetHighPass(float hz, float q, int rate)
    {
        var (c, a) = Prep(hz, q, rate);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Band pass with 0 dB at the centre.</summary>
    public void SetBandPass(float hz, float q, int rate)
    {
        var (c, a) = Prep(hz, q, rate);
        Set(a, 0, -a, 1 + a, -2 * c, 1 - a);
    }

    public void SetLowShelf(float hz, float gainDb, int rate)
    {
        // Dividing by 40 gives the square root of the shelf's gain: +12 dB makes A about 2, and
        // the lows gain A * A, about 4.
        float A = MathF.Pow(10f, gainDb / 40f);
        var (c, _) = Prep(hz, 0.707f, rate);
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        // The square root of 2 is the standard shelf term for a slope of 1, so only the cosine is
        // taken from Prep.
        float a = MathF.Sin(w) / 2f * MathF.Sqrt(2f);
        float sa = 2f * MathF.Sqrt(A) * a;
        Set(A * ((A + 1) - (A - 1) * c + sa), 2 * A * ((A - 1) - (A + 1) * c), A * ((A + 1) - (A - 1) * c - sa),
            (A + 1) + (A - 1) * c + sa, -2 * ((A - 1) + (A + 1) * c), (A + 1) + (A - 1) * c - sa);
    }

    public void SetHighShelf(float hz, float gainDb, int rate)
    {
        float A = MathF.Pow(10f, gainDb / 40f);
        var (c, _) = Prep(hz, 0.707f, rate);
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate;
        float a = MathF.Sin(w) / 2f * MathF.Sqrt(2f);
        float sa = 2f * MathF.Sqrt(A) * a;
        Set(A * ((A + 1) + (A - 1) * c + sa), -2 * A * ((A - 1) + (A + 1) * c), A * ((A + 1) + (A - 1) * c - sa),
            (A + 1) - (A - 1) * c + sa, 2 * ((A - 1) - (A + 1) * c), (A + 1) - (A - 1) * c - sa);
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // Flush denormals so a silent tail does not slow the mix down.
        if (MathF.Abs(y) < 1e-20f) y = 0f;
        // The older sample must be overwritten first, or both slots would hold the newest one.
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    /// <summary>
    /// Clears the history only; the coefficients stay.
    /// </summary>
    public void Reset() { x1 = x2 = y1 = y2 = 0f; }
}
