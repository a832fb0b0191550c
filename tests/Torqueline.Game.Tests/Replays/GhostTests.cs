/*
 * Records an attempt with RedriveTests, stores it as the best for its level, then plays that level
 * in a second host with the same inputs. The ghost's looks, position and time gap are checked
 * first while the player keeps pace, then after braking, and last after a restart. The recording
 * must be stored before the scene loads, so that the level finds it.
 */
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Tests.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Replays;

/// <summary>On the real runway's first drift level, a stored best attempt drives beside the player as a ghost, again on a retry.</summary>
[Collection(GameCollection.Name)]
public sealed class GhostTests
{
    [Fact]
    public void The_best_attempt_drives_as_a_collider_free_ghost_in_step_with_the_attempt_and_comes_back_on_a_retry()
    {
        var best = DriveRecording.FromBytes(RedriveTests.RecordAttempt(out _));
        // KeepIfBest turns down an attempt whose FinishStep is -1, so the end of the recorded
        // steps is marked as the finish.
        best.FinishStep = best.Steps.Count;
        using var folder = new ScratchFolder();
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        PlatformFolder.Root = folder.Path;
        Assert.True(ReplayStore.KeepIfBest(best));
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        Data.GameModeLoading = 0;
        Data.Stage = 0;
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        Assert.True(host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f));
        host.Step(0.02f);

        var recorder = DriveRecorder.Instance!;
        var ghost = recorder.Ghost!;
        Assert.NotNull(ghost);
        Assert.NotEmpty(ghost.GameObject.GetComponentsInChildren<MeshRenderer>());
        Assert.All(ghost.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.material!.IsTransparent));
        Assert.Empty(ghost.GameObject.GetComponentsInChildren<Collider>());

        // Driven the same way as the best attempt, the ghost stays on the car and the gap stays near nothing.
        for (int n = 0; n < 150; n++)
        {
            // RecordAttempt holds full gas without steering until 4 s, so these 150 steps of 0.02
            // s, 3 s in all, stay inside its opening straight.
            var input = InputApi.Instance!;
            input.desktopGas = 1f;
            host.Step(0.02f);
        }
        // Steps since this attempt began are added to the best attempt's own start, then turned
        // into a pose index. With starts at 50 (best) and 60 (this one), step 210 gives 200, which
        // is pose 20 at ten steps per pose. The division rounds down, which the 1.5 tolerance
        // absorbs.
        int at = (best.AttemptStartStep + recorder.StepIndex - ghost.attemptStartStep) / DriveRecording.PoseEvery;
        Assert.True(System.Numerics.Vector3.Distance(best.Poses[at].Position, ghost.Transform.Position) < 1.5f);
        float before = ghost.GapSeconds!.Value;
        Assert.True(MathF.Abs(before) < 0.2f, $"gap {before}");

        // Standing still, the player falls behind.
        InputApi.Instance!.desktopGas = 0f;
        InputApi.Instance.desktopBrake = 1f;
        host.RunFor(3f, 0.02f);
        // A positive gap means the player is behind. If GapSeconds were null the comparison would
        // be false and the test would fail.
        Assert.True(ghost.GapSeconds > before + 0.4f, $"gap {before} then {ghost.GapSeconds}");

        ModManager.Instance!.ReStartLevel();
        Assert.True(host.RunUntil(() => ModManager.Instance.eventStart, 400, 0.02f));
        host.Step(0.02f);
        Assert.NotNull(recorder.Ghost);
        // The recorder outlives the restart, but its ghost must be a new object.
        Assert.NotSame(ghost, recorder.Ghost);
    }
}
