/*
 * Tests delayed calls, coroutines and work posted from other threads against a clock that the test
 * drives by hand. Each test attaches a Probe to a new object, schedules something on it, and then
 * moves time with Host.Step, Steps or RunFor. Outcomes are read from the probe's log or from local
 * counters and lists. Because frames have a chosen length, the tests can state exactly which frame
 * must show an effect.
 */
using System.Collections;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests;

public class SchedulerTests : EngineTest
{
    [Fact]
    public void Delayed_and_repeating_calls_run_on_time_and_cancel_by_name()
    {
        var p = new GameObject("x").AddComponent<Probe>();
        int ticks = 0;
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.InvokeRepeating(() => ticks++, 0.1f, 0.25f, "Tick");
        Assert.True(p.IsInvoking("Ping"));
        Assert.True(p.IsInvoking("Tick"));

        // Stops one frame short of the 0.5 s delay; the next run ends one frame past it. Neither
        // check depends on rounding at the exact due time.
        Host.RunFor(0.45f, 0.05f);
        Assert.DoesNotContain("p.Ping", p.log);
        Assert.Equal(2, ticks); // 0.1, 0.35

        Host.RunFor(0.1f, 0.05f);
        Assert.Single(p.log, "p.Ping");
        Assert.False(p.IsInvoking("Ping"));

        p.CancelInvoke("Tick");
        Assert.False(p.IsInvoking("Tick"));
        // Time stands at 0.55 s, just before the tick due at 0.6 s, so a cancel that failed would
        // show up at once in the next run.
        int before = ticks;
        Host.RunFor(1f, 0.05f);
        Assert.Equal(before, ticks);
    }

    [Fact]
    public void Cancelling_one_name_leaves_the_others_and_destroying_the_owner_drops_its_calls()
    {
        var p = new GameObject("x").AddComponent<Probe>();
        p.Invoke("Ping", 0.2f);
        p.Invoke(() => p.log.Add("other"), 0.2f, "EmergencySignalTrue");
        p.CancelInvoke("EmergencySignalTrue");
        Host.RunFor(0.3f, 0.05f);
        Assert.Contains("p.Ping", p.log);
        Assert.DoesNotContain("other", p.log);

        // The first Ping is already in the log, so finding a single entry at the end means that
        // this second call was dropped with its owner.
        p.Invoke("Ping", 0.2f);
        EngineObject.Destroy(p.GameObject);
        Host.RunFor(0.5f, 0.05f);
        Assert.Single(p.log, "p.Ping");
    }

    [Fact]
    public void An_unknown_method_name_is_logged_not_thrown()
    {
        var p = new GameObject("x").AddComponent<Probe>();
        var errors = new List<string>();
        Action<Log.Level, string> sink = (l, m) => { if (l == Log.Level.Error) errors.Add(m); };
        Log.AddSink(sink);
        // The sink is registered globally, so it is removed even if Invoke throws; otherwise it
        // would keep collecting in later tests.
        try { p.Invoke("NoSuchMethod", 0.1f); }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(errors, e => e.Contains("Probe.NoSuchMethod"));
        Assert.False(p.IsInvoking("NoSuchMethod"));
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_and_delayed_calls_but_not_real_time_waits()
    {
        var p = new GameObject("x").AddComponent<Probe>();
        var marks = new List<string>();
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); marks.Add("scaled"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); marks.Add("real"); }
        p.StartCoroutine(Scaled());
        p.StartCoroutine(Real());
        p.Invoke("Ping", 0.5f);

        // At scale zero the 20 frames add one second of real time and none of scaled time. Only
        // the real-time wait can finish, and no physics step falls due.
        World.Time.TimeScale = 0f;
        Host.RunFor(1f, 0.05f);
        Assert.Equal(new[] { "real" }, marks);
        Assert.DoesNotContain("p.Ping", p.log);
        Assert.Equal(0, p.fixedUpdates);

        World.Time.TimeScale = 1f;
        // The scaled waits start counting from zero here, since nothing elapsed during the pause;
        // 0.55 s clears their 0.5 s with one frame to spare.
        Host.RunFor(0.55f, 0.05f);
        Assert.Equal(new[] { "real", "scaled" }, marks);
        Assert.Contains("p.Ping", p.log);
    }

    [Fact]
    public void Routines_resume_each_frame_at_the_end_of_frame_and_through_nested_routines()
    {
        var p = new GameObject("x").AddComponent<Probe>();
        var marks = new List<string>();
        IEnumerator Inner() { marks.Add("inner"); yield return null; marks.Add("inner2"); }
        IEnumerator Outer()
        {
            marks.Add("a");                 // runs inside StartCoroutine
            yield return null;
            marks.Add("b@" + Time.FrameCount);
            // Yielding an enumerator runs it as a nested routine. It starts in the same frame, and
            // when it ends the outer routine goes on without losing a frame, which is why "inner2"
            // and "c" share the second step.
            yield return Inner();
            marks.Add("c");
            yield return WaitForEndOfFrame.Instance;
            // The probe's last entry tells when this runs: after LateUpdate in the same frame if
            // the end-of-frame wait was honoured.
            marks.Add(p.log[^1] == "p.LateUpdate" ? "after-late" : "early");
        }
        var r = p.StartCoroutine(Outer());
        Assert.Equal(new[] { "a" }, marks);
        Host.Step();
        Assert.Equal(new[] { "a", "b@1", "inner" }, marks);
        Host.Step();
        Assert.Equal(new[] { "a", "b@1", "inner", "inner2", "c", "after-late" }, marks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Stopping_a_routine_or_deactivating_its_object_ends_it()
    {
        var p = new GameObject("x").AddComponent<Probe>();
        int n = 0, m = 0;
        IEnumerator Count(Action a) { while (true) { a(); yield return null; } }
        var r1 = p.StartCoroutine(Count(() => n++));
        p.StartCoroutine(Count(() => m++));
        Host.Steps(2);
        p.StopCoroutine(r1);
        Host.Steps(2);
        // Starting runs the body once, so two frames make 3 and then the stop holds it there. The
        // other counter sees four frames and reaches 5 before its object is switched off.
        Assert.Equal(3, n);
        Assert.Equal(5, m);
        p.GameObject.SetActive(false);
        Host.Steps(2);
        Assert.Equal(5, m);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_next_frame()
    {
        int ranOn = -1, postedFrom = -1;
        await Task.Run(() =>
        {
            postedFrom = Environment.CurrentManagedThreadId;
            World.MainThread.Post(() => ranOn = Environment.CurrentManagedThreadId);
        });
        // Posting only queues the action; it must not have run on the posting thread.
        Assert.Equal(-1, ranOn);
        // Read after the await, since the test may resume on another thread than it began on. What
        // counts is the thread that calls Step.
        int frameThread = Environment.CurrentManagedThreadId;
        Host.Step();
        Assert.Equal(frameThread, ranOn);
        Assert.NotEqual(postedFrom, ranOn);
    }
}
