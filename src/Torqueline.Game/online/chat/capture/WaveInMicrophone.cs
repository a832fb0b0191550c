/*
 * Feeds microphone sound to the voice chat as floats. Start opens a WaveIn device whose
 * DataAvailable event runs Received, which converts each block and writes it to the CaptureBuffer
 * that Read drains. A non-null capture field means a device is held: Start then returns at once,
 * so a changed Device counts only after Stop and a new Start.
 */
using System.Runtime.Versioning;
using NAudio.Wave;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Chat.Capture;

/// <summary>The microphone on Windows: 16 kHz mono 16-bit in 20 ms buffers, delivered on the capture library's own thread.</summary>
[SupportedOSPlatform("windows")]
public sealed class WaveInMicrophone : IDeviceMicrophone, IDisposable
{
    readonly CaptureBuffer buffer = new(VoiceCodec.SampleRate);
    /// <summary>
    /// Reused for each block to avoid allocating; a tenth of a second is 1600 samples at 16 kHz,
    /// five times a 20 ms block of 320.
    /// </summary>
    readonly float[] convert = new float[VoiceCodec.SampleRate / 10];
    WaveIn? capture;

    public WaveInMicrophone(string? device = null) => Device = device;

    /// <summary>The device's number as text ("0", "1", …); null or unknown for the first.</summary>
    public string? Device { get; set; }

    public IReadOnlyList<CaptureDevice> Devices => List();

    public static IReadOnlyList<CaptureDevice> List()
    {
        var found = new List<CaptureDevice>();
        for (int i = 0; i < WaveIn.DeviceCount; i++)
            found.Add(new CaptureDevice(i.ToString(System.Globalization.CultureInfo.InvariantCulture), WaveIn.GetCapabilities(i).ProductName));
        return found;
    }

    public bool Available => WaveIn.DeviceCount > 0;
    public int SampleRate => VoiceCodec.SampleRate;

    public void Start()
    {
        if (capture is not null || !Available) return;
        // With two devices "1" opens the second, while "2", "-1", "abc" and null fall back to 0.
        int number = int.TryParse(Device, out int n) && n >= 0 && n < WaveIn.DeviceCount ? n : 0;
        buffer.Clear();
        capture = new WaveIn { DeviceNumber = number, WaveFormat = new WaveFormat(VoiceCodec.SampleRate, 16, 1), BufferMilliseconds = 20 };
        capture.DataAvailable += Received;
        capture.RecordingStopped += (_, e) => { if (e.Exception is { } x) Log.Warning($"voice capture stopped: {x.Message}"); };
        try { capture.StartRecording(); }
        catch (NAudio.MmException e)
        {
            Log.Warning($"voice capture could not start: {e.Message}");
            // Clears capture again, so a later Start can retry.
            Stop();
        }
    }

    void Received(object? sender, WaveInEventArgs e)
    {
        int samples = Math.Min(e.BytesRecorded / 2, convert.Length);
        // Dividing by 32768 maps -32768 to -1 and 32767 to just under 1.
        for (int i = 0; i < samples; i++) convert[i] = BitConverter.ToInt16(e.Buffer, i * 2) / 32768f;
        buffer.Write(convert.AsSpan(0, samples));
    }

    public void Stop()
    {
        // Clearing the field first makes a repeated Stop return early.
        var c = capture;
        capture = null;
        if (c is null) return;
        c.DataAvailable -= Received;
        try { c.StopRecording(); } catch (NAudio.MmException) { }
        c.Dispose();
    }

    public int Read(Span<float> into) => buffer.Read(into);

    public void Dispose() => Stop();
}
