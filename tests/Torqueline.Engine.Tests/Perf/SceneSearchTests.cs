/*
 * Checks the world's bookkeeping: the order in which searches visit objects, the version number
 * that tracks what is drawn, and the frame profiler's summary. Each test builds a small scene,
 * changes it in a fixed sequence and reads the world's answer after each change. The later steps
 * build on the state left by the earlier ones, so they cannot be reordered freely.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.Perf;

public class SceneSearchTests : EngineTest
{
    [Fact]
    public void Searches_walk_depth_first_over_the_active_then_the_persistent_scene_and_skip_inactive_branches()
    {
        var a = new GameObject("a");
        var a1 = a.CreateChild("a1", default);
        a1.CreateChild("a1x", default);
        var hidden = a.CreateChild("hidden", default);
        hidden.CreateChild("under_hidden", default);
        hidden.SetActive(false);
        a.CreateChild("a2", default);
        var kept = new GameObject("kept");
        // Created before "b" but expected after it, because this moves the object to the
        // persistent scene, which is searched last.
        EngineObject.DontDestroyOnLoad(kept);
        new GameObject("b");
        foreach (var go in new[] { "a", "a1", "a1x", "a2", "b", "kept" }) World.FindByName(go)!.AddComponent<Probe>().label = go;

        Assert.Equal(new[] { "a", "a1", "a1x", "a2", "b", "kept" }, World.FindObjectsOfType<Probe>().Select(p => p.label));
        Assert.Equal("a", World.FindObjectOfType<Probe>()!.label);
        // This object's own flag is still on; its inactive parent hides it.
        Assert.Null(World.FindByName("under_hidden"));
        World.FindByName("a1")!.GetComponent<Probe>()!.Enabled = false;
        // Disabling a component removes that component alone from the results, so a1x below it is
        // still found.
        Assert.Equal(new[] { "a", "a1x", "a2", "b", "kept" }, World.FindObjectsOfType<Probe>().Select(p => p.label));
    }

    [Fact]
    public void The_draw_set_version_moves_only_when_a_canvas_overlay_or_post_volume_comes_or_goes()
    {
        var ui = new GameObject("ui");
        int v = World.DrawSetVersion;
        new GameObject("other").AddComponent<Probe>();
        Assert.Equal(v, World.DrawSetVersion);

        // Each action needs the state before it: the canvas must exist to be disabled, and be
        // disabled for enabling to count as a change.
        var steps = new (string what, Action act)[]
        {
            ("canvas added", () => ui.AddComponent<Canvas>()),
            ("canvas disabled", () => ui.GetComponent<Canvas>()!.Enabled = false),
            ("canvas enabled", () => ui.GetComponent<Canvas>()!.Enabled = true),
            ("parent deactivated", () => ui.SetActive(false)),
            ("parent activated", () => ui.SetActive(true)),
            ("volume added", () => ui.AddComponent<PostProcessVolume>()),
            ("destroyed", () => { EngineObject.Destroy(ui); Host.Step(0.02f); }),
        };
        foreach (var (what, act) in steps)
        {
            act();
            Assert.True(World.DrawSetVersion != v, what);
            // Read afresh each time, since an action may move the version by more than one.
            v = World.DrawSetVersion;
        }
    }

    [Fact]
    public void The_profiler_times_phases_and_component_types_and_sums_fixed_steps_and_counts()
    {
        World.Profiler = new FrameProfiler(interval: 2);
        new GameObject("p").AddComponent<Probe>();
        Host.Step(0.05f);
        World.Profiler.AddCount("draw calls", 10);
        World.Profiler.EndFrame(World.Time.StepsThisFrame);
        // With an interval of 2, the first EndFrame gives no summary; the second averages both
        // frames, (10 + 20) / 2 = 15 draw calls.
        Assert.Null(World.Profiler.LastSummary);
        Host.Step(0.05f);
        World.Profiler.AddCount("draw calls", 20);
        World.Profiler.EndFrame(World.Time.StepsThisFrame);
        var s = World.Profiler.LastSummary!;
        Assert.Matches(@"draw calls\s+15 per frame", s);
        // The runs of spaces are matched literally, so a change to the summary's column widths
        // breaks these checks.
        foreach (var part in new[] { "fixed steps", "updates", "late updates", "update      Probe", "fixed       Probe", "late        Probe" })
            Assert.Contains(part, s);
        Assert.Matches(@"fixed steps per frame [1-9]", s);
    }
}
