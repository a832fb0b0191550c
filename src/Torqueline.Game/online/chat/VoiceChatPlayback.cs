using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Chat;

/// <summary>Plays each talker's voice through its own source in the "VoiceChat" mixer group.</summary>
public sealed class VoiceChatPlayback : Component
{
    public const int MaxTalkers = 32;

    sealed class Talker(VoiceDecoder decoder, VoiceStream stream, AudioSource source)
    {
        public readonly VoiceDecoder decoder = decoder;
        public readonly VoiceStream stream = stream;
        public readonly AudioSource source = source;
    }

    readonly Dictionary<string, Talker> talkers = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Talkers => talkers.Keys;

    /// <summary>The stream of <paramref name="sender"/>, or null when nothing has come from them.</summary>
    public VoiceStream? StreamOf(string sender) => talkers.TryGetValue(sender, out var t) ? t.stream : null;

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
        t.stream.Write(t.decoder.Decode(packet));
    }
}
