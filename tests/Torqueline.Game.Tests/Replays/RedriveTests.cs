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

    internal static byte[] RecordAttempt(out int claimed, Action<InputApi, double>? hands = null)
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
            hands?.Invoke(input, t);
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

    // By hand from 1 s: up a gear at 2 s and 3.5 s (a press stays down until the car takes it), down at
    // 10 s, and the drift engine mode from 6 s. None of these reach the car through the drive inputs alone.
    static void ShiftByHand(InputApi input, double t)
    {
        if (t >= 1 && input.GearStates != Enums.GearState.Manuel) input.GearStates = Enums.GearState.Manuel;
        if (t is >= 2 and < 2.05 || t is >= 3.5 and < 3.55) input.GearUp = true;
        if (t is >= 10 and < 10.05) input.GearDown = true;
        if (t >= 6) input.EngineStates = Enums.EngineState.Drift;
    }

    [Fact]
    public void Shifts_by_hand_the_selector_and_the_engine_mode_are_recorded_and_drive_again_alike()
    {
        byte[] bytes = RecordAttempt(out int claimed, ShiftByHand);
        var rec = DriveRecording.FromBytes(bytes);
        Assert.Contains(rec.Steps, s => s.GearUp);
        Assert.Contains(rec.Steps, s => s.GearDown);
        Assert.Contains(rec.Steps, s => s.Selector == (byte)Enums.GearState.Manuel);
        Assert.Contains(rec.Steps, s => s.Engine == (byte)Enums.EngineState.Drift);

        var clean = Redrive(rec);
        Assert.True(clean.Reproduced, clean.Refusal);
        Assert.Equal(claimed, clean.Score);

        // Without the presses the car stays in its gear, and the path shows it.
        var unshifted = DriveRecording.FromBytes(bytes);
        for (int i = 0; i < unshifted.Steps.Count; i++) unshifted.Steps[i] = unshifted.Steps[i] with { GearUp = false, GearDown = false };
        var r = Redrive(unshifted);
        Assert.False(r.Reproduced);
        Assert.True(r.FirstPoseMismatch >= 0, r.Refusal);
    }
}
