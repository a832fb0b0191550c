/*
 * Checks that the game loads a stored best attempt and announces its ghost. BestAttempt drives the
 * level in a headless world inside the test process and returns the recording; the test saves it
 * in the replay folder, stores a matching profile and then starts the real game on the same data
 * folder. The headless part goes through static state such as Preferences, Data and
 * ModManager.Instance, so the class sits in a collection whose tests do not run in parallel with
 * one another.
 */
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.WindowTests;

/// <summary>The runway's first drift level with a stored best attempt that bends away: its ghost drives beside the car going straight.</summary>
[Collection("Engine statics")]
public class GhostWindowTests
{
    // Driven headless on the real runway level, full throttle in a long bend to the right.
    static DriveRecording BestAttempt()
    {
        // The in-memory store keeps the settings made below out of any profile on disk.
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        Data.GameModeLoading = 0;
        Data.Stage = 0;
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        Assert.True(host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f));
        // 600 steps of 0.02 s are 12 s of driving, with the input set before each step so that the
        // step sees it.
        for (int i = 0; i < 600; i++)
        {
            var input = InputApi.Instance!;
            input.desktopGas = 1f;
            input.desktopSteering = 0.35f;
            host.Step(0.02f);
        }
        var r = DriveRecorder.Instance!;
        r.Seal();
        // The drive ends after its 600 steps, not at a finish, so the finish step is set by hand
        // to the step reached.
        r.Recording.FinishStep = r.StepIndex;
        // The round trip through bytes rebuilds the recording from its stored form, for use after
        // the host is disposed on return.
        return DriveRecording.FromBytes(r.Recording.ToBytes());
    }

    [Fact]
    public void A_stored_best_attempt_drives_as_a_ghost_when_the_level_starts()
    {
        var dir = Directory.CreateTempSubdirectory("tq-ghost-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var best = BestAttempt();
            best.Save(Path.Combine(data, ReplayStore.FolderName, "best-" + best.LevelKey + ".tlr"));
            // Mode and stage repeat those of BestAttempt, so the game opens the level the
            // recording was made on. The store is closed before the game starts on the same
            // folder.
            using (var store = SqlitePreferenceStore.Open(data))
            {
                store.SetInt("FirstOpen", 1);
                store.SetString("PlayerName", "Ghosty");
                store.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
                store.SetInt("GameModeLoading", 0);
                store.SetInt("ModeStage", 0);
                store.SetInt(ProfileKeys.Optimization, 1);
            }
            var shot = Path.Combine(dir, "ghost.png");
            var script = Path.Combine(dir, "ghost.txt");
            // W is held for far longer than the waits take, so the car keeps going straight while
            // the recorded one bends away.
            File.WriteAllLines(script, new[] { "waitscene Drift_Day", "hold W 100000", "waittext 4000 0.0", "wait 40", "screenshot " + shot });
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(240), "--data-dir", data, "--scene", "Drift_Day", "--script", script);
            Assert.True(code == 0, output);
            Assert.Contains("Ghost of the best attempt", output);
            Assert.True(File.Exists(shot), output);
            // Setting TQ_KEEP_SHOT to a file path saves a copy of the picture before the scratch
            // folder is deleted.
            var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SHOT");
            if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, overwrite: true);
        }
        finally { Directory.Delete(dir, true); }
    }
}
