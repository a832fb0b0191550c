using System.Net;
using System.Net.Sockets;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes.Performance;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server;

namespace Torqueline.WindowTests;

/// <summary>
/// The online lobby against a room service of the test's own, with twelve rooms other players
/// opened: the list scrolls past its first page, and a wrong password is answered in the join dialog.
/// </summary>
// Games with room services of their own run one class at a time: side by side they starve each other's frames.
[Collection("Room services")]
public class LobbyWindowTests
{
    static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public void Twelve_rooms_scroll_into_view_and_a_wrong_password_is_told_in_the_dialog()
    {
        var dir = Directory.CreateTempSubdirectory("tq-lobby-").FullName;
        int port = FreePort();
        using var service = new ServiceHost(IPAddress.Loopback, port, FreePort());
        // Twelve players on one address all connect at once here.
        service.MaxPendingPerAddress = 16;
        var version = DeviceInfo.VersionOf(typeof(Torqueline.InputScript).Assembly);
        var hosts = new List<RoomClient>();
        for (int i = 1; i <= 12; i++)
        {
            var c = new RoomClient(() => new UdpClientTransport("127.0.0.1", service.RoomPort));
            int n = i;
            c.ConnectedToMaster += () =>
            {
                var options = new RoomOptions { MaxPlayers = 4, IsOpen = true, IsVisible = true, Password = "secret" };
                options.CustomProperties["gameType"] = n % 2 == 0 ? "DriftOnline" : "FreeOnline";
                options.CustomProperties["mapType"] = n % 3 == 0 ? "Runway" : "City_Night";
                options.CustomProperties["isPassword"] = true;
                options.LobbyProperties.AddRange(["gameType", "mapType", "isPassword"]);
                c.CreateRoom("Room " + n.ToString("00", System.Globalization.CultureInfo.InvariantCulture), options);
            };
            c.Connect(version);
            hosts.Add(c);
        }
        using var stop = new CancellationTokenSource();
        // The other players' clients keep talking to the service while the game runs.
        var pump = new Thread(() =>
        {
            while (!stop.IsCancellationRequested) { foreach (var c in hosts) c.Service(); Thread.Sleep(5); }
        }) { IsBackground = true };
        pump.Start();
        try
        {
            Assert.True(SpinWait.SpinUntil(() => hosts.All(h => h.State == ClientState.InRoom), TimeSpan.FromSeconds(20)), "the twelve rooms were not opened");
            using (var store = SqlitePreferenceStore.Open(dir)) store.SetString("PlayerName", "Tester");
            // Adverts loaded at once, so the multiplayer page always plays one first.
            var env = new Dictionary<string, string> { ["TORQUELINE_SERVER"] = "127.0.0.1:" + service.RoomPort.ToString(System.Globalization.CultureInfo.InvariantCulture), ["TORQUELINE_HOUSE_ADS"] = "fast" };
            var script = Path.Combine(dir, "lobby.txt");
            string topShot = Path.Combine(dir, "top.png"), endShot = Path.Combine(dir, "end.png");
            // One run of the game for the three parts, a start each being most of the time.
            // Online; once the house advert's reward is earned, Escape closes the advert, not the lobby
            // under it (whose Back is Escape too); the list top, then a row at a time to the end, noting
            // the rooms in view after each step; back up, and every room being locked, the first one's
            // Join, a wrong password, the dialog's Join.
            var down = Enumerable.Repeat(new[] { "key Down", "wait 8", "listtext Room " }, 8).SelectMany(step => step);
            var up = Enumerable.Repeat(new[] { "key Up", "wait 8" }, 8).SelectMany(step => step);
            File.WriteAllLines(script, new[]
            {
                "wait 40", "key O", "wait 200", "expect WATCH TO EARN YOUR REWARD", "key Escape", "wait 120", "expect Create Room",
                "listtext Room ", "snap " + topShot,
            }.Concat(down).Concat(new[] { "wait 30", "snap " + endShot }).Concat(up).Concat(new[]
            {
                "wait 30", "click 749 248", "wait 30", "click 640 403", "wait 5", "type wrong", "wait 5", "click 767 515", "wait 60",
                "screenshot " + Path.Combine(dir, "refused.png"),
            }));
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(120), env, "--scene", "MainManu", "--data-dir", dir, "--script", script);
            Assert.True(code == 0, output);
            Assert.Contains("12 rooms listed", output);
            static HashSet<string> Rooms(string log) =>
                System.Text.RegularExpressions.Regex.Matches(log, @"script: shows 'Room (\d\d)'").Select(m => m.Groups[1].Value).ToHashSet();
            int topAt = output.IndexOf("Screenshot written to " + topShot, StringComparison.Ordinal);
            Assert.True(topAt > 0, output);
            var first = Rooms(output[..topAt]);
            Assert.InRange(first.Count, 3, 8);

            // Every one of the twelve came into view on the way down.
            var seen = Rooms(output[topAt..]);
            seen.UnionWith(first);
            Assert.Equal(Enumerable.Range(1, 12).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToHashSet(), seen);
            var top = GameProcess.Picture.Load(topShot);
            var end = GameProcess.Picture.Load(endShot);
            int moved = 0;
            for (int y = 200; y < 590; y++)
                for (int x = 110; x < 820; x++)
                    if (top.At(x, y) != end.At(x, y)) moved++;
            Assert.True(moved > 20_000, $"{moved} pixels of the list changed after scrolling");

            Assert.Contains("Room refused: Wrong password", output);
            Assert.Contains("join dialog: Wrong password", output);
        }
        finally
        {
            stop.Cancel();
            pump.Join();
            foreach (var h in hosts) h.Disconnect();
            Directory.Delete(dir, true);
        }
    }
}
