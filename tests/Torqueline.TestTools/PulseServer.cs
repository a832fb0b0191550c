/*
 * Runs a private pulseaudio daemon for tests that need sound. The constructor writes a startup
 * script into a new temp folder, launches the daemon on it and returns once the socket file
 * exists, so Address can be used as soon as the object is built. PlayTone feeds a pacat child
 * process from a background thread, and what it plays into the null sink can be captured from the
 * sink's monitor. Dispose kills the daemon and deletes the folder, so a tone still playing then
 * loses its server.
 */
using System.Diagnostics;

namespace Torqueline.TestTools;

/// <summary>
/// A sound server of the test's own: one silent output ("tl_null") whose monitor is the default
/// capture device, on a socket in a scratch folder, gone when disposed.
/// </summary>
public sealed class PulseServer : IDisposable
{
    public const string Sink = "tl_null", Monitor = "tl_null.monitor";

    /// <summary>
    /// Eight hex digits of a new GUID give servers that run side by side separate folders and
    /// sockets.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "tl-pulse-" + Guid.NewGuid().ToString("N")[..8]);
    readonly Process process;

    public string Address => "unix:" + Path.Combine(dir, "native");

    public PulseServer()
    {
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "server.pa");
        File.WriteAllLines(script,
        [
            $"load-module module-native-protocol-unix socket={Path.Combine(dir, "native")} auth-anonymous=1",
            $"load-module module-null-sink sink_name={Sink} rate=16000 channels=1",
            $"set-default-sink {Sink}",
            $"set-default-source {Monitor}",
        ]);
        var info = new ProcessStartInfo("pulseaudio")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // -n skips the default startup script, so the modules come from the script above; the idle
        // time of -1 keeps the daemon up while no client is connected.
        foreach (var a in new[] { "-n", "-F", script, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr" })
            info.ArgumentList.Add(a);
        // Home and runtime folders point into the scratch folder, which keeps this daemon apart
        // from a sound server the user already runs.
        info.Environment["HOME"] = dir;
        info.Environment["XDG_RUNTIME_DIR"] = dir;
        info.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(dir, "runtime");
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("these tests start a sound server of their own: install the pulseaudio package", e);
        }
        // The output is thrown away, but it must still be read: a redirected pipe that fills up
        // would block the daemon.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(10);
        // The socket file is the sign that the daemon is ready. It is polled every 20 ms for up to
        // 10 s, and a daemon that exits early ends the wait at once.
        while (!File.Exists(Path.Combine(dir, "native")))
        {
            if (process.HasExited || DateTime.UtcNow > until) throw new InvalidOperationException("the test's sound server did not start");
            Thread.Sleep(20);
        }
    }

    /// <summary>Plays a sine into the silent output for <paramref name="seconds"/>, paced by the server; <paramref name="started"/> runs as the first samples go.</summary>
    public Thread PlayTone(double hz, double seconds, float amplitude = 0.5f, Action? started = null)
    {
        var info = new ProcessStartInfo("pacat") { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { "--playback", "-s", Address, "-d", Sink, "--format=float32le", "--rate=16000", "--channels=1", "--latency-msec=40" })
            info.ArgumentList.Add(a);
        Process player;
        try { player = Process.Start(info)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("playing into the test's sound server needs pacat: install the pulseaudio-utils package", e);
        }
        var thread = new Thread(() =>
        {
            using (player)
            {
                var stdin = player.StandardInput.BaseStream;
                // A block is 1/50 s of sound: 16000 / 50 = 320 samples of 4 bytes, 1280 bytes. A
                // length between blocks rounds up, so 0.03 s plays 2 blocks.
                var block = new byte[16000 / 50 * 4];
                long n = 0;
                started?.Invoke();
                for (int b = 0; b < seconds * 50; b++)
                {
                    // The sample counter n runs on across blocks, so the sine has no phase jump
                    // where one block meets the next.
                    for (int i = 0; i < block.Length; i += 4, n++)
                        BitConverter.TryWriteBytes(block.AsSpan(i), amplitude * MathF.Sin(2 * MathF.PI * (float)hz * n / 16000));
                    // The write blocks while the pipe is full, which is what paces the loop; an
                    // IOException means pacat has gone, and the tone ends early.
                    try { stdin.Write(block); } catch (IOException) { break; }
                }
                // Closing the input tells pacat that the stream is over, so it can play out what
                // it holds and exit; after 5 s it is killed.
                try { stdin.Close(); } catch (IOException) { }
                if (!player.WaitForExit(5000)) player.Kill();
            }
        }) { IsBackground = true };
        thread.Start();
        return thread;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) { process.Kill(); process.WaitForExit(2000); } } catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
