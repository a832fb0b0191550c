using System.Net;
using System.Numerics;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Online;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server;

namespace Torqueline.WindowTests;

/// <summary>
/// The game against a room service of three transport loops: the room another player opened lives on a loop the
/// game did not connect to. The game lists it, joins it through the redirect, and its car's poses reach the other
/// player quantised in the map's own box.
/// </summary>
public class RoomLoopsWindowTests
{
    [Fact]
    public void The_game_follows_a_redirect_into_a_room_on_another_loop_and_streams_its_car_there()
    {
        var dir = Directory.CreateTempSubdirectory("tq-loops-").FullName;
        int port = GameProcess.FreePortPair();
        using var service = new ServiceHost(IPAddress.Loopback, port, port + 1, loopCount: 3);
        var version = DeviceInfo.VersionOf(typeof(Torqueline.InputScript).Assembly);
        var other = new RoomClient(() => new UdpClientTransport("127.0.0.1", port))
        {
            NickName = "Faraway",
            RedirectTransport = (host, p) => new UdpClientTransport(host.Length > 0 ? host : "127.0.0.1", p),
            PoseBounds = MapPoseBounds.For(Torqueline.Game.Profile.Enums.MapType.City_Night),
        };
        var poses = new List<Vector3>();
        string? entered = null;
        other.PoseReceived += v => { lock (poses) poses.Add(v.Position); };
        other.PlayerEntered += p => entered = p.NickName;
        other.ConnectedToMaster += () =>
        {
            var options = new RoomOptions { MaxPlayers = 4 };
            options.CustomProperties["gameType"] = "FreeOnline";
            options.CustomProperties["mapType"] = "City_Night";
            options.CustomProperties["isPassword"] = false;
            options.LobbyProperties.AddRange(["gameType", "mapType", "isPassword"]);
            other.CreateRoom("Far Away", options);
        };
        other.Connect(version);
        using var stop = new CancellationTokenSource();
        var pump = new Thread(() => { while (!stop.IsCancellationRequested) { other.Service(); Thread.Sleep(5); } }) { IsBackground = true };
        pump.Start();
        try
        {
            Assert.True(SpinWait.SpinUntil(() => other.State == ClientState.InRoom, TimeSpan.FromSeconds(20)), "the room was not opened");
            // The room went to a loop the game does not connect to.
            Assert.Equal(1, other.Redirects);
            Assert.Equal(0, service.RoomLoops[0].RoomCount);

            using (var store = SqlitePreferenceStore.Open(dir))
            {
                store.SetInt("FirstOpen", 1);
                store.SetString("PlayerName", "Tester");
            }
            var env = new Dictionary<string, string>
            {
                ["TORQUELINE_SERVER"] = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                ["TORQUELINE_HOUSE_ADS"] = "nofill",
            };
            var script = Path.Combine(dir, "join.txt");
            string shot = Path.Combine(dir, "joined.png");
            // Online, the first room's Join and the dialog's, then a while on the map, driving.
            File.WriteAllLines(script,
            [
                "waitscene MainManu 1800", "wait 30", "key O", "wait 100",
                "click 749 248", "wait 30", "key Return",
                "waitscene OnlineMap 1800", "wait 120", "hold W 60", "wait 60", "snap " + shot, "wait 5", "quit",
            ]);
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(150), env, "--data-dir", dir, "--script", script);
            Assert.True(code == 0, output);
            Assert.Contains("1 rooms listed", output);
            Assert.DoesNotContain("Disconnected from the room service", output);
            Assert.DoesNotContain("Room refused", output);
            Assert.Equal("Tester", entered);
            List<Vector3> got;
            lock (poses) got = poses.ToList();
            Assert.True(got.Count > 20, $"{got.Count} poses of the game's car reached the other player");
            // Quantised in the map's box on both sides: a mismatch would put the car tens of metres off the ground.
            var (lo, hi) = MapPoseBounds.Ground(Torqueline.Game.Profile.Enums.MapType.City_Night);
            Assert.All(got, p => Assert.True(p.X > lo.X && p.X < hi.X && p.Z > lo.Z && p.Z < hi.Z && p.Y > -3 && p.Y < 20, $"pose at {p}"));
            Assert.True(File.Exists(shot));
        }
        finally
        {
            stop.Cancel();
            pump.Join();
            other.Disconnect();
            Directory.Delete(dir, true);
        }
    }
}
