/*
 * Checks microphone capture against a real sound server and without one. In the first test a tone
 * is played into the server's monitor, recorded by VoiceRecorder, sent through the chat rig to a
 * second player and collected from the mixer, where PeakHz measures its pitch. The capture runs in
 * real time, so the loops pump frames and sleep until the wall clock has moved on. The mixed
 * samples and the moment of first sound are written in the mixer's callback, under a lock shared
 * with the test's final copy.
 */
using System.Diagnostics;
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Online.Chat.Capture;
using Torqueline.TestTools;
using Xunit.Abstractions;

namespace Torqueline.Game.Tests.Online.Chat;

public sealed class MicrophoneCaptureTests(ITestOutputHelper output) : GameTest
{
    const int Rate = VoiceCodec.SampleRate;

    /// <summary>The strongest frequency of <paramref name="x"/> (a Hann-windowed FFT, peak refined between bins).</summary>
    static double PeakHz(float[] x, int rate)
    {
        // The transform below needs a power of two, so n is the largest one that fits and later
        // samples are ignored: 24000 samples give 16384.
        int n = 1;
        while (n * 2 <= x.Length) n *= 2;
        var a = new Complex[n];
        // The window fades both ends to zero, so a tone that does not fill whole periods spreads
        // less into neighbouring bins.
        for (int i = 0; i < n; i++) a[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        // Puts the samples in bit-reversed order, with j as i read backwards in bits. For n = 8,
        // index 1 (001) swaps with 4 (100); the i < j test keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Joins neighbouring transforms of half the length into one of length len, in place, until
        // a single one covers all n samples.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++, wk *= w)
                {
                    var u = a[i + k]; var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v; a[i + k + len / 2] = u - v;
                }
            }
        }
        // Bin 0 holds the constant part and is left out. The search also ends early enough that
        // the best bin has a neighbour on both sides.
        int best = 1;
        for (int k = 1; k < n / 2 - 1; k++) if (a[k].Magnitude > a[best].Magnitude) best = k;
        double l = a[best - 1].Magnitude, c = a[best].Magnitude, r = a[best + 1].Magnitude;
        // Fits a parabola through the three magnitudes to place the peak between bins. With 4, 10
        // and 6 the shift is 0.5 * -2 / -10 = 0.1 of a bin towards the stronger neighbour.
        double shift = 0.5 * (l - r) / (l - 2 * c + r);
        return (best + shift) * rate / n;
    }

    [Fact]
    public void A_tone_played_into_the_sound_server_is_captured_coded_relayed_and_heard_at_its_pitch()
    {
        using var pulse = new PulseServer();
        using var mic = new PulseMicrophone(PulseServer.Monitor, pulse.Address);
        Assert.True(mic.WaitForProbe(TimeSpan.FromSeconds(5)));
        Assert.True(mic.Available);
        Assert.Contains(mic.Devices, d => d.Id == PulseServer.Monitor);

        // What the mixer plays, as the speakers would get it.
        var audio = new AudioService();
        World.Services.Set(audio);
        var mixed = new List<float>();
        var clock = Stopwatch.StartNew();
        double heardAt = -1;
        audio.Capture = block =>
        {
            lock (mixed)
            {
                // Blocks before the first sample above 0.05 are thrown away, so the silence before
                // the tone does not enter the analysis.
                if (heardAt < 0) foreach (float x in block) if (MathF.Abs(x) > 0.05f) { heardAt = clock.Elapsed.TotalMilliseconds; break; }
                if (heardAt >= 0) mixed.AddRange(block.ToArray());
            }
        };
        var rig = new ChatRig(Host);
        var ann = rig.Joined("Ann");
        var bob = rig.Joined("Bob");
        var recorder = new GameObject("Car").AddComponent<VoiceRecorder>(r => { r.microphone = mic; r.sink = ann.Link.SendVoice; });
        recorder.TransmitEnabled = true;
        // The test server's silent output wakes with one long block; wait until capture flows.
        while (recorder.PacketsSent == 0 && clock.Elapsed < TimeSpan.FromSeconds(5)) { rig.Pump(1); Thread.Sleep(4); }
        Assert.True(recorder.PacketsSent > 0, "capture starts");

        const double hz = 440, seconds = 1.2;
        double toneAt = -1;
        // The start time is stored from the player's callback, hence the volatile write.
        var player = pulse.PlayTone(hz, seconds, started: () => Volatile.Write(ref toneAt, clock.Elapsed.TotalMilliseconds));
        // One second beyond the tone leaves time for its end to be coded, relayed and played.
        var until = clock.Elapsed + TimeSpan.FromSeconds(seconds + 1);
        double capturedAt = -1;
        while (clock.Elapsed < until)
        {
            rig.Pump(1);
            if (capturedAt < 0 && recorder.Level > 0.05f) capturedAt = clock.Elapsed.TotalMilliseconds;
            Thread.Sleep(4);
        }
        recorder.TransmitEnabled = false;
        player.Join(5000);

        float[] played;
        lock (mixed) played = mixed.ToArray();
        Assert.True(played.Length >= audio.SampleRate / 2, $"the mixer played {played.Length} samples after the tone arrived");
        Assert.Equal("VoiceChat", bob.Link.voicePlayback!.GetComponentsInChildren<AudioSource>().Single().OutputAudioMixerGroup?.Name);
        // Leaves out the first tenth of a second, where the sound sets in, and measures up to half
        // a second after it.
        double peak = PeakHz(played.Skip(audio.SampleRate / 10).Take(audio.SampleRate / 2).ToArray(), audio.SampleRate);
        output.WriteLine($"peak {peak:0.0} Hz; captured {capturedAt - toneAt:0} ms after the player started, played {heardAt - capturedAt:0} ms after capture; {recorder.PacketsSent} packets sent");
        // Two percent either way allows 431.2 to 448.8 Hz.
        Assert.InRange(peak, hz * 0.98, hz * 1.02);
    }

    [Fact]
    public void Without_a_sound_server_there_is_no_microphone_and_nothing_is_sent()
    {
        // The new GUID in the path makes sure that no server can be listening there.
        using var mic = new PulseMicrophone(null, "unix:" + Path.Combine(Path.GetTempPath(), "no-such-server-" + Guid.NewGuid().ToString("N")));
        // True here means only that the probe has ended; whether it found a server is told by
        // Available.
        Assert.True(mic.WaitForProbe(TimeSpan.FromSeconds(5)));
        Assert.False(mic.Available);
        Assert.Empty(mic.Devices);
        var recorder = new GameObject("Car").AddComponent<VoiceRecorder>(r => { r.microphone = mic; r.sink = _ => { }; });
        recorder.TransmitEnabled = true;
        Host.Steps(5);
        Assert.Equal(0, recorder.PacketsSent);
    }
}
