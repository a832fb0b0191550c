/*
 * Checks the voice chat's microphone path without a sound device. A fake microphone plays a
 * computed sine to the recorder or to the settings page, and the tests count packets sent, read
 * the meter and look at which device is picked. The stored voice choices are tested against
 * out-of-range values too. Microphone and options are reached through static members, so each test
 * sets what it needs before it builds or steps anything.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Menu;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Online.Chat.Capture;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Online.Chat;

public sealed class VoiceSettingsTests : GameTest
{
    const int Rate = VoiceCodec.SampleRate;

    /// <summary>A microphone with devices, handing out a prepared signal: as fast as it is read, or paced one frame's worth a frame.</summary>
    sealed class FakeMicrophone(float[] signal, bool paced = false) : IDeviceMicrophone
    {
        int pos, lastFrame = -1;
        public bool Started { get; private set; }
        public bool Available => true;
        public int SampleRate => Rate;
        public IReadOnlyList<CaptureDevice> Devices { get; } = [new("usb-mic", "USB Headset"), new("webcam", "Webcam")];
        public string? Device { get; set; }
        public void Start() => Started = true;
        public void Stop() => Started = false;
        public int Read(Span<float> buffer)
        {
            // A paced microphone gives samples once per frame, so a reader that loops until it
            // gets 0 stops here instead of draining the whole signal in one frame.
            if (paced && lastFrame == Time.FrameCount) return 0;
            lastFrame = Time.FrameCount;
            // The smallest of three limits wins: room in the buffer, a sixtieth of a second when
            // paced, and what is left. Once the signal is used up this is 0, not silence.
            int n = Math.Min(Math.Min(buffer.Length, paced ? Rate / 60 : int.MaxValue), signal.Length - pos);
            signal.AsSpan(pos, n).CopyTo(buffer);
            pos += n;
            return n;
        }
    }

    /// <summary>
    /// Each part restarts its sine at phase zero. At 300 Hz half a second holds 150 whole cycles,
    /// so the parts join without a click.
    /// </summary>
    static float[] Signal(params (double seconds, float amplitude)[] parts) =>
        parts.SelectMany(p => Enumerable.Range(0, (int)(Rate * p.seconds)).Select(i => p.amplitude * MathF.Sin(2 * MathF.PI * 300 * i / Rate))).ToArray();

    [Theory]
    // quiet, a word, quiet: sent while loud and for the hold after (0.5 s + 0.4 s of 20 ms packets)
    [InlineData(true, 45)]
    // push-to-talk held: everything is sent (2 s)
    [InlineData(false, 100)]
    public void Voice_activation_sends_only_what_is_louder_than_the_threshold_and_a_short_hold(bool activated, int packets)
    {
        var mic = new FakeMicrophone(Signal((0.5, 0.002f), (0.5, 0.3f), (1.0, 0.002f)));
        var recorder = new GameObject("Car").AddComponent<VoiceRecorder>(r =>
        {
            r.microphone = mic;
            r.sink = _ => { };
            r.voiceActivated = activated;
            r.threshold = 0.03f;
        });
        recorder.TransmitEnabled = true;
        // Three steps are enough for two seconds of sound because this microphone is not paced.
        Host.Steps(3);
        Assert.InRange(recorder.PacketsSent, packets - 2, packets + 1);
        Assert.False(recorder.Speaking && activated, "the gate has closed after the word");
    }

    [Fact]
    public void Voice_choices_are_stored_bounded_and_read_back_after_a_restart()
    {
        VoiceOptions.Activation = true;
        VoiceOptions.Threshold = 5f;
        VoiceOptions.Device = "usb-mic";
        Assert.Equal(Data.MaxVoiceThreshold, VoiceOptions.Threshold);
        // Written past the option's own setter. NaN passes through an ordinary clamp, so reading
        // it has to yield the default instead.
        Preferences.SetFloat("VoiceThreshold", float.NaN);
        VoiceOptions.Forget(); // a new run reads the profile again
        Assert.True(Data.VoiceActivation);
        Assert.Equal(Data.DefaultVoiceThreshold, VoiceOptions.Threshold);
        Assert.Equal("usb-mic", VoiceOptions.Device);
    }

    [Fact]
    public void The_voice_page_lists_the_devices_stores_the_pick_and_moves_the_meter_while_open()
    {
        var mic = new FakeMicrophone(Signal((3.0, 0.25f)), paced: true);
        VoiceRecorder.DefaultMicrophone = mic;
        var view = VoiceSettingsPanel.Build(Engine.UI.UiBuilder.Canvas("Settings"));
        Host.Steps(2);
        Assert.False(mic.Started, "a closed page does not listen");
        Assert.Equal(["Default Microphone", "USB Headset", "Webcam"], view.deviceSelector!.items);

        view.Open();
        // Forty frames use 40/60 s of the three-second signal, so the meter is read while sound
        // still arrives.
        Host.Steps(40);
        Assert.True(mic.Started);
        Assert.InRange(view.ShownLevel, 0.15f, 0.2f); // the sine's RMS, 0.25 / √2
        Assert.InRange(view.levelFill!.fillAmount, 0.72f, 0.78f); // −15 dB on a −60…0 dB scale

        // Steps from the default entry to the first real device; the id is stored, not the label
        // shown.
        view.deviceSelector.Next();
        Assert.Equal("usb-mic", Data.VoiceDevice);
        Assert.Equal("usb-mic", mic.Device);
        view.modeSelector!.Next();
        Assert.True(Data.VoiceActivation);

        view.panelAlpha!.PanelClose();
        Host.Steps(60);
        Assert.False(mic.Started, "closing the page lets the microphone go");
    }
}
