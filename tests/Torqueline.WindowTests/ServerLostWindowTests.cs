/*
 * Runs three parties against each other: a server process on a free port, a second client inside
 * the test that hosts a room there, and the game process driven by a script file. The test thread
 * blocks while the game runs, so a background thread services the hosting client and kills the
 * server once a player has entered. The outcome is read from the game's exit code and output, the
 * entered player's name and a screenshot.
 */
using System.Diagnostics;
using System.Globalization;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes.Performance;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Server;

namespace Torqueline.WindowTests;

/// <summary>
/// The game against a list of servers whose first is dead: it reaches the second, joins a room there, and when that
/// server is killed the map's panel says the server was lost, and its button leads back to the menu.
/// </summary>
public class ServerLostWindowTests
{
    [Fact]
    public void The_game_passes_a_dead_server_in_its_list_and_says_so_when_its_rooms_server_is_killed()
    {
        var dir = Directory.CreateTempSubdirectory("tq-lost-").FullName;
        // Nothing is started on the dead port.
        int dead = GameProcess.FreePortPair(), port = GameProcess.FreePortPair();
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        var server = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { "exec", Path.Combine(AppContext.BaseDirectory, "Torqueline.Server.dll"), "--port", I(port), "--bind", "127.0.0.1" },
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        var ready = new ManualResetEventSlim();
        // Data is null when the stream ends, hence the null-conditional test.
        server.OutputDataReceived += (_, e) => { if (e.Data?.Contains(ServerMain.ReadyLine, StringComparison.Ordinal) == true) ready.Set(); };
        server.BeginOutputReadLine();
        // Standard error is redirected, so it has to be drained even though nobody reads it; a
        // full pipe would block the server.
        server.BeginErrorReadLine();
        var version = DeviceInfo.VersionOf(typeof(Torqueline.InputScript).Assembly);
        var other = new RoomClient(() => new UdpClientTransport("127.0.0.1", port)) { NickName = "Faraway" };
        string? entered = null;
        other.PlayerEntered += p => entered = p.NickName;
        // The room is requested from this callback, so only after the client has connected.
        other.ConnectedToMaster += () =>
        {
            var options = new RoomOptions { MaxPlayers = 4 };
            options.CustomProperties["gameType"] = "FreeOnline";
            options.CustomProperties["mapType"] = "City_Night";
            options.CustomProperties["isPassword"] = false;
            options.LobbyProperties.AddRange(["gameType", "mapType", "isPassword"]);
            other.CreateRoom("Far Away", options);
        };
        using var stop = new CancellationTokenSource();
        var pump = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // The three-second sleep holds up this loop too, so the hosting client is not
                // serviced meanwhile.
                other.Service();
                // The game is on the map with its car: the server dies without a word.
                if (entered is not null && !server.HasExited) { Thread.Sleep(3000); server.Kill(); }
                Thread.Sleep(5);
            }
        }) { IsBackground = true };
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(40)), "the server did not start");
            other.Connect(version);
            pump.Start();
            Assert.True(SpinWait.SpinUntil(() => other.State == ClientState.InRoom, TimeSpan.FromSeconds(20)), "the room was not opened");

            // The block closes the store before the game opens the same directory.
            using (var store = SqlitePreferenceStore.Open(dir))
            {
                store.SetInt("FirstOpen", 1);
                store.SetString("PlayerName", "Tester");
            }
            var env = new Dictionary<string, string>
            {
                ["TORQUELINE_SERVER"] = $"127.0.0.1:{I(dead)},127.0.0.1:{I(port)}",
                ["TORQUELINE_HOUSE_ADS"] = "nofill",
            };
            var script = Path.Combine(dir, "lost.txt");
            string shot = Path.Combine(dir, "lost.png");
            // The room exists only on the live server, so finding its name on screen shows that
            // the game got past the dead address.
            File.WriteAllLines(script,
            [
                "waitscene MainManu 1800", "wait 30", "key O", "waittext 1800 Far Away", "wait 30",
                "click 749 248", "wait 30", "key Return",
                "waitscene OnlineMap 1800", "waittext 1800 server of this room was lost", "wait 30", "snap " + shot, "wait 5",
                // Its Main Menu button leads back, to go online again.
                "click 520 437", "waitscene MainManu 1800", "wait 10", "quit",
            ]);
            var (code, output) = GameProcess.Run(TimeSpan.FromSeconds(180), env, "--data-dir", dir, "--script", script);
            Assert.True(code == 0, output);
            // This is the name seeded in the store, so the player who entered was the game itself.
            Assert.Equal("Tester", entered);
            Assert.Contains("Disconnected from the room service: Timeout", output);
            Assert.True(File.Exists(shot));
            if (Environment.GetEnvironmentVariable("TQ_SHOT_TO") is { Length: > 0 } keep) File.Copy(shot, keep, true);
        }
        finally
        {
            stop.Cancel();
            // Join throws on a thread that was never started, as when the server was not ready in
            // time. Waiting here also keeps Disconnect from overlapping a Service call.
            if (pump.IsAlive) pump.Join();
            other.Disconnect();
            if (!server.HasExited) server.Kill();
            Directory.Delete(dir, true);
        }
    }
}
