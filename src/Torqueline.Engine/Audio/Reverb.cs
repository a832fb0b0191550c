/*
 * Feeds a mono mix through parallel damped combs, then all-passes in series, and adds the result
 * to the dry signal. Process calls Build when the preset or sample rate differs from what was
 * built; the delay lines then carry the tail between calls, so an instance should serve one
 * continuous signal.
 */
namespace Torqueline.Engine.Audio;

/// <summary>A small comb-and-all-pass reverb that takes its room from a <see cref="ReverbPreset"/>.</summary>
public sealed class Reverb : IAudioEffect
{
    static readonly float[] CombMs = { 29.7f, 37.1f, 41.1f, 43.7f };
    static readonly float[] AllPassMs = { 5.0f, 1.7f };

    float[][] combs = Array.Empty<float[]>();
    float[][] allPasses = Array.Empty<float[]>();
    int[] combPos = Array.Empty<int>(), apPos = Array.Empty<int>();
    float[] combFeedback = Array.Empty<float>(), combLow = Array.Empty<float>();
    ReverbPreset? built;
    int builtRate;

    public ReverbPreset Preset { get; set; } = ReverbPreset.Off;

    void Build(int rate)
    {
        var p = Preset;
        // Size stretches only the combs. Room's first is 29.7 ms * 0.45 = 13.4 ms, which over a
        // 0.4 s decay gives a feedback of about 0.79. At least one sample is kept so the positions
        // stay valid.
        combs = CombMs.Select(ms => new float[Math.Max(1, (int)(ms * p.Size * rate / 1000f))]).ToArray();
        allPasses = AllPassMs.Select(ms => new float[Math.Max(1, (int)(ms * rate / 1000f))]).ToArray();
        combPos = new int[combs.Length];
        apPos = new int[allPasses.Length];
        combLow = new float[combs.Length];
        // Each comb loses 60 dB over the decay time.
        combFeedback = combs.Select(c => p.DecaySeconds <= 0f ? 0f : MathF.Pow(10f, -3f * c.Length / (rate * p.DecaySeconds))).ToArray();
        built = p;
        builtRate = rate;
    }

    public void Process(Span<float> buffer, int sampleRate, int channels)
    {
        channels = Math.Max(1, channels);
        var p = Preset;
        // Forgetting the build makes the next audible preset start from empty lines, not an old
        // tail.
        if (p.Wet <= 0f || p.DecaySeconds <= 0f) { built = null; return; }
        // Presets compare by reference, so an equal copy also rebuilds and cuts the tail.
        if (!ReferenceEquals(built, p) || builtRate != sampleRate) Build(sampleRate);
        float damp = p.Damping;
        // The room hears the frame's mid signal and answers it on every channel.
        for (int i = 0; i + channels <= buffer.Length; i += channels)
        {
            float x = buffer[i];
            for (int c = 1; c < channels; c++) x += buffer[i + c];
            x /= channels;
            float acc = 0f;
            for (int c = 0; c < combs.Length; c++)
            {
                var line = combs[c];
                int k = combPos[c];
                float y = line[k];
                // Low-pass inside the loop: damping 0 passes y unchanged, and values nearer 1 dull
                // each repeat more.
                combLow[c] = y + (combLow[c] - y) * damp;
                line[k] = x + combLow[c] * combFeedback[c];
                combPos[c] = k + 1 == line.Length ? 0 : k + 1;
                acc += y;
            }
            // Averages the four combs; it must change if CombMs gains or loses an entry.
            acc *= 0.25f;
            for (int a = 0; a < allPasses.Length; a++)
            {
                var line = allPasses[a];
                int k = apPos[a];
                float d = line[k];
                // The same 0.6 must appear here and in the stored value, or the stage stops being
                // all-pass and colours the sound.
                float y = d - 0.6f * acc;
                line[k] = acc + 0.6f * y;
                apPos[a] = k + 1 == line.Length ? 0 : k + 1;
                acc = y;
            }
            for (int c = 0; c < channels; c++) buffer[i + c] += acc * p.Wet;
        }
    }
}
