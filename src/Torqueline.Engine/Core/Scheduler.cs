/*
 * Keeps two lists for one world: named delayed calls, and iterator routines. Schedule queues a
 * call and RunDueCalls runs it once the scaled game clock reaches its due time. StartRoutine runs
 * a body up to its first wait, and the Resume methods, one per phase, advance the routines whose
 * wait is over. Cancelling and stopping only set flags, and a pass drops flagged entries when it
 * ends, so an action or routine may cancel or stop others while a pass is running.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Torqueline.Engine.Core;

/// <summary>Delayed and repeating calls by name, and iterator routines, all run on the main thread.</summary>
public sealed class Scheduler
{
    sealed class Call
    {
        public required Component Owner;
        public required string Name;
        public required Action Action;
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less makes the call run once.
        /// </summary>
        public float Rate;
        /// <summary>
        /// Rising sequence number that breaks ties between equal due times, since List.Sort is not
        /// stable.
        /// </summary>
        public long Order;
        public bool Cancelled;
    }

    // Repeating calls faster than the frame rate catch up a bounded number of times per frame.
    const int MaxCatchUpCalls = 10;

    /// <summary>
    /// Shared by all worlds, hence concurrent. A failed lookup is cached as null, so reflection is
    /// not repeated for it.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methodCache = new();

    readonly World world;
    readonly List<Call> calls = new();
    readonly List<Routine> routines = new();
    long order;

    internal Scheduler(World world) => this.world = world;

    public int PendingCallCount => calls.Count(c => !c.Cancelled);
    public int RunningRoutineCount => routines.Count(r => !r.stopped);

    /// <summary>
    /// Uses the given action, or binds the named method when there is none. The name is stored
    /// either way, so Cancel and IsPending can find the call. A negative delay counts as zero.
    /// </summary>
    internal void Schedule(Component owner, string name, Action? action, float seconds, float repeatRate)
    {
        if (owner.destroyed) return;
        action ??= Bind(owner, name);
        if (action is null) return;
        calls.Add(new Call
        {
            Owner = owner, Name = name, Action = action,
            Due = world.Time.ElapsedPrecise + Math.Max(0f, seconds),
            Rate = repeatRate, Order = order++,
        });
    }

    static Action? Bind(Component owner, string name)
    {
        var method = methodCache.GetOrAdd((owner.GetType(), name), key =>
        {
            // Reflection on a derived type does not return private methods of its base types, so
            // each level is searched by itself, most derived first.
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is not null) return m;
            }
            return null;
        });
        if (method is null)
        {
            Log.Error($"Trying to invoke method {owner.GetType().Name}.{name} which does not exist or takes parameters");
            return null;
        }
        return (Action)method.CreateDelegate(typeof(Action), owner);
    }

    internal void Cancel(Component owner, string? name)
    {
        // The cast to object compares references, whatever equality Component may define. Entries
        // are only flagged because this can run from inside a call.
        foreach (var c in calls)
            if (c.Owner == (object)owner && (name is null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsPending(Component owner, string? name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == (object)owner && (name is null || c.Name == name)) return true;
        return false;
    }

    internal void RunDueCalls()
    {
        if (calls.Count == 0) return;
        double now = world.Time.ElapsedPrecise;
        // Due calls are copied out so that actions can schedule more without disturbing the walk;
        // a call added by an action waits for a later pass.
        var due = new List<Call>();
        foreach (var c in calls)
            if (!c.Cancelled && c.Due <= now) due.Add(c);
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var c in due)
        {
            int runs = 0;
            // Repeats catch up within the pass: with a rate of 0.25, due at 1.5 and now at 2.0,
            // the action runs for 1.5, 1.75 and 2.0, leaving Due at 2.25.
            while (!c.Cancelled && c.Due <= now && runs < MaxCatchUpCalls)
            {
                // Tested before each run, because an earlier action may have destroyed the owner.
                if (c.Owner.destroyed) { c.Cancelled = true; break; }
                runs++;
                // Settled before the action runs, so an exception cannot disturb the schedule, and
                // a one-shot action can queue itself again under the same name without being seen
                // as still pending.
                if (c.Rate > 0f) c.Due += c.Rate; else c.Cancelled = true;
                try { c.Action(); }
                catch (Exception e) { Log.Exception(e); }
            }
            // Still behind after the cap: the backlog is dropped and the rhythm restarts from now.
            if (!c.Cancelled && c.Due <= now) c.Due = now + c.Rate;
        }
        calls.RemoveAll(c => c.Cancelled);
    }

    // Routines.

    internal Routine StartRoutine(Component? owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner is not null && (owner.destroyed || owner.gameObject is null || !owner.gameObject.IsLive))
        {
            Log.Warning($"Routine not started: {owner.GetType().Name} on '{owner.Name}' is inactive");
            // The caller still gets a Routine, already stopped, so one that yields on it does not
            // wait forever.
            r.stopped = true;
            return r;
        }
        // Listed before its first step, so StopRoutines called from within the body finds it.
        routines.Add(r);
        // Like a method call, a routine runs up to its first yield right away.
        Advance(r);
        return r;
    }

    /// <summary>Runs a routine owned by no component (engine services, loaders).</summary>
    public Routine Start(IEnumerator body) => StartRoutine(null, body);

    internal void StopRoutine(Routine r) => r.stopped = true;

    internal void StopRoutines(Component owner)
    {
        foreach (var r in routines)
            if (r.owner == (object)owner) r.stopped = true;
    }

    internal void ResumeRoutines() => Resume(Routine.Wait.Frame);
    internal void ResumeEndOfFrame() => Resume(Routine.Wait.EndOfFrame);
    internal void ResumeAfterFixedStep() => Resume(Routine.Wait.FixedStep);

    void Resume(Routine.Wait phase)
    {
        if (routines.Count == 0) return;
        var time = world.Time;
        // Fixed up front, so routines started during this pass are not advanced a second time by
        // it.
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.stopped) continue;
            // Timed, instruction, routine and task waits are polled only in the frame phase. A
            // faulted or cancelled task also counts as completed.
            bool ready = r.wait switch
            {
                Routine.Wait.Frame => phase == Routine.Wait.Frame,
                Routine.Wait.Seconds => phase == Routine.Wait.Frame && time.ElapsedPrecise >= r.until,
                Routine.Wait.Realtime => phase == Routine.Wait.Frame && time.UnscaledElapsedPrecise >= r.until,
                Routine.Wait.EndOfFrame => phase == Routine.Wait.EndOfFrame,
                Routine.Wait.FixedStep => phase == Routine.Wait.FixedStep,
                Routine.Wait.Instruction => phase == Routine.Wait.Frame && !((IYieldInstruction)r.waitingOn!).KeepWaiting,
                Routine.Wait.Routine => phase == Routine.Wait.Frame && !((Routine)r.waitingOn!).IsRunning,
                Routine.Wait.Task => phase == Routine.Wait.Frame && ((Task)r.waitingOn!).IsCompleted,
                _ => false,
            };
            if (ready) Advance(r);
        }
        routines.RemoveAll(r => r.stopped);
    }

    /// <summary>
    /// Runs the innermost iterator, the top of the stack, until a wait is recorded or the routine
    /// stops.
    /// </summary>
    void Advance(Routine r)
    {
        while (!r.stopped)
        {
            if (r.owner is not null && r.owner.destroyed) { r.stopped = true; return; }
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception in a nested iterator ends the whole routine; the outer iterators do
                // not get to catch it.
                Log.Exception(e);
                r.stopped = true;
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.stopped = true; return; }
                continue; // the caller of a nested routine goes on at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested iterator).</summary>
    bool SetWait(Routine r, object? y)
    {
        var time = world.Time;
        r.waitingOn = null;
        switch (y)
        {
            case null:
                r.wait = Routine.Wait.Frame;
                return true;
            case WaitForSeconds s:
                r.wait = Routine.Wait.Seconds;
                r.until = time.ElapsedPrecise + s.Seconds;
                return true;
            case WaitForSecondsRealtime s:
                r.wait = Routine.Wait.Realtime;
                r.until = time.UnscaledElapsedPrecise + s.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.wait = Routine.Wait.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.wait = Routine.Wait.FixedStep;
                return true;
            // An instruction that is already satisfied still costs one frame.
            case IYieldInstruction ins:
                if (!ins.KeepWaiting) { r.wait = Routine.Wait.Frame; return true; }
                r.wait = Routine.Wait.Instruction;
                r.waitingOn = ins;
                return true;
            case Routine other:
                r.wait = Routine.Wait.Routine;
                r.waitingOn = other;
                return true;
            case Task task:
                r.wait = Routine.Wait.Task;
                r.waitingOn = task;
                return true;
            // Returning false makes Advance step the nested iterator within the same call.
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                r.wait = Routine.Wait.Frame;
                return true;
        }
    }

    internal void Clear()
    {
        calls.Clear();
        // Flagged as well as removed, because holders of a Routine read IsRunning from the flag.
        foreach (var r in routines) r.stopped = true;
        routines.Clear();
    }
}
