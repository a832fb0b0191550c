using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Online.Chat;

/// <summary>On each car: the microphone transmits only while the push-to-talk control is held, and only on the player's own car.</summary>
public sealed class PushToTalk : Component
{
    public VoiceRecorder? voiceRecorder;
    /// <summary>Whether this copy of the car belongs to this client; by default a car that is not a remote online copy.</summary>
    public Func<bool>? isMine;

    protected override void Awake()
    {
        voiceRecorder ??= GetComponent<VoiceRecorder>();
        if (voiceRecorder is not null) voiceRecorder.TransmitEnabled = false;
    }

    bool Owned()
    {
        if (isMine is not null) return isMine();
        var net = GetComponent<NetworkCar>();
        return net is null || net.carStatus != Enums.CarStatus.Online || net.carSound?.isMine == true;
    }

    protected override void Update()
    {
        if (InputApi.Instance is not { } input || voiceRecorder is null || !Owned()) return;
        // With voice activation the microphone stays open on the own car and the recorder's gate decides.
        voiceRecorder.voiceActivated = VoiceOptions.Activation;
        voiceRecorder.threshold = VoiceOptions.Threshold;
        voiceRecorder.TransmitEnabled = input.PushToTalk || VoiceOptions.Activation;
    }
}
