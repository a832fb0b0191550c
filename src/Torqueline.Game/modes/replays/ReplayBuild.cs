using Torqueline.Game.Modes.Performance;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// The build a recording re-drives on: the game rules' version and their compiled module's id, so a
/// recording made by any process of one build (the game, the checker, a test) is checked by another.
/// </summary>
public static class ReplayBuild
{
    public static readonly string Id = DeviceInfo.VersionOf(typeof(ReplayBuild).Assembly) + "/" + typeof(ReplayBuild).Assembly.ManifestModule.ModuleVersionId.ToString("N");
}
