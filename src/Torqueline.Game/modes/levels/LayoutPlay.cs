using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Levels;

/// <summary>
/// Carries a layout choice from the menu into the next map: the map builds the chosen layout
/// once, around the car's spawn pose, so one layout fits every map.
/// </summary>
public static class LayoutPlay
{
    /// <summary>Null: no layout asked for; false: the offline one; true: the online one.</summary>
    public static bool? Requested { get; set; }

    static LayoutPlay() => StaticState.Register(() => Requested = null);

    /// <summary>Builds the requested layout with its loader at <paramref name="spawn"/>; returns the loader or null.</summary>
    public static LevelLoader? BuildAt(Transform? spawn)
    {
        var online = Requested;
        Requested = null;
        if (online is null || spawn is null) return null;
        var key = online.Value ? ProfileKeys.OnlineLevel : ProfileKeys.OfflineLevel;
        if (Preferences.GetString(key, "").Length == 0) return null;
        var go = new GameObject("LevelLoader");
        go.Transform.SetPositionAndRotation(spawn.Position, Quaternion.CreateFromYawPitchRoll(spawn.EulerAngles.Y * MathF.PI / 180f, 0f, 0f));
        var loader = go.AddComponent<LevelLoader>();
        if (online.Value) loader.LoadLevelOnline(); else loader.LoadLevelOffline();
        Log.Info($"Layout built with {loader.Transform.Children.Count} probes");
        return loader;
    }
}
