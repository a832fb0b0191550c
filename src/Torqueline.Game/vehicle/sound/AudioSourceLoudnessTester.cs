using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Vehicle.Sound;

/// <summary>
/// Measures how loud the exhaust is right now: the mean absolute value of the clip samples just
/// ahead of the play position, refreshed every <see cref="updateStep"/> seconds. Drives the flames.
/// </summary>
public sealed class AudioSourceLoudnessTester : Component
{
    public AudioSource? audioSource;
    public float updateStep = 0.1f;
    public int sampleDataLength = 1024;
    public float currentUpdateTime;
    public float clipLoudness;
    public float[] clipSampleData = Array.Empty<float>();
    public Transform? Target;
    public CarSound? carSound;

    protected override void Awake()
    {
        carSound ??= GetComponentInChildren<CarSound>(includeInactive: true);
    }

    protected override void Update()
    {
        audioSource = MeasuredSource();
        if (audioSource is null) return;

        currentUpdateTime += Time.DeltaTime;
        if (currentUpdateTime < updateStep) return;
        currentUpdateTime = 0f;
        if (audioSource.Clip is not { } clip || sampleDataLength <= 0) return;
        if (clipSampleData.Length != sampleDataLength) clipSampleData = new float[sampleDataLength];
        if (!clip.GetData(clipSampleData, audioSource.TimeSamples)) { clipLoudness = 0f; return; }
        float sum = 0f;
        foreach (float s in clipSampleData) sum += MathF.Abs(s);
        clipLoudness = sum / sampleDataLength;
    }

    /// <summary>The exhaust's sounding loop when the car has an exhaust, else the target's source.</summary>
    AudioSource? MeasuredSource()
    {
        if (carSound?.mufflerRandom is { IsDestroyed: false } exhaust)
        {
            // The exhaust makes and drops its loops as pops come and go; only a sounding one says anything.
            if (exhaust.GetComponent<Muffler>() is not { } m) return exhaust.GetComponent<AudioSource>();
            if (m.offLoop is { IsDestroyed: false, IsPlaying: true } off) return off;
            if (m.onLoop is { IsDestroyed: false, IsPlaying: true } on) return on;
            return null;
        }
        if (Target is null || Target.GameObject.IsDestroyed) return null;
        return Target.GameObject.GetComponent<AudioSource>();
    }
}
