using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>
/// A fresh profile plays the runway in free roam and goes back to the menu: the visit is booked
/// into the missions in force and the player's statistics, and the missions page shows it.
/// </summary>
public class MissionProgressWindowTests
{
    [Fact]
    public void A_free_roam_drive_on_the_runway_advances_the_daily_missions_and_the_statistics()
    {
        var dir = Directory.CreateTempSubdirectory("tq-missions-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var shot = Path.Combine(dir, "missions.png");
            var script = Path.Combine(dir, "drive.txt");
            File.WriteAllLines(script, new[]
            {
                "waitscene LoadingScene",
                "wait 5",
                "type Visitor",
                "key Return",
                "waitscene MainManu",
                "wait 30",
                // The missions page draws today's daily missions before the drive.
                "key J",
                "wait 30",
                "key Escape",
                "wait 20",
                "key F",
                "wait 30",
                "key Alpha3",
                "waitscene Drift_Day",
                "wait 150",
                "hold W 480",
                "wait 480",
                // Sideways at speed: steer with the handbrake on for a drift.
                "hold W 200",
                "hold D 200",
                "hold Space 150",
                "wait 200",
                "key Backspace",
                "waitscene MainManu",
                "wait 30",
                "key J",
                "wait 60",
                "screenshot " + shot,
            });
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(300), "--data-dir", data, "--script", script);
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), output);

            using var store = SqlitePreferenceStore.Open(data);
            int allTime(string name) => store.GetInt(name + "CurrentIndex", 0);
            int top = allTime("Get Top Speed");
            Assert.True(top >= 100, $"top speed booked {top}");
            Assert.True(allTime("Get Drift") > 0, "no drift booked");
            Assert.True(allTime("Get Money") > 0 && allTime("Get Exp") > 0, "the visit's score was not paid");

            // Every daily mission in force started at 0 on this profile and took the same visit as its all-time twin.
            var pool = new[] { "Get Drift", "Get Money", "Get Exp", "In Game Time", "Get Top Speed", "Flight Score", "Send Message To Chat" };
            for (int slot = 0; slot < 3; slot++)
            {
                string name = pool[store.GetInt(slot + "DailyCurrentID", 0)];
                int progress = store.GetInt(slot + "DailyCurrentIDindex", -1);
                Assert.True(progress == allTime(name), $"daily {name}: {progress}, all-time {allTime(name)}");
            }

            Assert.True(store.GetFloat("TotalDriftDistance", 0f) >= allTime("Get Drift"), "the drift total did not grow");
            Assert.Equal(allTime("In Game Time"), store.GetInt("InGameTime", -1));
            Assert.Equal(allTime("Flight Score"), (int)store.GetFloat("TotalFlightScore", -1f));
        }
        finally { Directory.Delete(dir, true); }
    }
}
