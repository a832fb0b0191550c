using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Bench;

/// <summary>
/// A two-minute drive on the runway's first drift level, recorded with steering that changes every
/// frame (as keys ramp and sticks move) and uneven frame times: the file's size per minute, and how
/// long a headless re-drive of it takes in this process.
/// </summary>
public sealed class ReplayBenchmark : IBenchmark
{
    public string Name => "replay";
    public string Description => "bytes per minute of a recorded 2-minute drive; time to re-drive it headless [FILE: keep the recording] [--processes K [--game Torqueline.dll]: re-drive it in K fresh game processes]";

    static readonly float[] Jitter = { 1f / 60f, 1f / 60f, 0.021f, 1f / 75f, 0.033f, 1f / 60f, 0.009f };

    public void Run(string[] args, Report report)
    {
        int processes = 0;
        string? file = null, game = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--processes" && i + 1 < args.Length) processes = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else file = args[i];
        }
        var rec = Record(120);
        var bytes = rec.ToBytes();
        // `replay FILE` keeps the recording, to time a separate `--redrive FILE` process on it.
        if (file is not null) File.WriteAllBytes(file, bytes);
        report.Add("recorded_seconds", rec.Seconds, "s");
        report.Add("bytes_per_minute", bytes.Length / (rec.Seconds / 60f), "B");
        var first = Redriver.Run(DriveRecording.FromBytes(bytes), SceneList.Create(), ContentRegistry.RegisterAll);
        var second = Redriver.Run(DriveRecording.FromBytes(bytes), SceneList.Create(), ContentRegistry.RegisterAll);
        report.Add("redrive_reproduced", first.Reproduced && second.Reproduced ? 1 : 0, "");
        report.Add("redrive_first_seconds", first.Seconds, "s");
        report.Add("redrive_second_seconds", second.Seconds, "s");
        if (processes > 0) Fresh(bytes, processes, game ?? FindGame(), report);
    }

    // What a room's master does: each re-drive in a process of its own, whose hashes are seeded
    // anew, so anything that follows a per-process hash shows up as a refused re-drive.
    static void Fresh(byte[] bytes, int processes, string game, Report report)
    {
        var dir = Directory.CreateTempSubdirectory("tq-bench-redrive-").FullName;
        try
        {
            var path = Path.Combine(dir, "drive.tlr");
            File.WriteAllBytes(path, bytes);
            int reproduced = 0;
            for (int i = 0; i < processes; i++)
            {
                var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                psi.ArgumentList.Add(game);
                psi.ArgumentList.Add("--redrive");
                psi.ArgumentList.Add(path);
                using var p = System.Diagnostics.Process.Start(psi)!;
                var err = p.StandardError.ReadToEndAsync();
                string stdout = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                _ = err.Result;
                string line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("score ", StringComparison.Ordinal))?.Trim() ?? "no result line";
                if (line.EndsWith(": reproduced", StringComparison.Ordinal)) reproduced++;
                Console.WriteLine($"process {i + 1}: {line}");
            }
            Console.WriteLine($"reproduced {reproduced} of {processes} fresh processes");
            report.Add("fresh_processes", processes, "");
            report.Add("fresh_processes_reproduced", reproduced, "");
        }
        finally { Directory.Delete(dir, true); }
    }

    // The game built in the same configuration, found from this benchmark's output folder upwards.
    static string FindGame()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Release";
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Torqueline", "bin", config, "net10.0", "Torqueline.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("the game's Torqueline.dll was not found; build src/Torqueline in the same configuration or pass --game");
    }

    static DriveRecording Record(double seconds)
    {
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        Data.GameModeLoading = 0;
        Data.Stage = 0;
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        if (!host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f)) throw new InvalidOperationException("the drift level never started");
        double t = 0;
        int frame = 0;
        while (t < seconds)
        {
            var input = InputApi.Instance!;
            // Circles with a sway: the steering differs on every frame.
            input.desktopGas = t % 20 < 16 ? 1f : 0.2f;
            input.desktopSteering = (float)(0.6 * Math.Sin(t * 0.7) + 0.25 * Math.Sin(t * 3.1));
            input.desktopHandBrake = t % 10 is > 5 and < 5.4;
            float dt = Jitter[frame++ % Jitter.Length];
            host.Step(dt);
            t += dt;
        }
        var r = DriveRecorder.Instance!;
        r.Seal();
        return DriveRecording.FromBytes(r.Recording.ToBytes());
    }
}
