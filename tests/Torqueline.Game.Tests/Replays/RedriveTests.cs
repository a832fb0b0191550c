using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Replays;

/// <summary>
/// An attempt driven through the real runway scene at uneven frame times is recorded, then driven
/// again headless from the recording alone; the score and path must come out exactly, and a
/// recording with one input step changed or a raised claim must be refused.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class RedriveTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // Uneven frames, as a window gives them: several fixed steps in some frames, none in others.
    static readonly float[] Jitter = { 1f / 60f, 1f / 60f, 0.021f, 1f / 75f, 0.033f, 1f / 60f, 0.009f };

    internal static byte[] RecordAttempt(out int claimed)
    {
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        Data.GameModeLoading = 0;
        Data.Stage = 0;
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        int frame = 0;
        Assert.True(host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f), "the drift level never started");
        // A run-up, then a handbrake flick and a held slide, then a straighten.
        double t = 0;
        while (t < 14)
        {
            var input = InputApi.Instance!;
            input.desktopGas = t < 11 ? 1f : 0.4f;
            input.desktopSteering = t is > 4 and < 9 ? 0.8f : t is > 9 and < 10 ? -0.5f : 0f;
            input.desktopHandBrake = t is > 4 and < 4.6;
            float dt = Jitter[frame++ % Jitter.Length];
            host.Step(dt);
            t += dt;
        }
        var recorder = DriveRecorder.Instance!;
        recorder.Seal();
        claimed = recorder.Recording.ClaimedScore;
        return recorder.Recording.ToBytes();
    }

    static RedriveResult Redrive(DriveRecording r) => Redriver.Run(r, SceneList.Create(), ContentRegistry.RegisterAll);

    [Fact]
    public void A_recorded_attempt_re_drives_to_the_same_score_and_path_and_a_tampered_one_is_refused()
    {
        byte[] bytes = RecordAttempt(out int claimed);
        Assert.True(claimed > 100, $"the attempt scored {claimed}");

        var clean = Redrive(DriveRecording.FromBytes(bytes));
        Assert.True(clean.Reproduced, clean.Refusal);
        Assert.Equal(claimed, clean.Score);
        Assert.True(clean.PosesCompared > 50, $"{clean.PosesCompared} poses");
        var rec = DriveRecording.FromBytes(bytes);
        output.WriteLine($"{bytes.Length} bytes for {rec.Seconds:0.0} s of steps, {rec.Frames.Count} frames, {rec.Poses.Count} poses; score {claimed}; re-drive {clean.Seconds:0.00} s; breaks {rec.Breaks.Count}");

        var raised = DriveRecording.FromBytes(bytes);
        raised.ClaimedScore += 1;
        var r1 = Redrive(raised);
        Assert.False(r1.Reproduced);
        Assert.Contains("claimed", r1.Refusal);

        // One step in the middle of the slide steers the other way.
        var edited = DriveRecording.FromBytes(bytes);
        int mid = edited.AttemptStartStep + 6 * 50;
        var s = edited.Steps[mid];
        edited.Steps[mid] = s with { Steer = s.Steer == 0f ? -1f : -s.Steer };
        var r2 = Redrive(edited);
        Assert.False(r2.Reproduced);
        Assert.True(r2.FirstPoseMismatch < 0 || r2.FirstPoseMismatch * DriveRecording.PoseEvery > mid, r2.Refusal);
    }
}
