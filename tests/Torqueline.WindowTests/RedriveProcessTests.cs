/*
 * Checks that a recorded drive gives the same result when other processes simulate it again.
 * Attempt drives a level in this process without a window and returns the recording, the test
 * saves it to a file, and Redrive starts the game on that file and returns its exit code and score
 * line. Attempt works through static state such as Preferences, Data and InputApi.Instance, so the
 * class sits in a named collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Diagnostics;
using Torqueline.Content;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.WindowTests;

/// <summary>
/// An attempt recorded in this process is re-driven by two fresh game processes (`--redrive`, no
/// window): both must reproduce the claimed score and every recorded pose, and print the same line;
/// a third refuses the same attempt with a raised claim.
/// </summary>
[Collection("Engine statics")]
public class RedriveProcessTests(Xunit.Abstractions.ITestOutputHelper output)
{
    // Uneven frames as a window gives them, a slide, and shifts by hand with an engine mode change.
    static readonly float[] Jitter = { 1f / 60f, 1f / 60f, 0.021f, 1f / 75f, 0.033f, 1f / 60f, 0.009f };

    /// <summary>
    /// Drives 12 simulated seconds with inputs chosen by time. The seven frame lengths add up to
    /// about 0.126 s, so the loop takes 665 steps.
    /// </summary>
    static DriveRecording Attempt()
    {
        using var host = new HeadlessHost(SceneList.Create(), new MemoryPreferenceStore());
        ContentRegistry.RegisterAll();
        Preferences.SetInt("FirstOpen", 1);
        Preferences.SetString(ProfileKeys.GameMode, nameof(Enums.ModType.DriftOffline));
        Data.GameModeLoading = 0;
        Data.Stage = 0;
        host.World.Scenes.LoadScene(SceneList.Names.ToList().IndexOf("Drift_Day"));
        Assert.True(host.RunUntil(() => ModManager.Instance?.eventStart == true, 3000, 0.02f), "the drift level never started");
        double t = 0;
        int frame = 0;
        while (t < 12)
        {
            var input = InputApi.Instance!;
            input.desktopGas = t < 10 ? 1f : 0.3f;
            input.desktopSteering = t is > 3 and < 7 ? 0.9f : t is > 7 and < 8 ? -0.6f : 0f;
            input.desktopHandBrake = t is > 3 and < 3.5;
            if (t >= 5) input.GearStates = Enums.GearState.Manuel;
            // No frame is longer than 0.033 s, so at least one falls inside this window of 0.05 s.
            // Manual gears are already on from second 5.
            if (t is >= 5.5 and < 5.55) input.GearUp = true;
            if (t >= 6) input.EngineStates = Enums.EngineState.Drift;
            float dt = Jitter[frame++ % Jitter.Length];
            host.Step(dt);
            t += dt;
        }
        var recorder = DriveRecorder.Instance!;
        recorder.Seal();
        // The trip through bytes returns a recording rebuilt from its serialized form, not the
        // recorder's own object, whose host is disposed on return.
        return DriveRecording.FromBytes(recorder.Recording.ToBytes());
    }

    /// <summary>
    /// Returns the last line that starts with "score ", or the whole output with the errors when
    /// there is none, so a failed assertion shows what went wrong.
    /// </summary>
    static (int code, string line) Redrive(string file)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Torqueline.dll"));
        psi.ArgumentList.Add("--redrive");
        psi.ArgumentList.Add(file);
        using var p = Process.Start(psi)!;
        // Reading the error stream must start before the blocking read of standard output.
        // Otherwise a child that fills the error pipe would wait for a reader while this process
        // waits for the child.
        var err = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120))) { p.Kill(true); throw new TimeoutException(stdout); }
        string line = stdout.Split('\n').LastOrDefault(l => l.StartsWith("score ", StringComparison.Ordinal)) ?? stdout + err.Result;
        return (p.ExitCode, line.Trim());
    }

    [Fact]
    public void Two_fresh_processes_re_drive_a_recording_to_the_claimed_score_and_path()
    {
        var dir = Directory.CreateTempSubdirectory("tq-redrive-").FullName;
        try
        {
            var rec = Attempt();
            // With a score of zero, the comparison of scores would prove little.
            Assert.True(rec.ClaimedScore > 0, $"the attempt scored {rec.ClaimedScore}");
            var file = Path.Combine(dir, "attempt.tlr");
            rec.Save(file);
            var first = Redrive(file);
            var second = Redrive(file);
            output.WriteLine(first.line);
            output.WriteLine(second.line);
            Assert.True(first.code == 0, first.line);
            Assert.True(second.code == 0, second.line);
            Assert.StartsWith($"score {rec.ClaimedScore} claimed {rec.ClaimedScore} steps {rec.Steps.Count} ", first.line);
            // The timing figure aside, both processes print the same.
            static string Result(string l) => l[..l.IndexOf(" seconds ", StringComparison.Ordinal)] + l[l.IndexOf(" first differing", StringComparison.Ordinal)..];
            // Result cuts the text from " seconds " up to " first differing" and joins the rest.
            // If either marker is missing, the range throws and the test fails.
            Assert.Equal(Result(first.line), Result(second.line));

            // A raised claim is refused by a fresh process too.
            rec.ClaimedScore += 1;
            var raised = Path.Combine(dir, "raised.tlr");
            rec.Save(raised);
            var refused = Redrive(raised);
            // One point too many is enough: exit code 2 stands for the refusal, where an accepted
            // attempt gives 0.
            Assert.True(refused.code == 2, refused.line);
            Assert.Contains("refused: score", refused.line);
        }
        finally { Directory.Delete(dir, true); }
    }
}
