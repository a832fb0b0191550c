using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>
/// Two copies of the game in a drift room on the runway: the guest drives the first level to its
/// finish, its result goes to the master with the recording, and the master's re-drive in a third
/// process decides. An honest result is verified and stored; one raised before sending is refused,
/// shown as not verified, and the guest is told.
/// </summary>
[Collection("Room services")]
public class VerifiedResultWindowTests
{
    static void Seed(string data, string name)
    {
        using var store = SqlitePreferenceStore.Open(data);
        store.SetInt("FirstOpen", 1);
        store.SetInt("TutorialSeen", 1);
        store.SetString("PlayerName", name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(50)]
    public void A_guests_drift_result_counts_only_when_the_masters_re_drive_reproduces_it(int raise)
    {
        var dir = Directory.CreateTempSubdirectory("tq-verify-").FullName;
        try
        {
            string hostData = Path.Combine(dir, "host"), guestData = Path.Combine(dir, "guest");
            Seed(hostData, "Judge");
            Seed(guestData, "Racer");
            string done = Path.Combine(dir, "done");
            string board = Path.Combine(dir, "board.png");
            var hostScript = Path.Combine(dir, "host.txt");
            // A refused result stands on the master's scoreboard as such.
            string[] refusedOnBoard = raise == 0 ? [] : ["waittext 7200 " + Torqueline.Game.Online.EventScores.NotVerified, "wait 30", "snap " + board];
            File.WriteAllLines(hostScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 90",
                // Create a room: Drift (F2), the runway (4), a name, Create Room.
                "key C", "wait 20", "key F2", "wait 5", "key Alpha4", "wait 5",
                "click 333 276", "type Verify", "click 1033 545",
                "waitscene Drift_Day 1800",
                "type in-map",
                .. refusedOnBoard,
                "waitfile " + done + " 7200",
                "quit",
            ]);
            var guestScript = Path.Combine(dir, "guest.txt");
            File.WriteAllLines(guestScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 100",
                "click 749 248", "wait 30", "key Return",
                "waitscene Drift_Day 1800",
                // The route of the results-screen test, from the attempt's start to the finish.
                "waittext 1200 00:00:", "hold W 900",
                "wait 280", "hold D 60", "wait 20", "hold Space 25", "wait 40", "hold A 110", "wait 110", "hold D 50",
                "waitfile " + done + " 7200",
                "quit",
            ]);
            string port = GameProcess.FreePortPair().ToString(System.Globalization.CultureInfo.InvariantCulture);
            var quiet = new Dictionary<string, string> { ["TORQUELINE_HOUSE_ADS"] = "nofill" };
            string[] fixedFrames = ["--screenshot", Path.Combine(dir, "unused.png"), "--frames", "100000"];
            using var host = GameProcess.Start(["--data-dir", hostData, "--script", hostScript, "--service-port", port, .. fixedFrames], quiet);
            Assert.True(host.WaitFor("typed 'in-map'", TimeSpan.FromSeconds(240)) is not null, host.Output);
            string[] guestArgs = ["--data-dir", guestData, "--script", guestScript, "--service-port", port, .. fixedFrames];
            if (raise != 0) guestArgs = [.. guestArgs, "--test-only-raise-claim", raise.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            using var guest = GameProcess.Start(guestArgs, quiet);
            host.WaitFor("Result of Racer", TimeSpan.FromSeconds(240));
            string? verdict = host.Output.Split('\n').FirstOrDefault(l => l.Contains("Result of Racer", StringComparison.Ordinal));
            // The guest hears a refusal from the master.
            if (raise != 0)
            {
                guest.WaitFor("Result not verified", TimeSpan.FromSeconds(30));
                host.WaitFor("Screenshot written to " + board, TimeSpan.FromSeconds(30));
            }
            File.WriteAllText(done, "");
            Assert.True(host.Process.WaitForExit(TimeSpan.FromSeconds(60)) && guest.Process.WaitForExit(TimeSpan.FromSeconds(60)), host.Output + guest.Output);
            host.Process.WaitForExit();
            guest.Process.WaitForExit();
            string both = "host:\n" + host.Output + "\nguest:\n" + guest.Output;
            Assert.True(verdict is not null, both);
            var sent = System.Text.RegularExpressions.Regex.Match(guest.Output, @"Result (\d+) sent with its recording: (\d+) bytes in (\d+) parts");
            Assert.True(sent.Success, both);
            int points = int.Parse(sent.Groups[1].Value);
            Assert.True(points > raise, both);
            if (raise == 0)
            {
                Assert.Contains($"Result of Racer ({points}) verified", verdict);
                Assert.Contains("reproduced", verdict);
                Assert.Contains($"Your result {points} was verified by the master", guest.Output);
            }
            else
            {
                Assert.Contains($"Result of Racer ({points}) refused", verdict);
                // The re-drive gives what was driven: the claim less the points added.
                Assert.Contains($"result '{points - raise}' re-driven, '{points}' claimed", verdict);
                Assert.Contains("Result not verified", guest.Output);
                Assert.Contains("script: saw text '" + Torqueline.Game.Online.EventScores.NotVerified + "'", host.Output);
                if (Environment.GetEnvironmentVariable("TQ_KEEP_SHOTS") is { Length: > 0 } keep) File.Copy(board, Path.Combine(keep, "verify-board.png"), true);
            }
            Assert.Equal(0, host.Process.ExitCode);
            Assert.Equal(0, guest.Process.ExitCode);
        }
        finally { Directory.Delete(dir, true); }
    }
}
