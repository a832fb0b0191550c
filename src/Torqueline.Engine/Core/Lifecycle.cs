namespace Torqueline.Engine.Core;

/// <summary>Delivers wake, enable and disable calls when objects change state.</summary>
internal static class Lifecycle
{
    /// <summary>The object just became live: wake and enable it and every live descendant.</summary>
    public static void Activate(GameObject go)
    {
        if (!go.IsLive) return;
        // Copy: a wake call may add components or children.
        var comps = go.components.ToArray();
        foreach (var c in comps) ActivateComponent(c);
        foreach (var child in go.Transform.children.ToArray())
            if (child.GameObject.activeSelf) Activate(child.GameObject);
    }

    public static void ActivateComponent(Component c)
    {
        if (c.destroyed || c.destroyPending) return;
        var go = c.gameObject!;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c.CallAwake);
            if (!go.IsLive || c.destroyed) return;
        }
        if (c.enabled) Enable(c);
    }

    public static void Enable(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        var world = World.Current;
        world.Register(c);
        Guard(c.CallOnEnable);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            world.QueueStart(c);
        }
    }

    public static void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        var world = World.Current;
        world.Unregister(c);
        Guard(c.CallOnDisable);
    }

    /// <summary>The object stopped being live: disable it and its descendants, ending their routines.</summary>
    public static void Deactivate(GameObject go)
    {
        foreach (var child in go.Transform.children.ToArray())
            if (child.GameObject.activeSelf) Deactivate(child.GameObject);
        var world = World.TryCurrent;
        foreach (var c in go.components.ToArray())
        {
            Disable(c);
            world?.Scheduler.StopRoutines(c);
        }
    }

    static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
