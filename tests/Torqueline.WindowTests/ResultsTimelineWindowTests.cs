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
                // The first drive's hints would stand over the results.
                store.SetInt("TutorialSeen", 1);
            }
            string results = Path.Combine(dir, "results.png"), replay = Path.Combine(dir, "replay.png");
            var script = Path.Combine(dir, "results.txt");
            // From the attempt's start: up the zone, a flick to the right with the handbrake, caught to the
            // left and straightened, on through the finish gate.
            File.WriteAllLines(script, new[]
            {
                "waitscene Drift_Day", "waittext 900 00:00:", "hold W 2000",
                "wait 280", "hold D 60", "wait 20", "hold Space 25", "wait 40", "hold A 110", "wait 110", "hold D 50",
                "waittext 1500 Replay", "wait 200", "snap " + results,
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
            // The results screen came, and its Replay button played the attempt just driven.
            Assert.Contains("Replay of Drift_Day opened", output);
            Assert.True(File.Exists(results) && File.Exists(replay), output);
            // The timeline's panel is drawn on the results picture: its dark plot area under the points.
            var pic = GameProcess.Picture.Load(results);
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            // Under the legend, the plot has the attempt's drift angle columns and a marker where the combo ended.
            int Near((byte r, byte g, byte b) c) => Enumerable.Range(0, 140 * 540).Count(i =>
            {
                var p = pic.At(370 + i % 540, 425 + i / 540);
                return Math.Abs(p.r - c.r) + Math.Abs(p.g - c.g) + Math.Abs(p.b - c.b) < 40;
            });
            int angle = Near((255, 138, 61)), marker = Near((255, 77, 94));
            Assert.True(angle > 100 && marker > 20, $"{angle} angle pixels, {marker} marker pixels in the timeline's plot");
        }
        finally { Directory.Delete(dir, true); }
    }
}
