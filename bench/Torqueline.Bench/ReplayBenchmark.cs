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
    public string Description => "bytes per minute of a recorded 2-minute drive; time to re-drive it headless [FILE: keep the recording]";

    static readonly float[] Jitter = { 1f / 60f, 1f / 60f, 0.021f, 1f / 75f, 0.033f, 1f / 60f, 0.009f };

    public void Run(string[] args, Report report)
    {
        var rec = Record(120);
        var bytes = rec.ToBytes();
        // `replay FILE` keeps the recording, to time a separate `--redrive FILE` process on it.
        if (args.Length > 0) File.WriteAllBytes(args[0], bytes);
        report.Add("recorded_seconds", rec.Seconds, "s");
        report.Add("bytes_per_minute", bytes.Length / (rec.Seconds / 60f), "B");
        var first = Redriver.Run(DriveRecording.FromBytes(bytes), SceneList.Create(), ContentRegistry.RegisterAll);
        var second = Redriver.Run(DriveRecording.FromBytes(bytes), SceneList.Create(), ContentRegistry.RegisterAll);
        report.Add("redrive_reproduced", first.Reproduced && second.Reproduced ? 1 : 0, "");
        report.Add("redrive_first_seconds", first.Seconds, "s");
        report.Add("redrive_second_seconds", second.Seconds, "s");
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
