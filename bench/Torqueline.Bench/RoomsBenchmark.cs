using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Torqueline.Net.Rooms;
using Torqueline.Net.Transport;
using Torqueline.Net.Wire;

namespace Torqueline.Bench;

/// <summary>
/// Load on the room service: rooms of simulated players on loopback streaming poses and a state record each frame
/// (of which the send time and an engine speed change, so only those bytes travel).
/// The service runs as its own process so its CPU time is its own. Options: --seconds N (60), --rooms N (50), --players N (8).
/// </summary>
public sealed class RoomsBenchmark : IBenchmark
{
    public string Name => "rooms";
    public string Description => "room service: rooms x players on loopback, poses 20 Hz + 100-byte state record 30 Hz";

    const double PoseHz = 20, CallHz = 30, Warmup = 3;
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static double Now => Clock.Elapsed.TotalSeconds;

    sealed class Player
    {
        public required RoomClient Client;
        public required UdpClientTransport Transport;
        public NetView? Car;
        public double NextCall;
    }

    public void Run(string[] args, Report report)
    {
        double seconds = Option(args, "--seconds", 60);
        int roomCount = (int)Option(args, "--rooms", 50), perRoom = (int)Option(args, "--players", 8);
        int port = FreePort(), chatPort = FreePort();

        // Every client comes from loopback: let one address hold them all.
        var server = StartServer(port, chatPort, out var lastStats, "--per-address", "100000");
        try { Measure(report, server, lastStats, port, seconds, roomCount, perRoom); }
        finally
        {
            try { server.Kill(true); } catch (InvalidOperationException) { }
            server.Dispose();
        }
    }

    static void Measure(Report report, Process server, Func<Stats> lastStats, int port, double seconds, int roomCount, int perRoom)
    {
        int total = roomCount * perRoom;
        var transports = new List<UdpClientTransport>();
        var players = new List<Player>();
        for (int i = 0; i < total; i++)
        {
            var client = new RoomClient(() =>
            {
                var t = new UdpClientTransport("127.0.0.1", port, manualMode: true);
                lock (transports) transports.Add(t);
                return t;
            }, () => Now) { NickName = "p" + i, PoseRate = PoseHz };
            client.Connect("bench");
            players.Add(new Player { Client = client, Transport = transports[^1] });
        }

        Drive(players, () => players.All(p => p.Client.State >= ClientState.ConnectedToMaster), 30, "connecting");
        for (int r = 0; r < roomCount; r++)
        {
            var host = players[r * perRoom].Client;
            host.CreateRoom("room" + r, new RoomOptions { MaxPlayers = perRoom });
        }
        Drive(players, () => Enumerable.Range(0, roomCount).All(r => players[r * perRoom].Client.State == ClientState.InRoom), 30, "creating rooms");
        for (int i = 0; i < total; i++)
            if (i % perRoom != 0) players[i].Client.JoinRoom("room" + i / perRoom);
        Drive(players, () => players.All(p => p.Client.State == ClientState.InRoom), 30, "joining rooms");
        foreach (var p in players) p.Car = p.Client.Instantiate("Online/Car", Vector3.Zero, Quaternion.Identity);
        Drive(players, () => players.All(p => p.Client.CurrentRoom!.Views.Count == perRoom), 30, "spawning cars");

        // Latency samples in milliseconds, one list per driver thread.
        int drivers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var callLat = Enumerable.Range(0, drivers).Select(_ => new List<float>()).ToArray();
        var poseLat = Enumerable.Range(0, drivers).Select(_ => new List<float>()).ToArray();
        bool measuring = false;
        for (int i = 0; i < total; i++)
        {
            int d = i % drivers;
            var me = players[i].Client;
            me.CallReceived += (_, from, method, a) =>
            {
                if (!Volatile.Read(ref measuring) || from?.IsLocal != false || a.Length != 1 || a[0] is not byte[] b || b.Length < 8) return;
                long sent = BitConverter.ToInt64(b, 0);
                callLat[d].Add((float)((Clock.ElapsedTicks - sent) * 1000.0 / Stopwatch.Frequency));
            };
            me.PoseReceived += v =>
            {
                if (Volatile.Read(ref measuring)) poseLat[d].Add((float)((Now - v.PoseTime) * 1000));
            };
        }

        using var stop = new CancellationTokenSource();
        var threads = Enumerable.Range(0, drivers).Select(d => new Thread(() => Load(players.Where((_, i) => i % drivers == d).ToList(), stop.Token)) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        Thread.Sleep(TimeSpan.FromSeconds(Warmup));

        var (cpu0, stats0, t0) = (CpuTime(server), lastStats(), Now);
        Volatile.Write(ref measuring, true);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measuring, false);
        var (cpu1, stats1, t1) = (CpuTime(server), lastStats(), Now);
        stop.Cancel();
        threads.ForEach(t => t.Join(5000));
        int stillIn = players.Count(p => p.Client.State == ClientState.InRoom);
        foreach (var p in players) p.Client.Dispose();

        double wall = t1 - t0;
        double statsWall = (stats1.At - stats0.At);
        var calls = callLat.SelectMany(x => x).ToArray();
        var poses = poseLat.SelectMany(x => x).ToArray();
        var all = calls.Concat(poses).ToArray();
        report.Add("players", total, "clients");
        report.Add("measured", wall, "s");
        report.Add("server-cpu", (cpu1 - cpu0).TotalSeconds / wall * 100, "% of one core");
        report.Add("messages", (stats1.In + stats1.Out - stats0.In - stats0.Out) / statsWall, "msg/s");
        report.Add("messages-in", (stats1.In - stats0.In) / statsWall, "msg/s");
        report.Add("per-player-up", (stats1.BytesIn - stats0.BytesIn) / statsWall / total / 1024, "KiB/s");
        report.Add("per-player-down", (stats1.BytesOut - stats0.BytesOut) / statsWall / total / 1024, "KiB/s");
        report.Add("relay-latency-p50", Percentile(all, 0.50), "ms");
        report.Add("relay-latency-p99", Percentile(all, 0.99), "ms");
        report.Add("call-latency-p99", Percentile(calls, 0.99), "ms");
        report.Add("pose-latency-p99", Percentile(poses, 0.99), "ms");
        report.Add("calls-received", calls.Length / wall, "/s");
        report.Add("poses-received", poses.Length / wall, "/s");
        report.Add("kicked", stats1.Kicked, "peers");
        report.Add("still-in-room", stillIn, "clients");
    }

    static void Load(List<Player> mine, CancellationToken stop)
    {
        var payload = new byte[100];
        var rng = new Random(mine.Count);
        foreach (var p in mine) p.NextCall = Now + rng.NextDouble() / CallHz;
        while (!stop.IsCancellationRequested)
        {
            foreach (var p in mine)
            {
                double now = Now;
                p.Client.Service();
                if (p.Car is { } car)
                {
                    float t = (float)now;
                    car.SetPose(new Vector3(MathF.Sin(t), 0, t), Quaternion.CreateFromYawPitchRoll(t, 0, 0), Vector3.UnitZ);
                    if (now >= p.NextCall)
                    {
                        p.NextCall += 1 / CallHz;
                        if (p.NextCall < now) p.NextCall = now + 1 / CallHz;
                        // A state record as the game sends it: the send time and an engine speed change, the rest as before.
                        var data = (byte[])payload.Clone();
                        BitConverter.TryWriteBytes(data, Clock.ElapsedTicks);
                        BitConverter.TryWriteBytes(data.AsSpan(8), (ushort)(500 + 400 * MathF.Sin(t)));
                        p.Client.SendState(car, "GetCarData", data);
                    }
                }
                p.Transport.Flush();
            }
            Thread.Sleep(1);
        }
    }

    static void Drive(List<Player> players, Func<bool> done, double timeout, string what)
    {
        var until = Now + timeout;
        while (!done())
        {
            if (Now > until) throw new TimeoutException($"rooms benchmark: timed out {what}");
            foreach (var p in players) { p.Client.Service(); p.Transport.Flush(); }
            Thread.Sleep(1);
        }
    }

    internal record struct Stats(double At, long In, long Out, long BytesIn, long BytesOut, long Kicked);

    internal static Process StartServer(int port, int chatPort, out Func<Stats> latest, params string[] extra)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Torqueline.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", dll, "--port", port.ToString(CultureInfo.InvariantCulture), "--chat-port", chatPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--stats", "0.5" }.Concat(extra))
            psi.ArgumentList.Add(a);
        var proc = Process.Start(psi) ?? throw new InvalidOperationException("could not start the room service");
        var gate = new object();
        var last = new Stats(Now, 0, 0, 0, 0, 0);
        using var ready = new ManualResetEventSlim();
        proc.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.Contains("room service on")) ready.Set();
            if (!e.Data.StartsWith("stats ", StringComparison.Ordinal)) return;
            var f = e.Data[6..].Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1], CultureInfo.InvariantCulture));
            lock (gate) last = new Stats(Now, f["messages-in"], f["messages-out"], f["bytes-in"], f["bytes-out"], f["kicked"]);
        };
        proc.BeginOutputReadLine();
        if (!ready.Wait(TimeSpan.FromSeconds(20))) { proc.Kill(); throw new TimeoutException("the room service did not start"); }
        latest = () => { lock (gate) return last; };
        return proc;
    }

    internal static TimeSpan CpuTime(Process p) { p.Refresh(); return p.TotalProcessorTime; }

    internal static int FreePort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    internal static double Percentile(float[] values, double q)
    {
        if (values.Length == 0) return double.NaN;
        Array.Sort(values);
        return values[Math.Clamp((int)Math.Ceiling(q * values.Length) - 1, 0, values.Length - 1)];
    }

    internal static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
