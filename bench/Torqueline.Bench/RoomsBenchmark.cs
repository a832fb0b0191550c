/*
 * Measures room servers by running them and their load as child processes and reading what both
 * print to standard output. Run picks a role from the arguments: load process, bare relay, or the
 * parent, which calls Phase for each target. Phase starts the servers, then the load processes,
 * and keeps a strict order: all loads report ready, all are told to go, the warm-up passes, server
 * CPU and counters are read at both ends of the measured stretch, and then the loads' results are
 * collected. Warmup, real and threads are shared static settings, which the parent fills before
 * its first phase.
 */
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
/// Load on the room service: rooms of players on loopback, each sending poses at 20 Hz and a 100-byte state record
/// at 30 Hz (of which the send time and an engine speed change, so only those bytes travel). The service and the
/// load generators each run as their own processes, so the service's CPU time is its own and the load is never
/// short of cores; then the same load against a bare relay on the transport library alone, printed beside it.
/// The service runs several transport loops (--loops, 4 by default); players reach the first and are redirected to their room's.
/// With --cluster N the same load runs against N cluster servers and a Redis, the load processes spread over them, in
/// place of the bare relay.
/// The load processes run lean players by default (the real client to join, then pre-encoded messages and only the
/// stamps read back); --real-client runs the game's whole client for every player instead. Their own CPU is printed beside the server's.
/// Options: --seconds N (20), --rooms N (50), --players N (8), --workers N (one per 250 players, 2 to 8), --threads N (per
/// load process, 4), --warmup SECONDS (3), --loops N, --no-bare, --cluster N, --real-client.
/// </summary>
public sealed class RoomsBenchmark : IBenchmark
{
    public string Name => "rooms";
    public string Description => "room service beside a bare relay: rooms x players on loopback, poses 20 Hz + state record 30 Hz";

    /// <summary>
    /// Used on both sides of the process boundary: Phase sleeps this long after "go", and StartLoad
    /// passes it on so each load process does the same. The two measured stretches line up only
    /// while both use one value.
    /// </summary>
    static double Warmup = 3;
    static bool real;
    static int threads = 4;
    static readonly Stopwatch Clock = Stopwatch.StartNew();
    static double Now => Clock.Elapsed.TotalSeconds;

    public void Run(string[] args, Report report)
    {
        // The parent starts this same program again with --worker. Exiting here keeps a load
        // process from returning into the benchmark's caller, and its output ends with the "done"
        // line that Phase parses.
        if (args.Contains("--worker")) { RoomsLoad.Run(args); Environment.Exit(0); }
        if (args.Contains("--bare-server")) { BareRelay.Serve((int)Option(args, "--port", 0), Option(args, "--stats", 0.5)); return; }
        double seconds = Option(args, "--seconds", 20);
        int roomCount = (int)Option(args, "--rooms", 50), perRoom = (int)Option(args, "--players", 8);
        // The default of 50 rooms by 8 players gives 400 / 250 = 1, raised to 2 processes; 1000
        // rooms give 32, cut to 8.
        int workers = (int)Option(args, "--workers", Math.Clamp(roomCount * perRoom / 250, 2, 8));
        int loops = (int)Option(args, "--loops", 4);
        real = args.Contains("--real-client");
        threads = (int)Option(args, "--threads", 4);
        Warmup = Option(args, "--warmup", 3);
        report.Add("load-average", LoadAverage(), "(1 min)");
        report.Add("load-client", real ? 1 : 0, real ? "the game's client for every player" : "lean players (wire format, stamps only)");
        int cluster = (int)Option(args, "--cluster", 0);
        if (cluster > 0)
        {
            report.Add("cluster-loops", loops, "transport loops per server");
            // At least one load process per server, because Phase deals out the server ports by
            // load process number.
            Phase(report, "cluster", seconds, roomCount, perRoom, Math.Max(workers, cluster), loops, cluster);
        }
        else
        {
            report.Add("service-loops", loops, "transport loops");
            Phase(report, "service", seconds, roomCount, perRoom, workers, loops);
        }
        // Runs after the service phase has killed its own processes, so the two never compete for
        // cores. It gets the same rooms, players and load processes, which makes the figures
        // comparable.
        if (!args.Contains("--no-bare") && cluster == 0) Phase(report, "bare", seconds, roomCount, perRoom, workers, 1);
        report.Add("load-average-after", LoadAverage(), "(1 min)");
    }

    /// <summary>
    /// The first field of /proc/loadavg is the one-minute average. Where that file does not exist,
    /// the result is NaN rather than an error.
    /// </summary>
    static double LoadAverage() =>
        File.Exists("/proc/loadavg") ? double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture) : double.NaN;

    static void Phase(Report report, string target, double seconds, int roomCount, int perRoom, int workers, int loops, int clusterSize = 0)
    {
        int port = FreePort(), chatPort = FreePort();
        bool bare = target == "bare";
        var servers = new List<Process>();
        var statsOf = new List<Func<Stats>>();
        // Holds the one port for the service or the relay; StartCluster replaces it with one port
        // per server.
        var ports = new List<int> { port };
        // Every client comes from loopback: let one address hold them all.
        if (clusterSize > 0) StartCluster(clusterSize, loops, servers, statsOf, ports);
        else
        {
            servers.Add(bare ? StartBare(port, out var one) : StartServer(port, chatPort, out one, "--per-address", "100000", "--loops", I(loops)));
            statsOf.Add(one);
        }
        // Adds up the latest counters of all servers and keeps the oldest arrival time: reports
        // that came in at 10.1 s and 10.4 s give a sum stamped 10.1. With a single server its own
        // record comes back unchanged.
        Stats lastStats() => statsOf.Select(f => f()).Aggregate((a, b) =>
            new Stats(Math.Min(a.At, b.At), a.In + b.In, a.Out + b.Out, a.BytesIn + b.BytesIn, a.BytesOut + b.BytesOut, a.Kicked + b.Kicked, a.Allocated + b.Allocated,
                a.PauseUs + b.PauseUs, a.Collections + b.Collections));
        TimeSpan CpuAll() => servers.Aggregate(TimeSpan.Zero, (t, p) => t + CpuTime(p));
        var loads = new List<(Process proc, string samples)>();
        try
        {
            int given = 0;
            for (int w = 0; w < workers; w++)
            {
                // Divides the rooms still left by the processes still left, so the remainder is
                // spread and the last one takes all that is left: 50 rooms over 4 processes become
                // 12, 12, 13, 13. With fewer rooms than processes the early shares are 0 and those
                // processes are not started.
                int share = (roomCount - given) / (workers - w);
                if (share == 0) continue;
                string samples = Path.Combine(Path.GetTempPath(), $"rooms-{Environment.ProcessId}-{target}-{w}.bin");
                // The running total is also the number of the process's first room, which keeps
                // room names distinct across load processes.
                loads.Add((StartLoad(target, ports[w % ports.Count], given, share, perRoom, seconds, samples), samples));
                given += share;
            }
            // Two separate loops: no process gets "go" until all have finished joining, so
            // connection setup stays out of the measured stretch and all loads start nearly
            // together.
            foreach (var (proc, _) in loads) WaitFor(proc, "ready", 120);
            foreach (var (proc, _) in loads) proc.StandardInput.WriteLine("go");
            Thread.Sleep(TimeSpan.FromSeconds(Warmup));
            // CPU time is read at this moment, but the counters are those of the last stats line,
            // up to about half a second old. That is why CPU and counters are later divided by
            // different time spans.
            var (cpu0, stats0, t0) = (CpuAll(), lastStats(), Now);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var (cpu1, stats1, t1) = (CpuAll(), lastStats(), Now);
            int still = 0;
            double loadCpu = 0, busiest = 0, loadPause = 0;
            foreach (var (proc, _) in loads)
            {
                // Turns "done still=400 cpu=1.250 gc-pause-ms=3.0" into a dictionary. The load
                // process closes its sample file before printing this line, so the file can be
                // read once every process is done.
                var done = WaitFor(proc, "done", 60).Split(' ').Skip(1).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => kv[1]);
                still += int.Parse(done["still"], CultureInfo.InvariantCulture);
                // Already CPU seconds per second of wall time, so 1.25 means one and a quarter
                // cores and only needs multiplying by 100 for the report.
                double c = double.Parse(done["cpu"], CultureInfo.InvariantCulture);
                loadCpu += c;
                busiest = Math.Max(busiest, c);
                loadPause += double.Parse(done["gc-pause-ms"], CultureInfo.InvariantCulture);
            }
            var states = new List<float>();
            var poses = new List<float>();
            foreach (var (_, path) in loads)
            {
                using var f = new BinaryReader(File.OpenRead(path));
                // The count is read once, in the loop's initializer, followed by that many floats.
                // States come before poses, in the order RoomsLoad.Run writes them.
                for (int n = f.ReadInt32(); n > 0; n--) states.Add(f.ReadSingle());
                for (int n = f.ReadInt32(); n > 0; n--) poses.Add(f.ReadSingle());
            }

            int total = roomCount * perRoom;
            // The first span goes with CPU time, the second with the server's counters.
            double wall = t1 - t0, statsWall = stats1.At - stats0.At;
            double cpu = (cpu1 - cpu0).TotalSeconds;
            long relayed = stats1.Out - stats0.Out;
            string k = target + "-";
            report.Add(k + "players", total, "clients");
            if (clusterSize > 0) report.Add(k + "servers", clusterSize, "processes");
            report.Add(k + "load-processes", loads.Count, "");
            report.Add(k + "server-cpu", cpu / wall * 100, "% of one core");
            report.Add(k + "load-cpu", loadCpu * 100, $"% of one core, all load processes ({threads} threads each)");
            report.Add(k + "load-cpu-busiest", busiest * 100, "% of one core, the busiest load process");
            report.Add(k + "messages-in", (stats1.In - stats0.In) / statsWall, "msg/s");
            report.Add(k + "messages-out", relayed / statsWall, "msg/s");
            // Scales CPU time to the span the counters cover before dividing. With 10 s of CPU
            // over 20 s, counters spanning 19.5 s and 975,000 messages, that is 9.75 s / 975,000 =
            // 10 µs.
            report.Add(k + "cpu-per-relayed-message", relayed > 0 ? cpu * (statsWall / wall) / relayed * 1e6 : double.NaN, "µs");
            // Everything the process allocated (the stats line, timers, the library's own), per message it sent.
            report.Add(k + "allocated-per-relayed-message", relayed > 0 ? (double)(stats1.Allocated - stats0.Allocated) / relayed : double.NaN, "bytes");
            // Time the collector held the server's threads (a relay stalls for as long), over the measured stretch.
            report.Add(k + "server-gc-pause", (stats1.PauseUs - stats0.PauseUs) / 1000.0 / statsWall, "ms/s");
            report.Add(k + "server-collections", (stats1.Collections - stats0.Collections) / statsWall, "/s");
            report.Add(k + "load-gc-pause", loadPause / loads.Count / wall, "ms/s per load process");
            report.Add(k + "per-player-up", (stats1.BytesIn - stats0.BytesIn) / statsWall / total / 1024, "KiB/s");
            report.Add(k + "per-player-down", (stats1.BytesOut - stats0.BytesOut) / statsWall / total / 1024, "KiB/s");
            var st = states.ToArray();
            report.Add(k + "relay-p50", Percentile(st, 0.50), "ms (state records)");
            report.Add(k + "relay-p99", Percentile(st, 0.99), "ms (state records)");
            report.Add(k + "pose-p99", Percentile(poses.ToArray(), 0.99), "ms");
            // Divided by the nominal length, since the load processes collect samples for that
            // long by their own clocks.
            report.Add(k + "states-received", st.Length / seconds, "/s");
            report.Add(k + "poses-received", poses.Count / seconds, "/s");
            // The last reported figure as it stands, not a difference over the measured stretch
            // like the rates above.
            report.Add(k + "kicked", stats1.Kicked, "peers");
            report.Add(k + "still-in", still, "clients");
        }
        finally
        {
            // Also reached when a wait times out or a load process dies, so no child or sample
            // file outlives the phase. A process may already have exited, hence the ignored
            // exception; deleting a file that was never written does nothing.
            foreach (var (proc, samples) in loads)
            {
                try { if (!proc.HasExited) proc.Kill(true); } catch (InvalidOperationException) { }
                proc.Dispose();
                File.Delete(samples);
            }
            foreach (var server in servers)
            {
                try { server.Kill(true); } catch (InvalidOperationException) { }
                server.Dispose();
            }
        }
    }

    /// <summary>A Redis and <paramref name="n"/> cluster servers on loopback; the Redis is the first process, counted in the CPU too.</summary>
    static void StartCluster(int n, int loops, List<Process> servers, List<Func<Stats>> statsOf, List<int> ports)
    {
        ports.Clear();
        int redisPort = FreeTcpPort();
        var redis = Process.Start(new ProcessStartInfo("redis-server", ["--port", I(redisPort), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
            { RedirectStandardOutput = true, UseShellExecute = false }) ?? throw new InvalidOperationException("could not start redis-server");
        servers.Add(redis);
        // Gives Redis time to start listening before the first server is pointed at it.
        Thread.Sleep(500);
        for (int i = 0; i < n; i++)
        {
            // The servers share one machine, so each needs its own id and its own client, silo and
            // gateway ports. They are added in order, so load process w connects to server w % n.
            int port = FreePort();
            ports.Add(port);
            servers.Add(Launch([ClusterDll(), "--id", "s" + i, "--redis", "127.0.0.1:" + I(redisPort),
                "--port", I(port), "--bind", "127.0.0.1", "--silo-port", I(FreeTcpPort()), "--gateway-port", I(FreeTcpPort()),
                "--secret", "rooms benchmark", "--per-address", "65535", "--stats", "0.5", "--loops", I(loops)], out var latest, 60));
            statsOf.Add(latest);
        }
    }

    /// <summary>The cluster server as built beside the benchmark (its Orleans packages do not mix with this project's).</summary>
    static string ClusterDll()
    {
        // Takes the build configuration from the benchmark's own path: from bin/Release/net10.0/
        // it gets "Release". The trailing separator must go first, or GetDirectoryName would strip
        // only that and the result would be "net10.0".
        string? config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)));
        // Climbs from the output directory until a parent contains the built server, so it does
        // not depend on the current directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string dll = Path.Combine(dir.FullName, "src", "Torqueline.Cluster", "bin", config ?? "Release", "net10.0", "Torqueline.Cluster.dll");
            if (File.Exists(dll)) return dll;
        }
        throw new FileNotFoundException($"build the cluster server first: dotnet build -c {config} src/Torqueline.Cluster");
    }

    static int FreeTcpPort()
    {
        // Port 0 makes the system choose a free port; the listener is stopped again so that the
        // child process can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int p = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return p;
    }

    static Process StartLoad(string target, int port, int first, int rooms, int perRoom, double seconds, string samples)
    {
        // Both streams are redirected because they carry the protocol: "ready" and "done" come
        // out, "go" goes in.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        // The target is passed as a bare word, which RoomsLoad.Run looks for: "bare" selects the
        // relay's messages, and any other target is treated as the room service.
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Torqueline.Bench.dll"), "rooms", "--worker", target,
                     "--port", I(port), "--first", I(first), "--rooms", I(rooms), "--players", I(perRoom), "--warmup", I(Warmup), "--seconds", I(seconds), "--samples", samples, "--threads", I(threads) })
            psi.ArgumentList.Add(a);
        if (real) psi.ArgumentList.Add("--real-client");
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start a load process");
    }

    /// <summary>
    /// Matches the invariant parsing in Option: under a culture with decimal commas, 2.5 would
    /// otherwise be passed as "2,5".
    /// </summary>
    static string I(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Skips lines until one starts with the word and returns it whole, so the caller can parse the
    /// rest. The timeout applies to each line, not to the entire wait. A null line means the output
    /// was closed, that is, the process ended.
    /// </summary>
    static string WaitFor(Process p, string word, double timeout)
    {
        var read = p.StandardOutput.ReadLineAsync();
        while (true)
        {
            if (!read.Wait(TimeSpan.FromSeconds(timeout))) throw new TimeoutException($"a load process did not say {word}");
            if (read.Result is null) throw new InvalidOperationException($"a load process ended before {word}");
            if (read.Result.StartsWith(word, StringComparison.Ordinal)) return read.Result;
            read = p.StandardOutput.ReadLineAsync();
        }
    }

    /// <summary>
    /// Goes through the same Launch as the service, so the relay has to announce itself and print
    /// its stats in the same form.
    /// </summary>
    static Process StartBare(int port, out Func<Stats> latest) =>
        Launch([Path.Combine(AppContext.BaseDirectory, "Torqueline.Bench.dll"), "rooms", "--bare-server", "--port", I(port), "--stats", "0.5"], out latest);

    /// <summary>
    /// At is in seconds on this process's clock, taken when the line arrived. The last three
    /// default to 0 for a server that does not report them.
    /// </summary>
    internal record struct Stats(double At, long In, long Out, long BytesIn, long BytesOut, long Kicked, long Allocated = 0, long PauseUs = 0, long Collections = 0);

    internal static Process StartServer(int port, int chatPort, out Func<Stats> latest, params string[] extra) =>
        Launch(new[] { Path.Combine(AppContext.BaseDirectory, "Torqueline.Server.dll"), "--port", I(port), "--chat-port", I(chatPort), "--bind", "127.0.0.1", "--stats", "0.5" }.Concat(extra).ToArray(), out latest);

    /// <summary>
    /// Starts a server, blocks until it prints "room service on", and hands back a function that
    /// returns its newest stats at any later time.
    /// </summary>
    static Process Launch(string[] args, out Func<Stats> latest, double startSeconds = 20)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        foreach (var a in args) psi.ArgumentList.Add(a);
        var proc = Process.Start(psi) ?? throw new InvalidOperationException("could not start the room service");
        // Output lines arrive on a background thread. The record spans many words, so an unlocked
        // read could mix two reports.
        var gate = new object();
        var last = new Stats(Now, 0, 0, 0, 0, 0);
        using var ready = new ManualResetEventSlim();
        proc.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.Contains("room service on")) ready.Set();
            if (!e.Data.StartsWith("stats ", StringComparison.Ordinal)) return;
            // Drops the six characters of "stats " and reads key=value pairs, all whole numbers.
            // The first five keys looked up below must be present; the last three may be missing.
            var f = e.Data[6..].Split(' ').Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => long.Parse(kv[1], CultureInfo.InvariantCulture));
            lock (gate) last = new Stats(Now, f["messages-in"], f["messages-out"], f["bytes-in"], f["bytes-out"], f["kicked"], f.GetValueOrDefault("allocated"),
                f.GetValueOrDefault("gc-pause-us"), f.GetValueOrDefault("collections"));
        };
        // Called after the handler is attached, so the ready line cannot be missed. Reading goes
        // on for the life of the process, which keeps the child from blocking on a full pipe.
        proc.BeginOutputReadLine();
        // The caller never receives a process that failed to start in time, so it has to be killed
        // here.
        if (!ready.Wait(TimeSpan.FromSeconds(startSeconds))) { proc.Kill(); throw new TimeoutException("the room service did not start"); }
        latest = () => { lock (gate) return last; };
        return proc;
    }

    /// <summary>
    /// Process caches what it has read; without the refresh a second reading could repeat the first
    /// and the CPU difference would be 0.
    /// </summary>
    internal static TimeSpan CpuTime(Process p) { p.Refresh(); return p.TotalProcessorTime; }

    /// <summary>
    /// The UDP counterpart of FreeTcpPort, for the transport's ports. The socket is closed on
    /// return, which frees the port for the server.
    /// </summary>
    internal static int FreePort()
    {
        using var u = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)u.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// Nearest-rank percentile, without interpolation: for 5 values and q = 0.5, ceil(2.5) - 1 = 2,
    /// the middle one. Sorts the caller's array in place; the clamp keeps q = 0 at the first
    /// element. No samples give NaN.
    /// </summary>
    internal static double Percentile(float[] values, double q)
    {
        if (values.Length == 0) return double.NaN;
        Array.Sort(values);
        return values[Math.Clamp((int)Math.Ceiling(q * values.Length) - 1, 0, values.Length - 1)];
    }

    /// <summary>
    /// Falls back when the name is absent, is the last argument, or is followed by something that
    /// is not a number. The first occurrence counts, and callers that cast to int drop any
    /// fraction.
    /// </summary>
    internal static double Option(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }
}
