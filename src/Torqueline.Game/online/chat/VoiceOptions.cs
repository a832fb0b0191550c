using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Online.Chat;

/// <summary>
/// The player's voice choices, read from the profile once and kept here, so the recorder can look
/// at them every frame without a store read; setting one stores it and applies it at once.
/// </summary>
public static class VoiceOptions
{
    static bool loaded, activation;
    static float threshold;
    static string device = "";

    static VoiceOptions() => StaticState.Register(Forget);

    /// <summary>Drops what was read, so the next look reads the profile again.</summary>
    internal static void Forget() => loaded = false;

    static void Load()
    {
        if (loaded) return;
        loaded = true;
        activation = Data.VoiceActivation;
        threshold = Data.VoiceThreshold;
        device = Data.VoiceDevice;
    }

    public static bool Activation
    {
        get { Load(); return activation; }
        set { Load(); activation = Data.VoiceActivation = value; }
    }

    public static float Threshold
    {
        get { Load(); return threshold; }
        set { Load(); Data.VoiceThreshold = value; threshold = Data.VoiceThreshold; }
    }

    public static string Device
    {
        get { Load(); return device; }
        set
        {
            Load();
            device = Data.VoiceDevice = value ?? "";
            if (VoiceRecorder.DefaultMicrophone is IDeviceMicrophone m) m.Device = device.Length == 0 ? null : device;
        }
    }
}
