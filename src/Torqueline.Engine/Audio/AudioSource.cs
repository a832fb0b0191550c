using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>
/// Plays a clip or a generator into a mixer group, flat or positional (distance roll-off and
/// doppler relative to the listener). Without an audio device it advances exactly as if heard.
/// </summary>
public sealed class AudioSource : Component
{
    struct Voice { public AudioClip Clip; public double Position; public float Volume; }

    List<Voice> oneShots = new();
    double position;
    bool playing, paused;
    internal Vector3 lastPosition, velocity;
    internal bool hasLastPosition;
    float smoothedGain = -1f;

    public AudioClip? Clip { get; set; }
    /// <summary>When set, played instead of <see cref="Clip"/>; it never ends by itself.</summary>
    public IAudioGenerator? Generator { get; set; }
    public bool Loop { get; set; }
    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    float volume = 1f;
    public float Pitch { get => pitch; set => pitch = Math.Clamp(value, -3f, 3f); }
    float pitch = 1f;
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>0: flat (no roll-off, no doppler); 1: fully positional.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }
    float spatialBlend;
    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Logarithmic;
    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;
    public float DopplerLevel { get => doppler; set => doppler = Math.Clamp(value, 0f, 5f); }
    float doppler = 1f;
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }
    /// <summary>Processing on this source's signal before it reaches its group.</summary>
    public IAudioEffect? Effect { get; set; }

    public bool IsPlaying => (playing && !paused) || oneShots.Count > 0;

    /// <summary>Playback position of the clip in samples.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set => position = Clip is null ? 0 : Math.Clamp(value, 0, Math.Max(0, Clip.Samples - 1));
    }

    public float Time
    {
        get => Clip is null ? 0f : (float)(position / Clip.Frequency);
        set => TimeSamples = Clip is null ? 0 : (int)(value * Clip.Frequency);
    }

    public AudioSettings3D Settings3D
    {
        get => new(RolloffMode, MinDistance, MaxDistance, SpatialBlend, DopplerLevel);
        set { RolloffMode = value.RolloffMode; MinDistance = value.MinDistance; MaxDistance = value.MaxDistance; SpatialBlend = value.SpatialBlend; DopplerLevel = value.DopplerLevel; }
    }

    public void Play()
    {
        if (Clip is null && Generator is null) return;
        if (!paused) position = Pitch < 0 && Clip is not null ? Clip.Samples - 1 : 0;
        playing = true;
        paused = false;
        AudioService.Current.Track(this);
    }

    public void Pause() { if (playing) paused = true; }
    public void UnPause() { if (playing) paused = false; }

    public void Stop()
    {
        playing = paused = false;
        position = 0;
        oneShots.Clear();
    }

    /// <summary>Plays <paramref name="clip"/> over whatever else this source plays, once.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.Samples == 0) return;
        oneShots.Add(new Voice { Clip = clip, Position = 0, Volume = Math.Clamp(volumeScale, 0f, 1f) });
        AudioService.Current.Track(this);
    }

    protected override void Awake()
    {
        // A copy made from a template must not share the template's voices.
        oneShots = new List<Voice>(oneShots);
        AudioService.Current.Track(this);
    }
    bool pausedByDisable;

    protected override void OnEnable()
    {
        if (pausedByDisable) { paused = false; pausedByDisable = false; }
        else if (PlayOnAwake && !playing) Play();
    }

    protected override void OnDisable()
    {
        if (playing && !paused) { paused = true; pausedByDisable = true; }
        oneShots.Clear();
    }
    protected override void OnDestroy() { Stop(); AudioService.TryCurrent?.Untrack(this); }
    protected override void LateUpdate() => AudioService.Current.PumpFrame();

    /// <summary>Distance gain and doppler factor against the listener, blended by <see cref="SpatialBlend"/>.</summary>
    internal (float gain, float doppler) Spatial(in AudioService.ListenerState listener)
    {
        if (spatialBlend <= 0f || !listener.Present || gameObject is null) return (1f, 1f);
        var pos = Transform.Position;
        var toSource = pos - listener.Position;
        float dist = toSource.Length();
        float g3 = Settings3D.Attenuation(dist);
        float gain = 1f + (g3 - 1f) * spatialBlend;
        float dop = 1f;
        if (doppler > 0f && dist > 1e-3f)
        {
            const float speedOfSound = 343f;
            var u = toSource / dist;
            float vl = Vector3.Dot(listener.Velocity, u) * doppler;
            float vs = Vector3.Dot(velocity, u) * doppler;
            dop = Math.Clamp((speedOfSound + vl) / MathF.Max(speedOfSound + vs, 1f), 0.5f, 2f);
            dop = 1f + (dop - 1f) * spatialBlend;
        }
        return (gain, dop);
    }

    /// <summary>Adds this source's next <paramref name="mix"/>.Length samples to <paramref name="mix"/>.</summary>
    internal void Render(Span<float> mix, Span<float> scratch, int outRate, in AudioService.ListenerState listener)
    {
        int frames = mix.Length;
        var (spatialGain, dop) = Spatial(listener);
        float target = Mute ? 0f : volume * spatialGain;
        var buf = scratch[..frames];
        buf.Clear();
        bool any = false;
        if (playing && !paused)
        {
            if (Generator is not null)
            {
                Generator.Render(buf, outRate, MathF.Abs(pitch) * dop);
                any = true;
            }
            else if (Clip is { Samples: > 0 } clip)
            {
                double step = pitch * dop * clip.Frequency / outRate;
                int n = clip.Samples;
                for (int i = 0; i < frames; i++)
                {
                    if (!Loop && (position >= n || position < 0)) { playing = false; position = 0; break; }
                    buf[i] = clip.Sample(position, Loop);
                    position += step;
                    if (Loop) { if (position >= n) position -= n; else if (position < 0) position += n; }
                }
                any = true;
            }
            else playing = false;
        }
        for (int v = oneShots.Count - 1; v >= 0; v--)
        {
            var voice = oneShots[v];
            double step = MathF.Abs(pitch) * dop * voice.Clip.Frequency / outRate;
            int i = 0;
            for (; i < frames && voice.Position < voice.Clip.Samples; i++, voice.Position += step)
                buf[i] += voice.Clip.Sample(voice.Position, false) * voice.Volume;
            if (voice.Position >= voice.Clip.Samples) oneShots.RemoveAt(v); else oneShots[v] = voice;
            any = true;
        }
        if (!any) { smoothedGain = target; return; }
        Effect?.Process(buf, outRate);
        float start = smoothedGain < 0f ? target : smoothedGain;
        float gstep = (target - start) / frames;
        float g = start;
        for (int i = 0; i < frames; i++) { g += gstep; mix[i] += buf[i] * g; }
        smoothedGain = target;
    }
}
