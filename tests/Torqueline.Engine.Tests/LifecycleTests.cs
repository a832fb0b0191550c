/*
 * Drives game objects through simulated frames and checks which component callbacks run, in what
 * order, and what searches and template copies return. Tests attach a probe whose log holds one
 * "label.Callback" entry per call, advance time through Host, then compare the log with an exact
 * list. Creating, activating and disabling act inside the call itself, while destruction and Start
 * wait for a step, so where a step stands between two asserts matters. The nested components at
 * the end give the template and unique-instance tests something to copy and to compete over.
 */
using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Matches on the end of each entry, so the label does not matter: "FixedUpdate" drops
    /// "p.FixedUpdate", while a plain "Update" would drop the fixed and late entries too.
    /// </summary>
    static List<string> Without(List<string> log, params string[] noisy) => log.Where(l => !noisy.Any(n => l.EndsWith(n))).ToList();

    [Fact]
    public void Calls_come_in_order_within_a_frame_and_destroy_waits_for_the_frame_end()
    {
        var go = new GameObject("car");
        var p = go.AddComponent<Probe>();
        // No step has run yet, so these two calls came from inside AddComponent.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, p.log);

        Host.Step(0.02f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate" }, p.log);

        p.log.Clear();
        EngineObject.Destroy(go);
        Assert.False(go == null); // still there until the frame ends
        Host.Step(0.02f);
        Assert.Equal(new[] { "p.FixedUpdate", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, p.log);
        var log = p.log;
        // The variable was never reassigned. Equality with null is overloaded to report a
        // destroyed object as null, even though the reference is still held.
        Assert.True(go == null);
        Assert.True(p == null);

        log.Clear();
        Host.Steps(3, 0.02f);
        Assert.Empty(log);
    }

    [Fact]
    public void Deactivating_a_parent_silences_children_until_reactivated()
    {
        var parent = new GameObject("parent");
        var child = parent.CreateChild("child");
        var pp = parent.AddComponent<Probe>(p => p.label = "parent");
        var cp = child.AddComponent<Probe>(p => p.label = "child");
        Host.Step();
        pp.log.Clear(); cp.log.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own flag and keeps its value; ActiveInHierarchy also takes
        // the ancestors into account.
        Assert.True(child.ActiveSelf);
        // Read before any step, so OnDisable must run within SetActive.
        Assert.Equal(new[] { "child.OnDisable" }, cp.log);
        Host.Steps(5);
        Assert.Equal(new[] { "child.OnDisable" }, cp.log);
        Assert.Equal(new[] { "parent.OnDisable" }, pp.log);

        parent.SetActive(true);
        Host.Step();
        // The list has no FixedUpdate, so it relies on no fixed step falling due in this one
        // default-length frame.
        Assert.Equal(new[] { "child.OnDisable", "child.OnEnable", "child.Update", "child.LateUpdate" }, cp.log); // no second Start
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_activated()
    {
        var go = new GameObject("late");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        Host.Steps(3);
        Assert.Empty(p.log);
        go.SetActive(true);
        Host.Step();
        // Whether a fixed step falls in this frame depends on the time built up by the earlier
        // ones, so those entries are left out of the comparison.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Without(p.log, "FixedUpdate"));
    }

    [Fact]
    public void A_disabled_component_gets_no_frame_calls_but_its_object_stays_active()
    {
        var go = new GameObject("x");
        var p = go.AddComponent<Probe>();
        // Switched off before the first step, so Start is still owed; it runs in the first frame
        // after the component is enabled again.
        p.Enabled = false;
        Host.Steps(3);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, p.log);
        Assert.True(go.ActiveInHierarchy);
        p.Enabled = true;
        Host.Step();
        Assert.Contains("p.Start", p.log);
        Assert.Equal(1, p.updates);
    }

    [Fact]
    public void A_template_copy_has_the_values_set_on_the_template_before_it_wakes_and_its_references_point_inside_the_copy()
    {
        var template = TemplateBuilder.Build("Car", root =>
        {
            var wheel = root.CreateChild("Wheel", new Vector3(1, 0, 2));
            root.AddComponent<Holder>(h => { h.wheel = wheel.Transform; h.speeds = new[] { 1f, 2f }; });
        });
        Host.Step();
        Assert.True(template.IsTemplate);
        Assert.Empty(World.FindObjectsOfType<Holder>()); // a template is not in the scene

        // Set after the build, so 42 in the copy's Awake proves that values are copied before
        // waking. A late copy would show 0, and an Awake that never ran would show -1.
        template.GetComponent<Holder>()!.tuning = 42;
        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Equal(42, h.tuningSeenInAwake);
        Assert.Same(copy.Transform.Find("Wheel"), h.wheel);
        // The wheel's local offset (1, 0, 2) is added to the copy's position (10, 0, 0).
        Assert.Equal(new Vector3(11, 0, 2), h.wheel!.Position);

        h.speeds[0] = 99; // copies do not share arrays with the template
        Assert.Equal(1f, template.GetComponent<Holder>()!.speeds[0]);
        Assert.Single(World.FindObjectsOfType<Holder>());
    }

    [Fact]
    public void Find_by_tag_and_components_in_children_and_parents_skip_inactive_objects()
    {
        var root = new GameObject("root") { Tag = "Player" };
        var hidden = root.CreateChild("hidden");
        hidden.AddComponent<Probe>(p => p.label = "hidden");
        hidden.SetActive(false);
        var deep = root.CreateChild("a").CreateChild("b");
        deep.AddComponent<Probe>(p => p.label = "deep");

        Assert.Same(root, GameObject.FindWithTag("Player"));
        Assert.Null(GameObject.FindWithTag("Nope"));
        // The hidden child was created first, so finding "deep" shows that the inactive branch was
        // passed over.
        Assert.Equal("deep", root.GetComponentInChildren<Probe>()!.label);
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        Assert.Same(root.Transform, deep.Transform.Root);
        root.AddComponent<Holder>();
        Assert.NotNull(deep.GetComponentInParent<Holder>());
        Assert.Empty(root.GetComponents<IDisposable>());
    }

    [Fact]
    public void Statics_registered_as_instances_clear_only_when_they_are_still_the_instance()
    {
        var a = new GameObject("a").AddComponent<Singleton>();
        // The second Awake runs here, finds the first instance and queues its own object for
        // destruction.
        var b = new GameObject("b").AddComponent<Singleton>();
        Assert.Same(a, Singleton.Instance);
        EngineObject.Destroy(b.GameObject);
        Host.Step();
        Assert.Same(a, Singleton.Instance);
        EngineObject.Destroy(a.GameObject);
        Host.Step();
        // Assert.Null tests the reference itself, so OnDestroy must really have cleared the
        // property; a destroyed object that merely equals null would fail.
        Assert.Null(Singleton.Instance);
    }

    public sealed class Holder : Component
    {
        public Transform? wheel;
        public float[] speeds = Array.Empty<float>();
        public int tuning;
        public int tuningSeenInAwake = -1;
        protected override void Awake() => tuningSeenInAwake = tuning;
    }

    /// <summary>The unique-instance pattern the game's services use.</summary>
    public sealed class Singleton : Component
    {
        public static Singleton? Instance { get; private set; }
        /// <summary>
        /// A static constructor runs once per process, so the reset is registered a single time
        /// however many instances are made.
        /// </summary>
        static Singleton() => StaticState.Register(() => Instance = null);

        protected override void Awake()
        {
            // The return keeps a duplicate from falling through and replacing the first instance
            // while it waits to be destroyed.
            if (Instance != null) { Destroy(GameObject); return; }
            Instance = this;
        }

        protected override void OnDestroy()
        {
            // A rejected duplicate gets OnDestroy too; without this check it would clear the
            // surviving instance.
            if (Instance == this) Instance = null;
        }
    }
}
