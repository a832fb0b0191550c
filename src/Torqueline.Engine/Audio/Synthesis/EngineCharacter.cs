namespace Torqueline.Engine.Audio.Synthesis;

/// <summary>
/// What makes one engine sound like itself: cylinders and when they fire in the four-stroke cycle
/// (fractions of two crank turns), which exhaust bank each feeds, pipe and muffler resonances,
/// roughness and intake noise.
/// </summary>
public sealed record EngineCharacter(
    string Name,
    float IdleRpm,
    float RedlineRpm,
    float[] FiringOffsets,
    int[] Banks,
    float[] PipeDelayMs,
    float BodyHz,
    float MidHz,
    float Roughness,
    float IntakeLevel,
    float Brightness,
    float PipeFeedback = 0.55f)
{
    public int Cylinders => FiringOffsets.Length;

    /// <summary>Firing pulses per second at <paramref name="rpm"/>: cylinders fire once every two turns.</summary>
    public float FiringHz(float rpm) => rpm / 60f * Cylinders / 2f;

    static float[] Even(int n) => Enumerable.Range(0, n).Select(i => (float)i / n).ToArray();

    public static readonly EngineCharacter Inline4 = new("Inline4", 900f, 7600f, Even(4), new int[4], new[] { 3.1f }, 110f, 520f, 0.06f, 0.45f, 1.0f);

    public static readonly EngineCharacter Inline6 = new("Inline6", 750f, 7200f, Even(6), new int[6], new[] { 2.6f }, 95f, 430f, 0.03f, 0.35f, 1.15f, 0.5f);

    /// <summary>Unequal-length headers pair the banks unevenly: the off-beat rumble.</summary>
    public static readonly EngineCharacter Flat4 = new("Flat4", 850f, 7300f, Even(4), new[] { 0, 0, 1, 1 }, new[] { 2.4f, 4.3f }, 85f, 380f, 0.1f, 0.5f, 0.85f, 0.6f);

    public static readonly EngineCharacter V6 = new("V6", 800f, 7000f, Even(6), new[] { 0, 1, 0, 1, 0, 1 }, new[] { 2.9f, 3.3f }, 100f, 470f, 0.05f, 0.4f, 1.0f);

    /// <summary>A cross-plane crank fires each bank at uneven gaps: the burble.</summary>
    public static readonly EngineCharacter V8 = new("V8", 700f, 6800f, Even(8), new[] { 0, 1, 0, 0, 1, 0, 1, 1 }, new[] { 3.6f, 4.1f }, 70f, 330f, 0.08f, 0.3f, 0.8f, 0.6f);

    public static readonly EngineCharacter V12 = new("V12", 900f, 8500f, Even(12), Enumerable.Range(0, 12).Select(i => i % 2).ToArray(), new[] { 2.2f, 2.4f }, 120f, 640f, 0.02f, 0.35f, 1.35f, 0.45f);

    public static IReadOnlyList<EngineCharacter> All { get; } = new[] { Inline4, Inline6, Flat4, V6, V8, V12 };
}
