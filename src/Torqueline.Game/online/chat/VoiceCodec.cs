/*
 * Fixes one set of Opus settings for both directions, so a packet made by VoiceEncoder can be read
 * by VoiceDecoder at the same rate and channel count.
 */
using Concentus;
using Concentus.Enums;

namespace Torqueline.Game.Online.Chat;

/// <summary>The voice format on the wire: mono 16 kHz speech in 20 ms Opus packets.</summary>
public static class VoiceCodec
{
    public const int SampleRate = 16000;
    /// <summary>
    /// 16000 / 50 = 320 samples, one of the few frame lengths Opus accepts at this rate.
    /// </summary>
    public const int FrameSamples = SampleRate / 50;
    public const int Bitrate = 24000;
    public const int MaxPacketBytes = 1276;

    public static IOpusEncoder CreateEncoder()
    {
        var e = OpusCodecFactory.CreateEncoder(SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        e.Bitrate = Bitrate;
        e.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        e.UseInbandFEC = true;
        e.PacketLossPercent = 5;
        return e;
    }

    public static IOpusDecoder CreateDecoder() => OpusCodecFactory.CreateDecoder(SampleRate, 1);
}
