using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>
/// A fresh profile drives a free-roam room on the runway, sends a chat line and goes back to the menu: the visit is booked
/// into the missions in force and the player's statistics, and the missions page shows it.
/// </summary>
// Games with room services of their own run one class at a time: side by side they starve each other's frames.
[Collection("Room services")]
public class MissionProgressWindowTests
{
    static readonly Dictionary<string, string> FastAdverts = new() { ["TORQUELINE_HOUSE_ADS"] = "fast" };

    [Fact]
    public void A_free_roam_drive_and_a_chat_line_in_a_runway_room_advance_the_daily_missions_and_the_statistics()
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
                // Multiplayer plays a rewarded advert first; its close button is at the top right.
                "key O",
                "wait 60",
                "click 1203 70",
                "wait 60",
                // A free-roam room on the runway, on the service the game starts inside itself.
                "key C",
                "wait 30",
                "key Alpha4",
                "wait 10",
                "click 330 268",
                "wait 5",
                "type Lap",
                "wait 5",
                "click 1032 545",
                "waitscene Drift_Day 2400",
                "wait 150",
                // 15 s of gas at the fixed frame time: well past 100 km/h.
                "hold W 900",
                "wait 900",
                // Sideways at speed: steer with the handbrake on for a drift.
                "hold W 200",
                "hold D 200",
                "hold Space 150",
                "wait 200",
                // Return opens the chat box, a second Return sends the line.
                "key Return",
                "wait 10",
                "type hello room",
                "key Return",
                "wait 30",
                // The HUD's Main Menu button leaves the room.
                "click 247 114",
                "waitscene MainManu",
                "wait 30",
                "key J",
                "wait 60",
                "screenshot " + shot,
            });
            // A room service of its own (another game on this machine may serve the default port), and a fixed
            // 1/60 s frame so the drive's length does not hang on the machine's load.
            string port = GameProcess.FreePortPair().ToString(System.Globalization.CultureInfo.InvariantCulture);
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(300), FastAdverts, "--data-dir", data, "--script", script,
                "--service-port", port, "--screenshot", Path.Combine(dir, "unused.png"), "--frames", "100000");
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), output);

            using var store = SqlitePreferenceStore.Open(data);
            int allTime(string name) => store.GetInt(name + "CurrentIndex", 0);
            int top = allTime("Get Top Speed");
            Assert.True(top >= 100, $"top speed booked {top}");
            Assert.True(allTime("Get Drift") > 0, "no drift booked");
            Assert.True(allTime("Get Money") > 0 && allTime("Get Exp") > 0, "the visit's score was not paid");
            Assert.Equal(1, allTime("Send Message To Chat"));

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
