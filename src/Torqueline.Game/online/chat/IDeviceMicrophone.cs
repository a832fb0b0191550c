using Torqueline.Game.Online.Chat.Capture;

namespace Torqueline.Game.Online.Chat;

/// <summary>A microphone that can name the capture devices of the machine and be pointed at one of them.</summary>
public interface IDeviceMicrophone : IMicrophone
{
    IReadOnlyList<CaptureDevice> Devices { get; }
    /// <summary>The device the next start opens; null for the system's default.</summary>
    string? Device { get; set; }
}
