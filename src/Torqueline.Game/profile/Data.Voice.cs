// Voice chat: the capture device and how transmission is triggered.
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    public const float MinVoiceThreshold = 0.005f, MaxVoiceThreshold = 0.3f, DefaultVoiceThreshold = 0.03f;

    /// <summary>The capture device's id as the sound system names it; empty for the system's default.</summary>
    public static string VoiceDevice
    {
        get => Preferences.GetString("VoiceDevice", "");
        set => Preferences.SetString("VoiceDevice", value ?? "");
    }

    /// <summary>Whether the microphone opens by itself when the player speaks, instead of while push-to-talk is held.</summary>
    public static bool VoiceActivation
    {
        get => GetBool("VoiceActivation", false);
        set => SetBool("VoiceActivation", value);
    }

    /// <summary>The input level (RMS, 0..1) above which voice activation transmits.</summary>
    public static float VoiceThreshold
    {
        get => Math.Clamp(Preferences.GetFloat("VoiceThreshold", DefaultVoiceThreshold) is var v && float.IsFinite(v) ? v : DefaultVoiceThreshold, MinVoiceThreshold, MaxVoiceThreshold);
        set => Preferences.SetFloat("VoiceThreshold", Math.Clamp(float.IsFinite(value) ? value : DefaultVoiceThreshold, MinVoiceThreshold, MaxVoiceThreshold));
    }
}
