using Torqueline.Engine.Core;
using Torqueline.Game.Services;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// Recordings in the profile folder's Replays/: the best attempt of each level, and the last
/// free-roam visits in a small ring. Nothing is written while the profile folder is unset.
/// </summary>
public static class ReplayStore
{
    public const string FolderName = "Replays";
    public const int FreeRoamRing = 3;
    /// <summary>A free-roam visit keeps its last minutes.</summary>
    public const float FreeRoamSeconds = 300f;

    public static string? Folder => PlatformFolder.Root is { } root ? Path.Combine(root, FolderName) : null;

    public static string? BestPath(string levelKey) => Folder is { } f ? Path.Combine(f, "best-" + levelKey + ".tlr") : null;

    public static DriveRecording? LoadBest(string levelKey)
    {
        var path = BestPath(levelKey);
        if (path is null || !File.Exists(path)) return null;
        try { return DriveRecording.Load(path); }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Best attempt '{path}' unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Keeps <paramref name="r"/> as its level's best attempt when it scores more than the stored one.</summary>
    public static bool KeepIfBest(DriveRecording r)
    {
        var path = BestPath(r.LevelKey);
        if (path is null || r.FinishStep < 0) return false;
        var old = LoadBest(r.LevelKey);
        if (old is not null && old.ClaimedScore >= r.ClaimedScore) return false;
        return TrySave(r, path);
    }

    /// <summary>Keeps a free-roam visit's last minutes (poses only: a middle cannot be re-driven) in the ring.</summary>
    public static void KeepFreeRoam(DriveRecording r)
    {
        if (Folder is not { } folder || r.Poses.Count == 0 || !r.Mode.StartsWith("Free", StringComparison.Ordinal)) return;
        int keep = (int)(FreeRoamSeconds / (0.02f * DriveRecording.PoseEvery));
        var cut = new DriveRecording
        {
            BuildVersion = r.BuildVersion, SceneIndex = r.SceneIndex, MapName = r.MapName, Mode = r.Mode, Level = r.Level,
            Stage = r.Stage, Car = r.Car, EngineState = r.EngineState, Upgrades = r.Upgrades, RecordedUtc = r.RecordedUtc, Seed = r.Seed,
        };
        cut.Poses.AddRange(r.Poses.Skip(Math.Max(0, r.Poses.Count - keep)));
        for (int i = FreeRoamRing - 1; i > 0; i--)
        {
            string from = Path.Combine(folder, $"freeroam-{i - 1}.tlr"), to = Path.Combine(folder, $"freeroam-{i}.tlr");
            try { if (File.Exists(from)) File.Move(from, to, overwrite: true); }
            catch (IOException e) { Log.Warning($"Free-roam ring: {e.Message}"); }
        }
        TrySave(cut, Path.Combine(folder, "freeroam-0.tlr"));
    }

    static bool TrySave(DriveRecording r, string path)
    {
        try
        {
            r.Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Recording not saved to '{path}': {e.Message}");
            return false;
        }
    }
}
