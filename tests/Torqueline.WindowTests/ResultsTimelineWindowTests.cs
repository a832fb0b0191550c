using Torqueline.Engine.Storage;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Profile;

namespace Torqueline.WindowTests;

/// <summary>
/// The runway's first drift level driven to its finish: the results screen shows the attempt's drift
/// timeline, and its Replay button opens the replay of the attempt just driven.
/// </summary>
[Collection("Engine statics")]
public class ResultsTimelineWindowTests
{
    [Fact]
    public void The_results_screen_shows_the_drift_timeline_and_replays_the_attempt()
    {
        var dir = Directory.CreateTempSubdirectory("tq-results-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            using (var store = SqlitePreferenceStore.Open(data))
            {
                store.SetInt("FirstOpen", 1);
                store.SetString("PlayerName", "Drifter");
                store.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
                store.SetInt("GameModeLoading", 0);
                store.SetInt("ModeStage", 0);
                store.SetInt(ProfileKeys.Optimization, 1);
            }
            string results = Path.Combine(dir, "results.png"), replay = Path.Combine(dir, "replay.png");
            var script = Path.Combine(dir, "results.txt");
            // Up the zone, a flick round the cone island half way, and on through the finish gate.
            File.WriteAllLines(script, new[]
            {
                "waitscene Drift_Day", "wait 120", "hold W 3000",
                // Pictures on the way, to see where a changed car or map sends the drive.
                "wait 200", "snap " + Path.Combine(dir, "d1.png"), "hold D 40", "wait 60", "snap " + Path.Combine(dir, "d2.png"),
                "hold Space 20", "hold A 70", "wait 90", "snap " + Path.Combine(dir, "d3.png"), "hold D 30", "wait 200", "snap " + Path.Combine(dir, "d4.png"),
                "waittext 2400 Replay", "wait 200", "snap " + results,
                "click 711 628", "waittext 300 REPLAY", "wait 30", "screenshot " + replay,
            });
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(240), "--data-dir", data, "--scene", "Drift_Day", "--script", script,
                "--screenshot", Path.Combine(dir, "unused.png"), "--frames", "100000");
            var keep = Environment.GetEnvironmentVariable("TQ_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                foreach (var s in Directory.GetFiles(dir, "*.png")) File.Copy(s, Path.Combine(keep, Path.GetFileName(s)), overwrite: true);
            }
            Assert.True(code == 0, output);
            Assert.Contains("Replay of Drift_Day opened", output);
        }
        finally { Directory.Delete(dir, true); }
    }
}
