/*
 * Plays one online room with two processes of the game, each on its own seeded profile and script
 * and both on the same service port. The host has to be in its room before the guest starts, and
 * it stays there until the test puts down a file after the wait for the guest. The verdict comes
 * from the two logs: each copy prints a line with the probe count and a digest of the layout it
 * built, and the lines must match.
 */
using System.Text.RegularExpressions;
using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>Two copies of the game: the host picks a layout for online play and creates a room; the guest joins and builds the same probes.</summary>
public class OnlineLayoutWindowTests
{
    /// <summary>
    /// The store is closed when this returns, so the profile is written before a copy of the game
    /// opens the same folder.
    /// </summary>
    static void Seed(string data, string name)
    {
        using var store = SqlitePreferenceStore.Open(data);
        store.SetInt("FirstOpen", 1);
        store.SetString("PlayerName", name);
    }

    [Fact]
    public void A_layout_the_host_chooses_for_its_room_is_built_on_the_guests_map_too()
    {
        var dir = Directory.CreateTempSubdirectory("tq-online-layout-").FullName;
        try
        {
            string hostData = Path.Combine(dir, "host"), guestData = Path.Combine(dir, "guest");
            Seed(hostData, "Hostess");
            Seed(guestData, "Guest");
            string guestShot = Path.Combine(dir, "guest-layout.png"), guestDone = Path.Combine(dir, "guest-done");
            var hostScript = Path.Combine(dir, "host.txt");
            // The host types "in-map" only after OnlineMap has loaded, which is the marker the
            // test waits for, then holds the room open until the guest-done file appears.
            File.WriteAllLines(hostScript,
            [
                "waitscene MainManu 1800", "wait 30",
                // Free drive, its Level Layouts, the built-in list's first row: Online.
                "key F", "wait 30", "key L", "wait 30", "expect Cone Slalom", "click 1006 230", "wait 120",
                "key C", "wait 20",
                "click 333 276", "type Cones", "click 1033 545",
                "waitscene OnlineMap 1800",
                "type in-map",
                "waitfile " + guestDone + " 3600",
                "quit",
            ]);
            var guestScript = Path.Combine(dir, "guest.txt");
            File.WriteAllLines(guestScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 100",
                "click 749 248", "wait 30", "key Return",
                "waitscene OnlineMap 1800",
                "wait 200",
                "snap " + guestShot,
                "wait 5",
                "quit",
            ]);
            string port = GameProcess.FreePortPair().ToString(System.Globalization.CultureInfo.InvariantCulture);
            var quiet = new Dictionary<string, string> { ["TORQUELINE_HOUSE_ADS"] = "nofill" };
            using var host = GameProcess.Start(["--data-dir", hostData, "--script", hostScript, "--service-port", port, "--screenshot", "unused.png", "--frames", "100000"], quiet);
            // The guest clicks the first room in its list, so it must not start before the host's
            // room exists.
            Assert.True(host.WaitFor("typed 'in-map'", TimeSpan.FromSeconds(240)) is not null, host.Output);
            using var guest = GameProcess.Start(["--data-dir", guestData, "--script", guestScript, "--service-port", port, "--screenshot", "unused.png", "--frames", "100000"], quiet);
            bool guestQuit = guest.Process.WaitForExit(TimeSpan.FromSeconds(240));
            // Written even when the guest timed out, because the host's script quits only once
            // this file is there; guestQuit is asserted further down.
            File.WriteAllText(guestDone, "");
            bool hostQuit = host.Process.WaitForExit(TimeSpan.FromSeconds(60));
            // The overload without a timeout also waits for redirected output to reach its end, so
            // the logs are complete before they are searched.
            guest.Process.WaitForExit();
            host.Process.WaitForExit();
            string both = "host:\n" + host.Output + "\nguest:\n" + guest.Output;
            // Copied before the assertions, so a failing run leaves its picture too; the finally
            // block deletes the original.
            if (Environment.GetEnvironmentVariable("TORQUELINE_KEEP_SHOTS") is { Length: > 0 } keep && File.Exists(guestShot))
                File.Copy(guestShot, Path.Combine(keep, Path.GetFileName(guestShot)), true);
            Assert.True(guestQuit && hostQuit && host.Process.ExitCode == 0 && guest.Process.ExitCode == 0, both);

            // Both maps stand the same twelve probes: the digest is of the layout each rebuilt, read back from its objects.
            var built = new Regex(@"Layout built with (\d+) probes from the room \((\w+)\)");
            var onHost = built.Match(host.Output);
            var onGuest = built.Match(guest.Output);
            Assert.True(onHost.Success && onGuest.Success, both);
            Assert.Equal("12", onGuest.Groups[1].Value);
            // Compares the whole matched text, count and digest together, so the 12 checked on the
            // guest holds for the host as well.
            Assert.Equal(onHost.Value, onGuest.Value);
            Assert.DoesNotContain("Room layout refused", both);
            Assert.True(File.Exists(guestShot), both);
        }
        finally { Directory.Delete(dir, true); }
    }
}
