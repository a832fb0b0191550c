/*
 * Checks the ready-made clips from SoundBank and MusicLoops by measuring their samples, with no
 * world or mixer involved. AllClips gathers the clips under their names and notes which ones are
 * meant to loop. Clips hands those names to the theory, which looks each clip up again and tests
 * length, loudness, range and, for loops, the join.
 */
using Torqueline.Engine.Audio;

namespace Torqueline.Engine.Tests.Audio;

public class ClipTests
{
    /// <summary>
    /// Passes names instead of clips, so each case shows up under a readable name and fetches its
    /// clip itself.
    /// </summary>
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var n in AllClips().Keys) d.Add(n);
        return d;
    }

    /// <summary>
    /// Keyed by clip name, so two clips with the same name would leave just the later one to be
    /// tested. A kind added to one of the enums is picked up without a change here.
    /// </summary>
    static Dictionary<string, (AudioClip clip, bool loops)> AllClips()
    {
        var all = new Dictionary<string, (AudioClip, bool)>();
        for (int i = 0; i < SoundBank.HornCount; i++) { var c = SoundBank.Horn(i); all[c.Name] = (c, true); }
        foreach (var k in Enum.GetValues<ExhaustPopKind>())
            foreach (var off in new[] { false, true }) { var c = SoundBank.ExhaustPops(k, off); all[c.Name] = (c, true); }
        foreach (var s in Enum.GetValues<SurfaceSound>())
        {
            var skid = SoundBank.Skid(s); all[skid.Name] = (skid, true);
            var roll = SoundBank.Rolling(s); all[roll.Name] = (roll, true);
        }
        // Gear shifts are the one group marked as not looping, so they are excused from the seam
        // check.
        foreach (var g in Enum.GetValues<GearShiftKind>()) { var c = SoundBank.GearShift(g); all[c.Name] = (c, false); }
        for (int i = 0; i < MusicLoops.Count; i++) { var c = MusicLoops.Get(i); all[c.Name] = (c, true); }
        return all;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_unclipped_and_loops_join_without_a_click(string name)
    {
        var (clip, loops) = AllClips()[name];
        var x = clip.Data;
        Assert.True(clip.Length is > 0.2f and < 30f, $"{name}: {clip.Length} s");
        Assert.True(Signal.Rms(x) > 0.01, $"{name} is near silent: {Signal.Rms(x)}");
        foreach (var v in x) Assert.InRange(v, -1f, 1f);
        if (!loops) return;
        // The jump from the last sample back to the first is no bigger than the clip's usual steps.
        double step = 0;
        // The largest step inside the clip sets the limit for the seam: if it is 0.05, a jump of
        // up to 0.0505 from end to start passes.
        for (int i = 1; i < x.Length; i++) step = Math.Max(step, Math.Abs(x[i] - x[i - 1]));
        double seam = Math.Abs(x[0] - x[^1]);
        Assert.True(seam <= step * 1.01, $"{name}: seam {seam}, largest step {step}");
    }

    [Fact]
    public void Horns_differ_in_pitch_and_wrap_their_index()
    {
        const int rate = SoundBank.Rate;
        var pitches = Enumerable.Range(0, SoundBank.HornCount).Select(i => Signal.Fundamental(SoundBank.Horn(i).Data[..8192], rate, 40, 1000)).ToArray();
        // Compares the estimates for exact equality, so it shows that the pitches are not
        // identical, not how far apart they are.
        Assert.Equal(pitches.Length, pitches.Distinct().Count());
        // Index HornCount wraps to 0 and -1 to the last horn. Assert.Same also requires that
        // repeated calls return the same clip object.
        Assert.Same(SoundBank.Horn(0), SoundBank.Horn(SoundBank.HornCount));
        Assert.Same(SoundBank.Horn(SoundBank.HornCount - 1), SoundBank.Horn(-1));
    }
}
