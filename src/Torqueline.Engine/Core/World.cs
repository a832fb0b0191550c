/*
 * Drives the game one frame at a time and fixes the order in which components, physics systems,
 * routines and rendering run. Frame sets the clock, empties the start queue and walks three
 * UpdateLists, which Register and Unregister keep filled. A component gets frame calls only after
 * RunStarts has marked it started, and objects passed to Destroy wait in a queue until the frame's
 * end. The Find methods walk the scene trees and skip inactive branches. Constructing a World
 * claims the static current slot, which Dispose frees.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Torqueline.Engine.Scenes;

namespace Torqueline.Engine.Core;

/// <summary>
/// The running game: objects, scenes, timing and the frame loop. One world runs at a time and is
/// reachable through <see cref="Current"/>, which the game's static services rely on.
/// </summary>
public sealed class World : IDisposable
{
    static World? current;

    /// <summary>
    /// Each list keeps a component's position in a different field of that component, so one
    /// component can be in all three at once.
    /// </summary>
    readonly UpdateList updates = new(static c => ref c.updateSlot);
    readonly UpdateList fixedUpdates = new(static c => ref c.fixedSlot);
    readonly UpdateList lateUpdates = new(static c => ref c.lateSlot);
    readonly List<Component> startQueue = new();
    /// <summary>
    /// Due times are in game time (ElapsedPrecise), so they do not come closer while the time scale
    /// is 0.
    /// </summary>
    readonly List<(EngineObject obj, double due)> delayedDestroys = new();
    readonly List<EngineObject> destroyQueue = new();
    readonly List<IFixedStepSystem> fixedSystems = new();
    readonly List<IFixedStepSystem> fixedSystemsRun = new();

    public World()
    {
        if (current is not null) throw new InvalidOperationException("A world is already running; dispose it first");
        // Claimed before the members below are built, so World.Current already works inside their
        // constructors.
        current = this;
        Time = new TimeState();
        Scheduler = new Scheduler(this);
        Scenes = new SceneService(this);
        MainThread = new MainThreadQueue();
    }

    public static World Current => current ?? throw new InvalidOperationException("No world is running");
    public static World? TryCurrent => current;

    public TimeState Time { get; }
    public Scheduler Scheduler { get; }
    public SceneService Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>When set, each frame's phases are timed into it (the --profile launch flag).</summary>
    public FrameProfiler? Profiler { get; set; }

    /// <summary>Changes whenever a component of a kind the renderer gathers each frame is enabled or disabled.</summary>
    internal int DrawSetVersion { get; private set; }

    /// <summary>Services of the engine layer (physics world, input, audio) keyed by type.</summary>
    public ServiceRegistry Services { get; } = new();

    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Only raises a flag; the frame in progress still runs to its end, and the host's loop checks
    /// the flag before the next one.
    /// </summary>
    public void Quit() => QuitRequested = true;

    public int ActiveUpdateCount => updates.Count;

    /// <summary>
    /// Duplicates are not filtered: a system added twice steps twice, and one removal takes out one
    /// entry.
    /// </summary>
    public void AddFixedStepSystem(IFixedStepSystem s) => fixedSystems.Add(s);
    public void RemoveFixedStepSystem(IFixedStepSystem s) => fixedSystems.Remove(s);

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds: queued main-thread work, starts,
    /// physics steps, updates, delayed calls and routines, late updates, rendering, end-of-frame
    /// routines, then destruction and scene switches.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        if (unscaledDelta < 0f) unscaledDelta = 0f;
        var t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDelta;
        t.UnscaledElapsedPrecise += unscaledDelta;
        // The cap applies before the time scale. With a cap of 0.1 s, a 0.5 s stall at scale 2
        // gives 0.2 s of game time, while the unscaled values keep the full 0.5 s.
        float scaled = MathF.Min(unscaledDelta, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = scaled;

        var prof = Profiler;
        long t0 = FrameProfiler.Now;
        MainThread.Drain();
        Scenes.AdvanceLoads();
        RunStarts();
        prof?.AddPhase("starts", t0);

        // Physics steps: as many as the accumulated game time holds; a stall beyond the cap is dropped.
        t.accumulator += scaled;
        int steps = 0;
        float step = t.FixedDeltaTime;
        // The small addend keeps rounding from losing a step when the division should come out
        // whole: a 0.1 s cap with 0.02 s steps gives 5. At least one step is allowed unless the
        // step length is zero or less, which turns physics off.
        int maxSteps = step > 0f ? Math.Max(1, (int)(t.MaximumDeltaTime / step + 1e-4f)) : 0;
        while (t.accumulator >= step && step > 0f)
        {
            if (steps == maxSteps)
            {
                // The remainder keeps the phase within a step: 0.07 s left over with a 0.02 s step
                // becomes 0.01 s. A time scale above 1 can lead here, because the step cap does
                // not grow with it.
                t.accumulator %= step; // drop the backlog instead of spiralling
                break;
            }
            t.accumulator -= step;
            t.InFixedStep = true;
            t.FixedElapsedPrecise += step;
            t.FixedStepCount++;
            // Components run before the systems, so what FixedUpdate changes is in place when the
            // systems take this same step.
            if (prof is null) fixedUpdates.Run(static c => c.CallFixedUpdate());
            else fixedUpdates.Run(static c => c.CallFixedUpdate(), prof, "fixed");
            // Systems may add or remove systems while stepping; a copy keeps the loop safe.
            fixedSystemsRun.Clear();
            fixedSystemsRun.AddRange(fixedSystems);
            foreach (var s in fixedSystemsRun)
            {
                long ts = FrameProfiler.Now;
                // Caught per system, so one that throws is logged and the rest still step.
                try { s.Step(step); }
                catch (Exception e) { Log.Exception(e); }
                prof?.AddType("system", s.GetType(), FrameProfiler.Now - ts);
            }
            // Cleared before routines resume, so code waiting on the physics step sees InFixedStep
            // as false.
            t.InFixedStep = false;
            Scheduler.ResumeAfterFixedStep();
            steps++;
        }
        t.StepsThisFrame = steps;
        // How far game time has moved into the next step, as a fraction: 0.005 s left with a 0.02
        // s step gives 0.25.
        t.FixedInterpolation = step > 0f ? (float)(t.accumulator / step) : 0f;
        // Game time moves on only after the physics steps, so FixedUpdate still sees the previous
        // frame's ElapsedPrecise.
        t.ElapsedPrecise += scaled;

        prof?.AddPhase("fixed steps", t0);

        t0 = FrameProfiler.Now;
        // Physics steps may have queued new components; starting them now lets them get their
        // first Update in this frame, since Run skips unstarted ones.
        RunStarts();
        if (prof is null) updates.Run(static c => c.CallUpdate());
        else updates.Run(static c => c.CallUpdate(), prof, "update");
        prof?.AddPhase("updates", t0);
        t0 = FrameProfiler.Now;
        Scheduler.RunDueCalls();
        Scheduler.ResumeRoutines();
        prof?.AddPhase("calls, routines", t0);
        t0 = FrameProfiler.Now;
        if (prof is null) lateUpdates.Run(static c => c.CallLateUpdate());
        else lateUpdates.Run(static c => c.CallLateUpdate(), prof, "late");
        prof?.AddPhase("late updates", t0);

        if (Renderer is not null)
        {
            t0 = FrameProfiler.Now;
            try { Renderer.Render(this); }
            catch (Exception e) { Log.Exception(e); }
            prof?.AddPhase("render (cpu)", t0);
        }

        t0 = FrameProfiler.Now;
        Scheduler.ResumeEndOfFrame();
        // Destruction comes after rendering and the end-of-frame routines, so objects destroyed
        // during the frame stay usable until here, and before the scene switch.
        ProcessDestroys();
        Scenes.ApplyPendingSwitch();
        prof?.AddPhase("end of frame", t0);
    }

    void RunStarts()
    {
        // Starts may enable more components; those start in this same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // Cleared even when the component is skipped below, so one that is inactive now can be
            // queued again later.
            c.startQueued = false;
            if (c.started || c.destroyed || !c.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is logged and not tried again.
            c.started = true;
            try { c.CallStart(); }
            catch (Exception e) { Log.Exception(e); }
        }
        startQueue.Clear();
    }

    internal void QueueStart(Component c) => startQueue.Add(c);

    internal void Register(Component c)
    {
        // Only the lists whose method the type overrides take the component; a type with none of
        // them costs nothing per frame.
        var m = Overrides.Of(c.GetType());
        if (m.update) updates.Add(c);
        if (m.fixedUpdate) fixedUpdates.Add(c);
        if (m.lateUpdate) lateUpdates.Add(c);
        if (Overrides.Gathered(c)) DrawSetVersion++;
    }

    internal void Unregister(Component c)
    {
        // Removing from a list the component is not in does nothing, so no check of its overrides
        // is needed.
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
        if (Overrides.Gathered(c)) DrawSetVersion++;
    }

    // Destruction.

    internal void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // The object is not marked pending yet, so an immediate Destroy can still overtake the
            // delayed one. At game time 10 with a delay of 2 it falls due at 12.
            delayedDestroys.Add((obj, Time.ElapsedPrecise + delay));
            return;
        }
        // The flag keeps an object from entering the queue twice when several callers destroy it
        // in one frame.
        if (obj.destroyPending) return;
        obj.destroyPending = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.ElapsedPrecise;
            // Walks backwards so that RemoveAt does not shift entries still to be checked.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].due > now) continue;
                var o = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                // The object may have been destroyed or queued by another route while its delay
                // ran.
                if (!o.destroyed && !o.destroyPending) { o.destroyPending = true; destroyQueue.Add(o); }
            }
        }
        // OnDestroy handlers may destroy more; those go in this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    void DestroyObject(GameObject go)
    {
        if (go.destroyed) return;
        // Deactivation comes first, while the object tree is still whole and its components are
        // not yet marked destroyed.
        if (go.IsLive) Lifecycle.Deactivate(go);
        DestroyTree(go);
        // Only the top of the destroyed tree is unlinked; its descendants go with it.
        go.Transform.Parent?.children.Remove(go.Transform);
        Scenes.Forget(go);
    }

    void DestroyTree(GameObject go)
    {
        // Children finish before their parent's components. Both loops use copies because
        // OnDestroy handlers may change the lists.
        foreach (var child in go.Transform.children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in go.components.ToArray()) FinishComponent(c);
        go.components.Clear();
        go.destroyed = true;
    }

    void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) Lifecycle.Disable(c);
        FinishComponent(c);
        c.gameObject?.components.Remove(c);
    }

    void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        // Routines, scheduled calls and frame calls are stopped before OnDestroy, so none of them
        // can reach the component afterwards.
        Scheduler.StopRoutines(c);
        Scheduler.Cancel(c, null);
        Unregister(c);
        c.enabledCalled = false;
        // A component that never awoke gets no OnDestroy call.
        if (c.awoken)
        {
            try { c.CallOnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
        c.destroyed = true;
    }

    // Queries over live objects.

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in Live())
            if (go.Tag == tag) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in Live())
            if (go.Tag == tag) list.Add(go);
        return list;
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in Live())
            if (go.Name == name) return go;
        return null;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        // The type may be an interface. Disabled components and inactive objects are passed over,
        // and the active scene is searched before the persistent one.
        foreach (var go in Live())
            foreach (var c in go.components)
                if (c is T t && c.enabled && !c.destroyed) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in Live())
            foreach (var c in go.components)
                if (c is T t && c.enabled && !c.destroyed) list.Add(t);
        return list;
    }

    // The searches run no game code, so one reused list serves them all; callers get the same
    // depth-first order as the scene walk without an iterator and a copy per object.
    readonly List<GameObject> live = new();

    List<GameObject> Live()
    {
        // The result is valid only until the next search, which refills the same list, so callers
        // must not hand it out.
        live.Clear();
        foreach (var scene in (ReadOnlySpan<Scene>)[Scenes.ActiveScene, Scenes.PersistentScene])
        {
            if (!scene.IsLive) continue;
            foreach (var root in scene.roots) Collect(root);
        }
        return live;
    }

    void Collect(GameObject go)
    {
        // An inactive object hides its whole subtree, even children whose own activeSelf is true.
        if (!go.activeSelf || go.destroyed) return;
        live.Add(go);
        var children = go.Transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

    /// <summary>Destroys every object and clears registered statics; the world can no longer be used.</summary>
    public void Dispose()
    {
        // Makes a second Dispose harmless, and keeps an old world from clearing the one now
        // running.
        if (current != this) return;
        try
        {
            Scenes.DestroyAll();
            ProcessDestroys();
            Scheduler.Clear();
        }
        finally
        {
            // Services go after the objects, so OnDestroy handlers can still use them. The slot is
            // released last, so World.Current works during the whole teardown.
            Services.DisposeAll();
            StaticState.ResetAll();
            current = null;
        }
    }

    /// <summary>Which frame methods a component type overrides, so empty ones cost nothing per frame.</summary>
    static class Overrides
    {
        static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool lateUpdate)> cache = new();

        public static (bool update, bool fixedUpdate, bool lateUpdate) Of(Type t) => cache.GetOrAdd(t, static type =>
            (Declares(type, "Update"), Declares(type, "FixedUpdate"), Declares(type, "LateUpdate")));

        /// <summary>Canvases, overlays and post volumes: what the renderer finds by searching the scene.</summary>
        public static bool Gathered(Component c) => c is UI.Canvas or Rendering.IOverlayDrawer or Rendering.PostProcessVolume;

        static bool Declares(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // True only for a real override of Component's virtual method, including one inherited
            // from a class in between. A method that merely hides it with the same name has a
            // different base definition and does not count.
            return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }

    /// <summary>
    /// Returns a reference to the component's own field, so a list finds and updates a position
    /// without a lookup.
    /// </summary>
    delegate ref int SlotOf(Component c);

    /// <summary>Dense list with stable order; removal leaves a hole that the next run compacts.</summary>
    sealed class UpdateList
    {
        readonly SlotOf slotOf;
        Component?[] items = new Component?[64];
        int count;
        int holes;

        public UpdateList(SlotOf slotOf) => this.slotOf = slotOf;

        public int Count => count - holes;

        public void Add(Component c)
        {
            ref int slot = ref slotOf(c);
            // A slot of -1 means the component is not in this list; any other value is its index,
            // so adding twice has no effect.
            if (slot >= 0) return;
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[count] = c;
            slot = count++;
        }

        public void Remove(Component c)
        {
            ref int slot = ref slotOf(c);
            if (slot < 0) return;
            // The other entries keep their places, so removal is allowed while Run is walking the
            // list.
            items[slot] = null;
            holes++;
            slot = -1;
        }

        /// <summary>
        /// Same loop as the overload below with timing added; a change to one belongs in both.
        /// </summary>
        public void Run(Action<Component> call, FrameProfiler prof, string kind)
        {
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.started) continue;
                long t0 = FrameProfiler.Now;
                try { call(c); }
                catch (Exception e) { Log.Exception(e); }
                prof.AddType(kind, c.GetType(), FrameProfiler.Now - t0);
            }
            if (holes > 0) Compact();
        }

        public void Run(Action<Component> call)
        {
            // The count is fixed up front, so components added during the run get their first call
            // in the next one.
            int n = count;
            for (int i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null || !c.started) continue;
                try { call(c); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (holes > 0) Compact();
        }

        void Compact()
        {
            int w = 0;
            // Closes the gaps in order and rewrites the moved slots: A, hole, C becomes A, C, with
            // C's slot going from 2 to 1.
            for (int r = 0; r < count; r++)
            {
                var c = items[r];
                if (c is null) continue;
                items[w] = c;
                slotOf(c) = w;
                w++;
            }
            // Empties the tail so the array does not keep components alive.
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
