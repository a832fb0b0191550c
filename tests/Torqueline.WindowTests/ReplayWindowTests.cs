/*
 * Checks the replay viewer from a saved file to an exported copy. Attempt drives a level in this
 * process without a window, and the test saves the recording, prepares a profile and runs the game
 * on both with a script of key presses. It then compares the exported poses with the recorded ones
 * and two pictures with each other. Attempt uses the engine's static state, hence the shared
 * collection, which keeps its tests from running at the same time.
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

/// <summary>
/// A recorded attempt opened with `--replay FILE`: the player watches it, scrubs ahead, changes the
/// camera, opens the drift timeline and exports the file; two frames at different times differ.
/// </summary>
[Collection("Engine statics")]
public class ReplayWindowTests
{
    // Driven headless on the runway level: a run-up, a handbrake flick into a held slide, a straighten.
    static DriveRecording Attempt()
    {
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        Data.GameModeLoading = 0;
        Data.Stage = 0;
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        Assert.True(host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f));
        for (int i = 0; i < 700; i++)
        {
            // Time is computed from the step number, not summed up, so rounding errors do not
            // build up over the 700 steps, which make 14 s.
            double t = i * 0.02;
            var input = InputApi.Instance!;
            input.desktopGas = 1f;
            input.desktopSteering = t is > 4 and < 9 ? 0.8f : t is > 9 and < 10 ? -0.5f : 0f;
            input.desktopHandBrake = t is > 4 and < 4.6;
            host.Step(0.02f);
        }
        var r = DriveRecorder.Instance!;
        r.Seal();
        // Set before ToBytes, so that the finish step is part of the bytes from which the returned
        // recording is built.
        r.Recording.FinishStep = r.StepIndex;
        return DriveRecording.FromBytes(r.Recording.ToBytes());
    }

    [Fact]
    public void A_replay_file_opens_plays_scrubs_changes_camera_and_exports()
    {
        var dir = Directory.CreateTempSubdirectory("tq-replay-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var file = Path.Combine(dir, "attempt.tlr");
            var rec = Attempt();
            rec.Save(file);
            // The store is closed at the end of this block, before the game opens the same
            // profile. The stored name spares the script the name panel.
            using (var store = SqlitePreferenceStore.Open(data))
            {
                store.SetInt("FirstOpen", 1);
                store.SetString("PlayerName", "Watcher");
                store.SetInt(ProfileKeys.Optimization, 1);
            }
            string early = Path.Combine(dir, "early.png"), late = Path.Combine(dir, "late.png"), end = Path.Combine(dir, "end.png");
            var script = Path.Combine(dir, "replay.txt");
            File.WriteAllLines(script, new[]
            {
                "waittext 4000 REPLAY", "wait 60", "snap " + early,
                // Ahead by three scrubs (6 s) into the slide, the trackside camera, the drift timeline.
                "key Right", "key Right", "key Right", "key C", "key C", "key T", "key Space", "wait 20", "snap " + late,
                "key X", "waittext 200 exported", "screenshot " + end,
            });
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(240), "--data-dir", data, "--replay", file, "--script", script);
            Assert.True(code == 0, output);
            Assert.Contains("Replay of", output);
            var exported = Directory.GetFiles(Path.Combine(data, ReplayStore.FolderName, "Exported"), "*.tlr");
            // Assert.Single fails on no file as well as on several, and otherwise returns the one
            // exported path.
            var back = DriveRecording.Load(Assert.Single(exported));
            Assert.Equal(rec.Poses, back.Poses);
            var a = GameProcess.Picture.Load(early);
            var b = GameProcess.Picture.Load(late);
            int differing = 0;
            // Looks at one pixel in seven and counts it when its three channels together differ by
            // more than 40, which ignores slight changes of shade. Both pictures need the same
            // size, as one index serves both.
            for (int i = 0; i < a.Pixels.Length; i += 7)
                if (Math.Abs(a.Pixels[i].r - b.Pixels[i].r) + Math.Abs(a.Pixels[i].g - b.Pixels[i].g) + Math.Abs(a.Pixels[i].b - b.Pixels[i].b) > 40) differing++;
            // Demands that over a fifth of the samples differ. At 1280 by 720 that is 921600 / 7 =
            // 131657 samples, so more than 26331 of them.
            Assert.True(differing > a.Pixels.Length / 7 / 5, $"{differing} sampled pixels differ between the two times");
            // An unset or empty variable skips the copying. It has to happen here, before the
            // finally block deletes the folder with the pictures.
            var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var s in new[] { early, late, end }) File.Copy(s, Path.Combine(keep, Path.GetFileName(s)), overwrite: true);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
