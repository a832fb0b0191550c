using Torqueline.Engine.Audio.Synthesis;

namespace Torqueline.Engine.Audio;

/// <summary>
/// Radio tracks composed in code: drums, bass, chord pad and an arpeggio over a four-chord
/// progression. Each track is a seamless loop (note tails wrap to the start).
/// </summary>
public static class MusicLoops
{
    public const int Rate = AudioService.DefaultSampleRate;

    sealed record Style(string Name, float Bpm, int RootMidi, int[][] Chords, uint Seed, float Swing, bool FourOnFloor);

    static readonly Style[] Styles =
    {
        // Minor-key progressions; chords as semitones above the root.
        new("Night Drive", 100f, 45, new[] { new[] { 0, 3, 7 }, new[] { -4, 0, 3 }, new[] { -9, -5, -2 }, new[] { -2, 2, 5 } }, 5u, 0f, false),
        new("Sideways", 124f, 40, new[] { new[] { 0, 3, 7 }, new[] { 5, 8, 12 }, new[] { 3, 7, 10 }, new[] { -2, 2, 5 } }, 6u, 0f, true),
        new("Harbour Lights", 88f, 43, new[] { new[] { 0, 4, 7 }, new[] { -3, 0, 4 }, new[] { 5, 9, 12 }, new[] { 7, 11, 14 } }, 7u, 0.12f, false),
        new("Redline", 138f, 38, new[] { new[] { 0, 3, 7 }, new[] { 0, 3, 7 }, new[] { -2, 2, 5 }, new[] { -4, 0, 3 } }, 8u, 0f, true),
        new("Coastline", 94f, 47, new[] { new[] { 0, 4, 7 }, new[] { 7, 11, 14 }, new[] { -3, 0, 4 }, new[] { 5, 9, 12 } }, 9u, 0.08f, false),
    };

    // Each track is rendered once, by whoever asks first; a second asker waits for that one.
    static readonly Lazy<AudioClip>[] clips = Styles.Select(st => new Lazy<AudioClip>(() => new AudioClip(st.Name, Render(st), Rate))).ToArray();
    static Task? warming;

    public static int Count => Styles.Length;

    public static string Name(int index) => Styles[index].Name;

    public static IReadOnlyList<AudioClip> All => Enumerable.Range(0, Count).Select(Get).ToArray();

    public static AudioClip Get(int index) => clips[index].Value;

    /// <summary>Whether track <paramref name="index"/> is rendered (getting it then costs nothing).</summary>
    public static bool IsReady(int index) => clips[index].IsValueCreated;

    /// <summary>
    /// Renders the tracks in order on a worker thread: the work of a second or so that would
    /// otherwise stall the frame (and stop the sound) the first time the radio is shown.
    /// </summary>
    public static void Prepare() => warming ??= Task.Run(() => { for (int i = 0; i < clips.Length; i++) _ = clips[i].Value; });

    static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    static float[] Render(Style st)
    {
        const int bars = 8;
        float beat = 60f / st.Bpm;
        int n = (int)(bars * 4 * beat * Rate);
        var y = new float[n];
        var noise = new Noise(st.Seed);

        void Add(int start, int length, Func<float, float> voice)
        {
            for (int i = 0; i < length; i++) y[(start + i) % n] += voice(i / (float)Rate);
        }
        int At(float beats) => (int)(beats * beat * Rate);

        for (int bar = 0; bar < bars; bar++)
        {
            var chord = st.Chords[bar / 2 % st.Chords.Length];
            float b0 = bar * 4;
            for (int q = 0; q < 4; q++)
            {
                // Kick on every beat, or on one and three.
                if (st.FourOnFloor || q % 2 == 0)
                    Add(At(b0 + q), Rate / 3, t => MathF.Sin(MathF.Tau * (45f * t + 60f * 0.03f * (1f - MathF.Exp(-t / 0.03f)))) * MathF.Exp(-t / 0.12f) * 0.55f);
                if (q % 2 == 1)
                {
                    var sn = Biquad.BandPass(1900f, 0.9f, Rate);
                    var nz = new Noise(noise.NextUInt());
                    Add(At(b0 + q), Rate / 5, t => (sn.Process(nz.White()) * 0.9f + MathF.Sin(MathF.Tau * 190f * t) * 0.3f) * MathF.Exp(-t / 0.07f) * 0.35f);
                }
                for (int e = 0; e < 2; e++)
                {
                    var hp = Biquad.HighPass(7000f, 0.7f, Rate);
                    var nz = new Noise(noise.NextUInt());
                    float swing = e == 1 ? st.Swing : 0f;
                    Add(At(b0 + q + e * 0.5f + swing), Rate / 20, t => hp.Process(nz.White()) * MathF.Exp(-t / 0.015f) * (e == 1 ? 0.12f : 0.08f));
                }
                // Bass: root on the beat, fifth on the off-beat of the last quarter.
                int bassNote = st.RootMidi - 12 + chord[0] + (q == 3 ? 7 : 0);
                float bf = Hz(bassNote);
                var lp = Biquad.LowPass(420f, 1.4f, Rate);
                Add(At(b0 + q), At(0.9f), t =>
                {
                    float ph = bf * t % 1f;
                    return lp.Process(2f * ph - 1f) * MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.5f) * 0.35f;
                });
            }
            // Pad: detuned saws for the whole bar.
            var padLp = Biquad.LowPass(1100f, 0.7f, Rate);
            float barLen = 4 * beat;
            Add(At(b0), At(4f), t =>
            {
                float s = 0f;
                foreach (var c in chord)
                {
                    float f = Hz(st.RootMidi + 12 + c);
                    s += (2f * (f * t % 1f) - 1f) + (2f * (f * 1.006f * t % 1f) - 1f);
                }
                float env = MathF.Min(1f, t / 0.3f) * MathF.Min(1f, (barLen - t) / 0.2f);
                return padLp.Process(s) * env * 0.045f;
            });
            // Arpeggio in sixteenths through the chord, on the second half of each phrase.
            if (bar % 2 == 1)
                for (int s16 = 0; s16 < 16; s16++)
                {
                    float f = Hz(st.RootMidi + 24 + chord[s16 % chord.Length] + (s16 % 8 >= 6 ? 12 : 0));
                    Add(At(b0 + s16 * 0.25f), At(0.24f), t => ((f * t % 1f) < 0.5f ? 1f : -1f) * MathF.Exp(-t / 0.08f) * 0.06f);
                }
        }
        float peak = y.Max(MathF.Abs);
        if (peak > 0.9f) for (int i = 0; i < n; i++) y[i] *= 0.9f / peak;
        return y;
    }
}
