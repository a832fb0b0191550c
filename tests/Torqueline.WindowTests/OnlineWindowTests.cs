using Torqueline.Engine.Rendering;
using Torqueline.Engine.Storage;

namespace Torqueline.WindowTests;

/// <summary>
/// Two copies of the game on one machine: the first starts the room service and hosts a room with a
/// decal on its car, the second joins, sees the decal, and drives on in the room after the host quits.
/// </summary>
public class OnlineWindowTests
{
    const int Layer = 2048, Square = 128;

    /// <summary>A profile past its first start, with a name, and for the host a magenta and cyan checker over the whole decal layer.</summary>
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
                bool magenta = ((x / Square) + (y / Square)) % 2 == 0;
                int i = (y * Layer + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = magenta ? ((byte)255, (byte)0, (byte)220, (byte)255) : ((byte)0, (byte)230, (byte)255, (byte)255);
            }
        store.SetString("Decal1WWGOLF", Convert.ToBase64String(ImageCodec.EncodePng(Layer, Layer, rgba)));
    }

    static int FreePortPair()
    {
        for (int i = 0; i < 50; i++)
        {
            using var a = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
            int port = ((System.Net.IPEndPoint)a.Client.LocalEndPoint!).Port;
            if (port >= 65534) continue;
            try
            {
                using var b = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port + 1));
                return port;
            }
            catch (System.Net.Sockets.SocketException) { }
        }
        throw new InvalidOperationException("no two free ports in a row");
    }

    static int Magenta(string png) => GameProcess.Picture.Load(png).Pixels.Count(p => p.r > 170 && p.g < 80 && p.b > 140);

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
            var hostScript = Path.Combine(dir, "host.txt");
            File.WriteAllLines(hostScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 120",
                "key C", "wait 30",
                // The room name field, then Create Room (window pixels of the 1920×1080 layout at 1280×720).
                "click 333 276", "type Decals", "click 1033 545",
                "waitscene OnlineMap 1800",
                "type in-map",
                "wait 700",
                "quit",
            ]);
            var guestScript = Path.Combine(dir, "guest.txt");
            File.WriteAllLines(guestScript,
            [
                "waitscene MainManu 1800", "wait 30",
                "key O", "wait 150",
                // The first room's Join, then the dialog's.
                "click 749 248", "wait 30", "key Return",
                "waitscene OnlineMap 1800",
                "wait 240",
                "snap " + decalShot,
                "hold W 400",
                "wait 1100",
                "snap " + afterShot,
                "wait 5",
                "quit",
            ]);
            // A port of its own: another game on this machine may be serving the default one.
            string port = FreePortPair().ToString(System.Globalization.CultureInfo.InvariantCulture);
            // No house advertisements over the pages the scripts click through.
            var quiet = new Dictionary<string, string> { ["TORQUELINE_HOUSE_ADS"] = "nofill" };
            using var host = GameProcess.Start(["--data-dir", hostData, "--script", hostScript, "--service-port", port], quiet);
            Assert.True(host.WaitFor("typed 'in-map'", TimeSpan.FromSeconds(120)) is not null, host.Output);
            using var guest = GameProcess.Start(["--data-dir", guestData, "--script", guestScript, "--service-port", port], quiet);
            Assert.True(guest.Process.WaitForExit(TimeSpan.FromSeconds(240)), guest.Output);
            Assert.True(host.Process.WaitForExit(TimeSpan.FromSeconds(60)), host.Output);
            guest.Process.WaitForExit();
            host.Process.WaitForExit();
            string both = "host:\n" + host.Output + "\nguest:\n" + guest.Output;
            if (Environment.GetEnvironmentVariable("TORQUELINE_KEEP_SHOTS") is { Length: > 0 } keep)
                foreach (var f in new[] { decalShot, afterShot }.Where(File.Exists)) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            Assert.True(host.Process.ExitCode == 0 && guest.Process.ExitCode == 0, both);

            // The guest saw the host's decal, then the host quit, and the guest was still in its room, on the map.
            var decalAt = guest.Seen("Screenshot written to " + decalShot);
            var afterAt = guest.Seen("Screenshot written to " + afterShot);
            var hostGone = host.Process.ExitTime.ToUniversalTime();
            Assert.True(decalAt < hostGone && hostGone < afterAt, both);
            Assert.DoesNotContain("Disconnected from the room service", guest.Output);
            Assert.Contains("room service running as process", host.Output);
            Assert.True(Magenta(decalShot) > 400, $"magenta pixels {Magenta(decalShot)}\n{both}");
            Assert.True(Magenta(afterShot) < 40, $"magenta pixels {Magenta(afterShot)}\n{both}");
            using (var store = SqlitePreferenceStore.Open(guestData))
                Assert.Equal(1, store.GetInt("isOnline", 0));
        }
        finally { Directory.Delete(dir, true); }
    }
}
