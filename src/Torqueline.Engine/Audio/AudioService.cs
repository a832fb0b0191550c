using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>
/// The sound graph of one world: tracked sources mixed per group into one stereo stream, each
/// positional source panned by where it is from the listener. With an audio device the stream
/// feeds it; without one the same mix runs in step with frame time and its output is dropped (or
/// captured, for rendering and tests).
/// </summary>
public sealed class AudioService : IDisposable
{
    public const int DefaultSampleRate = 22050;
    const int Block = 512;

    readonly List<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    readonly float[] scratch = new float[Block];
    readonly float[] block = new float[Block];
    readonly float[] stereo = new float[Block * 2];
    readonly IAudioOutput? device;
    int pumpedFrame = -1;
    bool heard;
    long lastFill;
    double pendingSamples;
    float limiterGain = 1f;

    /// <summary>Where the listener is for one mixed block.</summary>
    public readonly record struct ListenerState(bool Present, Vector3 Position, Vector3 Velocity, Vector3 Right);
    ListenerState listenerState;
    Vector3 lastListenerPosition;
    AudioListener? lastListener;

    /// <summary>A service on <paramref name="output"/>, or silent when it is null.</summary>
    public AudioService(IAudioOutput? output = null, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        device = output;
        if (device is null) Log.Warning("No audio device is open; sound runs silently");
    }

    /// <summary>The world's audio service, created on first use (opening a device when a window is up).</summary>
    public static AudioService Current => World.Current.Services.GetOrAdd(() => new AudioService(RaylibAudioOutput.TryOpen(DefaultSampleRate)));

    public static AudioService? TryCurrent => World.TryCurrent?.Services.Get<AudioService>();

    public int SampleRate { get; }
    public bool HasDevice => device is not null;
    public AudioMixer Mixer { get; } = AudioMixer.CreateDefault();
    public int SourceCount => sources.Count;

    /// <summary>Receives every mixed block as mono, left and right averaged (after the master limiter); used to render to files.</summary>
    public Action<ReadOnlySpan<float>>? Capture { get; set; }

    /// <summary>Receives every mixed block as interleaved stereo (left, right), after the master limiter.</summary>
    public Action<ReadOnlySpan<float>>? StereoCapture { get; set; }

    /// <summary>Samples mixed so far.</summary>
    public long MixedSamples { get; private set; }

    public AudioListener? ActiveListener
    {
        get
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
                if (listeners[i].IsActiveAndEnabled) return listeners[i];
            return null;
        }
    }

    internal void Track(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal void Untrack(AudioSource s) => sources.Remove(s);
    internal void AddListener(AudioListener l) { listeners.Remove(l); listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>Runs the mix for this frame once, however many audio components ask.</summary>
    internal void PumpFrame()
    {
        var world = World.TryCurrent;
        if (world is null || world.Time.FrameCount == pumpedFrame) return;
        pumpedFrame = world.Time.FrameCount;
        Advance(world.Time.UnscaledDeltaTime);
    }

    /// <summary>
    /// Moves the graph on by <paramref name="seconds"/>: with a device, fills whatever buffers it
    /// has consumed; silently, mixes exactly that much time.
    /// </summary>
    public void Advance(float seconds)
    {
        UpdateMotion(seconds);
        if (device is not null)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (heard && lastFill != 0)
            {
                // The device holds two buffers; a frame that took longer than they last left it playing silence.
                double gap = (now - lastFill) / (double)System.Diagnostics.Stopwatch.Frequency;
                double ahead = 2.0 * device.Buffer.Length / Math.Max(1, device.Channels) / SampleRate;
                if (gap > ahead + 0.05) Log.Info($"Sound: the device ran dry for about {gap - ahead:0.00} s before sample {MixedSamples}");
            }
            lastFill = now;
            while (device.NeedsData)
            {
                var buf = device.Buffer;
                if (device.Channels == 2) MixStereo(buf); else Mix(buf);
                device.Submit();
            }
            return;
        }
        pendingSamples += seconds * SampleRate;
        int n = (int)pendingSamples;
        pendingSamples -= n;
        while (n > 0)
        {
            int len = Math.Min(n, Block);
            MixBlock(stereo.AsSpan(0, len * 2));
            n -= len;
        }
    }

    void UpdateMotion(float dt)
    {
        var l = ActiveListener;
        if (l is null) { listenerState = default; lastListener = null; }
        else
        {
            var p = l.Transform.Position;
            var v = l == lastListener && dt > 0f ? (p - lastListenerPosition) / dt : Vector3.Zero;
            listenerState = new ListenerState(true, p, v, l.Transform.Right);
            lastListenerPosition = p;
            lastListener = l;
        }
        foreach (var s in sources)
        {
            if (s.gameObject is null || s.destroyed) continue;
            var p = s.Transform.Position;
            s.velocity = s.hasLastPosition && dt > 0f ? (p - s.lastPosition) / dt : Vector3.Zero;
            s.lastPosition = p;
            s.hasLastPosition = true;
        }
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length samples of every playing source, as mono (left and right averaged).</summary>
    public void Mix(Span<float> output)
    {
        for (int off = 0; off < output.Length; off += Block)
        {
            var part = output.Slice(off, Math.Min(Block, output.Length - off));
            var lr = stereo.AsSpan(0, part.Length * 2);
            MixBlock(lr);
            for (int i = 0; i < part.Length; i++) part[i] = (lr[2 * i] + lr[2 * i + 1]) * 0.5f;
        }
    }

    /// <summary>Mixes the next <paramref name="output"/>.Length / 2 frames as interleaved stereo (left, right).</summary>
    public void MixStereo(Span<float> output)
    {
        for (int off = 0; off + 1 < output.Length; off += Block * 2)
            MixBlock(output.Slice(off, Math.Min(Block * 2, (output.Length - off) / 2 * 2)));
    }

    void MixBlock(Span<float> output)
    {
        int frames = output.Length / 2;
        Mixer.EnsureBuffers(frames);
        var master = Mixer.Master!;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsPlaying || !s.IsActiveAndEnabled) continue;
            var group = s.OutputAudioMixerGroup is { } g && g.Mixer == Mixer ? g : master;
            s.Render(group.buffer.AsSpan(0, frames * 2), scratch, SampleRate, listenerState);
        }
        Mixer.Fold(output, SampleRate);
        // A gentle peak limiter, linked across both sides, keeps eight cars and a horn from clipping the device.
        for (int i = 0; i < output.Length; i += 2)
        {
            float l = output[i] * limiterGain, r = output[i + 1] * limiterGain;
            float a = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (a > 0.95f)
            {
                float k = 0.95f / a;
                limiterGain *= k;
                l *= k;
                r *= k;
            }
            else limiterGain += (1f - limiterGain) * 0.0005f;
            output[i] = l;
            output[i + 1] = r;
        }
        if (!heard && device is not null)
        {
            for (int i = 0; i < output.Length && !heard; i++)
                if (MathF.Abs(output[i]) > 1e-4f)
                {
                    heard = true;
                    // Lets a recording of the device be lined up with the marks of a scripted run.
                    Log.Info($"Sound: first audible sample {MixedSamples + i / 2} of {SampleRate} Hz");
                }
        }
        MixedSamples += frames;
        StereoCapture?.Invoke(output);
        if (Capture is { } capture)
        {
            var mono = block.AsSpan(0, frames);
            for (int i = 0; i < frames; i++) mono[i] = (output[2 * i] + output[2 * i + 1]) * 0.5f;
            capture(mono);
        }
    }

    public void Dispose()
    {
        device?.Dispose();
        sources.Clear();
        listeners.Clear();
    }
}
