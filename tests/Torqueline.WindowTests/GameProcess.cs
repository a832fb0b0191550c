using System.Diagnostics;
using Raylib_cs;

namespace Torqueline.WindowTests;

/// <summary>Starts the real game in a window (under a virtual display when none is set) and reads its screenshots.</summary>
public static class GameProcess
{
    public static (int exitCode, string output) Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>As <see cref="Run(TimeSpan, string[])"/>, with variables added to the game's environment.</summary>
    public static (int exitCode, string output) Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        using var p = Start(args, environment);
        if (!p.Process.WaitForExit(timeout))
        {
            p.Process.Kill(entireProcessTree: true);
            p.Process.WaitForExit();
            throw new TimeoutException("The game did not exit in time\n" + p.Output);
        }
        p.Process.WaitForExit();
        return (p.Process.ExitCode, p.Output);
    }

    /// <summary>A game started and left running, its output gathered as it comes, each line with the moment it came.</summary>
    public sealed class Running(Process process) : IDisposable
    {
        readonly List<(DateTime at, string line)> lines = new();
        public Process Process { get; } = process;

        internal void Add(string? line)
        {
            if (line is null) return;
            lock (lines) lines.Add((DateTime.UtcNow, line));
        }

        public string Output { get { lock (lines) return string.Join('\n', lines.Select(l => l.line)); } }

        /// <summary>When the first line holding the text came; null if none has (yet).</summary>
        public DateTime? Seen(string text)
        {
            lock (lines)
                foreach (var (at, line) in lines)
                    if (line.Contains(text, StringComparison.Ordinal)) return at;
            return null;
        }

        public DateTime? WaitFor(string text, TimeSpan timeout)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < timeout && !Process.HasExited && Seen(text) is null) Thread.Sleep(50);
            return Seen(text);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    /// <param name="environment">Variables set for the game on top of this process's own.</param>
    public static Running Start(string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Torqueline.dll");
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        ProcessStartInfo psi;
        if (hasDisplay) psi = new ProcessStartInfo("dotnet");
        else
        {
            var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("No display and no xvfb-run: install the xvfb package to run window tests");
            psi = new ProcessStartInfo(xvfb);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        if (environment is not null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        var p = new Process { StartInfo = psi };
        var running = new Running(p);
        p.OutputDataReceived += (_, e) => running.Add(e.Data);
        p.ErrorDataReceived += (_, e) => running.Add(e.Data);
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return running;
    }

    /// <summary>A free loopback UDP port whose next port is free too (rooms and chat), for a room service of a test's own.</summary>
    public static int FreePortPair()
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

    static string? FindOnPath(string exe) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    /// <summary>Pixels of a PNG as RGB triples, read without a window.</summary>
    public sealed class Picture
    {
        public int Width, Height;
        public (byte r, byte g, byte b)[] Pixels = Array.Empty<(byte, byte, byte)>();

        public (byte r, byte g, byte b) At(int x, int y) => Pixels[y * Width + x];

        public static Picture Load(string path)
        {
            var img = Raylib.LoadImage(path);
            try
            {
                var pic = new Picture { Width = img.Width, Height = img.Height, Pixels = new (byte, byte, byte)[img.Width * img.Height] };
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                    {
                        var c = Raylib.GetImageColor(img, x, y);
                        pic.Pixels[y * img.Width + x] = (c.R, c.G, c.B);
                    }
                return pic;
            }
            finally { Raylib.UnloadImage(img); }
        }
    }
}
