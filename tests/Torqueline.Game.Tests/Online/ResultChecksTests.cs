/*
 * Drives ResultChecks as the network would: recordings go in as parts followed by a claim, and
 * Pump hands back the verdicts. Send and Feed do the delivering, and Settle pumps until no check
 * is pending. Most tests pass a delegate in place of the re-drive, so they choose its outcome and
 * can count or hold the runs; the last one starts a real child process through RunProcess. Time is
 * passed in as a plain number, so a stream can age without any waiting.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Torqueline.Game.Modes.Replays;
using Torqueline.Game.Online;

namespace Torqueline.Game.Tests.Online;

/// <summary>The master's side of a verified result: the recording's parts put together, and what a hostile sender cannot do.</summary>
[Collection(GameCollection.Name)]
public class ResultChecksTests
{
    static byte[] Recording(string result = "1200", int steps = 0)
    {
        var rec = new DriveRecording { BuildVersion = ReplayBuild.Id, Mode = "DriftOnline", FinishStep = 5, FinishLevel = 0, ClaimedResult = result };
        // Inputs that change every step, as busy steering does: they do not compress away.
        var random = new Random(7);
        for (int i = 0; i < steps; i++) rec.Steps.Add(DriveInputs.Of((float)random.NextDouble(), 1f, 0f, false));
        return rec.ToBytes();
    }

    /// <summary>
    /// Delivers the parts in order, then the claim. Unless a result is given, the claim repeats the
    /// one inside the recording, so the two agree. The last argument may object to the recording by
    /// returning a reason; null raises no objection.
    /// </summary>
    static void Send(ResultChecks checks, string player, int id, byte[] bytes, double now = 0, string? result = null)
    {
        var parts = ResultProof.Split(bytes);
        for (int i = 0; i < parts.Count; i++) checks.Part(player, id, i, parts.Count, parts[i], now);
        checks.Claim(player, id, result ?? DriveRecording.FromBytes(bytes).ClaimedResult, bytes.Length, ResultProof.Digest(bytes), _ => null);
    }

    /// <summary>
    /// Pumps at least once, so refusals that need no re-drive are collected too. The deadline runs
    /// on the wall clock, apart from the simulated time in now, and turns a stuck check into a
    /// failed assertion instead of a hang.
    /// </summary>
    static List<ResultVerdict> Settle(ResultChecks checks, double now = 0)
    {
        var all = new List<ResultVerdict>();
        var end = DateTime.UtcNow.AddSeconds(20);
        do
        {
            all.AddRange(checks.Pump(now));
            Thread.Sleep(1);
        } while (checks.Pending > 0 && DateTime.UtcNow < end);
        // Catches a verdict that became ready between the loop's last pump and its look at
        // Pending.
        all.AddRange(checks.Pump(now));
        return all;
    }

    [Fact]
    public void A_recording_of_many_parts_comes_together_whole_and_only_its_re_drive_decides()
    {
        var bytes = Recording(steps: 6000);
        Assert.True(ResultProof.Split(bytes).Count > 3, $"{bytes.Length} bytes in one part");
        Assert.All(ResultProof.Split(bytes), p => Assert.True(p.Length <= ResultProof.PartBytes));
        // A concurrent bag, because the delegate may run off the test's thread. It takes the bytes
        // during the call, so the comparison below does not need the file to outlive it.
        var seen = new ConcurrentBag<byte[]>();
        var checks = new ResultChecks((file, _) => { seen.Add(File.ReadAllBytes(file)); return (0, "reproduced"); });
        // Parts may come in any order.
        var parts = ResultProof.Split(bytes);
        for (int i = parts.Count - 1; i >= 0; i--) checks.Part("Bob", 1, i, parts.Count, parts[i], 0);
        checks.Claim("Bob", 1, "1200", bytes.Length, ResultProof.Digest(bytes), _ => null);
        var v = Assert.Single(Settle(checks));
        Assert.Equal(new ResultVerdict("Bob", "1200", true, "reproduced", Level: 0), v);
        // One entry means one re-drive, and its file must equal the recording byte for byte
        // although the parts came last to first.
        Assert.Equal(bytes, Assert.Single(seen));
    }

    /// <summary>
    /// Each row holds a name, a way to send the recording, and a piece of the refusal reason to
    /// expect. For the missing part, index 1 is taken out but the old total is still announced: of
    /// 4 parts, 3 arrive as indexes 0 to 2 and index 3 stays empty. The row with too many parts
    /// sends no claim, so the part alone must bring the refusal.
    /// </summary>
    public static TheoryData<string, Action<ResultChecks, byte[]>, string> Damaged => new()
    {
        { "a part changed", (c, b) => { var p = ResultProof.Split(b); p[1][10] ^= 1; Feed(c, p, b.Length, ResultProof.Digest(b)); }, "digest" },
        { "a part missing", (c, b) => { var p = ResultProof.Split(b); p.RemoveAt(1); Feed(c, p, b.Length, ResultProof.Digest(b), count: p.Count + 1); }, "missing" },
        { "a wrong length", (c, b) => Feed(c, ResultProof.Split(b), b.Length + 1, ResultProof.Digest(b)), "announced" },
        { "a part too big", (c, b) => { c.Part("Bob", 1, 0, 2, new byte[ResultProof.PartBytes + 1], 0); c.Claim("Bob", 1, "1200", b.Length, "", _ => null); }, "does not fit" },
        { "a part out of range", (c, b) => { c.Part("Bob", 1, 5, 2, [1], 0); c.Claim("Bob", 1, "1200", 1, "", _ => null); }, "does not fit" },
        { "too many parts", (c, b) => c.Part("Bob", 1, 0, ResultProof.MaxParts + 1, [1], 0), "parts" },
        { "a claim without parts", (c, b) => c.Claim("Bob", 1, "1200", b.Length, ResultProof.Digest(b), _ => null), "without its recording" },
        { "not a recording", (c, b) => { var junk = new byte[300]; Feed(c, ResultProof.Split(junk), junk.Length, ResultProof.Digest(junk)); }, "unreadable" },
        { "a claim above the recording's", (c, b) => Feed(c, ResultProof.Split(b), b.Length, ResultProof.Digest(b), result: "9999"), "claims '1200'" },
        { "another event's recording", (c, b) => { var p = ResultProof.Split(b); for (int i = 0; i < p.Count; i++) c.Part("Bob", 1, i, p.Count, p[i], 0); c.Claim("Bob", 1, "1200", b.Length, ResultProof.Digest(b), _ => "recorded in RallyOnline"); }, "RallyOnline" },
    };

    /// <summary>
    /// Unlike Send, takes the length, digest, count and result separately from the parts, so that a
    /// row can falsify one of them and leave the rest true. Without a count, the real number of
    /// parts is announced.
    /// </summary>
    static void Feed(ResultChecks c, List<byte[]> parts, int length, string digest, int? count = null, string result = "1200")
    {
        for (int i = 0; i < parts.Count; i++) c.Part("Bob", 1, i, count ?? parts.Count, parts[i], 0);
        c.Claim("Bob", 1, result, length, digest, _ => null);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_stream_is_refused_without_a_re_drive(string what, Action<ResultChecks, byte[]> send, string reason)
    {
        int runs = 0;
        var checks = new ResultChecks((_, _) => { Interlocked.Increment(ref runs); return (0, "reproduced"); });
        send(checks, Recording(steps: 3000));
        var verdicts = Settle(checks);
        Assert.True(verdicts.Count > 0, what);
        // One bad stream may give several verdicts, for a part and again for the claim. All must
        // be refusals, but one with the expected reason is enough.
        Assert.All(verdicts, v => Assert.False(v.Accepted, what));
        Assert.Contains(verdicts, v => v.Reason.Contains(reason, StringComparison.Ordinal));
        Assert.Equal(0, runs);
        // A refused stream must also give up its place, or bad senders would fill the table.
        Assert.Equal(0, checks.Streams);
    }

    [Fact]
    public void A_stream_that_never_completes_times_out_and_frees_its_place()
    {
        var checks = new ResultChecks((_, _) => (0, "reproduced"));
        var parts = ResultProof.Split(Recording(steps: 3000));
        // The first part arrives at time 10 and nothing follows, not even a claim. One second
        // short of the limit the stream is still held; one second past it, a single verdict ends
        // it.
        checks.Part("Bob", 1, 0, parts.Count, parts[0], now: 10);
        Assert.Empty(checks.Pump(10 + ResultChecks.StreamSeconds - 1));
        Assert.Equal(1, checks.Streams);
        var v = Assert.Single(checks.Pump(10 + ResultChecks.StreamSeconds + 1));
        Assert.Contains("did not arrive whole", v.Reason);
        Assert.Equal(0, checks.Streams);
    }

    [Fact]
    public void One_re_drive_runs_per_player_a_few_in_all_and_the_newest_claim_waits_in_its_place()
    {
        // Holds every re-drive inside the delegate until it is set, so that Running can be read
        // while the limit is under load.
        var gate = new ManualResetEventSlim();
        var running = new ConcurrentDictionary<string, int>();
        // Here now counts the delegates running at this moment, and most keeps the highest count
        // seen.
        int most = 0, now = 0;
        var checks = new ResultChecks((file, _) =>
        {
            string result = DriveRecording.Load(file).ClaimedResult;
            int n = Interlocked.Increment(ref now);
            InterlockedMax(ref most, n);
            gate.Wait(TimeSpan.FromSeconds(20));
            Interlocked.Decrement(ref now);
            return (0, result);
        });
        // Bob claims three times before the first is checked: the second is dropped for the third.
        Send(checks, "Bob", 1, Recording("100"));
        // Lets Bob's first re-drive start before his next claims come, so they meet a running
        // check and not a waiting one.
        checks.Pump(0);
        Send(checks, "Bob", 2, Recording("200"));
        Send(checks, "Bob", 3, Recording("300"));
        foreach (var p in new[] { "Ann", "Cy", "Dee" }) Send(checks, p, 1, Recording("50"));
        checks.Pump(0);
        // Four players want a re-drive by now. Equality shows that the limit is reached as well as
        // kept.
        Assert.Equal(ResultChecks.MaxRunning, checks.Running);
        gate.Set();
        var verdicts = Settle(checks);
        Assert.True(most <= ResultChecks.MaxRunning, $"{most} re-drives at once");
        // The replaced claim of 200 gets no verdict at all, not even a refusal.
        Assert.Equal(["100", "300"], verdicts.Where(v => v.Player == "Bob").Select(v => v.Result));
        Assert.Equal(3, verdicts.Count(v => v.Player != "Bob"));
    }

    /// <summary>
    /// Raises target to value without a lock. If another thread changes target between the read and
    /// the swap, the swap fails and the loop reads again. With target at 1 and threads bringing 2
    /// and 3, it ends at 3 in either order.
    /// </summary>
    static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }

    [Fact]
    public void A_re_drive_over_its_time_limit_is_killed_and_the_result_refused()
    {
        // A re-drive that hangs: it notes its process id in the file it is given, then sleeps.
        string pidFile = Path.GetTempFileName();
        // With sh -c, the first argument after the script becomes $0, here the file. The exec
        // turns the shell itself into sleep, so the id written down is that of the process that
        // hangs.
        ResultChecks.RedriveCommand = file => new ProcessStartInfo("sh") { ArgumentList = { "-c", "echo $$ > \"$0\"; exec sleep 30", file } };
        try
        {
            var watch = Stopwatch.StartNew();
            var (code, line) = ResultChecks.RunProcess(pidFile, TimeSpan.FromSeconds(1));
            // Far below the 30 seconds of sleep, so returning in time means the process was not
            // waited out.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"{watch.Elapsed} before it gave up");
            Assert.NotEqual(0, code);
            Assert.Contains("over its limit", line);
            int pid = int.Parse(File.ReadAllText(pidFile).Trim());
            Assert.False(Directory.Exists($"/proc/{pid}"), $"process {pid} still there");
        }
        finally
        {
            // The command is static and would otherwise carry over into later re-drives in the
            // same test process.
            ResultChecks.RedriveCommand = null;
            File.Delete(pidFile);
        }
    }
}
