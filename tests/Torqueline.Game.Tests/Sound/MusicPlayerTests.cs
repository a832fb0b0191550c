/*
 * Checks how MusicPlayer picks, changes, pauses and resumes tracks, and what it plays when it is
 * given none. Player builds a radio with numbered clips, so a test can tell the current track from
 * MusicName. NextMusic and BackMusic are each followed by a host step before the name is read,
 * because the new track starts in a frame.
 */
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Sound;

public class MusicPlayerTests : GameTest
{
    MusicPlayer Player(int tracks)
    {
        var go = new GameObject("Radio");
        // Each clip is ten seconds of silence, longer than any test here runs, so no track ends by
        // itself and every change comes from a call.
        var p = go.AddComponent<MusicPlayer>(mp => mp.musics = Enumerable.Range(0, tracks)
            .Select(i => new AudioClip("Track" + i, new float[AudioService.DefaultSampleRate * 10], AudioService.DefaultSampleRate)).ToList());
        return p;
    }

    [Fact]
    public void Plays_the_first_track_and_advances_when_one_ends()
    {
        var p = Player(3);
        // An index of -1 means nothing has started; the first frame moves it on to Track0.
        Assert.Equal(-1, p.musicIndex);
        Host.Step();
        Assert.Equal("Track0", p.MusicName);
        p.NextMusic();
        Host.Step();
        Assert.Equal("Track1", p.MusicName);
        p.NextMusic(); Host.Step();
        p.NextMusic(); Host.Step();
        Assert.Equal("Track0", p.MusicName); // after the last comes the first
    }

    [Theory]
    // tracks, tracks started before going back, expected track after back
    [InlineData(4, 1, 3)] // on the first: wraps to the last
    [InlineData(4, 2, 0)] // on the second: the first
    [InlineData(4, 4, 2)]
    [InlineData(1, 1, 0)]
    public void Back_plays_the_previous_track_with_wrapping(int tracks, int started, int expected)
    {
        var p = Player(tracks);
        Host.Step();
        // The first step already started Track0, so only started - 1 moves are needed: with 4
        // started the radio is on Track3 and going back gives Track2.
        for (int i = 1; i < started; i++) { p.NextMusic(); Host.Step(); }
        p.BackMusic();
        Host.Step();
        Assert.Equal("Track" + expected, p.MusicName);
    }

    [Fact]
    public void Back_before_anything_played_leaves_the_start_alone()
    {
        var p = Player(3);
        p.BackMusic();
        Assert.Equal(-1, p.musicIndex);
        Host.Step();
        Assert.Equal("Track0", p.MusicName);
    }

    [Fact]
    public void Pause_holds_the_track_and_play_resumes_it()
    {
        var p = Player(3);
        Host.Step();
        Host.RunFor(1f);
        p.PauseMusic();
        // The play position in samples must stand still for the paused second and grow again after
        // PlayMusic.
        int at = p.audioSource!.TimeSamples;
        Host.RunFor(1f);
        Assert.Equal("Track0", p.MusicName);
        Assert.Equal(at, p.audioSource.TimeSamples);
        p.PlayMusic();
        Host.RunFor(0.5f);
        Assert.Equal("Track0", p.MusicName);
        Assert.True(p.audioSource.TimeSamples > at);
        Assert.Equal("Music", p.audioSource.OutputAudioMixerGroup!.Name);
    }

    [Fact]
    public void Without_clips_the_radio_plays_the_synthesised_loops()
    {
        var p = new GameObject("Radio").AddComponent<MusicPlayer>();
        // The tracks are rendered on a worker thread; the radio takes each as it is ready.
        var until = DateTime.UtcNow.AddSeconds(30);
        // Rendering takes real time, not host time, hence the short sleep; the 30 s limit turns a
        // stalled render into a failed assertion instead of an endless loop.
        while (p.musics.Count < MusicLoops.Count && DateTime.UtcNow < until) { Host.Step(); Thread.Sleep(5); }
        Assert.Equal(MusicLoops.Count, p.musics.Count);
        Assert.Equal(MusicLoops.Name(0), p.MusicName);
    }
}
