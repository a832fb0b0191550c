/*
 * Tests how an AudioSource moves through its clip, how loud it is in each ear and how its pitch
 * shifts with motion. Two kinds of check are used: position tests let the Host run frames and then
 * read TimeSamples, while level tests call Mix on the current AudioService and average the
 * samples. Level tests use clips of one constant value, so the mean of a block is that value times
 * the gain. The Host and its World come from the base class, and a source must be playing before
 * frames or mixes can show anything.
 */
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    const int Rate = AudioService.DefaultSampleRate;

    /// <summary>
    /// Sawtooth that climbs from 0 to 0.99 and restarts every 100 samples. The position tests
    /// depend on its length, not on its shape.
    /// </summary>
    static AudioClip Ramp(float seconds) => new("ramp", Enumerable.Range(0, (int)(seconds * Rate)).Select(i => (i % 100) / 100f).ToArray(), Rate);

    /// <summary>
    /// Puts each source on a new GameObject and leaves it stopped, so a test can set pitch,
    /// distance or blend before it calls Play.
    /// </summary>
    AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("src").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_in_frame_time_then_stops_unless_looping()
    {
        var once = Source(Ramp(0.5f));
        var looped = Source(Ramp(0.5f), loop: true);
        once.Play();
        looped.Play();
        Host.RunFor(0.4f);
        Assert.True(once.IsPlaying);
        // The margin of 0.02 s on either side is a little more than one frame at 60 frames a
        // second, since the position moves on in whole frames.
        Assert.InRange(once.TimeSamples, (int)(0.38f * Rate), (int)(0.42f * Rate));
        Host.RunFor(0.2f);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // After 0.6 s in all, a 0.5 s loop is 0.1 s into its second pass, so the position must
        // have wrapped instead of growing to 0.6 s.
        Assert.InRange(looped.TimeSamples, (int)(0.08f * Rate), (int)(0.12f * Rate));
    }

    [Fact]
    public void Pause_holds_the_position_and_play_resumes_from_it()
    {
        var s = Source(Ramp(2f));
        s.Play();
        Host.RunFor(0.5f);
        s.Pause();
        // Read after Pause, so the half second that follows must leave exactly this value in
        // place.
        int at = s.TimeSamples;
        Host.RunFor(0.5f);
        Assert.False(s.IsPlaying);
        Assert.Equal(at, s.TimeSamples);
        s.Play();
        Host.RunFor(0.25f);
        // A quarter second is added to the held position. A restart from zero would land near 0.25
        // s instead of 0.75 s and fail.
        Assert.InRange(s.TimeSamples, at + (int)(0.23f * Rate), at + (int)(0.27f * Rate));
        s.Stop();
        Assert.Equal(0, s.TimeSamples);
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0.5f, 0.5f)]
    public void Pitch_sets_the_playback_rate(float pitch, float expectedRate)
    {
        // Three seconds of clip are enough for the fastest case: at pitch 2 one second uses up two
        // seconds of samples, so the end is not reached.
        var s = Source(Ramp(3f));
        s.Pitch = pitch;
        s.Play();
        Host.RunFor(1f);
        Assert.InRange(s.TimeSamples, expectedRate * Rate * 0.97f, expectedRate * Rate * 1.03f);
    }

    [Fact]
    public void Clip_data_is_read_from_a_position_wrapping_at_the_end()
    {
        var clip = new AudioClip("c", new[] { 0f, 1f, 2f, 3f }, Rate);
        var data = new float[6];
        // Reading six samples from index 2 of a four-sample clip gives 2, 3, then wraps to 0, 1,
        // 2, 3.
        Assert.True(clip.GetData(data, 2));
        Assert.Equal(new[] { 2f, 3f, 0f, 1f, 2f, 3f }, data);
        // An empty clip has nothing to wrap around, so GetData reports false instead of filling
        // the array.
        Assert.False(new AudioClip("e", Array.Empty<float>(), Rate).GetData(data, 0));
    }

    /// <summary>
    /// With a minimum of 2 and a maximum of 100, the logarithmic rows equal 2 / distance, with
    /// distance held between those limits: 2 / 20 = 0.1 and 2 / 100 = 0.02. The linear rows equal
    /// (100 - distance) / 98, so 51 gives 49 / 98 = 0.5. Blend mixes that gain with 1: at 0.5,
    /// halfway between 1 and 0.1 is 0.55.
    /// </summary>
    [Theory]
    // roll-off, distance, spatial blend, expected gain
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 4f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 1f, 0.1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1000f, 1f, 0.02f)] // held at the maximum distance
    [InlineData(AudioRolloffMode.Linear, 2f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 51f, 1f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 200f, 1f, 0f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 20f, 0.5f, 0.55f)]
    public void Distance_gain_follows_the_roll_off_and_the_spatial_blend(AudioRolloffMode mode, float distance, float blend, float expected)
    {
        new GameObject("Camera").AddComponent<AudioListener>();
        var s = Source(new AudioClip("dc", Enumerable.Repeat(0.5f, Rate).ToArray(), Rate), loop: true);
        s.RolloffMode = mode;
        s.MinDistance = 2f;
        s.MaxDistance = 100f;
        s.SpatialBlend = blend;
        s.DopplerLevel = 0f;
        s.Transform.Position = new Vector3(0f, 0f, distance);
        s.Play();
        Host.Step();
        var buf = new float[1024];
        var audio = AudioService.Current;
        // The first block gives the gain time to settle, and the second replaces its samples, so
        // the average is taken at a steady level.
        audio.Mix(buf);
        audio.Mix(buf);
        Assert.Equal(0.5f * expected, buf.Average(), 3);
    }

    /// <summary>
    /// The expected gain of the ear turned away fits 1 - 0.8 * sin(angle from straight ahead). At
    /// 45 degrees that is 1 - 0.8 * 0.707 = 0.434, and at 90 degrees 0.2. Blend moves it back
    /// towards 1, so 0.5 turns 0.2 into 0.6.
    /// </summary>
    [Theory]
    // where the source is from a listener facing +Z (its right is +X), spatial blend, expected left and right gains
    [InlineData(0f, 10f, 1f, 1f, 1f)]     // straight ahead: both ears alike
    [InlineData(10f, 0f, 1f, 0.2f, 1f)]   // to the right: the left ear hears it turned away
    [InlineData(-10f, 0f, 1f, 1f, 0.2f)]
    [InlineData(10f, 10f, 1f, 0.434f, 1f)] // ahead and to the right
    [InlineData(10f, 0f, 0.5f, 0.6f, 1f)]
    [InlineData(10f, 0f, 0f, 1f, 1f)]     // a flat sound is not panned
    public void A_positional_source_is_panned_by_where_it_is_from_the_listener(float x, float z, float blend, float left, float right)
    {
        var listener = new GameObject("Camera").AddComponent<AudioListener>();
        var s = Source(new AudioClip("dc", Enumerable.Repeat(0.5f, Rate).ToArray(), Rate), loop: true);
        s.RolloffMode = AudioRolloffMode.Linear;
        // Sources here are at most about 14 units away, well inside the minimum distance, so
        // roll-off leaves the gain at 1 and panning alone is measured.
        s.MinDistance = 50f;
        s.MaxDistance = 100f;
        s.SpatialBlend = blend;
        s.DopplerLevel = 0f;
        s.Transform.Position = new Vector3(x, 0f, z);
        s.Play();
        Host.Step();
        var lr = new List<float>();
        var audio = AudioService.Current;
        // The captured samples are interleaved, left first. They are copied into a list because
        // the callback is handed a span.
        audio.StereoCapture = b => lr.AddRange(b.ToArray());
        var buf = new float[1024];
        audio.Mix(buf);
        audio.Mix(buf);
        // Skipping 1024 values drops the first 512 left and right pairs, where gains may still be
        // moving. The number skipped must stay even, or the left and right filters would swap.
        float l = lr.Skip(1024).Where((_, i) => i % 2 == 0).Average(), r = lr.Skip(1024).Where((_, i) => i % 2 == 1).Average();
        Assert.Equal(0.5f * left, l, 3);
        Assert.Equal(0.5f * right, r, 3);
        // The mono mix is the average of the two sides.
        Assert.Equal((l + r) / 2, buf.Average(), 3);

        // Turned to face the source, the listener hears it in the middle.
        listener.Transform.LookAt(new Vector3(x, 0f, z));
        Host.Step();
        // Drops what was captured before the turn, which would otherwise pull the two averages
        // apart.
        lr.Clear();
        audio.Mix(buf);
        audio.Mix(buf);
        Assert.Equal(lr.Skip(1024).Where((_, i) => i % 2 == 0).Average(), lr.Skip(1024).Where((_, i) => i % 2 == 1).Average(), 3);
    }

    /// <summary>
    /// 34.3 m/s is a tenth of the 343 m/s speed of sound. A moving source divides by the changed
    /// speed (343 / 308.7 = 1.111), while a moving listener multiplies (377.3 / 343 = 1.1), so the
    /// rows tell the two formulas apart.
    /// </summary>
    [Theory]
    // source speed towards the listener (m/s), listener speed towards the source, expected pitch factor
    [InlineData(34.3f, 0f, 343f / (343f - 34.3f))]
    [InlineData(-34.3f, 0f, 343f / (343f + 34.3f))]
    [InlineData(0f, 34.3f, (343f + 34.3f) / 343f)]
    [InlineData(0f, 0f, 1f)]
    public void Motion_along_the_line_of_sight_shifts_the_pitch(float sourceSpeed, float listenerSpeed, float factor)
    {
        var listener = new GameObject("Camera").AddComponent<AudioListener>();
        var s = Source(Ramp(10f));
        s.SpatialBlend = 1f;
        // In one second either side covers 34.3 m of these 200 m, so they do not pass each other
        // and the sign of the shift holds throughout.
        s.Transform.Position = new Vector3(0f, 0f, 200f);
        s.Play();
        Host.Step();
        const float dt = 1f / 60f;
        int start = s.TimeSamples;
        const int frames = 60;
        for (int f = 0; f < frames; f++)
        {
            // The source lies on +Z, so lowering Z brings it nearer and a negative speed takes it
            // away. The listener closes in by raising its own Z.
            s.Transform.Position -= new Vector3(0f, 0f, sourceSpeed * dt);
            listener.Transform.Position += new Vector3(0f, 0f, listenerSpeed * dt);
            Host.Step(dt);
        }
        // The first frame after motion starts has no velocity yet; allow for it.
        float measured = (s.TimeSamples - start) / (frames * dt * Rate);
        // One unshifted frame in 60 moves a factor of 1.111 by about 0.002, well inside the
        // tolerance of 0.02.
        Assert.InRange(measured, factor - 0.02f, factor + 0.02f);
    }

    [Fact]
    public void One_shots_overlap_and_end_by_themselves()
    {
        var s = new GameObject("s").AddComponent<AudioSource>();
        // A tenth of a second of constant 0.25. The source itself has no Clip, so what sounds
        // comes from the one-shots.
        var clip = new AudioClip("blip", Enumerable.Repeat(0.25f, Rate / 10).ToArray(), Rate);
        s.PlayOneShot(clip);
        s.PlayOneShot(clip);
        var buf = new float[256];
        AudioService.Current.Mix(buf);
        // Two overlapping shots add up to 0.25 + 0.25 = 0.5. The last sample is read, when any
        // rise at the start of the block is over.
        Assert.Equal(0.5f, buf[^1], 3);
        Assert.True(s.IsPlaying);
        Host.RunFor(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_graph_says_once_that_it_is_silent()
    {
        var warnings = new List<string>();
        void Sink(Log.Level level, string message) { if (level == Log.Level.Warning) warnings.Add(message); }
        // The service is removed before the source plays, so the one that answers Current
        // afterwards is set up while the sink is listening.
        World.Services.Remove<AudioService>();
        Log.AddSink(Sink);
        // The sink is taken out even when an assertion fails; otherwise it would go on collecting
        // messages from later tests.
        try
        {
            var s = Source(Ramp(1f), loop: true);
            s.Play();
            Host.Steps(30);
            Assert.False(AudioService.Current.HasDevice);
            // At 60 frames a second 30 steps make half a second, about Rate / 2 samples, so the
            // graph must keep mixing without a device.
            Assert.True(AudioService.Current.MixedSamples > Rate / 3);
        }
        finally { Log.RemoveSink(Sink); }
        // Thirty frames have run by now, so a warning repeated each frame would fail here.
        Assert.Single(warnings, w => w.Contains("silently"));
    }

    [Fact]
    public void A_disabled_source_is_silent_and_resumes_where_it_was()
    {
        var s = Source(Ramp(3f));
        s.Play();
        Host.RunFor(0.5f);
        s.GameObject.SetActive(false);
        int at = s.TimeSamples;
        Host.RunFor(0.5f);
        Assert.Equal(at, s.TimeSamples);
        s.GameObject.SetActive(true);
        // No second Play is called: the source still counts as playing once its object is active
        // again.
        Assert.True(s.IsPlaying);
        Host.RunFor(0.2f);
        Assert.True(s.TimeSamples > at);
    }
}
