/*
 * Tests voice chat in layers: the codec with its playback queue, the trip through the chat service
 * to the others in a room, and the push-to-talk button and speaking marks around them.
 * ToneMicrophone feeds a generated sine to the recorder, so what comes out can be compared with
 * what went in: Drain or the mixer's capture collects the sound and BestCorrelation scores it.
 * RawPeer talks to the service by hand to send packets of chosen sizes. A recorder needs its
 * microphone and sink before transmitting is switched on, and frames must then run for it to send.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Game.Online.Chat;
using Torqueline.Game.Modes;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Online.Chat;

public sealed class VoiceChatTests : GameTest
{
    const int Rate = VoiceCodec.SampleRate;

    /// <summary>A microphone that hands out a prepared signal as fast as it is read.</summary>
    sealed class ToneMicrophone(float[] signal, int rate) : IMicrophone
    {
        /// <summary>
        /// Start and Stop do not rewind this position, so the signal is handed out once however
        /// often recording is switched.
        /// </summary>
        int pos;
        public bool Started { get; private set; }
        public bool Available => true;
        public int SampleRate => rate;
        public void Start() => Started = true;
        public void Stop() => Started = false;
        public int Read(Span<float> buffer)
        {
            // Near the end only the rest is given: a buffer of 1000 with 400 samples left gets
            // 400. After that the result is 0, which means no new sound rather than an error.
            int n = Math.Min(buffer.Length, signal.Length - pos);
            signal.AsSpan(pos, n).CopyTo(buffer);
            pos += n;
            return n;
        }
    }

    /// <summary>
    /// The phase starts at zero and depends only on the index, so a second call with the same pitch
    /// and rate gives a reference that matches what was sent. The sample count is rounded down:
    /// 16000 Hz for 0.1 s gives 1600 samples.
    /// </summary>
    static float[] Tone(int rate, double seconds, double hz = 440, float amplitude = 0.5f) =>
        Enumerable.Range(0, (int)(rate * seconds)).Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / rate)).ToArray();

    /// <summary>The best normalised correlation of <paramref name="got"/> with <paramref name="want"/> over a range of codec delays.</summary>
    static double BestCorrelation(float[] want, float[] got, int maxLag, int rate = Rate)
    {
        // The score is 1 for the same shape at any volume and near 0 for unrelated sound. Starting
        // from 0 means that a negative match also reports 0.
        double best = 0;
        for (int lag = 0; lag <= maxLag; lag++)
        {
            // A tenth of a second is left out at both ends. With 16000 samples on both sides at
            // 16000 Hz and a lag of 800, n is 15200 - 1600 = 13600, and the loop compares samples
            // 1600 to 13599.
            int n = Math.Min(want.Length, got.Length - lag) - rate / 10; // skip the codec's warm-up at the end of the range
            // The overlap only shrinks as the lag grows, so once it is too short no later lag can
            // help.
            if (n <= rate / 10) break;
            double xy = 0, xx = 0, yy = 0;
            for (int i = rate / 10; i < n; i++)
            {
                double x = want[i], y = got[i + lag];
                xy += x * y; xx += x * x; yy += y * y;
            }
            // Silence on either side makes a sum zero; skipping it avoids a division by zero and
            // leaves the score as it was.
            if (xx > 0 && yy > 0) best = Math.Max(best, xy / Math.Sqrt(xx * yy));
        }
        return best;
    }

    static float[] Drain(VoiceStream stream, int rate)
    {
        var all = new List<float>();
        var block = new float[256];
        // Stops with up to two samples left instead of waiting for exactly zero, so the loop does
        // not depend on the rate conversion using up the very last ones.
        while (stream.Buffered > 2)
        {
            stream.Render(block, rate, 1f);
            // The block is kept whole even when the queue runs out inside it, so the result can be
            // slightly longer than the sound.
            all.AddRange(block);
        }
        return all.ToArray();
    }

    [Theory]
    [InlineData(16000, 440.0)]
    [InlineData(22050, 300.0)]
    [InlineData(48000, 700.0)]
    public void A_tone_comes_through_the_codec_and_the_playback_queue(int micRate, double hz)
    {
        var encoder = new VoiceEncoder();
        var decoder = new VoiceDecoder();
        var stream = new VoiceStream();
        int packets = 0;
        var tone = Tone(micRate, 1.0, hz);
        // Fed in uneven pieces, as a capture device hands them out.
        for (int at = 0; at < tone.Length;)
        {
            // The pieces vary from 137 to 436 samples: the first has 137, the second 137 + 137 =
            // 274 and the third 137 + 411 % 300 = 248. Packets therefore rarely end where a piece
            // does, and the encoder has to keep the remainder for the next push.
            int n = Math.Min(tone.Length - at, 137 + at % 300);
            // The callback runs once per finished packet, which may be not at all for a short
            // piece. Decoding there keeps the packets in order for the one decoder.
            encoder.Push(tone.AsSpan(at, n), micRate, p => { packets++; Assert.InRange(p.Length, 1, VoiceCodec.MaxPacketBytes); stream.Write(decoder.Decode(p)); });
            at += n;
        }
        // One second of sound makes about one packet per 20 ms; the lower bound leaves room for an
        // end that does not fill a packet.
        Assert.InRange(packets, 48, 50);
        // Playing back at the microphone's rate lets the result be compared with the input sample
        // by sample, whatever rate the codec works at.
        var played = Drain(stream, micRate);
        Assert.True(BestCorrelation(tone, played, micRate / 20, micRate) > 0.9, "the tone is recovered");
    }

    [Fact]
    public void Voice_goes_through_the_service_to_the_others_in_the_room_and_is_played_in_the_voice_group()
    {
        var audio = new AudioService();
        // The audio service is registered before the rig and its chat screens are built, so that
        // their playback goes into the mixer captured here.
        World.Services.Set(audio);
        var mixed = new List<float>();
        audio.Capture = block => mixed.AddRange(block.ToArray());
        var rig = new ChatRig(Host);
        var ann = rig.Joined("Ann");
        var bob = rig.Joined("Bob");
        var cid = rig.Joined("Cid", "Room 2");

        const double hz = 330, seconds = 0.6;
        var tone = Tone(Rate, seconds, hz);
        var mic = new ToneMicrophone(tone, Rate);
        var car = new GameObject("Car");
        // Ann's car talks through Ann's link (the last connected link would be Cid's).
        var recorder = car.AddComponent<VoiceRecorder>(r => { r.microphone = mic; r.sink = ann.Link.SendVoice; });
        recorder.TransmitEnabled = true;
        Assert.True(mic.Started);
        // The microphone gives its signal as fast as it is read, so the whole tone is sent within
        // these few frames and not over 0.6 s.
        rig.Pump(() => bob.Link.voicePlayback!.StreamOf("Ann") is not null, "Bob gets Ann's voice");
        recorder.TransmitEnabled = false;
        Assert.False(mic.Started);
        // Drops what was mixed up to now; the 60 frames that follow play out the voice waiting in
        // Bob's queue.
        mixed.Clear();
        rig.Pump(60);

        // The count covers the whole tone, although transmitting was switched off as soon as Bob
        // had a stream. The division rounds down because an unfinished last frame is not sent.
        Assert.Equal(tone.Length / VoiceCodec.FrameSamples, recorder.PacketsSent);
        Assert.Empty(ann.Link.voicePlayback!.Talkers); // never echoed to the talker
        Assert.Empty(cid.Link.voicePlayback!.Talkers); // nor heard in another room
        var source = bob.Link.voicePlayback!.GetComponentsInChildren<AudioSource>().Single();
        Assert.Equal("VoiceChat", source.OutputAudioMixerGroup?.Name);
        // What the mixer played, from its first sound on, against the tone at the mixer's rate.
        int start = mixed.FindIndex(s => Math.Abs(s) > 1e-4f);
        Assert.True(start >= 0, "something was played");
        var played = mixed.Skip(start).ToArray();
        // The reference is 0.05 s shorter than the tone sent, which keeps its end clear of the
        // place where the played sound stops. It is made at the mixer's rate, since that is the
        // rate of the captured samples.
        var want = Tone(audio.SampleRate, seconds - 0.05, hz);
        Assert.True(BestCorrelation(want, played, audio.SampleRate / 20, audio.SampleRate) > 0.9, "the tone is recovered after the trip");
    }

    /// <summary>A hand-written chat peer, to send what the game's client never would.</summary>
    sealed class RawPeer : IClientTransportHandler
    {
        public bool Connected, Closed;
        public string Reason = "";
        void IClientTransportHandler.Connected() => Connected = true;
        /// <summary>
        /// Replies are ignored, because the test needs to know only whether the link opened and
        /// whether it was closed.
        /// </summary>
        void IClientTransportHandler.Received(ReadOnlySpan<byte> data) { }
        void IClientTransportHandler.Disconnected(DisconnectCause cause, string reason) { Closed = true; Reason = reason; }
    }

    /// <summary>
    /// The sizes are one byte over the limit, empty, and an ordinary size as the counterpart that
    /// must get through.
    /// </summary>
    [Theory]
    [InlineData(NetLimits.MaxVoiceFrameBytes + 1, true)]
    [InlineData(0, true)]
    [InlineData(200, false)]
    public void The_service_refuses_voice_packets_out_of_bounds(int size, bool kicked)
    {
        var rig = new ChatRig(Host);
        var bob = rig.Joined("Bob");
        var raw = new RawPeer();
        var t = rig.RawTransport();
        t.Connect(ConnectionKey.For(ConnectionKey.ChatPrefix, DeviceInfo.Version), raw);
        var w = new WireWriter();
        // The rig pumps its own members but does not know this transport, so it has to be polled
        // here for its callbacks to run. The frames in between let the service read the packet and
        // answer.
        void Send() { t.Send(w.Span, Delivery.Reliable); rig.Pump(3); t.Poll(); }
        rig.Pump(3); t.Poll();
        Assert.True(raw.Connected);
        // Eve is in the room, so the service lets her into its channel; only her packets' sizes are wrong.
        var eve = rig.Member("Eve", "Room 1");
        // The order matters: Hello gives the name with the ticket from Eve's room connection,
        // Subscribe enters the channel, and only then can Voice be judged by its size alone.
        w.Reset().Byte((byte)ChatMessage.Hello); w.String("Eve"); w.String(eve.ChatTicket); Send();
        w.Reset().Byte((byte)ChatMessage.Subscribe); w.UShort(1); w.String("Room 1"); Send();
        w.Reset().Byte((byte)ChatMessage.Voice); w.String("Room 1"); w.Bytes(new byte[size]); Send();

        // A refused packet costs the sender its connection and leaves no stream at Bob's end; the
        // accepted one does the opposite.
        Assert.Equal(kicked, raw.Closed);
        Assert.Equal(!kicked, bob.Link.voicePlayback!.Talkers.Contains("Eve"));
    }

    [Fact]
    public void A_broken_packet_is_dropped_without_a_fault()
    {
        var decoder = new VoiceDecoder();
        var stream = new VoiceStream();
        // The fixed seed gives the same junk on each run, so a failure can be repeated. Lengths
        // run from 1 to 200 bytes.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var junk = new byte[1 + rng.Next(200)];
            rng.NextBytes(junk);
            stream.Write(decoder.Decode(junk));
        }
        // Some junk may still decode to sound, so the test asks only that nothing throws and that
        // the queue stays within its limit.
        Assert.True(stream.Buffered <= VoiceStream.MaxSamples);
        // An empty packet gives an empty result, not null and not an exception.
        Assert.Equal(0, decoder.Decode([]).Length);
    }

    [Theory]
    [InlineData(true, true, true)]   // own car, button held: talks
    [InlineData(true, false, false)] // own car, button up
    [InlineData(false, true, false)] // a remote player's copy never transmits from here
    public void Push_to_talk_transmits_only_from_the_own_car_while_held(bool mine, bool held, bool transmits)
    {
        var ui = new GameObject("Hud").AddComponent<InputUI>();
        new GameObject("Input").AddComponent<InputApi>();
        var mic = new ToneMicrophone(Tone(Rate, 1.0), Rate);
        var car = new GameObject("Car");
        var recorder = car.AddComponent<VoiceRecorder>(r => { r.microphone = mic; r.sink = _ => { }; });
        // The ownership check is replaced by the case's value, so no network view is needed.
        car.AddComponent<PushToTalk>(p => p.isMine = () => mine);
        if (held) ui.PushToTalkButtonDown();
        Host.Steps(10);
        Assert.Equal(transmits, recorder.TransmitEnabled);
        Assert.Equal(transmits, recorder.PacketsSent > 0);
        ui.PushToTalkButtonUp();
        // The release is seen when a frame runs, not inside the button call.
        Host.Step();
        Assert.False(recorder.TransmitEnabled);
    }

    [Fact]
    public void A_remote_online_copy_is_not_owned_by_default()
    {
        var ui = new GameObject("Hud").AddComponent<InputUI>();
        new GameObject("Input").AddComponent<InputApi>();
        var car = new GameObject("Car");
        // The car stays inactive while it is put together, so its components start only once the
        // whole set is there.
        car.SetActive(false);
        car.AddComponent<NetworkCar>(n => n.carStatus = Enums.CarStatus.Online);
        var recorder = car.AddComponent<VoiceRecorder>(r => r.microphone = new ToneMicrophone(Tone(Rate, 1.0), Rate));
        // The ownership check is left at its default here. The car has online status but nothing
        // that marks it as this player's, and that must count as not owned.
        car.AddComponent<PushToTalk>();
        car.SetActive(true);
        ui.PushToTalkButtonDown();
        Host.Steps(5);
        Assert.False(recorder.TransmitEnabled);
        Assert.Equal(0, recorder.PacketsSent);
    }

    [Fact]
    public void Without_a_microphone_holding_the_button_sends_nothing()
    {
        var ui = new GameObject("Hud").AddComponent<InputUI>();
        new GameObject("Input").AddComponent<InputApi>();
        var car = new GameObject("Car");
        // The recorder is given no microphone, and its sink throws, so even a single packet would
        // make the test fail.
        var recorder = car.AddComponent<VoiceRecorder>(r => r.sink = _ => throw new InvalidOperationException("nothing to send"));
        car.AddComponent<PushToTalk>(p => p.isMine = () => true);
        ui.PushToTalkButtonDown();
        Host.Steps(10);
        Assert.False(recorder.HasMicrophone);
        Assert.Equal(0, recorder.PacketsSent);
    }

    [Fact]
    public void A_spawned_car_talks_with_its_own_recorder()
    {
        var ui = new GameObject("Hud").AddComponent<InputUI>();
        new GameObject("Input").AddComponent<InputApi>();
        var template = Content.Cars.CarTemplate.Build(Content.Cars.CarBlueprints.Find(Data.StartingCar)!, Enums.CarStatus.Offline, withVisuals: false);
        var car = EngineObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // The recorder is the one that came with the template. Only this instance gets the test's
        // microphone and sink.
        var recorder = car.GetComponent<VoiceRecorder>()!;
        recorder.microphone = new ToneMicrophone(Tone(Rate, 1.0), Rate);
        recorder.sink = _ => { };
        ui.PushToTalkButtonDown();
        Host.Steps(5);
        Assert.True(recorder.TransmitEnabled);
        Assert.True(recorder.PacketsSent > 0);
        // The template's recorder must stay off: pressing the button may start the spawned car but
        // not the object it was copied from.
        Assert.False(template.GetComponent<VoiceRecorder>()!.TransmitEnabled);
    }

    [Fact]
    public void A_talkers_scoreboard_row_lights_while_their_voice_comes_in_and_goes_dark_after()
    {
        var playback = new GameObject("Voice").AddComponent<VoiceChatPlayback>();
        var canvas = Engine.UI.UiBuilder.Canvas("HUD");
        var names = new[] { "Ann", "Bob" }.Select(n => { var t = Engine.UI.UiBuilder.Label(canvas, n, default, default, default); return t; }).ToArray();
        var marks = names.Select(_ => Engine.UI.UiBuilder.Widget<Engine.UI.Image>(canvas, "Mark", default, default, default)).ToArray();
        // Names and marks are matched by index, so the label at position 1, Bob, belongs to the
        // mark at position 1.
        new GameObject("Marks").AddComponent<VoiceSpeakingMarks>(m => { m.names = names; m.marks = marks; m.voicePlayback = playback; });
        var encoder = new VoiceEncoder();
        var tone = Tone(Rate, 0.1);
        // Packets go straight into the playback under the talker's name, without a service; the
        // name has to equal the label's text for the row to light.
        encoder.Push(tone, Rate, p => playback.Receive("Bob", p));
        Host.Step();
        Assert.Equal([false, true], marks.Select(m => m.Enabled));
        // The cast rounds the hold time down to whole frames, and five more make sure that it has
        // passed before the marks are read.
        Host.Steps((int)(VoiceChatPlayback.SpeakingHold / HeadlessHost.DefaultFrameTime) + 5);
        Assert.Equal([false, false], marks.Select(m => m.Enabled));
    }
}
