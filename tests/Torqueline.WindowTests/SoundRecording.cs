using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Torqueline.TestTools;

namespace Torqueline.WindowTests;

/// <summary>
/// What the test's sound server played, recorded from its silent output's monitor (mono 16 kHz
/// float), with the measures the sound tests read: level, engine firing frequency and the strength
/// of narrow tones over their surroundings.
/// </summary>
public sealed class SoundRecording : IDisposable
{
    public const int Rate = 16000;

    readonly Process recorder;
    readonly Thread reader;
    readonly List<float> samples = new();
    float[]? done;

    public SoundRecording(PulseServer server)
    {
        var info = new ProcessStartInfo("parec") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-s", server.Address, "-d", PulseServer.Monitor, "--format=float32le", "--rate=" + Rate, "--channels=1", "--latency-msec=20" })
            info.ArgumentList.Add(a);
        try { recorder = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("recording the test's sound server needs parec: install the pulseaudio-utils package", e);
        }
        reader = new Thread(() =>
        {
            var stream = recorder.StandardOutput.BaseStream;
            var buf = new byte[4096];
            int carry = 0;
            while (true)
            {
                int n;
                try { n = stream.Read(buf, carry, buf.Length - carry); } catch (IOException) { break; }
                if (n <= 0) break;
                n += carry;
                int whole = n / 4 * 4;
                lock (samples)
                    for (int i = 0; i < whole; i += 4) samples.Add(BitConverter.ToSingle(buf, i));
                carry = n - whole;
                Array.Copy(buf, whole, buf, 0, carry);
            }
        }) { IsBackground = true };
        reader.Start();
    }

    /// <summary>Ends the recording and returns its samples.</summary>
    public float[] Stop()
    {
        if (done is not null) return done;
        try { if (!recorder.HasExited) recorder.Kill(); } catch (InvalidOperationException) { }
        reader.Join(3000);
        lock (samples) done = samples.ToArray();
        return done;
    }

    public void Dispose()
    {
        Stop();
        recorder.Dispose();
    }

    /// <summary>
    /// Seconds into the recording of each script mark of <paramref name="output"/>: the game logs
    /// the mix sample its first audible sound starts at and the mix sample of each mark, and the
    /// recording's first sound is that first audible sample (the mark "first sound"). Where a stalled
    /// frame let the device run dry, the game says for how long, and later marks move on by it.
    /// </summary>
    public static Dictionary<string, double> Marks(float[] recording, string output)
    {
        var first = Regex.Match(output, @"Sound: first audible sample (\d+) of (\d+) Hz");
        Assert.True(first.Success, "the game never made a sound\n" + output);
        double rate = double.Parse(first.Groups[2].Value, CultureInfo.InvariantCulture);
        double firstAt = double.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) / rate;
        int onset = Array.FindIndex(recording, s => MathF.Abs(s) > 1e-4f);
        Assert.True(onset >= 0, "the recording is silent");
        double zero = onset / (double)Rate - firstAt;
        var marks = new Dictionary<string, double> { ["first sound"] = onset / (double)Rate };
        // A stalled frame lets the device play silence that the mix never counted: later marks move on by it.
        var dry = Regex.Matches(output, @"Sound: the device ran dry for about ([\d.]+) s before sample (\d+)")
            .Select(d => (seconds: double.Parse(d.Groups[1].Value, CultureInfo.InvariantCulture), sample: long.Parse(d.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        foreach (Match m in Regex.Matches(output, @"script: mark (\S+) at sound sample (\d+) of"))
        {
            long sample = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            marks[m.Groups[1].Value] = zero + sample / rate + dry.Where(d => d.sample <= sample).Sum(d => d.seconds);
        }
        return marks;
    }

    static ReadOnlySpan<float> Slice(float[] s, double from, double to)
    {
        int a = Math.Clamp((int)(from * Rate), 0, s.Length), b = Math.Clamp((int)(to * Rate), a, s.Length);
        return s.AsSpan(a, b - a);
    }

    /// <summary>RMS level in dBFS between two times (−200 for digital silence).</summary>
    public static double Level(float[] s, double from, double to)
    {
        var part = Slice(s, from, to);
        if (part.Length == 0) return -200;
        double sum = 0;
        foreach (var x in part) sum += x * x;
        return sum <= 0 ? -200 : 10 * Math.Log10(sum / part.Length);
    }

    /// <summary>
    /// The upper quartile of the 50 ms levels between two times: a steady sound's level, unmoved by the
    /// gaps of silence a stalled frame lets through on a heavily loaded machine (gaps only lower a level).
    /// </summary>
    public static double SteadyLevel(float[] s, double from, double to)
    {
        var levels = new List<double>();
        for (double t = from; t + 0.05 <= to; t += 0.05) levels.Add(Level(s, t, t + 0.05));
        if (levels.Count == 0) return Level(s, from, to);
        levels.Sort();
        return levels[levels.Count * 3 / 4];
    }

    /// <summary>
    /// The firing frequency of the loudest periodic sound around <paramref name="at"/> (0.2 s), from the
    /// shortest lag whose normalised autocorrelation reaches half the best one: 40..400 Hz. (The
    /// cylinders differ a little, so a whole engine cycle correlates best; the firing gap still
    /// stands well above half of it.)
    /// </summary>
    public static double Pitch(float[] s, double at)
    {
        var part = Slice(s, at - 0.1, at + 0.1);
        int minLag = Rate / 400, maxLag = Rate / 40, n = part.Length - maxLag;
        if (n <= 0) return 0;
        var r = new double[maxLag + 2];
        double e0 = 0;
        for (int i = 0; i < n; i++) e0 += part[i] * part[i];
        double best = 0;
        for (int lag = minLag - 1; lag <= maxLag + 1 && lag + n <= part.Length; lag++)
        {
            double acc = 0, e1 = 0;
            for (int i = 0; i < n; i++) { acc += part[i] * part[i + lag]; e1 += part[i + lag] * part[i + lag]; }
            r[lag] = acc / Math.Sqrt(e0 * e1 + 1e-20);
            if (lag >= minLag && lag <= maxLag) best = Math.Max(best, r[lag]);
        }
        for (int lag = minLag; lag <= maxLag; lag++)
            if (r[lag] >= 0.5 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                // A parabola through the peak gives the lag between samples.
                double d = (r[lag - 1] - r[lag + 1]) / (2 * (r[lag - 1] - 2 * r[lag] + r[lag + 1]) - 1e-12);
                return Rate / (lag + Math.Clamp(d, -0.5, 0.5));
            }
        return 0;
    }

    /// <summary>
    /// How far (dB) the weaker of the narrow bands around <paramref name="tones"/> (±<paramref name="width"/> Hz)
    /// stands above the average of the band <paramref name="between"/>, over 4096 samples from <paramref name="at"/>.
    /// </summary>
    public static double ToneOver(float[] s, double at, double width, (double lo, double hi) between, params double[] tones)
    {
        const int N = 4096;
        int start = Math.Clamp((int)(at * Rate), 0, Math.Max(0, s.Length - N));
        var x = new Complex[N];
        for (int i = 0; i < N && start + i < s.Length; i++) x[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (N - 1)));
        Fft(x);
        double Band(double lo, double hi)
        {
            int a = (int)(lo * N / Rate), b = (int)(hi * N / Rate);
            double sum = 0;
            for (int k = a; k <= b; k++) sum += x[k].Real * x[k].Real + x[k].Imaginary * x[k].Imaginary;
            return sum / (b - a + 1);
        }
        double floor = Band(between.lo, between.hi) + 1e-20;
        return tones.Min(t => 10 * Math.Log10(Band(t - width, t + width) / floor + 1e-20));
    }

    static void Fft(Complex[] a)
    {
        int n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                Complex w = 1;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * w;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>Writes part of the recording as 16-bit mono WAV at 8 kHz (each pair of samples averaged), to keep a small listenable copy.</summary>
    public static void SaveWav(float[] s, string path, double from, double to)
    {
        var part = Slice(s, from, to);
        int n = part.Length / 2;
        const int rate = Rate / 2;
        using var w = new BinaryWriter(File.Create(path));
        int bytes = n * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        for (int i = 0; i < n; i++) w.Write((short)Math.Clamp((part[2 * i] + part[2 * i + 1]) * 0.5f * 32767f, -32768f, 32767f));
    }
}
