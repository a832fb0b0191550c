using Torqueline.Engine.Core;

namespace Torqueline.Game.Services.Social;

/// <summary>The opener the game uses. TORQUELINE_LINK_LOG=FILE records the links to FILE instead of opening them.</summary>
public static class LinkOpener
{
    public const string RecordVariable = "TORQUELINE_LINK_LOG";

    public static ILinkOpener Current { get; set; } = FromEnvironment();

    static LinkOpener() => StaticState.Register(() => Current = FromEnvironment());

    public static ILinkOpener FromEnvironment() =>
        Environment.GetEnvironmentVariable(RecordVariable) is { Length: > 0 } path ? new RecordingLinkOpener(path) : new SystemLinkOpener();

    public static void Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return;
        Log.Info("Opening link " + url);
        Current.Open(url);
    }
}
