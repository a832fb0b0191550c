/*
 * Runs one long scenario against real processes and checks room placement, redirects, passwords,
 * nicknames, chat and the loss of a server. Start launches a process and gathers its output, which
 * WaitLine polls for a line showing that it is ready. Client then connects a player, and Pump
 * drives the connected players until a condition holds; between Pump calls no client is serviced.
 * The steps of the test build on each other: where each room landed, read from the servers'
 * output, decides which ports later players use and which server is killed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Torqueline.Net.Chat;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Xunit.Abstractions;

namespace Torqueline.Cluster.Tests;

/// <summary>Redis and three cluster servers on loopback, each its own process, with clients on all of them.</summary>
public sealed class ClusterTests(ITestOutputHelper log) : IDisposable
{
    const string Version = "1.0";
    readonly List<Process> processes = new();
    readonly List<RoomClient> clients = new();
    /// <summary>
    /// Each list is also the lock for its own lines, because the output handlers append on other
    /// threads while the test reads.
    /// </summary>
    readonly Dictionary<Process, List<string>> output = new();

    static int FreeTcp()
    {
        // Port 0 lets the system choose; the listener stops before the return so that the process
        // given the number can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Finds two adjacent ports, since chat is reached at the room port plus one. If the system
    /// gives 40000 and 40001 is taken, both sockets close and a new first port is tried; the 21st
    /// failure is thrown to the caller. The lower port is returned.
    /// </summary>
    static int FreeUdpPair()
    {
        for (int tries = 0; ; tries++)
        {
            using var a = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)a.Client.LocalEndPoint!).Port;
            try { using var b = new UdpClient(new IPEndPoint(IPAddress.Loopback, port + 1)); return port; }
            catch (SocketException) when (tries < 20) { }
        }
    }

    /// <summary>
    /// Both streams are drained in the background, because a child blocks once a redirected pipe
    /// fills up. Null data marks the end of a stream and is not kept. The process goes into the
    /// list that Dispose kills.
    /// </summary>
    Process Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var lines = new List<string>();
        output[p] = lines;
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        processes.Add(p);
        return p;
    }

    string Output(Process p) { lock (output[p]) return string.Join("\n", output[p]); }

    /// <summary>
    /// The text may stand anywhere in the output. A process that exits without printing it fails
    /// the wait at once, with its output in the message.
    /// </summary>
    void WaitLine(Process p, string text, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!Output(p).Contains(text, StringComparison.Ordinal))
        {
            if (sw.Elapsed.TotalSeconds > seconds || p.HasExited) throw new Xunit.Sdk.XunitException($"no '{text}':\n{Output(p)}");
            Thread.Sleep(50);
        }
    }

    RoomClient Client(string nick, int port)
    {
        var c = new RoomClient(() => new UdpClientTransport("127.0.0.1", port))
        {
            NickName = nick,
            RedirectTransport = (host, p) => new UdpClientTransport(host.Length > 0 ? host : "127.0.0.1", p),
        };
        // Registered before connecting, because Pump services only the clients in this list and
        // the waits below would otherwise time out.
        clients.Add(c);
        c.Connect(Version);
        Pump(() => c.State >= ClientState.ConnectedToMaster, $"{nick} connects");
        c.JoinLobby();
        Pump(() => c.State == ClientState.InLobby, $"{nick} joins the lobby");
        return c;
    }

    /// <summary>
    /// Extra work for each round of Pump: first the chat client, which is not in the client list,
    /// later the car poses.
    /// </summary>
    Action? onPump;

    /// <summary>
    /// Services every client, not just the one waited for, so hosts and watchers keep moving too.
    /// The condition is tested first, so one that already holds costs no round.
    /// </summary>
    void Pump(Func<bool> done, string what, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException($"timed out: {what}\n" + string.Join("\n---\n", processes.Select(Output)));
            foreach (var c in clients.ToList()) c.Service();
            onPump?.Invoke();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void Three_servers_share_one_lobby_redirect_joins_refuse_wrong_passwords_anywhere_and_outlive_a_killed_one()
    {
        int redisPort = FreeTcp();
        var redis = Start("redis-server", "--port", I(redisPort), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no");
        WaitLine(redis, "Ready to accept connections", 10);

        var roomPorts = new int[3];
        var servers = new Process[3];
        for (int i = 0; i < 3; i++)
        {
            roomPorts[i] = FreeUdpPair();
            servers[i] = Start("dotnet", "exec", Path.Combine(AppContext.BaseDirectory, "Torqueline.Cluster.dll"),
                "--id", "s" + i, "--redis", "127.0.0.1:" + I(redisPort), "--port", I(roomPorts[i]), "--bind", "127.0.0.1",
                "--silo-port", I(FreeTcp()), "--gateway-port", I(FreeTcp()), "--secret", "cluster test secret");
        }
        // Waiting only after all three are started lets them boot side by side.
        foreach (var s in servers) WaitLine(s, ClusterMain.ReadyLine, 40);

        // Three rooms, made one after the other through the first server: each goes to the server with the fewest rooms.
        var hosts = new RoomClient[3];
        var watchers = Enumerable.Range(0, 3).Select(i => Client("watcher" + i, roomPorts[i])).ToArray();
        for (int i = 0; i < 3; i++)
        {
            hosts[i] = Client("host" + i, roomPorts[0]);
            hosts[i].CreateRoom("Room " + i, new RoomOptions { MaxPlayers = 4, Password = i == 1 ? "pw" : "" });
            int n = i;
            Pump(() => hosts[n].State == ClientState.InRoom, "room " + n + " is made");
            // The next room is created only once this one is in every lobby, so its placement does
            // not race the news of this one.
            Pump(() => watchers.All(w => w.RoomList.Any(r => r.Name == "Room " + n)), "every server's lobby lists room " + n);
        }
        // Maps room to server: { 0, 2, 1 } would mean that room 1 is on server 2. A room found in
        // no output gives -1, which fails the next check.
        var hostOf = Enumerable.Range(0, 3).Select(i => Array.FindIndex(servers, s => Output(s).Contains($"room 'Room {i}' created", StringComparison.Ordinal))).ToArray();
        Assert.Equal(new[] { 0, 1, 2 }, hostOf.Order());
        // All hosts came in through server 0, which keeps one room, so the other two hosts are
        // redirected.
        Assert.Equal(2, hosts.Count(h => h.Redirects == 1));
        Assert.All(watchers, w => Assert.Equal(new[] { "Room 0", "Room 1", "Room 2" }, w.RoomList.Select(r => r.Name).Order()));

        // A wrong password is refused whichever server the player came through; the right one gets in through a redirect.
        var refusals = new List<string>();
        foreach (int via in new[] { 0, 1, 2 })
        {
            var guesser = Client("guesser" + via, roomPorts[via]);
            guesser.JoinRoomFailed += refusals.Add;
            guesser.JoinRoom("Room 1", "nope");
            // The list is shared by the three guessers, so the one via server 2 waits for a third
            // entry.
            Pump(() => refusals.Count == via + 1, "a wrong password is refused via server " + via);
        }
        Assert.Equal(new[] { "Wrong password", "Wrong password", "Wrong password" }, refusals);

        // Each room gets a member from another server, through a redirect.
        var members = new RoomClient[3];
        for (int i = 0; i < 3; i++)
        {
            // The server after the room's own, wrapping from 2 to 0, so exactly one redirect is
            // needed.
            members[i] = Client("member" + i, roomPorts[(hostOf[i] + 1) % 3]);
            members[i].JoinRoom("Room " + i, i == 1 ? "pw" : "");
            int n = i;
            Pump(() => members[n].State == ClientState.InRoom && hosts[n].CurrentRoom!.Players.Count == 2, "member " + n + " joins room " + n);
            Assert.Equal(1, members[n].Redirects);
        }

        // Nicknames are the cluster's: another "member1", on a server member1 never touched, gets a numbered name.
        int untouched = (hostOf[1] + 2) % 3, there = Array.IndexOf(hostOf, untouched);
        var twin = Client("member1", roomPorts[untouched]);
        twin.JoinRoom("Room " + there, "");
        Pump(() => twin.State == ClientState.InRoom, "the second member1 joins the room of its own server");
        Assert.Equal("member1 (2)", twin.LocalPlayer!.NickName);
        Assert.Equal("member1", members[1].LocalPlayer!.NickName);

        // A member that came by redirect speaks in its room's channel on the room's server: the ticket counts there too.
        var chat = new ChatClient(() => new UdpClientTransport("127.0.0.1", roomPorts[hostOf[0]] + 1)) { TicketSource = () => members[0].ChatTicket };
        var granted = new List<string>();
        chat.Subscribed += granted.AddRange;
        // Asks for both channels, though member0 is only in room 0; the check below expects that
        // one alone to be granted.
        chat.Connected += () => chat.Subscribe("Room 0", "Room 1");
        onPump = chat.Service;
        chat.Connect(Version, "member0");
        Pump(() => granted.Count > 0, "member0's chat joins room 0's channel");
        Pump(() => chat.Channels.Count > 0, "the chat settles");
        Assert.Equal(new[] { "Room 0" }, granted);
        chat.Disconnect();
        onPump = null;

        // The hosts stream their cars; the members note when each pose arrives.
        var cars = hosts.Select(h => h.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity)!).ToArray();
        Pump(() => Enumerable.Range(0, 3).All(i => members[i].CurrentRoom!.Views.ContainsKey(cars[i].ViewId)), "the members see the cars");
        var lastPose = new double[3];
        var worstGap = new double[3];
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 3; i++)
        {
            // The handler outlives the loop, so it needs its own copy; with i it would index 3,
            // past the arrays.
            int n = i;
            members[i].PoseReceived += _ =>
            {
                double now = clock.Elapsed.TotalSeconds;
                // Zero means no pose yet, so the first arrival counts as no gap.
                if (lastPose[n] > 0) worstGap[n] = Math.Max(worstGap[n], now - lastPose[n]);
                lastPose[n] = now;
            };
        }
        onPump = () =>
        {
            float t = (float)clock.Elapsed.TotalSeconds;
            foreach (var car in cars) car.SetPose(new Vector3(MathF.Sin(t) * 20, 0.5f, t), Quaternion.Identity, Vector3.UnitZ);
        };
        Pump(() => clock.Elapsed.TotalSeconds > 2, "streaming a while", 5);
        Assert.All(lastPose, t => Assert.True(t > 1.5, "poses arrive in every room"));

        // SIGKILL the server of room 2: the room leaves the other lobbies within 10 s, the other rooms stream on.
        Array.Clear(worstGap);
        int victim = hostOf[2];
        // Watcher i came in through server i, so the one on the killed server is left out.
        var left = watchers.Where((_, i) => i != victim).ToArray();
        servers[victim].Kill();
        var killed = clock.Elapsed.TotalSeconds;
        Pump(() => left.All(w => w.RoomList.All(r => r.Name != "Room 2")), "room 2 leaves the lobbies of the servers left", 10);
        double gone = clock.Elapsed.TotalSeconds - killed;
        // Streams for at least 6 s after the kill, so that a late stall still shows: gone at 3 s
        // waits until 6, gone at 8 s ends almost at once.
        Pump(() => clock.Elapsed.TotalSeconds - killed > Math.Max(gone, 6), "streaming on", 12);
        log.WriteLine(FormattableString.Invariant($"room 2 left the lobbies {gone:0.00} s after the kill; worst pose gaps {worstGap[0] * 1000:0} and {worstGap[1] * 1000:0} ms"));
        Assert.True(gone < 10, $"room 2 left after {gone:0.0} s");
        Assert.All(left, w => Assert.Equal(new[] { "Room 0", "Room 1" }, w.RoomList.Select(r => r.Name).Order()));
        // The dead server's players hold no names any more: "host2" is free on the servers left.
        var again = Client("host2", roomPorts[hostOf[0]]);
        again.JoinRoom("Room 0", "");
        Pump(() => again.State == ClientState.InRoom, "a new host2 joins room 0");
        Assert.Equal("host2", again.LocalPlayer!.NickName);
        for (int i = 0; i < 2; i++)
        {
            // The gaps were cleared just before the kill but the last arrival times were kept, so
            // a pause spanning the kill counts in full.
            Assert.True(worstGap[i] < 0.5, $"room {i}: a gap of {worstGap[i] * 1000:0} ms in its poses");
            // A gap is recorded only when the next pose arrives, so a stream that stopped for good
            // shows up only here.
            Assert.True(clock.Elapsed.TotalSeconds - lastPose[i] < 0.5, $"room {i} still streams");
            Assert.Equal(ClientState.InRoom, members[i].State);
        }
    }

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs after a failed test too. Clients go before the servers they talk to; the victim has
    /// usually exited already, and the wait for each process is bounded.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        foreach (var p in processes)
        {
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            p.Dispose();
        }
    }
}
