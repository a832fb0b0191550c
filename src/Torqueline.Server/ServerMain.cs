using System.Globalization;
using System.Net;

namespace Torqueline.Server;

/// <summary>Runs the room and chat service on its own: <c>--port N</c> (rooms), <c>--chat-port M</c> (default N+1),
/// <c>--bind ADDRESS</c>, <c>--stats SECONDS</c> (print traffic counters at that interval),
/// <c>--loops N</c> (transport loops for rooms, each its own socket and thread; 1 by default), <c>--loop-port P</c> (the second
/// loop's port, the next ones after it; by default right after the chat port), <c>--per-address N</c> (connections one address may hold and open at once; 64 and 4 by default, for load tests from one machine),
/// <c>--idle-exit SECONDS</c> (stop once nobody has been connected for that long; the terminal's interrupt and hang-up are then
/// ignored, so a game that started the service can quit without taking it along), <c>--log FILE</c> (append the log there).</summary>
public static class ServerMain
{
    public const int DefaultPort = Torqueline.Net.Wire.ServicePorts.Default;
    /// <summary>The line the service prints on the console once it serves, followed by its room port.</summary>
    public const string ReadyLine = "serving on port ";

    public static int Main(string[] args)
    {
        int port = DefaultPort;
        int? chatPort = null;
        var bind = IPAddress.Any;
        double statsEvery = 0, idleExit = 0;
        int? perAddress = null;
        int loops = 1, loopPort = 0;
        string? logFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--port" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536: port = p; i++; break;
                case "--chat-port" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out var c) && c is > 0 and < 65536: chatPort = c; i++; break;
                case "--stats" when next is not null && double.TryParse(next, CultureInfo.InvariantCulture, out var s) && s > 0: statsEvery = s; i++; break;
                case "--per-address" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out var n) && n > 0: perAddress = n; i++; break;
                case "--loops" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out var l) && l is > 0 and <= 64: loops = l; i++; break;
                case "--loop-port" when next is not null && int.TryParse(next, CultureInfo.InvariantCulture, out var lp) && lp is > 0 and < 65536: loopPort = lp; i++; break;
                case "--bind" when next is not null && IPAddress.TryParse(next, out var a): bind = a; i++; break;
                case "--idle-exit" when next is not null && double.TryParse(next, CultureInfo.InvariantCulture, out var idle) && idle > 0: idleExit = idle; i++; break;
                case "--log" when next is not null && next.Length > 0: logFile = next; i++; break;
                default:
                    Console.Error.WriteLine("usage: Torqueline.Server [--port N] [--chat-port M] [--bind ADDRESS] [--stats SECONDS] [--loops N] [--loop-port P] [--per-address N] [--idle-exit SECONDS] [--log FILE]");
                    return 64;
            }
        }
        var gate = new object();
        void Write(string line)
        {
            line = $"{DateTime.UtcNow:HH:mm:ss.fff} {line}";
            if (logFile is null) { Console.WriteLine(line); return; }
            lock (gate)
            {
                try { File.AppendAllText(logFile, line + Environment.NewLine); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        // Further loops listen right after chat unless told otherwise, so a firewall needs one range opened.
        if (loops > 1 && loopPort == 0) loopPort = (chatPort ?? port + 1) + 1;
        ServiceHost host;
        try { host = new ServiceHost(bind, port, chatPort ?? port + 1, Write, loops, loopPort); }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            Write($"not started: {e.Message}");
            return 69;
        }
        using var hosted = host;
        if (perAddress is { } pa) (host.MaxPeersPerAddress, host.MaxPendingPerAddress) = (pa, pa);
        Write($"room service on {bind}:{host.RoomPort}, chat on {bind}:{host.ChatPort}"
            + (loops > 1 ? $", room loops on ports {string.Join(", ", host.LoopPorts)}" : ""));
        // Tells whoever started the service that it serves (with --log, the one line on the console).
        Console.WriteLine(ReadyLine + host.RoomPort.ToString(CultureInfo.InvariantCulture));
        using var stats = statsEvery > 0 ? new Timer(_ => WriteStats(host), null, TimeSpan.FromSeconds(statsEvery), TimeSpan.FromSeconds(statsEvery)) : null;
        using var stop = new ManualResetEventSlim();
        var ignored = new List<System.Runtime.InteropServices.PosixSignalRegistration>();
        if (idleExit > 0)
            foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGQUIT })
                ignored.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, c => c.Cancel = true));
        else Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        while (!stop.Wait(TimeSpan.FromSeconds(idleExit > 0 ? Math.Min(1, idleExit / 4) : 60)))
        {
            if (idleExit > 0 && host.IdleSeconds >= idleExit)
            {
                Write($"nobody connected for {idleExit:0.#} s");
                break;
            }
        }
        foreach (var r in ignored) r.Dispose();
        Write("stopping");
        return 0;
    }

    /// <summary>The traffic counters of every loop, as one line (the rooms benchmark reads it).</summary>
    public static void WriteStats(ServiceHost host)
    {
        var s = host.RoomTotals;
        Console.WriteLine(FormattableString.Invariant(
            $"stats messages-in={s.messagesIn} messages-out={s.messagesOut} bytes-in={s.bytesIn} bytes-out={s.bytesOut} kicked={s.kicked} allocated={GC.GetTotalAllocatedBytes()} gc-pause-us={(long)GC.GetTotalPauseDuration().TotalMicroseconds} collections={GC.CollectionCount(0)}"));
    }
}
