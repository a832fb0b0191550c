using Raylib_cs;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Audio;

/// <summary>The mixed stream played through a raylib audio stream (32-bit float, stereo).</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    const int Frames = 2048;
    readonly float[] buffer = new float[Frames * 2];
    AudioStream stream;
    bool open;

    RaylibAudioOutput(AudioStream stream) { this.stream = stream; open = true; }

    /// <summary>Opens the default device when a window is up; null when there is none or it fails.</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate)
    {
        try
        {
            // Headless runs (tests, servers) never touch a device.
            if (!Raylib.IsWindowReady()) return null;
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetAudioStreamBufferSizeDefault(Frames);
            var s = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(s)) { Raylib.CloseAudioDevice(); return null; }
            Raylib.PlayAudioStream(s);
            Log.Info($"Audio device open: {sampleRate} Hz stereo");
            return new RaylibAudioOutput(s);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool NeedsData => open && Raylib.IsAudioStreamProcessed(stream);

    public Span<float> Buffer => buffer;

    public int Channels => 2;

    public void Submit()
    {
        fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, Frames);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
