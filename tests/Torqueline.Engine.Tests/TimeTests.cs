/*
 * Tests how frame time becomes physics steps, scaled and unscaled time, and the date given by a
 * manual clock. The time tests feed Host.Step frames of chosen length and watch components count
 * or record their callbacks. Recorder notes the delta time seen in each callback, which shows both
 * its value and the order of the calls.
 */
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests;

public class TimeTests : EngineTest
{
    [Theory]
    [InlineData(0.01f, new[] { 0, 1, 0, 1 })]     // short frames: a step every other frame
    [InlineData(0.02f, new[] { 1, 1, 1, 1 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3 })]     // leftover carries over
    [InlineData(5f, new[] { 16, 16, 16, 16 })]    // a stall is capped, the rest dropped
    public void Physics_steps_follow_the_accumulated_frame_time(float frame, int[] expectedSteps)
    {
        var p = new GameObject("x").AddComponent<Probe>();
        // A frame of zero length starts the probe without adding time that would shift the counts
        // below.
        Host.Step(0f); // start the component
        var seen = new List<int>();
        foreach (var _ in expectedSteps)
        {
            int before = p.fixedUpdates;
            Host.Step(frame);
            seen.Add(p.fixedUpdates - before);
            Assert.Equal(seen[^1], World.Time.StepsThisFrame);
            Assert.InRange(World.Time.FixedInterpolation, 0f, 1f);
        }
        Assert.Equal(expectedSteps, seen);
    }

    [Fact]
    public void Delta_time_is_the_step_inside_fixed_updates_and_scaled_in_updates()
    {
        var seen = new List<(bool fixedStep, float dt)>();
        var go = new GameObject("x");
        go.AddComponent<Recorder>(r => r.seen = seen);
        World.Time.TimeScale = 0.5f;
        // At half scale the 0.08 s frame counts as 0.04 s, enough for two steps of 0.02 s. Update
        // comes after them, so its entry is the last and carries the whole 0.04.
        Host.Step(0.08f);
        Assert.Contains((true, 0.02f), seen);
        Assert.Equal((false, 0.04f), seen[^1]);
        Assert.Equal(2, seen.Count(s => s.fixedStep));
        Assert.Equal(0.08f, World.Time.UnscaledElapsed, 5);
        Assert.Equal(0.04f, World.Time.Elapsed, 5);
    }

    [Fact]
    public void The_manual_clock_moves_only_when_told()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 23, 59, 0));
        Clock.Current = clock;
        Assert.Equal(new DateTime(2026, 3, 1), Clock.Today);
        // Two minutes past 23:59 crosses midnight, so Today must follow the manual clock and not
        // the system date.
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(new DateTime(2026, 3, 2), Clock.Today);
    }

    /// <summary>
    /// Reads the same Time.DeltaTime in both callbacks, so a difference in the records comes from
    /// the engine switching its value between phases.
    /// </summary>
    public sealed class Recorder : Component
    {
        public List<(bool, float)> seen = new();
        protected override void FixedUpdate() => seen.Add((true, Time.DeltaTime));
        protected override void Update() => seen.Add((false, Time.DeltaTime));
    }
}
