namespace Torqueline.Engine.Audio.Synthesis;

/// <summary>
/// Synthesises an engine: each cylinder's firing is a pressure pulse into its exhaust bank; each
/// bank is a pipe (a damped delay loop) and both meet in a muffler with two body resonances. Load
/// raises the pulse strength, brightness and saturation (more upper harmonics on throttle); intake
/// roar is noise shaped by the induction pulses. Ignition cuts (shifts, the limiter) drop the pulses.
/// </summary>
public sealed class EngineSynth : IAudioGenerator
{
    readonly EngineCharacter ch;
    readonly float[] offsets;
    readonly int[] banks;
    readonly float[] cylGain;
    readonly int bankCount;
    float[][] pipes = Array.Empty<float[]>();
    int[] pipePos = Array.Empty<int>();
    float[] pipeLow = Array.Empty<float>();
    readonly float[] pulseA, pulseB;
    Biquad body, mid, tone, intakeBand, dcBlock;
    Noise noise;
    int rate;
    double cycle; // 0..1 over two crank turns
    int nextCyl;
    double wrapBase;
    float rpmNow, loadNow;
    long sampleCount;
    float lastToneHz = -1f;

    public EngineSynth(EngineCharacter character, uint seed = 1)
    {
        ch = character;
        // Cylinders in the order they fire.
        var order = Enumerable.Range(0, ch.Cylinders).OrderBy(i => ch.FiringOffsets[i]).ToArray();
        offsets = order.Select(i => ch.FiringOffsets[i]).ToArray();
        banks = order.Select(i => ch.Banks.Length > i ? ch.Banks[i] : 0).ToArray();
        bankCount = Math.Max(1, banks.Max() + 1);
        noise = new Noise(seed * 747796405u + 1u);
        cylGain = offsets.Select(_ => 1f + (noise.White() * 0.5f) * ch.Roughness * 2f).ToArray();
        pulseA = new float[bankCount];
        pulseB = new float[bankCount];
        rpmNow = ch.IdleRpm;
        Rpm = ch.IdleRpm;
    }

    public EngineCharacter Character => ch;

    /// <summary>Crank speed in revolutions per minute (the target; the synth glides to it).</summary>
    public float Rpm { get; set; }
    /// <summary>0 off throttle (overrun) .. 1 full throttle.</summary>
    public float Load { get; set; }
    /// <summary>Ignition cut: shifting.</summary>
    public bool IgnitionCut { get; set; }
    /// <summary>At the rev limit: the ignition stutters on and off.</summary>
    public bool Limiter { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>Firing frequency the synth is producing now (after the glide and pitch).</summary>
    public float CurrentFiringHz { get; private set; }

    void Prepare(int sampleRate)
    {
        rate = sampleRate;
        pipes = new float[bankCount][];
        for (int b = 0; b < bankCount; b++)
        {
            float ms = ch.PipeDelayMs[Math.Min(b, ch.PipeDelayMs.Length - 1)];
            pipes[b] = new float[Math.Max(2, (int)(ms * sampleRate / 1000f))];
        }
        pipePos = new int[bankCount];
        pipeLow = new float[bankCount];
        body = Biquad.BandPass(ch.BodyHz, 1.6f, sampleRate);
        mid = Biquad.BandPass(ch.MidHz, 2.5f, sampleRate);
        intakeBand = Biquad.BandPass(1500f, 1.1f, sampleRate);
        dcBlock = Biquad.HighPass(22f, 0.7f, sampleRate);
        lastToneHz = -1f;
    }

    public void Render(Span<float> buffer, int sampleRate, float pitch)
    {
        if (sampleRate != rate) Prepare(sampleRate);
        float targetRpm = Math.Max(60f, Rpm);
        float targetLoad = Math.Clamp(Load, 0f, 1f);
        float rpmGlide = 1f - MathF.Exp(-1f / (0.03f * sampleRate));
        float loadGlide = 1f - MathF.Exp(-1f / ((targetLoad > loadNow ? 0.04f : 0.12f) * sampleRate));
        float norm = Math.Clamp((rpmNow - ch.IdleRpm) / (ch.RedlineRpm - ch.IdleRpm), 0f, 1f);

        float toneHz = (900f + 3800f * loadNow + 1200f * norm) * ch.Brightness;
        if (MathF.Abs(toneHz - lastToneHz) > 20f) { tone.SetLowPass(toneHz, 0.8f, sampleRate); lastToneHz = toneHz; }
        intakeBand.SetBandPass(1100f + 1600f * norm, 1.1f, sampleRate);

        // Pulse width follows the firing gap so pulses stay distinct at idle and merge at the limiter.
        float firingHz = ch.FiringHz(rpmNow) * pitch;
        float tau = Math.Clamp(0.16f / MathF.Max(firingHz, 1f), 0.0003f, 0.004f);
        float decay = MathF.Exp(-1f / (tau * sampleRate));
        float drive = 1.2f + 2.8f * loadNow;
        float driveNorm = 1f / MathF.Tanh(drive);
        float fb = ch.PipeFeedback;
        // More pulses a second carry more energy; ease each one so loudness grows gently with rpm.
        float pulseScale = Math.Clamp(MathF.Pow(40f / MathF.Max(firingHz, 10f), 0.3f), 0.3f, 1.3f) * 0.6f;

        for (int i = 0; i < buffer.Length; i++)
        {
            rpmNow += (targetRpm - rpmNow) * rpmGlide;
            loadNow += (targetLoad - loadNow) * loadGlide;
            float hz = ch.FiringHz(rpmNow) * pitch;
            cycle += hz / ch.Cylinders / sampleRate;

            bool cut = IgnitionCut || (Limiter && (sampleCount % (sampleRate / 11)) < sampleRate / 28);
            // Fire every cylinder whose moment in the cycle has passed.
            while (cycle >= offsets[nextCyl] + wrapBase)
            {
                float strength = cut ? 0.06f : 0.3f + 0.7f * loadNow;
                float jitter = 1f + noise.White() * ch.Roughness;
                pulseA[banks[nextCyl]] += strength * cylGain[nextCyl] * jitter * pulseScale;
                if (++nextCyl == offsets.Length) { nextCyl = 0; wrapBase += 1.0; }
            }
            if (wrapBase >= 1.0 && cycle >= 1.0) { cycle -= 1.0; wrapBase -= 1.0; }

            float exhaust = 0f, induction = 0f;
            for (int b = 0; b < bankCount; b++)
            {
                // Two one-pole stages give each firing a rounded t·e^(−t/τ) pressure pulse.
                pulseA[b] *= decay;
                pulseB[b] = pulseB[b] * decay + pulseA[b] * (1f - decay) * 2.718f;
                float p = pulseB[b];
                induction += p;
                var pipe = pipes[b];
                int k = pipePos[b];
                float back = pipe[k];
                pipeLow[b] += (back - pipeLow[b]) * 0.5f;
                float y = p - pipeLow[b] * fb;
                pipe[k] = y;
                pipePos[b] = k + 1 == pipe.Length ? 0 : k + 1;
                exhaust += y;
            }
            exhaust /= bankCount;

            // Unburnt mixture rattling in the pipe on the overrun, dulled by the muffler like the rest.
            float overrun = loadNow < 0.3f && !cut ? noise.White() * 0.01f * (1f - loadNow) * norm : 0f;
            float m = exhaust * 0.6f + body.Process(exhaust) * 1.4f + mid.Process(exhaust) * 0.8f + overrun;
            m = tone.Process(m);
            m = MathF.Tanh(m * drive) * driveNorm * 0.8f;
            float intake = intakeBand.Process(noise.White()) * (0.25f + induction * 1.5f) * ch.IntakeLevel * (0.15f + 0.85f * loadNow) * (0.2f + norm);
            buffer[i] = dcBlock.Process(m + intake) * Volume;
            sampleCount++;
        }
        CurrentFiringHz = ch.FiringHz(rpmNow) * pitch;
    }
}
