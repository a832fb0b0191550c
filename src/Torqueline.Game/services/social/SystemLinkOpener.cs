using System.Diagnostics;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Services.Social;

/// <summary>The desktop's standard opener: the shell on Windows, <c>open</c> on macOS, <c>xdg-open</c> elsewhere.</summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        // Only web links: a configured value must never become a local program or file to run.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning("Not a web link, not opened: " + url);
            return;
        }
        try
        {
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { uri.AbsoluteUri } };
            using var _ = Process.Start(start);
        }
        catch (Exception e)
        {
            // No browser is no reason to stop the game.
            Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }
}
