using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Sound;

/// <summary>Maps the volume settings (0..100) onto the mixer's decibel parameters and mutes for advertisements.</summary>
public sealed class SoundManager : Component
{
    static SoundManager? instance;
    static SoundManager() => StaticState.Register(() => instance = null);

    public static SoundManager? Instance => instance;

    AudioMixer? audioMixer;
    float sfxVolume = 100f, musicVolume = 100f, masterSoundVolume = 100f, voiceChatVolume = 100f;
    bool mute;

    /// <summary>The game's mixer: the world's audio graph unless one is assigned.</summary>
    public AudioMixer AudioMixer
    {
        get => audioMixer ??= AudioService.Current.Mixer;
        set => audioMixer = value;
    }

    protected override void Awake()
    {
        instance = this;
        // The radio's tracks are ready long before anyone turns it on.
        MusicLoops.Prepare();
        Data.onChangeSetting += Apply;
        Apply(Data.GetGameSetting());
    }

    protected override void OnDestroy()
    {
        Data.onChangeSetting -= Apply;
        if (instance == this) instance = null;
    }

    void Apply(GameSetting s) => ApplySettings(s.sfxVolume, s.musicVolume, s.masterSoundVolume, s.voiceChatVolume, s.mute);

    /// <summary>The settings' volume (0..100) as mixer decibels: natural log, floored so 0 stays finite.</summary>
    public static float ToDecibels(float volume) => 20f * MathF.Log(MathF.Max(0.001f, volume / 100f));

    public void SetSound(string name, float volume) => AudioMixer.SetFloat(name, ToDecibels(volume));

    /// <summary>Keeps a copy of the sound settings and writes them to the mixer; a muted game gets master 0.</summary>
    public void ApplySettings(float sfx, float music, float master, float voiceChat, bool muted)
    {
        sfxVolume = sfx; musicVolume = music; masterSoundVolume = master; voiceChatVolume = voiceChat; mute = muted;
        SetSound("Effect", sfxVolume);
        SetSound("Music", musicVolume);
        SetSound("Master", masterSoundVolume);
        SetSound("VoiceChat", voiceChatVolume);
        if (mute) SetSound("Master", 0f);
    }

    /// <summary>True silences everything (an advertisement is showing); false restores the stored master volume unless the settings mute.</summary>
    public void SetMute(bool active)
    {
        if (active) SetSound("Master", 0f);
        else SetSound("Master", mute ? 0f : masterSoundVolume);
    }

    public AudioMixerGroup? GetGroup(string name) => AudioMixer.FindMatchingGroups("Master").FirstOrDefault(g => g.Name == name);
}
