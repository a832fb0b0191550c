using Torqueline.Engine.Core;

namespace Torqueline.Game.Online.Chat.Capture;

/// <summary>The capture the platform offers: the sound server on Linux, the wave-in devices on Windows.</summary>
public static class Microphones
{
    public static IMicrophone CreateDefault(string? device)
    {
        string? d = string.IsNullOrEmpty(device) ? null : device;
        if (OperatingSystem.IsWindows()) return new WaveInMicrophone(d);
        if (OperatingSystem.IsLinux()) return new PulseMicrophone(d);
        Log.Info("voice chat: no capture on this system; others can still be heard");
        return NoMicrophone.Instance;
    }
}
