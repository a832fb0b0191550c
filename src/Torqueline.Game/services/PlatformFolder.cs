using Torqueline.Engine.Core;

namespace Torqueline.Game.Services;

/// <summary>
/// The private data folder of the profile, where player layouts and the analytics log live.
/// The launcher sets it; while it is null nothing is read from or written to disk.
/// </summary>
public static class PlatformFolder
{
    public static string? Root { get; set; }

    static PlatformFolder() => StaticState.Register(() => Root = null);
}
