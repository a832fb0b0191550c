namespace Torqueline.Engine.Tests.Audio;

/// <summary>Measurements on rendered audio, so tests listen by analysis.</summary>
static class Signal
{
    public static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }

    /// <summary>
    /// The fundamental by normalised autocorrelation: the shortest lag in range whose correlation
    /// comes within 10% of the best one (so a strong octave below does not win), refined by
    /// parabolic interpolation.
    /// </summary>
    public static double Fundamental(ReadOnlySpan<float> x, int rate, double minHz, double maxHz)
    {
        int minLag = (int)(rate / maxHz), maxLag = (int)(rate / minHz);
        int n = x.Length - maxLag - 1;
        var r = new double[maxLag + 2];
        double e0 = 0;
        for (int i = 0; i < n; i++) e0 += x[i] * x[i];
        for (int lag = minLag - 1; lag <= maxLag + 1 && lag < r.Length; lag++)
        {
            double s = 0, e1 = 0;
            for (int i = 0; i < n; i++) { s += x[i] * x[i + lag]; e1 += x[i + lag] * x[i + lag]; }
            r[lag] = s / Math.Sqrt(e0 * e1 + 1e-12);
        }
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++) best = Math.Max(best, r[lag]);
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (r[lag] < best * 0.9 || r[lag] < r[lag - 1] || r[lag] < r[lag + 1]) continue;
            double a = r[lag - 1], b = r[lag], c = r[lag + 1];
            double shift = 0.5 * (a - c) / (a - 2 * b + c);
            return rate / (lag + (double.IsFinite(shift) ? shift : 0));
        }
        return 0;
    }

    /// <summary>RMS of the sample-to-sample change over RMS: grows with the share of high frequencies.</summary>
    public static double Brightness(ReadOnlySpan<float> x)
    {
        double d = 0;
        for (int i = 1; i < x.Length; i++) d += (x[i] - x[i - 1]) * (double)(x[i] - x[i - 1]);
        return Math.Sqrt(d / Math.Max(1, x.Length - 1)) / (Rms(x) + 1e-12);
    }

    /// <summary>Signal power near <paramref name="hz"/> (Goertzel).</summary>
    public static double PowerAt(ReadOnlySpan<float> x, int rate, double hz)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x) { double s = v + c * s1 - s2; s2 = s1; s1 = s; }
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / (x.Length * (double)x.Length);
    }
}
