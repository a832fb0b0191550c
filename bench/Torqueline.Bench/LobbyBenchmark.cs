/*
 * Loads a room service running as a separate process with many clients from this one, and checks
 * its output, memory and relay latency against targets. Run starts the service, and Measure
 * connects the players, fills the rooms and the lobby, and then splits the work: one thread drives
 * the two players whose latency is sampled, while the calling thread changes room properties and
 * pumps the rest. After a warm-up it takes a snapshot of the counters, and the figures are
 * differences from it. The threads share the measuring and done flags, so these go through
 * Volatile.
 */
using System.Diagnostics;
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Bench;

/// <summary>
/// The lobby under amplification: four rooms whose members rewrite their listed properties ten times a
/// second and try to fill their tables, while 150 players sit in the lobby and two players drive in a room of
/// their own. Prints the service's bytes in and out per second, what the lobby received, the service's memory
/// and the room players' relay latency, each against its target. Options: --seconds N (10), --lobby N (150),
/// --no-attack (the same lobby with quiet rooms, for the baseline).
/// </summary>
public sealed class LobbyBenchmark : IBenchmark
{
    public string Name => "lobby";
    public string Description => "room service: 150 lobby members while 4 rooms churn their listed properties; output, memory, p99";

    const int AttackRooms = 4;
    const double ChangeHz = 10, PoseHz = 20, CallHz = 30, Warmup = 3;
    /// <summary>
    /// One clock serves every client in the process, so a stamp written by one driver can be
    /// subtracted from the time at which the other receives it.
    /// </summary>
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static double Now => Clock.Elapsed.TotalSeconds;

    /// <summary>A client transport that counts the bytes it receives.</summary>
    sealed class Counted(UdpClientTransport inner) : IClientTransport, IClientTransportHandler
    {
        IClientTransportHandler? handler;
        public long Received;
        public readonly UdpClientTransport Inner = inner;
        /// <summary>
        /// Registers itself with the inner transport and keeps the real handler, so each callback
        /// passes through here and incoming data is counted before it is handed on.
        /// </summary>
        public void Connect(string key, IClientTransportHandler h) { handler = h; Inner.Connect(key, this); }
        public void Poll() => Inner.Poll();
        public void Send(ReadOnlySpan<byte> data, Delivery delivery) => Inner.Send(data, delivery);
        public void Disconnect() => Inner.Disconnect();
        public void Dispose() => Inner.Dispose();
        void IClientTransportHandler.Connected() => handler?.Connected();
        void IClientTransportHandler.Received(ReadOnlySpan<byte> data) { Interlocked.Add(ref Received, data.Length); handler?.Received(data); }
        void IClientTransportHandler.Disconnected(DisconnectCause cause, string reason) => handler?.Disconnected(cause, reason);
    }

    sealed class Player(RoomClient client, Counted transport)
    {
        public readonly RoomClient Client = client;
        public readonly Counted Transport = transport;
        public NetView? Car;
        public double NextCall;
        /// <summary>
        /// Flush follows Service so that it also covers what this pass of the client has queued.
        /// </summary>
        public void Pump() { Client.Service(); Transport.Inner.Flush(); }
    }

    static Player NewPlayer(int port, string nick)
    {
        Counted? t = null;
        var c = new RoomClient(() => t = new Counted(new UdpClientTransport("127.0.0.1", port, manualMode: true)), () => Now) { NickName = nick, PoseRate = PoseHz };
        c.Connect("bench");
        // The transport exists only once the client has called its factory, so the player is built
        // after Connect and keeps the transport created by then.
        return new Player(c, t!);
    }

    public void Run(string[] args, Report report)
    {
        double seconds = RoomsBenchmark.Option(args, "--seconds", 10);
        int lobbyCount = (int)RoomsBenchmark.Option(args, "--lobby", 150);
        bool attack = !args.Contains("--no-attack");
        int port = RoomsBenchmark.FreePort(), chatPort = RoomsBenchmark.FreePort();
        // Every client comes from loopback: let one address hold them all.
        var server = RoomsBenchmark.StartServer(port, chatPort, out var lastStats, "--per-address", "1000");
        try { Measure(report, server, lastStats, port, seconds, lobbyCount, attack); }
        finally
        {
            // Kills the whole process tree, even when Measure throws. The exception caught here
            // means that the service has already exited.
            try { server.Kill(true); } catch (InvalidOperationException) { }
            server.Dispose();
        }
    }

    static void Measure(Report report, Process server, Func<RoomsBenchmark.Stats> lastStats, int port, double seconds, int lobbyCount, bool attack)
    {
        var drivers = new List<Player> { NewPlayer(port, "driver0"), NewPlayer(port, "driver1") };
        var attackers = Enumerable.Range(0, AttackRooms).Select(i => NewPlayer(port, "attacker" + i)).ToList();
        var lobby = Enumerable.Range(0, lobbyCount).Select(i => NewPlayer(port, "lobby" + i)).ToList();
        var all = drivers.Concat(attackers).Concat(lobby).ToList();
        Drive(all, () => all.All(p => p.Client.State >= ClientState.ConnectedToMaster), 30, "connecting");

        drivers[0].Client.CreateRoom("Play", new RoomOptions { MaxPlayers = 2 });
        for (int i = 0; i < AttackRooms; i++)
            attackers[i].Client.CreateRoom("Churn" + i, new RoomOptions
            {
                CustomProperties = { ["gameType"] = "DriftOnline", ["mapType"] = "City_Night", ["isPassword"] = false },
                LobbyProperties = ["gameType", "mapType", "isPassword"],
            });
        Drive(all, () => drivers[0].Client.State == ClientState.InRoom && attackers.All(a => a.Client.State == ClientState.InRoom), 30, "creating rooms");
        drivers[1].Client.JoinRoom("Play");
        foreach (var p in lobby) p.Client.JoinLobby();
        // Each lobby member must list exactly five rooms, the drivers' one and the four churning
        // ones, before the load begins.
        Drive(all, () => drivers[1].Client.State == ClientState.InRoom && lobby.All(p => p.Client.RoomList.Count == 1 + AttackRooms), 30, "joining");
        foreach (var d in drivers) d.Car = d.Client.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity);
        // Each attacker tries to fill its table with 1 KiB values, as the finding did; the service keeps what fits.
        foreach (var a in attack ? attackers : [])
            for (int k = 0; k < 64; k++) a.Client.SetRoomProperties(new Dictionary<string, object?> { ["fill" + k] = new byte[1000] });

        // Poses and calls share this list. It needs no lock, because one thread pumps both drivers
        // while samples are taken.
        var latencies = new List<float>();
        bool measuring = false, done = false;
        foreach (var d in drivers)
        {
            d.Client.CallReceived += (_, from, _, a) =>
            {
                // Drops samples from the warm-up, from the local player or an unknown sender (a
                // null from also fails the test), and payloads too short to hold the eight-byte
                // stamp.
                if (!Volatile.Read(ref measuring) || from?.IsLocal != false || a is not [byte[] b] || b.Length < 8) return;
                latencies.Add((float)((Clock.ElapsedTicks - BitConverter.ToInt64(b, 0)) * 1000.0 / Stopwatch.Frequency));
            };
            d.Client.PoseReceived += v => { if (Volatile.Read(ref measuring)) latencies.Add((float)((Now - v.PoseTime) * 1000)); };
        }

        // The two drivers run on a thread of their own, as two games would, so the lobby's 150 clients in this
        // process do not stand in the way of their latency.
        var driving = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                double now = Now;
                foreach (var d in drivers)
                {
                    if (d.Car is not { } car) continue;
                    float t = (float)now;
                    car.SetPose(new Vector3(MathF.Sin(t), 0, t), Quaternion.CreateFromYawPitchRoll(t, 0, 0), Vector3.UnitZ);
                    if (now >= d.NextCall)
                    {
                        // Counted from now, not from the previous due time, so a stall is not
                        // followed by a burst of late calls.
                        d.NextCall = now + 1 / CallHz;
                        // The first eight of the 100 bytes carry the send time that CallReceived
                        // reads back; the rest stay zero.
                        var data = new byte[100];
                        BitConverter.TryWriteBytes(data, Clock.ElapsedTicks);
                        d.Client.Call(car, "GetCarData", CallTarget.Others, data);
                    }
                    d.Pump();
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        // Once the driving thread starts, the drivers belong to it, and this loop pumps only the
        // others.
        var others = attackers.Concat(lobby).ToList();
        driving.Start();
        var sw = Stopwatch.StartNew();
        double nextChange = Now, t0 = 0, mem0 = 0;
        long lobby0 = 0;
        RoomsBenchmark.Stats s0 = default;
        TimeSpan cpu0 = default;
        long peak = 0;
        int flip = 0;
        while (true)
        {
            double now = Now;
            if (!measuring && sw.Elapsed.TotalSeconds >= Warmup)
            {
                Volatile.Write(ref measuring, true);
                (t0, s0, cpu0, lobby0) = (now, lastStats(), RoomsBenchmark.CpuTime(server), lobby.Sum(p => Interlocked.Read(ref p.Transport.Received)));
                // Process caches its memory figures, so each reading needs a Refresh first.
                server.Refresh();
                mem0 = server.WorkingSet64;
            }
            if (measuring && now - t0 >= seconds) break;
            if (attack && now >= nextChange)
            {
                // Advances by a fixed 0.1 s, so a late pass is made up by the next ones and the
                // average stays at ten changes a second.
                nextChange += 1 / ChangeHz;
                flip++;
                // The map type alternates with each flip, so every update differs from the last;
                // the password flag is true on every third.
                foreach (var a in attackers)
                    a.Client.SetRoomProperties(new Dictionary<string, object?> { ["mapType"] = flip % 2 == 0 ? "Runway" : "City_Sky", ["isPassword"] = flip % 3 == 0 });
            }
            foreach (var p in others) p.Pump();
            // Samples memory while flip is a multiple of ten, about a tenth of the time. With
            // quiet rooms flip stays 0 and every pass samples.
            if (flip % 10 == 0) { server.Refresh(); peak = Math.Max(peak, server.WorkingSet64); }
            Thread.Sleep(1);
        }
        Volatile.Write(ref measuring, false);
        Volatile.Write(ref done, true);
        // The driving thread should be finished before the latencies are copied and its clients
        // disposed; the wait is limited to two seconds.
        driving.Join(2000);
        double t1 = Now;
        var s1 = lastStats();
        var cpu1 = RoomsBenchmark.CpuTime(server);
        long lobby1 = lobby.Sum(p => Interlocked.Read(ref p.Transport.Received));
        server.Refresh();
        // The system's own peak covers the process's whole life, so it includes growth during
        // setup and between samples.
        peak = Math.Max(peak, Math.Max(server.WorkingSet64, server.PeakWorkingSet64));
        int stillInLobby = lobby.Count(p => p.Client.State == ClientState.InLobby);
        foreach (var p in all) p.Client.Dispose();

        // Service rates divide by the time between the two stats snapshots, which need not match
        // this loop's own start and end.
        double wall = t1 - t0, statsWall = s1.At - s0.At;
        double bytesIn = (s1.BytesIn - s0.BytesIn) / statsWall, bytesOut = (s1.BytesOut - s0.BytesOut) / statsWall;
        double lobbyIn = (lobby1 - lobby0) / wall;
        // The regular list updates: every lobby member told of each churning room once per second, at its largest entry.
        double regular = lobbyCount * AttackRooms * (2 + 4 * NetLimits.MaxRoomNameChars + 8 + NetLimits.MaxListedPropertyBytes) / 1.0;
        var lat = latencies.ToArray();
        double p99 = RoomsBenchmark.Percentile(lat, 0.99);
        double peakMiB = peak / 1048576.0;
        report.Add("lobby-members", lobbyCount, "clients");
        report.Add("measured", wall, "s");
        report.Add("service-bytes-in", bytesIn, "B/s");
        report.Add("service-bytes-out", bytesOut, "B/s");
        report.Add("lobby-received", lobbyIn, "B/s");
        report.Add("regular-list-allowance", regular, "B/s");
        // Output may reach twice the input plus the list allowance: 10,000 B/s in and an allowance
        // of 500,000 give 520,000.
        report.Add("output-target", 2 * bytesIn + regular, "B/s");
        report.Add("output-within-target", bytesOut <= 2 * bytesIn + regular ? 1 : 0, "(1 = yes)");
        // Two CPU seconds over ten of wall time give 20; work on several cores can pass 100.
        report.Add("service-cpu", (cpu1 - cpu0).TotalSeconds / wall * 100, "% of one core");
        report.Add("service-memory-start", mem0 / 1048576.0, "MiB");
        report.Add("service-memory-peak", peakMiB, "MiB");
        report.Add("memory-within-target", peakMiB < 200 ? 1 : 0, "(1 = yes, < 200 MiB)");
        report.Add("room-relay-p50", RoomsBenchmark.Percentile(lat, 0.5), "ms");
        report.Add("room-relay-p99", p99, "ms");
        report.Add("p99-within-target", p99 < 10 ? 1 : 0, "(1 = yes, < 10 ms)");
        report.Add("room-samples", lat.Length, "");
        report.Add("still-in-lobby", stillInLobby, "clients");
        // Taken straight from the last snapshot, not as a difference from the first.
        report.Add("kicked", s1.Kicked, "peers");
    }

    /// <summary>
    /// Pumps the players until the condition holds. It is tested before each pass, so one already
    /// met returns at once; a timeout throws, which ends the benchmark through Run's finally.
    /// </summary>
    static void Drive(List<Player> players, Func<bool> done, double timeout, string what)
    {
        var until = Now + timeout;
        while (!done())
        {
            if (Now > until) throw new TimeoutException($"lobby benchmark: timed out {what}");
            foreach (var p in players) p.Pump();
            Thread.Sleep(1);
        }
    }
}
