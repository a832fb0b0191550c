using System.Collections.Concurrent;
using System.Diagnostics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes.Replays;

namespace Torqueline.Game.Online;

/// <summary>The master's word on a result a player sent.</summary>
public readonly record struct ResultVerdict(string Player, string Result, bool Accepted, string Reason, int Level = -1);

/// <summary>
/// The master's check of the results the others send: each comes with its recording in parts; once
/// whole, the recording is re-driven by a separate process of the game with no window, off the main
/// thread, and the result counts only when that reproduces it. A stream that never completes times
/// out; each player has one re-drive at a time (a newer claim waits in its place), a few run at once,
/// and one over its time limit is killed.
/// </summary>
public sealed class ResultChecks
{
    public const double StreamSeconds = 60;
    public static readonly TimeSpan RedriveLimit = TimeSpan.FromSeconds(180);
    public const int MaxRunning = 2;
    /// <summary>Players with a stream on its way at most; a room holds fewer.</summary>
    const int MaxStreams = 32;

    /// <summary>Runs a re-drive of the recording in this file and says its exit code and last line.</summary>
    public delegate (int code, string line) Runner(string file, TimeSpan limit);

    /// <summary>How this build starts a copy of itself that re-drives a file (set by the executable).</summary>
    public static Func<string, ProcessStartInfo>? RedriveCommand { get; set; }

    static ResultChecks() => StaticState.Register(() => RedriveCommand = null);

    readonly Runner run;
    readonly TimeSpan limit;
    readonly Dictionary<string, ResultProof> streams = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string result, byte[] data, int level)> waiting = new(StringComparer.Ordinal);
    readonly HashSet<string> running = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<(ResultVerdict verdict, bool ran)> done = new();
    static readonly ResultVerdict[] NoVerdicts = [];

    public ResultChecks(Runner? runner = null, TimeSpan? redriveLimit = null)
    {
        run = runner ?? RunProcess;
        limit = redriveLimit ?? RedriveLimit;
    }

    public int Running => running.Count;
    /// <summary>Claims waiting for a re-drive or in one.</summary>
    public int Pending => running.Count + waiting.Count;
    public int Streams => streams.Count;

    /// <summary>A part of <paramref name="player"/>'s recording <paramref name="id"/>; a part of a newer id drops the older stream.</summary>
    public void Part(string player, int id, int index, int count, byte[]? data, double now)
    {
        if (!streams.TryGetValue(player, out var s) || s.Id != id)
        {
            if (s is not null && id < s.Id) return;
            if (s is null && streams.Count >= MaxStreams) return;
            s = ResultProof.Begin(id, count, now);
            if (s is null)
            {
                streams.Remove(player);
                Refuse(player, "", $"a recording of {count} parts");
                return;
            }
            streams[player] = s;
        }
        if (!s.Add(index, count, data))
        {
            streams.Remove(player);
            Refuse(player, "", "a part that does not fit its recording");
        }
    }

    /// <summary>
    /// The result <paramref name="player"/> claims for recording <paramref name="id"/>.
    /// <paramref name="fits"/> says why the recording is no attempt of this room's event (null when it is one).
    /// </summary>
    public void Claim(string player, int id, string result, int length, string digest, Func<DriveRecording, string?> fits)
    {
        if (!streams.Remove(player, out var s) || s.Id != id)
        {
            Refuse(player, result, "sent without its recording");
            return;
        }
        var (status, data, why) = s.Assemble(length, digest);
        if (status != ResultProof.Status.Ok)
        {
            Refuse(player, result, "recording " + why);
            return;
        }
        DriveRecording rec;
        try { rec = DriveRecording.FromBytes(data); }
        catch (InvalidDataException e)
        {
            Refuse(player, result, "recording unreadable: " + e.Message);
            return;
        }
        string? misfit = rec.ClaimedResult != result ? $"recording claims '{rec.ClaimedResult}'"
            : rec.BuildVersion != ReplayBuild.Id ? "recorded by another build"
            : rec.FinishStep < 0 ? "recording has no finish"
            : fits(rec);
        if (misfit is not null)
        {
            Refuse(player, result, misfit);
            return;
        }
        waiting[player] = (result, data, rec.FinishLevel);
    }

    /// <summary>
    /// On the main thread, once a frame: drops streams that took too long, starts waiting re-drives
    /// while there is room, and hands over the verdicts that came in.
    /// </summary>
    public IReadOnlyList<ResultVerdict> Pump(double now)
    {
        // Every frame of every room: nothing to build while no check is on its way.
        if (streams.Count == 0 && waiting.Count == 0 && done.IsEmpty) return NoVerdicts;
        foreach (var (player, s) in streams.ToList())
            if (now - s.StartedAt > StreamSeconds)
            {
                streams.Remove(player);
                Refuse(player, "", $"recording did not arrive whole in {StreamSeconds:0} s");
            }
        foreach (var player in waiting.Keys.ToList())
        {
            if (running.Count >= MaxRunning) break;
            if (running.Contains(player)) continue;
            waiting.Remove(player, out var w);
            running.Add(player);
            Task.Run(() => Check(player, w.result, w.data, w.level));
        }
        var verdicts = new List<ResultVerdict>();
        while (done.TryDequeue(out var d))
        {
            if (d.ran) running.Remove(d.verdict.Player);
            verdicts.Add(d.verdict);
        }
        return verdicts;
    }

    void Refuse(string player, string result, string reason) => done.Enqueue((new ResultVerdict(player, result, false, reason), false));

    void Check(string player, string result, byte[] data, int level)
    {
        string file = Path.Combine(Path.GetTempPath(), $"torqueline-check-{Guid.NewGuid():N}.tlr");
        ResultVerdict verdict;
        try
        {
            File.WriteAllBytes(file, data);
            var (code, line) = run(file, limit);
            verdict = new ResultVerdict(player, result, code == 0, line.Length > 0 ? line : $"re-drive ended with code {code}", level);
        }
        catch (Exception e)
        {
            verdict = new ResultVerdict(player, result, false, "re-drive failed: " + e.Message, level);
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        done.Enqueue((verdict, true));
    }

    /// <summary>A copy of the game re-drives the file; one past its limit is killed with its children.</summary>
    public static (int code, string line) RunProcess(string file, TimeSpan limit)
    {
        if (RedriveCommand is not { } command) return (-1, "this build cannot re-drive");
        var psi = command(file);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the re-drive did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            return (-1, $"re-drive over its limit of {limit.TotalSeconds:0} s");
        }
        p.WaitForExit();
        string text = output.Result;
        string line = text.Split('\n').LastOrDefault(l => l.StartsWith("score ", StringComparison.Ordinal))?.Trim()
            ?? (text + errors.Result).Trim();
        return (p.ExitCode, line.Length > 300 ? line[..300] : line);
    }
}
