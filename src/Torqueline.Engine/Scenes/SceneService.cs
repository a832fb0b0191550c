using System.Diagnostics;
using Torqueline.Engine.Core;


namespace Torqueline.Engine.Scenes;

/// <summary>The build list, the running scene, persistent objects and scene loading for one world.</summary>
public sealed class SceneService
{
    readonly World world;
    readonly List<SceneDefinition> buildList = new();
    readonly Scene persistent = new("DontDestroyOnLoad", -1) { IsLive = true, IsLoaded = true };
    Scene active = new("Untitled", -1) { IsLive = true, IsLoaded = true };

    sealed class Load
    {
        public required SceneDefinition Definition;
        public required Scene Scene;
        public required AsyncOperation Operation;
        public IEnumerator<object?>? Steps;
        public Task? Waiting;
        public bool Built;
        public bool Immediate;
    }

    Load? load;
    Scene? building;

    /// <summary>How long a background load may build per frame, so the loading screen keeps drawing.</summary>
    public TimeSpan BuildBudgetPerFrame { get; set; } = TimeSpan.FromMilliseconds(8);

    internal SceneService(World world) => this.world = world;

    /// <summary>Raised after a new scene starts running: (previous, current).</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene => active;
    public Scene PersistentScene => persistent;
    public IReadOnlyList<SceneDefinition> BuildList => buildList;
    public bool IsLoading => load is not null;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes.OrderBy(s => s.Index));
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Index != i) throw new ArgumentException($"Build list indices must be 0..n-1; found {buildList[i].Index} at {i}");
    }

    public SceneDefinition? Find(string nameOrIndex)
    {
        if (int.TryParse(nameOrIndex, out int i)) return i >= 0 && i < buildList.Count ? buildList[i] : null;
        return buildList.FirstOrDefault(s => string.Equals(s.Name, nameOrIndex, StringComparison.OrdinalIgnoreCase));
    }

    SceneDefinition Definition(int index) =>
        index >= 0 && index < buildList.Count ? buildList[index] : throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} in the build list");

    /// <summary>Loads the scene at the end of this frame; the running scene's objects are destroyed then.</summary>
    public void LoadScene(int index) => Begin(Definition(index), immediate: true);

    public void LoadScene(string name) => LoadScene(Find(name)?.Index ?? throw new ArgumentException($"No scene named '{name}'"));

    /// <summary>Builds the scene over the next frames, then switches to it.</summary>
    public AsyncOperation LoadSceneAsync(int index) => Begin(Definition(index), immediate: false);

    public AsyncOperation LoadSceneAsync(string name) => LoadSceneAsync(Find(name)?.Index ?? throw new ArgumentException($"No scene named '{name}'"));

    AsyncOperation Begin(SceneDefinition def, bool immediate)
    {
        if (load is not null) Abandon(load);
        var scene = new Scene(def.Name, def.Index);
        load = new Load { Definition = def, Scene = scene, Operation = new AsyncOperation(def), Immediate = immediate };
        return load.Operation;
    }

    void Abandon(Load l, bool quiet = false)
    {
        if (!quiet) Log.Warning($"Scene load of '{l.Definition.Name}' replaced by a newer load");
        foreach (var root in l.Scene.roots.ToArray()) world.DestroyNow(root);
        l.Scene.roots.Clear();
    }

    /// <summary>Runs build steps of a pending background load within the frame budget.</summary>
    internal void AdvanceLoads()
    {
        if (load is null || load.Immediate || load.Built) return;
        var sw = Stopwatch.StartNew();
        while (!load.Built && sw.Elapsed < BuildBudgetPerFrame)
        {
            if (!Step(load)) break;
        }
    }

    /// <summary>One builder step; false when the builder waits for a task or a frame.</summary>
    bool Step(Load l)
    {
        if (l.Waiting is { IsCompleted: false }) return false;
        if (l.Waiting is { IsFaulted: true } failed) Log.Exception(failed.Exception!);
        l.Waiting = null;
        building = l.Scene;
        bool more;
        try
        {
            l.Steps ??= l.Definition.Build(l.Scene).GetEnumerator();
            more = l.Steps.MoveNext();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{l.Definition.Name}' failed: {e}");
            more = false;
        }
        finally { building = null; }
        if (!more)
        {
            l.Built = true;
            l.Operation.Progress = 0.9f;
            return false;
        }
        switch (l.Steps!.Current)
        {
            case float f: l.Operation.Progress = 0.9f * Math.Clamp(f, 0f, 1f); return true;
            case Task t: l.Waiting = t; return false;
            case null: return false;
            default: return true;
        }
    }

    /// <summary>Switches to a built scene at the end of the frame.</summary>
    internal void ApplyPendingSwitch()
    {
        if (load is null) return;
        if (load.Immediate)
        {
            while (!load.Built)
            {
                if (load.Waiting is { } t && !t.IsCompleted) t.Wait();
                Step(load);
            }
        }
        if (!load.Built || !load.Operation.AllowSceneActivation) return;
        var l = load;
        load = null;
        Activate(l);
    }

    void Activate(Load l)
    {
        var previous = active;
        Unload(previous);
        previous.IsLoaded = false;
        StaticState.ResetSceneScoped();

        active = l.Scene;
        active.IsLoaded = true;
        active.IsLive = true;
        foreach (var root in active.roots.ToArray())
            if (root.activeSelf && !root.destroyed) Lifecycle.Activate(root);
        l.Operation.Finish();
        ActiveSceneChanged?.Invoke(previous, active);
    }

    // Object bookkeeping.

    internal void Adopt(GameObject go)
    {
        var scene = building ?? active;
        go.scene = scene;
        scene.roots.Add(go);
    }

    internal void AdoptTree(GameObject root, Scene? parentScene)
    {
        var scene = parentScene ?? building ?? active;
        SetScene(root, scene);
        if (root.Transform.Parent is null) scene.roots.Add(root);
    }

    static void SetScene(GameObject go, Scene? scene)
    {
        go.scene = scene;
        foreach (var c in go.Transform.children) SetScene(c.GameObject, scene);
    }

    internal void OnReparented(GameObject go, Scene? oldScene)
    {
        if (oldScene is null && go.Transform.Parent?.GameObject.scene is null) return; // template parts
        var parent = go.Transform.Parent;
        if (parent is not null)
        {
            oldScene?.roots.Remove(go);
            SetScene(go, parent.GameObject.scene);
        }
        else
        {
            var scene = oldScene ?? building ?? active;
            SetScene(go, scene);
            if (!scene.roots.Contains(go)) scene.roots.Add(go);
        }
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.scene == persistent || root.scene is null) return;
        root.scene.roots.Remove(root);
        SetScene(root, persistent);
        persistent.roots.Add(root);
    }

    internal void Forget(GameObject go) => go.scene?.roots.Remove(go);

    /// <summary>Every object active in the hierarchy of a running scene, depth first.</summary>
    internal IEnumerable<GameObject> LiveObjects()
    {
        foreach (var scene in new[] { active, persistent })
        {
            if (!scene.IsLive) continue;
            foreach (var root in scene.roots.ToArray())
                foreach (var go in Walk(root))
                    yield return go;
        }
    }

    static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) yield break;
        yield return go;
        foreach (var c in go.Transform.children.ToArray())
            foreach (var d in Walk(c.GameObject))
                yield return d;
    }

    /// <summary>Quitting: the running scene and the persistent objects are disabled, then destroyed.</summary>
    internal void DestroyAll()
    {
        if (load is not null) { Abandon(load, quiet: true); load = null; }
        Unload(active, persistent);
    }

    /// <summary>
    /// Disables every live object of the scenes (children before their parents), and only then
    /// destroys them: disable handlers book, save and unsubscribe, and may still read any object
    /// of the scene they are leaving.
    /// </summary>
    void Unload(params Scene[] scenes)
    {
        // A disable handler may switch something on again or create an object; a few passes catch those.
        for (int pass = 0; pass < 4; pass++)
        {
            bool disabledAny = false;
            foreach (var s in scenes)
            {
                if (!s.IsLive) continue;
                foreach (var root in s.roots.ToArray())
                {
                    if (!root.IsLive || !HasEnabled(root)) continue;
                    Lifecycle.Deactivate(root);
                    disabledAny = true;
                }
            }
            if (!disabledAny) break;
        }
        // Not live from here on: objects made by destroy handlers neither wake nor run.
        foreach (var s in scenes) s.IsLive = false;
        foreach (var s in scenes)
        {
            foreach (var root in s.roots.ToArray()) world.DestroyNow(root);
            s.roots.Clear();
        }
    }

    static bool HasEnabled(GameObject go)
    {
        if (!go.activeSelf || go.destroyed) return false;
        foreach (var c in go.components)
            if (c.enabledCalled) return true;
        foreach (var child in go.Transform.children)
            if (HasEnabled(child.GameObject)) return true;
        return false;
    }
}
