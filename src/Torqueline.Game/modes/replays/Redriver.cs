using System.Diagnostics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Replays;

/// <summary>What a re-drive of a recording gave.</summary>
public sealed record RedriveResult(int Score, int ClaimedScore, int Steps, int FirstPoseMismatch, int PosesCompared, double Seconds, string? Refusal)
{
    /// <summary>The result the re-driven online event sent to the master; empty offline.</summary>
    public string Result { get; init; } = "";

    /// <summary>The score and every recorded pose came out again exactly.</summary>
    public bool Reproduced => Refusal is null;
}

/// <summary>
/// Drives a recording again with no window: a fresh world and an in-memory profile holding the
/// recording's car, upgrades, mode and level; the map loads as the game loads it, the recorded
/// frame times are stepped and the recorded inputs drive the car. The score and path must come out
/// exactly as recorded.
/// </summary>
public static class Redriver
{
    const int LoadFrames = 600;

    public static RedriveResult Run(DriveRecording rec, IEnumerable<SceneDefinition> buildList, Action? registerContent = null)
    {
        var watch = Stopwatch.StartNew();
        if (rec.BuildVersion != DeviceInfoVersion())
            return new RedriveResult(0, rec.ClaimedScore, 0, -1, 0, 0, $"recorded by build '{rec.BuildVersion}', this is '{DeviceInfoVersion()}'");
        using var host = new HeadlessHost(buildList, new MemoryPreferenceStore());
        registerContent?.Invoke();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, rec.Mode);
        Data.GameModeLoading = rec.Level;
        Data.Stage = rec.Stage;
        Data.CurrentCarName = rec.Car;
        for (int i = 0; i < Math.Min(rec.Upgrades.Length, UpgradeData.SumOrder.Length); i++)
            Data.SaveUpgrade(rec.Car, UpgradeData.SumOrder[i], rec.Upgrades[i]);
        DriveRecorder.Playback = rec;
        // An online event asks the recorded room's answers instead of a room.
        ReplayedEventRoom? room = null;
        if (Enum.TryParse<Enums.ModType>(rec.Mode, out var mode) && ModManager.IsOnlineEvent(mode))
        {
            room = new ReplayedEventRoom(rec.Room, () => DriveRecorder.Instance?.Frame ?? 0);
            ModManager.OnlineEvents = new Torqueline.Game.Online.RoomEvents(room);
            Preferences.SetInt(ProfileKeys.IsOnline, 1);
            SceneCarLoader.OnlineManager = new RedriveCars(rec);
        }
        // The clocks as the recorded scene found them; frames of no time then build the scene, so its
        // first calls and steps are timed from the same clocks as in the drive recorded.
        host.World.Time.Clocks = rec.Clocks;
        host.World.Scenes.LoadScene(rec.SceneIndex);
        if (!host.RunUntil(() => DriveRecorder.Instance is not null, LoadFrames, 0f))
            return new RedriveResult(0, rec.ClaimedScore, 0, -1, 0, watch.Elapsed.TotalSeconds, "the map did not load");
        var recorder = DriveRecorder.Instance!;
        foreach (var dt in rec.Frames) host.Step(dt);
        var driven = recorder.Recording;
        int score = driven.FinishStep >= 0 ? driven.ClaimedScore : AttemptScore.Current();
        int compared = Math.Min(rec.Poses.Count, driven.Poses.Count);
        int mismatch = -1;
        for (int i = 0; i < compared && mismatch < 0; i++)
            if (rec.Poses[i] != driven.Poses[i]) mismatch = i;
        string result = room?.Sent.LastOrDefault() ?? "";
        string? refusal =
            score != rec.ClaimedScore ? $"score {score} re-driven, {rec.ClaimedScore} claimed"
            : result != rec.ClaimedResult ? $"result '{result}' re-driven, '{rec.ClaimedResult}' claimed"
            : rec.FinishStep >= 0 && driven.FinishLevel != rec.FinishLevel ? $"finish on level {driven.FinishLevel} re-driven, {rec.FinishLevel} recorded"
            : driven.FinishStep != rec.FinishStep ? $"finish at step {driven.FinishStep} re-driven, {rec.FinishStep} recorded"
            : mismatch >= 0 ? $"path differs from pose {mismatch} (step {mismatch * DriveRecording.PoseEvery})"
            : driven.Poses.Count != rec.Poses.Count ? $"{driven.Poses.Count} poses re-driven, {rec.Poses.Count} recorded"
            : null;
        return new RedriveResult(score, rec.ClaimedScore, driven.Steps.Count, mismatch, compared, watch.Elapsed.TotalSeconds, refusal) { Result = result };
    }

    static string DeviceInfoVersion() => ReplayBuild.Id;
}
