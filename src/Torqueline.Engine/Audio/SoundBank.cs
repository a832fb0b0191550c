using System.Collections.Concurrent;
using Torqueline.Engine.Audio.Synthesis;

namespace Torqueline.Engine.Audio;

/// <summary>
/// The game's synthesised clips: exhaust pops, horns, gear shifts, tyre skid and rolling sounds,
/// and the menus' click, purchase and level-up sounds.
/// Clips are made on first use and shared (they are never written to).
/// </summary>
public static class SoundBank
{
    public const int Rate = AudioService.DefaultSampleRate;
    static readonly ConcurrentDictionary<string, AudioClip> cache = new();

    static AudioClip Cached(string name, Func<float[]> make) => cache.GetOrAdd(name, n => new AudioClip(n, make(), Rate));

    public const int HornCount = 4;
    public static readonly string[] HornNames = { "Horn_Twin", "Horn_Beep", "Horn_Air", "Horn_Triple" };

    /// <summary>Horn <paramref name="index"/> (wrapped into range): a loop that holds while the horn is pressed.</summary>
    public static AudioClip Horn(int index)
    {
        int i = ((index % HornCount) + HornCount) % HornCount;
        return Cached(HornNames[i], () => i switch
        {
            0 => HornTone(1.0f, new[] { 415f, 518f }, 1f, 2200f),
            1 => HornTone(1.0f, new[] { 620f }, 0.9f, 3000f),
            2 => HornTone(1.0f, new[] { 147f, 185f, 220f }, 1.1f, 1400f),
            _ => HornTone(1.0f, new[] { 330f, 415f, 494f }, 0.9f, 2600f),
        });
    }

    /// <summary>The press of a menu button: a short wooden tick at 1.4 kHz.</summary>
    public static AudioClip UiClick => Cached("Ui_Click", () => Bells(0.06f, (0f, ClickHz, 0.012f, 0.5f)));

    /// <summary>Money spent: two bright bell strikes, the second a fourth above.</summary>
    public static AudioClip Purchase => Cached("Ui_Purchase", () => Bells(0.6f, (0f, PurchaseHz[0], 0.12f, 0.45f), (0.09f, PurchaseHz[1], 0.25f, 0.45f)));

    /// <summary>A new player level: a rising major arpeggio, its top note held.</summary>
    public static AudioClip LevelUp => Cached("Ui_LevelUp", () => Bells(1.0f,
        (0f, LevelUpHz[0], 0.14f, 0.35f), (0.1f, LevelUpHz[1], 0.14f, 0.35f), (0.2f, LevelUpHz[2], 0.14f, 0.35f), (0.3f, LevelUpHz[3], 0.35f, 0.4f)));

    public const float ClickHz = 1400f;
    public static readonly float[] PurchaseHz = { 1319f, 1760f };
    public static readonly float[] LevelUpHz = { 523f, 659f, 784f, 1047f };

    /// <summary>Struck tones: each starts at its time, rings with its decay (s) at its level, with a little second harmonic.</summary>
    static float[] Bells(float seconds, params (float at, float hz, float decay, float amp)[] strikes)
    {
        var y = new float[(int)(seconds * Rate)];
        foreach (var (at, hz, decay, amp) in strikes)
            for (int i = (int)(at * Rate); i < y.Length; i++)
            {
                float t = i / (float)Rate - at;
                // A 2 ms attack keeps the start from clicking.
                float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / decay);
                y[i] += (MathF.Sin(MathF.Tau * hz * t) + 0.25f * MathF.Sin(MathF.Tau * 2f * hz * t)) * env * amp;
            }
        return y;
    }

    /// <summary>
    /// A car horn: a buzzy diaphragm tone per trumpet through a resonant bell. Each tone is tuned to
    /// a whole number of cycles in the clip so the loop joins without a click.
    /// </summary>
    static float[] HornTone(float seconds, float[] freqs, float gain, float bellHz)
    {
        int n = (int)(seconds * Rate);
        var y = new float[n];
        foreach (var f0 in freqs)
        {
            float f = MathF.Round(f0 * seconds) / seconds;
            var bell = Biquad.BandPass(bellHz, 1.2f, Rate);
            var body = Biquad.BandPass(f * 2f, 3f, Rate);
            // Run the filters through one loop first so the kept pass starts settled.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < n; i++)
                {
                    float ph = (f * i / Rate) % 1f;
                    float saw = 2f * ph - 1f;
                    float pulse = ph < 0.3f ? 1f : -0.43f;
                    float x = 0.5f * saw + 0.5f * pulse;
                    float v = x * 0.35f + bell.Process(x) * 0.9f + body.Process(x) * 0.5f;
                    if (pass == 1) y[i] += MathF.Tanh(v * 1.5f) * 0.7f * gain / MathF.Sqrt(freqs.Length);
                }
        }
        return y;
    }

    /// <summary>A gear change: the lever or actuator, then the dogs meeting.</summary>
    public static AudioClip GearShift(GearShiftKind kind) => Cached("Shift_" + kind, () =>
    {
        int n = (int)(0.45f * Rate);
        var y = new float[n];
        var noise = new Noise(kind switch { GearShiftKind.Manual => 11u, GearShiftKind.Sequential => 12u, _ => 13u });
        void Thump(float at, float hz, float decay, float amp)
        {
            int s = (int)(at * Rate);
            for (int i = s; i < n; i++)
            {
                float t = (i - s) / (float)Rate;
                y[i] += MathF.Sin(MathF.Tau * hz * t * (1f + 0.5f * MathF.Exp(-t / 0.01f))) * MathF.Exp(-t / decay) * amp;
            }
        }
        void Click(float at, float hz, float decay, float amp)
        {
            int s = (int)(at * Rate);
            var f = Biquad.BandPass(hz, 3f, Rate);
            for (int i = s; i < n; i++)
            {
                float t = (i - s) / (float)Rate;
                y[i] += f.Process(noise.White()) * MathF.Exp(-t / decay) * amp * 2.5f;
            }
        }
        switch (kind)
        {
            case GearShiftKind.Manual:
                Click(0.0f, 1800f, 0.012f, 0.5f);
                Thump(0.09f, 90f, 0.05f, 0.5f);
                Click(0.09f, 900f, 0.03f, 0.4f);
                break;
            case GearShiftKind.Sequential:
                Thump(0.0f, 110f, 0.035f, 0.7f);
                Click(0.0f, 2600f, 0.02f, 0.8f);
                Click(0.012f, 4200f, 0.01f, 0.5f);
                break;
            default:
                Click(0.0f, 3200f, 0.008f, 0.6f);
                Thump(0.01f, 120f, 0.03f, 0.4f);
                var hiss = Biquad.BandPass(5000f, 0.9f, Rate);
                for (int i = (int)(0.05f * Rate); i < n; i++)
                {
                    float t = i / (float)Rate - 0.05f;
                    y[i] += hiss.Process(noise.White()) * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.09f) * 0.35f;
                }
                break;
        }
        for (int i = 0; i < n; i++) y[i] = MathF.Tanh(y[i] * 1.3f);
        return y;
    });

    /// <summary>A two-second looping pop track for a muffler, on or off the throttle.</summary>
    public static AudioClip ExhaustPops(ExhaustPopKind kind, bool offThrottle) => Cached($"Pops_{kind}_{(offThrottle ? "Off" : "On")}", () =>
    {
        int n = 2 * Rate;
        var y = new float[n];
        var noise = new Noise((uint)(31 + (int)kind * 7 + (offThrottle ? 3 : 0)));
        (float rate, float thumpHz, float brightHz, float amp) p = kind switch
        {
            ExhaustPopKind.Burble => (14f, 70f, 900f, 0.45f),
            ExhaustPopKind.Crackle => (22f, 95f, 2600f, 0.4f),
            _ => (4f, 55f, 1500f, 0.8f),
        };
        if (offThrottle) p.rate *= 1.6f;
        var lp = Biquad.LowPass(p.brightHz, 0.9f, Rate);
        int t = 0;
        while (true)
        {
            t += (int)(-MathF.Log(1f - noise.Next01() * 0.999f) / p.rate * Rate) + Rate / 200;
            if (t >= n) break;
            float amp = p.amp * (0.35f + 0.65f * noise.Next01());
            int cluster = kind == ExhaustPopKind.Crackle ? 1 + (int)(noise.Next01() * 4) : 1;
            for (int c = 0; c < cluster; c++)
            {
                int s = t + c * (int)(Rate * (0.004f + 0.01f * noise.Next01()));
                float decay = kind == ExhaustPopKind.Bang ? 0.05f : 0.018f;
                int len = (int)(decay * 6 * Rate);
                float thump = p.thumpHz * (0.8f + 0.4f * noise.Next01());
                for (int i = 0; i < len; i++)
                {
                    float tt = i / (float)Rate;
                    float env = MathF.Min(1f, tt / 0.0008f) * MathF.Exp(-tt / decay);
                    float v = noise.White() * env + MathF.Sin(MathF.Tau * thump * tt) * MathF.Exp(-tt / (decay * 1.5f)) * 0.8f;
                    // Tails that run past the end wrap to the start: the loop joins seamlessly.
                    y[(s + i) % n] += v * amp * (c == 0 ? 1f : 0.6f);
                }
            }
        }
        // Filter twice round the loop so the start already carries the end's filter state.
        var copy = (float[])y.Clone();
        for (int i = 0; i < n; i++) lp.Process(copy[i]);
        for (int i = 0; i < n; i++) y[i] = MathF.Tanh(lp.Process(copy[i]) * 1.4f) * 0.7f;
        return y;
    });

    /// <summary>The looped sound of a tyre sliding on <paramref name="surface"/>.</summary>
    public static AudioClip Skid(SurfaceSound surface) => Cached("Skid_" + surface, () => Loop(2.5f, (uint)(100 + (int)surface), surface switch
    {
        SurfaceSound.Asphalt => (Gen)Squeal,
        SurfaceSound.Dirt => (int i, ref Noise nz, State st) => Crunch(i, ref nz, st, 260f, 900f, 0.5f),
        SurfaceSound.Gravel => (int i, ref Noise nz, State st) => Crunch(i, ref nz, st, 600f, 1800f, 0.55f),
        SurfaceSound.Grass => (int i, ref Noise nz, State st) => Swish(i, ref nz, st, 2400f, 0.35f),
        SurfaceSound.Sand => (int i, ref Noise nz, State st) => Swish(i, ref nz, st, 3200f, 0.3f) + Crunch(i, ref nz, st, 120f, 700f, 0.2f),
        SurfaceSound.Snow => (int i, ref Noise nz, State st) => Crunch(i, ref nz, st, 180f, 1200f, 0.35f),
        _ => Splash,
    }));

    /// <summary>The looped sound of tyres rolling on <paramref name="surface"/>.</summary>
    public static AudioClip Rolling(SurfaceSound surface) => Cached("Roll_" + surface, () => Loop(2.5f, (uint)(200 + (int)surface), surface switch
    {
        SurfaceSound.Asphalt => (Gen)Roar,
        SurfaceSound.Dirt => (int i, ref Noise nz, State st) => Roar(i, ref nz, st) * 0.7f + Crunch(i, ref nz, st, 90f, 500f, 0.25f),
        SurfaceSound.Gravel => (int i, ref Noise nz, State st) => Roar(i, ref nz, st) * 0.5f + Crunch(i, ref nz, st, 300f, 1400f, 0.35f),
        SurfaceSound.Grass => (int i, ref Noise nz, State st) => Roar(i, ref nz, st) * 0.5f + Swish(i, ref nz, st, 1800f, 0.15f),
        SurfaceSound.Sand => (int i, ref Noise nz, State st) => Roar(i, ref nz, st) * 0.6f + Swish(i, ref nz, st, 2600f, 0.15f),
        SurfaceSound.Snow => (int i, ref Noise nz, State st) => Roar(i, ref nz, st) * 0.5f + Crunch(i, ref nz, st, 120f, 900f, 0.2f),
        _ => (int i, ref Noise nz, State st) => Splash(i, ref nz, st) * 0.7f,
    }));

    /// <summary>Per-clip filter state for the surface generators.</summary>
    sealed class State
    {
        public Biquad A, B, C;
        public float Lfo, LfoTarget, Env;
        public bool Ready;
    }

    delegate float Gen(int i, ref Noise noise, State s);

    static float[] Loop(float seconds, uint seed, Gen gen)
    {
        int n = (int)(seconds * Rate);
        int fade = Rate / 4;
        var raw = new float[n + fade];
        var noise = new Noise(seed);
        var st = new State();
        for (int i = 0; i < raw.Length; i++) raw[i] = gen(i, ref noise, st);
        // Cross-fade the extra tail into the head so the loop has no seam.
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            float v = raw[i];
            if (i < fade) { float w = i / (float)fade; v = raw[i] * w + raw[n + i] * (1f - w); }
            y[i] = v;
        }
        return y;
    }

    static float Squeal(int i, ref Noise nz, State s)
    {
        if (!s.Ready) { s.Ready = true; s.A = Biquad.BandPass(1050f, 14f, Rate); s.B = Biquad.BandPass(1900f, 10f, Rate); s.C = Biquad.BandPass(2900f, 6f, Rate); }
        // The squeal's pitch wanders as the contact patch slips and grips.
        if (i % 64 == 0)
        {
            if (nz.Next01() < 0.01f) s.LfoTarget = nz.White() * 0.07f;
            s.Lfo += (s.LfoTarget - s.Lfo) * 0.05f;
            s.A.SetBandPass(1050f * (1f + s.Lfo), 14f, Rate);
            s.B.SetBandPass(1900f * (1f + s.Lfo * 0.8f), 10f, Rate);
        }
        float x = nz.White();
        return (s.A.Process(x) * 2.2f + s.B.Process(x) * 1.4f + s.C.Process(x) * 0.5f) * 0.45f;
    }

    static float Crunch(int i, ref Noise nz, State s, float grainsPerSecond, float hz, float amp)
    {
        if (!s.Ready) { s.Ready = true; s.A = Biquad.BandPass(hz, 1.3f, Rate); s.B = Biquad.LowPass(300f, 0.7f, Rate); }
        if (nz.Next01() < grainsPerSecond / Rate) s.Env = 0.4f + 0.6f * nz.Next01();
        s.Env *= 0.993f;
        float x = nz.White();
        return (s.A.Process(x) * s.Env * 1.5f + s.B.Process(x) * 0.3f) * amp;
    }

    static float Swish(int i, ref Noise nz, State s, float hz, float amp)
    {
        if (!s.Ready) { s.Ready = true; s.C = Biquad.HighPass(hz, 0.7f, Rate); }
        float mod = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 1.7f * i / Rate) * MathF.Sin(MathF.Tau * 0.45f * i / Rate);
        return s.C.Process(nz.White()) * mod * amp;
    }

    static float Roar(int i, ref Noise nz, State s)
    {
        if (!s.Ready) { s.Ready = true; s.A = Biquad.LowPass(380f, 0.8f, Rate); s.B = Biquad.BandPass(120f, 1.5f, Rate); }
        float x = nz.White();
        return s.A.Process(x) * 0.7f + s.B.Process(x) * 0.6f;
    }

    static float Splash(int i, ref Noise nz, State s)
    {
        if (!s.Ready) { s.Ready = true; s.A = Biquad.LowPass(1800f, 0.7f, Rate); s.B = Biquad.BandPass(600f, 6f, Rate); }
        if (nz.Next01() < 40f / Rate) s.Env = 0.5f + 0.5f * nz.Next01();
        s.Env *= 0.9995f;
        float x = nz.White();
        return s.A.Process(x) * (0.2f + s.Env * 0.6f) + s.B.Process(x) * s.Env;
    }
}
