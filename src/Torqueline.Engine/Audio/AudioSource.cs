using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>
/// Plays a clip or a generator into a mixer group, flat or positional (distance roll-off, pan and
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
    float smoothedLeft = -1f, smoothedRight = -1f;

    /// <summary>How far a source fully to one side is turned away from the other ear (0 none, 1 silent there).</summary>
    public const float PanDepth = 0.8f;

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

    /// <summary>
    /// Distance gain, doppler factor and pan (−1 left .. 1 right of the listener) against the
    /// listener, blended by <see cref="SpatialBlend"/>.
    /// </summary>
    internal (float gain, float doppler, float pan) Spatial(in AudioService.ListenerState listener)
    {
        if (spatialBlend <= 0f || !listener.Present || gameObject is null) return (1f, 1f, 0f);
        var pos = Transform.Position;
        var toSource = pos - listener.Position;
        float dist = toSource.Length();
        float g3 = Settings3D.Attenuation(dist);
        float gain = 1f + (g3 - 1f) * spatialBlend;
        float dop = 1f, pan = 0f;
        if (dist > 1e-3f)
        {
            var u = toSource / dist;
            pan = Math.Clamp(Vector3.Dot(u, listener.Right), -1f, 1f) * spatialBlend;
            if (doppler > 0f)
            {
                const float speedOfSound = 343f;
                float vl = Vector3.Dot(listener.Velocity, u) * doppler;
                float vs = Vector3.Dot(velocity, u) * doppler;
                dop = Math.Clamp((speedOfSound + vl) / MathF.Max(speedOfSound + vs, 1f), 0.5f, 2f);
                dop = 1f + (dop - 1f) * spatialBlend;
            }
        }
        return (gain, dop, pan);
    }

    /// <summary>
    /// Left and right gains for a pan: the side the sound is on keeps full level and the other ear
    /// loses up to <see cref="PanDepth"/>, so a centred (or flat) sound plays at its gain on both.
    /// </summary>
    public static (float left, float right) PanGains(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (1f - MathF.Max(0f, pan) * PanDepth, 1f - MathF.Max(0f, -pan) * PanDepth);
    }

    /// <summary>Adds this source's next <paramref name="mix"/>.Length / 2 frames to the interleaved stereo <paramref name="mix"/>.</summary>
    internal void Render(Span<float> mix, Span<float> scratch, int outRate, in AudioService.ListenerState listener)
    {
        int frames = mix.Length / 2;
        var (spatialGain, dop, pan) = Spatial(listener);
        float target = Mute ? 0f : volume * spatialGain;
        var (panL, panR) = PanGains(pan);
        float targetL = target * panL, targetR = target * panR;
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
        if (!any) { smoothedLeft = targetL; smoothedRight = targetR; return; }
        Effect?.Process(buf, outRate, 1);
        // Gains ramp over the block so moving sources and volume changes do not click.
        float l = smoothedLeft < 0f ? targetL : smoothedLeft, r = smoothedRight < 0f ? targetR : smoothedRight;
        float stepL = (targetL - l) / frames, stepR = (targetR - r) / frames;
        for (int i = 0; i < frames; i++)
        {
            l += stepL;
            r += stepR;
            mix[2 * i] += buf[i] * l;
            mix[2 * i + 1] += buf[i] * r;
        }
        smoothedLeft = targetL;
        smoothedRight = targetR;
    }
}
