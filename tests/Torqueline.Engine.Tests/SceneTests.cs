/*
 * Tests how scenes are loaded, swapped and torn down, using three small scene definitions handed
 * to the base fixture. Requests go through World.Scenes or the static SceneManager, and Host.Step
 * then advances the frames in which the load takes effect. Probe components record their lifecycle
 * calls in a log, which the tests read to check the order of events. BuildTree and the two helpers
 * after it serve both teardown tests, where one shared log makes the order between different
 * objects visible.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;

namespace Torqueline.Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// Static, so it is shared by the instances created for each test; the constructor empties it
    /// to keep one test's entries out of the next.
    /// </summary>
    static readonly List<string> events = new();

    /// <summary>
    /// Builds a scene in slices. A yielded float reports progress and a yielded null ends the
    /// slice, so ten blocks spread the work over many frames and leave time to observe a half-built
    /// scene.
    /// </summary>
    static IEnumerable<object?> BuildSlow(Scene s)
    {
        var root = new GameObject("MapRoot");
        root.AddComponent<Probe>(p => p.label = s.Name);
        for (int i = 1; i <= 10; i++)
        {
            root.CreateChild("Block" + i);
            yield return i / 10f;
            yield return null; // one step per frame
        }
    }

    public SceneTests() : base(new[]
    {
        SceneDefinition.Simple(0, "LoadingScene", _ => new GameObject("LoadingPage")),
        new SceneDefinition(1, "MainManu", BuildSlow),
        new SceneDefinition(2, "OnlineMap", s => Enumerable.Empty<object?>()),
    })
    {
        events.Clear();
    }

    [Fact]
    public void Background_load_reports_rising_progress_and_switches_only_when_built()
    {
        World.Scenes.LoadScene(0);
        Host.Step();
        Assert.Equal("LoadingScene", SceneManager.GetActiveScene().Name);
        World.Scenes.ActiveSceneChanged += (a, b) => events.Add(a.Name + "->" + b.Name);

        var op = SceneManager.LoadSceneAsync("MainManu");
        var progress = new List<float>();
        // The cap of 100 frames makes a load that hangs fail the assertions below instead of
        // looping forever.
        while (!op.IsDone && progress.Count < 100)
        {
            Host.Step();
            progress.Add(op.Progress);
            if (!op.IsDone)
            {
                Assert.Equal("LoadingScene", SceneManager.GetActiveScene().Name);
                Assert.Null(World.FindObjectOfType<Probe>()); // the scene being built is not running yet
            }
        }
        Assert.True(op.IsDone);
        Assert.True(progress.Count > 5);
        // Comparing with the sorted copy allows equal neighbours, so progress may pause between
        // frames but may not fall.
        Assert.Equal(progress.OrderBy(x => x), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal("MainManu", SceneManager.GetActiveScene().Name);
        Assert.Null(GameObject.Find("LoadingPage"));
        Assert.Equal(new[] { "LoadingScene->MainManu" }, events);

        var probe = World.FindObjectOfType<Probe>()!;
        // Awake and OnEnable have run by the time the load is done, while Start waits for the next
        // frame. The label already shows in the Awake entry, so the AddComponent callback ran
        // before Awake.
        Assert.Equal(new[] { "MainManu.Awake", "MainManu.OnEnable" }, probe.log);
        Host.Step();
        Assert.Contains("MainManu.Start", probe.log);
    }

    [Fact]
    public void Holding_activation_waits_at_ninety_percent()
    {
        var op = World.Scenes.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        // Sixty frames are more than BuildSlow's twenty yields need, so only the withheld
        // activation can still be holding the load back.
        Host.Steps(60);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
    }

    [Fact]
    public void Persistent_objects_survive_scene_loads_and_the_rest_is_destroyed()
    {
        World.Scenes.LoadScene(0);
        Host.Step();
        var keep = new GameObject("OnlineManager");
        var kp = keep.AddComponent<Probe>(p => p.label = "keep");
        EngineObject.DontDestroyOnLoad(keep);
        // Made after the load of scene 0, so it belongs to that scene and must go when scene 2
        // replaces it.
        var local = new GameObject("Local").AddComponent<Probe>(p => p.label = "local");

        SceneManager.LoadScene(2);
        Host.Step();
        Assert.Equal("OnlineMap", SceneManager.GetActiveScene().Name);
        Assert.True(local.IsDestroyed);
        Assert.Equal("local.OnDestroy", local.log[^1]);
        Assert.False(keep.IsDestroyed);
        Assert.Same(keep, GameObject.Find("OnlineManager"));
        // The count is read after the switch, so the next step proves that the kept object still
        // gets exactly one update per frame and is not merely alive.
        int before = kp.updates;
        Host.Step();
        Assert.Equal(before + 1, kp.updates);
    }

    /// <summary>A root with a child and a grandchild, plus a second root; every probe logs into <paramref name="log"/>.</summary>
    static void BuildTree(List<string> log)
    {
        var root = new GameObject("Root");
        root.AddComponent<Probe>(p => { p.label = "root"; p.log = log; });
        var child = root.CreateChild("Child");
        child.AddComponent<Probe>(p => { p.label = "child"; p.log = log; });
        child.CreateChild("Grandchild").AddComponent<Probe>(p => { p.label = "grandchild"; p.log = log; });
        new GameObject("Other").AddComponent<Probe>(p => { p.label = "other"; p.log = log; });
        // Switched off before the unload: it was disabled then, so it is only destroyed now.
        var off = new GameObject("Off");
        off.AddComponent<Probe>(p => { p.label = "off"; p.log = log; });
        off.SetActive(false);
    }

    /// <summary>
    /// Keeps only the teardown entries, in logged order, so that indexes into the result can be
    /// compared.
    /// </summary>
    static List<string> Ends(List<string> log) => log.Where(e => e.EndsWith(".OnDisable") || e.EndsWith(".OnDestroy")).ToList();

    /// <summary>
    /// Requires one disable and one destroy per label, and each destroy after the last disable of
    /// the whole group. With four labels whose disables fill places 0 to 3, the first permitted
    /// destroy is at place 4. The labels must include root, child and grandchild, because the
    /// parent order is checked too.
    /// </summary>
    static void AssertDisabledThenDestroyed(List<string> ends, params string[] labels)
    {
        int lastDisable = labels.Max(l => ends.IndexOf(l + ".OnDisable"));
        foreach (var l in labels)
        {
            // A missing entry would give IndexOf -1 and could slip through the order checks, so
            // presence is settled first.
            Assert.Single(ends, l + ".OnDisable");
            Assert.Single(ends, l + ".OnDestroy");
            // Every disable handler runs while the whole scene still exists.
            Assert.True(ends.IndexOf(l + ".OnDestroy") > lastDisable, string.Join(", ", ends));
        }
        Assert.True(ends.IndexOf("grandchild.OnDisable") < ends.IndexOf("child.OnDisable") &&
            ends.IndexOf("child.OnDisable") < ends.IndexOf("root.OnDisable"), "children are disabled before their parents: " + string.Join(", ", ends));
    }

    [Fact]
    public void Unloading_a_scene_disables_all_its_live_objects_children_first_before_destroying_any_and_leaves_persistent_ones_alone()
    {
        World.Scenes.LoadScene(0);
        Host.Step();
        var log = new List<string>();
        BuildTree(log);
        var keep = new GameObject("Keep");
        var kp = keep.AddComponent<Probe>(p => p.label = "keep");
        EngineObject.DontDestroyOnLoad(keep);
        // Lets the startup calls happen before both logs are cleared. The clearing also removes
        // the disable entry of the "off" object, which line-up below expects to show only its
        // destroy, and the first OnEnable of the kept probe.
        Host.Step();
        log.Clear();
        kp.log.Clear();

        SceneManager.LoadScene(2);
        Host.Step();

        var ends = Ends(log);
        AssertDisabledThenDestroyed(ends, "root", "child", "grandchild", "other");
        Assert.Equal(new[] { "off.OnDestroy" }, ends.Where(e => e.StartsWith("off.")));
        Assert.DoesNotContain(kp.log, e => e.EndsWith(".OnDisable") || e.EndsWith(".OnDestroy") || e.EndsWith(".OnEnable"));
        Assert.True(kp.IsActiveAndEnabled);
    }

    [Fact]
    public void Quitting_disables_the_running_scene_and_the_persistent_objects_before_destroying_them()
    {
        var log = new List<string>();
        BuildTree(log);
        var keep = new GameObject("Keep");
        // The kept probe writes to the shared log here, so its disable is also required to come
        // before the first destroy of a scene object.
        keep.AddComponent<Probe>(p => { p.label = "keep"; p.log = log; });
        EngineObject.DontDestroyOnLoad(keep);
        Host.Step();
        log.Clear();

        World.Dispose();

        AssertDisabledThenDestroyed(Ends(log), "root", "child", "grandchild", "other", "keep");
    }

    [Fact]
    public void Scenes_are_found_by_name_or_index_and_unknown_ones_are_refused()
    {
        // Lookup by name ignores case, and a string holding a number is taken as a build index.
        // Find answers null for an unknown scene, whereas LoadScene throws at the call itself,
        // before a frame is stepped.
        Assert.Equal(2, World.Scenes.Find("onlinemap")!.Index);
        Assert.Equal("MainManu", World.Scenes.Find("1")!.Name);
        Assert.Null(World.Scenes.Find("7"));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(9));
    }
}
