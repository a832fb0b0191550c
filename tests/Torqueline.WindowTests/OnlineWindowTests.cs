using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>
/// Two copies of the game on one machine: the first starts the room service and hosts a room with a
/// decal on its car, the second joins, sees the decal, and drives on in the room after the host quits.
/// </summary>
// Games with room services of their own run one class at a time: side by side they starve each other's frames.
[Collection("Room services")]
public class OnlineWindowTests
{
    const int Layer = 2048, Square = 128;

    /// <summary>A profile past its first start, with a name, and for the host an orange and white checker over the whole decal layer.</summary>
    static void Seed(string data, string name, bool decal)
    {
        using var store = SqlitePreferenceStore.Open(data);
        store.SetInt("FirstOpen", 1);
        store.SetString("PlayerName", name);
        if (!decal) return;
        var rgba = new byte[Layer * Layer * 4];
        for (int y = 0; y < Layer; y++)
            for (int x = 0; x < Layer; x++)
            {
                bool orange = ((x / Square) + (y / Square)) % 2 == 0;
                int i = (y * Layer + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = orange ? ((byte)255, (byte)120, (byte)0, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255);
            }
        store.SetString("Decal1WWGOLF", Convert.ToBase64String(ImageCodec.EncodePng(Layer, Layer, rgba)));
    }

    [Fact]
    public void The_host_copy_quits_and_the_other_stays_in_its_room_seeing_the_hosts_decal_until_then()
    {
        var dir = Directory.CreateTempSubdirectory("tq-online-").FullName;
        try
        {
            string hostData = Path.Combine(dir, "host"), guestData = Path.Combine(dir, "guest");
            Seed(hostData, "Hostess", decal: true);
            Seed(guestData, "Guest", decal: false);
            string decalShot = Path.Combine(dir, "decal.png"), afterShot = Path.Combine(dir, "after.png");
            // The copies wait for each other through files the test puts down.
            string guestSawHost = Path.Combine(dir, "guest-saw-host"), hostGone = Path.Combine(dir, "host-gone");
            var hostScript = Path.Combine(dir, "host.txt");
            File.WriteAllLines(hostScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 90",
                "key C", "wait 20",
                // The room name field, then Create Room (window pixels of the 1920×1080 layout at 1280×720).
                "click 333 276", "type Decals", "click 1033 545",
                "waitscene OnlineMap 1800",
                "type in-map",
                "waitfile " + guestSawHost + " 3600",
                "quit",
            ]);
            var guestScript = Path.Combine(dir, "guest.txt");
            File.WriteAllLines(guestScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 100",
                // The first room's Join, then the dialog's.
                "click 749 248", "wait 30", "key Return",
                "waitscene OnlineMap 1800",
                // The host's car waits beside the spawn, at the left.
                "wait 200",
                "snap " + decalShot,
                "waitfile " + hostGone + " 3600",
                // Still in the room with the host gone: drive on.
                "hold W 150",
                "wait 150",
                "snap " + afterShot,
                "wait 5",
                "quit",
            ]);
            // A port of its own: another game on this machine may be serving the default one.
            string port = GameProcess.FreePortPair().ToString(System.Globalization.CultureInfo.InvariantCulture);
            // No house advertisements over the pages the scripts click through.
            var quiet = new Dictionary<string, string> { ["TORQUELINE_HOUSE_ADS"] = "nofill" };
            using var host = GameProcess.Start(["--data-dir", hostData, "--script", hostScript, "--service-port", port], quiet);
            Assert.True(host.WaitFor("typed 'in-map'", TimeSpan.FromSeconds(120)) is not null, host.Output);
            using var guest = GameProcess.Start(["--data-dir", guestData, "--script", guestScript, "--service-port", port], quiet);
            guest.WaitFor("Screenshot written to " + decalShot, TimeSpan.FromSeconds(150));
            File.WriteAllText(guestSawHost, "");
            bool hostQuit = host.Process.WaitForExit(TimeSpan.FromSeconds(60));
            var hostGoneAt = DateTime.UtcNow;
            File.WriteAllText(hostGone, "");
            Assert.True(guest.Process.WaitForExit(TimeSpan.FromSeconds(90)), guest.Output);
            guest.Process.WaitForExit();
            host.Process.WaitForExit();
            string both = "host:\n" + host.Output + "\nguest:\n" + guest.Output;
            if (Environment.GetEnvironmentVariable("TORQUELINE_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var f in new[] { decalShot, afterShot }.Where(File.Exists)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            Assert.True(hostQuit && host.Process.ExitCode == 0 && guest.Process.ExitCode == 0, both);

            // The guest saw the host's decal, then the host quit, and the guest was still in its room, on the map.
            Assert.True(guest.Seen("Screenshot written to " + afterShot) > hostGoneAt, both);
            // The room passed to the guest: it is the master now.
            Assert.Contains("MasterClientCahanged", guest.Output);
            Assert.DoesNotContain("Disconnected from the room service", guest.Output);
            Assert.Contains("room service running as process", host.Output);
            // The host's look reached the guest with its decal, and the guest's car took it (the picture shows it).
            Assert.Matches("Look of Hostess applied, with a decal picture of [0-9]+ bytes", guest.Output);
            Assert.True(File.Exists(decalShot) && File.Exists(afterShot), both);
            using (var store = SqlitePreferenceStore.Open(guestData))
                Assert.Equal(1, store.GetInt("isOnline", 0));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>The cars a copy printed between its "type" markers: (name, remote, horn on, sounding, steer).</summary>
    static List<(string name, bool remote, bool horn, bool sounding, float steer)> CarsAfter(string output, string marker)
    {
        var lines = output.Split('\n');
        int from = Array.FindIndex(lines, l => l.Contains($"typed '{marker}'", StringComparison.Ordinal));
        Assert.True(from >= 0, $"no marker {marker}\n{output}");
        var cars = new List<(string, bool, bool, bool, float)>();
        foreach (var l in lines.Skip(from + 1).TakeWhile(l => !l.Contains("typed '", StringComparison.Ordinal)))
        {
            var m = System.Text.RegularExpressions.Regex.Match(l, @"script: car (\S+) (own|remote) horn (on|off) sounding (yes|no) steer ([0-9.]+)");
            if (m.Success)
                cars.Add((m.Groups[1].Value, m.Groups[2].Value == "remote", m.Groups[3].Value == "on", m.Groups[4].Value == "yes",
                    float.Parse(m.Groups[5].Value, System.Globalization.CultureInfo.InvariantCulture)));
        }
        return cars;
    }

    [Fact]
    public void A_held_horn_sounds_on_the_other_copy_until_released_its_steering_stays_off_that_car_and_a_lost_service_shows_the_panel_and_clears_the_car()
    {
        var dir = Directory.CreateTempSubdirectory("tq-horn-").FullName;
        try
        {
            string hostData = Path.Combine(dir, "host"), guestData = Path.Combine(dir, "guest");
            Seed(hostData, "Hostess", decal: false);
            Seed(guestData, "Guest", decal: false);
            string F(string name) => Path.Combine(dir, name);
            string lostShot = F("lost.png");
            var hostScript = F("host.txt");
            File.WriteAllLines(hostScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 90",
                "key C", "wait 20",
                "click 333 276", "type Horns", "click 1033 545",
                "waitscene OnlineMap 1800",
                "type in-map",
                "waitfile " + F("guest-ready") + " 3600",
                // The horn held until the other copy has looked, then let go.
                "hold H 100000",
                "type honking",
                "waitfile " + F("guest-looked") + " 6000",
                "release H",
                "type released",
                "waitfile " + F("done") + " 3600",
                "quit",
            ]);
            var guestScript = F("guest.txt");
            File.WriteAllLines(guestScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 100",
                "click 749 248", "wait 30", "key Return",
                "waitscene OnlineMap 1800",
                "wait 200",
                "type before", "cars",
                "type ready",
                "waitfile " + F("horn-on") + " 3600",
                "wait 30",
                // This copy steers right while the other car honks.
                "hold D 60",
                "wait 40",
                "type held", "cars",
                "waitfile " + F("horn-off") + " 3600",
                "wait 30",
                "type after", "cars",
                "type checked",
                "waittext 2400 Connection failed",
                "wait 30",
                "type lost", "cars",
                "snap " + lostShot,
                "wait 5",
                "quit",
            ]);
            string port = GameProcess.FreePortPair().ToString(System.Globalization.CultureInfo.InvariantCulture);
            var quiet = new Dictionary<string, string> { ["TORQUELINE_HOUSE_ADS"] = "nofill" };
            using var host = GameProcess.Start(["--data-dir", hostData, "--script", hostScript, "--service-port", port], quiet);
            Assert.True(host.WaitFor("typed 'in-map'", TimeSpan.FromSeconds(120)) is not null, host.Output);
            var service = System.Text.RegularExpressions.Regex.Match(host.Output, @"room service running as process (\d+)");
            Assert.True(service.Success, host.Output);
            using var guest = GameProcess.Start(["--data-dir", guestData, "--script", guestScript, "--service-port", port], quiet);
            string Both() => "host:\n" + host.Output + "\nguest:\n" + guest.Output;
            Assert.True(guest.WaitFor("typed 'ready'", TimeSpan.FromSeconds(150)) is not null, Both());
            File.WriteAllText(F("guest-ready"), "");
            Assert.True(host.WaitFor("typed 'honking'", TimeSpan.FromSeconds(60)) is not null, Both());
            File.WriteAllText(F("horn-on"), "");
            Assert.True(guest.WaitFor("typed 'held'", TimeSpan.FromSeconds(120)) is not null, Both());
            File.WriteAllText(F("guest-looked"), "");
            Assert.True(host.WaitFor("typed 'released'", TimeSpan.FromSeconds(120)) is not null, Both());
            File.WriteAllText(F("horn-off"), "");
            Assert.True(guest.WaitFor("typed 'checked'", TimeSpan.FromSeconds(60)) is not null, Both());
            // The room service goes away under both copies.
            using (var p = System.Diagnostics.Process.GetProcessById(int.Parse(service.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
                p.Kill();
            Assert.True(guest.Process.WaitForExit(TimeSpan.FromSeconds(120)), Both());
            File.WriteAllText(F("done"), "");
            host.Process.WaitForExit(TimeSpan.FromSeconds(30));
            guest.Process.WaitForExit();
            Assert.True(guest.Process.ExitCode == 0, Both());
            if (Environment.GetEnvironmentVariable("TORQUELINE_KEEP_SHOTS") is { Length: > 0 } keep && File.Exists(lostShot))
                File.Copy(lostShot, Path.Combine(keep, "online-connection-lost.png"), true);

            var before = CarsAfter(guest.Output, "before");
            var held = CarsAfter(guest.Output, "held");
            var after = CarsAfter(guest.Output, "after");
            var lost = CarsAfter(guest.Output, "lost");
            // Two cars while in the room: this copy's own and the host's.
            Assert.All(new[] { before, held, after }, cars => Assert.Equal(new[] { false, true }, cars.Select(c => c.remote).Order()));
            var (remoteBefore, remoteHeld, remoteAfter) = (before.Single(c => c.remote), held.Single(c => c.remote), after.Single(c => c.remote));
            Assert.False(remoteBefore.horn || remoteBefore.sounding, Both());
            Assert.True(remoteHeld.horn && remoteHeld.sounding, $"the host's car was not honking here while its horn was held\n{Both()}");
            Assert.False(remoteAfter.horn || remoteAfter.sounding, $"the host's car honked on after the release\n{Both()}");
            // This copy's steering turned its own front wheels, not the other car's.
            Assert.True(held.Single(c => !c.remote).steer > 5f, Both());
            Assert.Equal(0f, remoteHeld.steer);
            // The service gone: the panel came up (the script waited for it) and the other car went.
            Assert.Contains("Disconnected from the room service", guest.Output);
            Assert.Contains("script: saw text 'Connection failed'", guest.Output);
            Assert.Equal(new[] { false }, lost.Select(c => c.remote));
        }
        finally { Directory.Delete(dir, true); }
    }
}
