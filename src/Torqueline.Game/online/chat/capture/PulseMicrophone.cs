using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Chat.Capture;

/// <summary>
/// The microphone through the desktop's sound server: 16 kHz mono in 20 ms frames, read on a thread
/// of its own so a frame never waits for the device. Whether a server answers is found out once, off
/// the main thread; until then, and without one, it reports no microphone.
/// </summary>
public sealed class PulseMicrophone : IDeviceMicrophone, IDisposable
{
    const int FrameSamples = VoiceCodec.FrameSamples;

    readonly CaptureBuffer buffer = new(VoiceCodec.SampleRate);
    readonly object gate = new();
    readonly Task<IReadOnlyList<CaptureDevice>?> probe;
    Thread? thread;
    volatile bool running;
    int generation;

    /// <param name="server">The server to use; null for the desktop's own (PULSE_SERVER or its socket).</param>
    public PulseMicrophone(string? device = null, string? server = null)
    {
        Device = string.IsNullOrEmpty(device) ? null : device;
        Server = server;
        probe = Task.Run(() =>
        {
            var list = PulseSources.List(server, out string why);
            if (list is not { Count: > 0 }) Log.Info($"voice chat: no microphone ({why}); others can still be heard");
            return list;
        });
    }

    public string? Server { get; }

    /// <summary>The source to open at the next start; null for the server's default.</summary>
    public string? Device { get; set; }

    /// <summary>The devices the server offered when asked at start-up; empty without a server.</summary>
    public IReadOnlyList<CaptureDevice> Devices => probe.IsCompletedSuccessfully ? probe.Result ?? [] : [];

    /// <summary>Waits for the start-up question to the server (tests and tools).</summary>
    public bool WaitForProbe(TimeSpan timeout) => probe.Wait(timeout);

    public bool Available => probe.IsCompletedSuccessfully && probe.Result is { Count: > 0 };
    public int SampleRate => VoiceCodec.SampleRate;

    /// <summary>The last capture error, for the settings screen; null while capture works.</summary>
    public string? LastError { get; private set; }

    public void Start()
    {
        if (!Available) return;
        lock (gate)
        {
            if (running) return;
            running = true;
            buffer.Clear();
            int gen = ++generation;
            string? device = Device;
            thread = new Thread(() => Capture(gen, device)) { IsBackground = true, Name = "Voice capture" };
            thread.Start();
        }
    }

    public void Stop()
    {
        // The capture thread sees the flag after its current 20 ms read and closes the stream itself.
        lock (gate) running = false;
    }

    public int Read(Span<float> into) => buffer.Read(into);

    void Capture(int gen, string? device)
    {
        var spec = new PulseAudio.SampleSpec { format = PulseAudio.SampleFloat32Le, rate = VoiceCodec.SampleRate, channels = 1 };
        var attr = new PulseAudio.BufferAttr { maxlength = uint.MaxValue, tlength = uint.MaxValue, prebuf = uint.MaxValue, minreq = uint.MaxValue, fragsize = FrameSamples * sizeof(float) };
        IntPtr stream;
        int error;
        try
        {
            stream = PulseAudio.SimpleNew(Server, "Torqueline", PulseAudio.StreamRecord, device, "Voice chat", ref spec, IntPtr.Zero, ref attr, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Fail(gen, "the sound server's client library is missing");
            return;
        }
        if (stream == IntPtr.Zero)
        {
            Fail(gen, PulseAudio.Error(error));
            return;
        }
        LastError = null;
        var frame = new float[FrameSamples];
        try
        {
            while (running && generation == gen)
            {
                if (PulseAudio.SimpleRead(stream, frame, (nuint)(frame.Length * sizeof(float)), out error) < 0)
                {
                    Fail(gen, PulseAudio.Error(error));
                    break;
                }
                buffer.Write(frame);
            }
        }
        finally
        {
            PulseAudio.SimpleFree(stream);
        }
    }

    void Fail(int gen, string why)
    {
        LastError = why;
        Log.Warning($"voice capture stopped: {why}");
        lock (gate) if (generation == gen) running = false;
    }

    public void Dispose()
    {
        Stop();
        thread?.Join(200);
    }
}
