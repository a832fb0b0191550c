using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Chat;

/// <summary>Plays each talker's voice through its own source in the "VoiceChat" mixer group.</summary>
public sealed class VoiceChatPlayback : Component
{
    public const int MaxTalkers = 32;

    /// <summary>How long after a talker's last packet they still count as speaking.</summary>
    public const float SpeakingHold = 0.3f;

    sealed class Talker(VoiceDecoder decoder, VoiceStream stream, AudioSource source)
    {
        public readonly VoiceDecoder decoder = decoder;
        public readonly VoiceStream stream = stream;
        public readonly AudioSource source = source;
        public float lastPacket;
    }

    readonly Dictionary<string, Talker> talkers = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Talkers => talkers.Keys;

    /// <summary>The stream of <paramref name="sender"/>, or null when nothing has come from them.</summary>
    public VoiceStream? StreamOf(string sender) => talkers.TryGetValue(sender, out var t) ? t.stream : null;

    /// <summary>Whether <paramref name="sender"/>'s voice came in during the last moments.</summary>
    public bool IsSpeaking(string sender) => talkers.TryGetValue(sender, out var t) && Time.UnscaledElapsed - t.lastPacket < SpeakingHold;

    public void Receive(string sender, ReadOnlySpan<byte> packet)
    {
        if (!talkers.TryGetValue(sender, out var t))
        {
            if (talkers.Count >= MaxTalkers) return;
            var stream = new VoiceStream();
            var go = new GameObject("Voice " + sender);
            go.Transform.SetParent(Transform, false);
            var source = go.AddComponent<AudioSource>(s =>
            {
                s.Generator = stream;
                s.Loop = true;
                s.SpatialBlend = 0f;
                s.OutputAudioMixerGroup = AudioService.TryCurrent?.Mixer.FindGroup("VoiceChat");
            });
            source.Play();
            talkers[sender] = t = new Talker(new VoiceDecoder(), stream, source);
        }
        t.lastPacket = Time.UnscaledElapsed;
        t.stream.Write(t.decoder.Decode(packet));
    }
}
