/*
 * Checks that the radio's on-screen controls and its MusicPlayer stay in step. Player makes the
 * radio and Ui makes a canvas with four buttons and a label wired into a MusicPlayerUI, which is
 * never handed the player and has to find it itself. The tests click the buttons, then read both
 * the player's state and what the panel shows.
 */
using System.Numerics;
using Torqueline.Engine.Audio;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Tests.Sound;

public class MusicPlayerUITests : GameTest
{
    MusicPlayer Player(int tracks) =>
        new GameObject("Radio").AddComponent<MusicPlayer>(mp => mp.musics = Enumerable.Range(0, tracks)
            .Select(i => new AudioClip("Track" + i, new float[AudioService.DefaultSampleRate * 10], AudioService.DefaultSampleRate)).ToList());

    /// <summary>
    /// The widgets are made first and assigned in the AddComponent callback, so the component gets
    /// its references as it is added.
    /// </summary>
    static MusicPlayerUI Ui()
    {
        var canvas = UiBuilder.Canvas("Radio UI");
        Button B(string n) => UiBuilder.Button(canvas, n, Vector2.Zero, Vector2.Zero, new Vector2(80, 80));
        var name = UiBuilder.Label(canvas, "", Vector2.Zero, Vector2.Zero, new Vector2(300, 40));
        var (play, pause, back, next) = (B("Play"), B("Pause"), B("Back"), B("Next"));
        return canvas.GameObject.AddComponent<MusicPlayerUI>(u =>
        {
            u.musicName = name; u.playButton = play; u.pauseButton = pause; u.backButton = back; u.nextButton = next;
        });
    }

    /// <summary>
    /// Just one of the two buttons should be active at a time: (false, true) while music plays,
    /// (true, false) while it is paused.
    /// </summary>
    static (bool play, bool pause) Shown(MusicPlayerUI ui) => (ui.playButton!.GameObject.ActiveSelf, ui.pauseButton!.GameObject.ActiveSelf);

    [Fact]
    public void Starts_offering_pause_and_swaps_the_buttons_as_they_are_pressed()
    {
        var player = Player(3);
        var ui = Ui();
        Host.Step();
        Assert.Equal((false, true), Shown(ui));

        // The click acts at once: player, audio source and buttons are checked with no step in
        // between.
        ui.pauseButton!.Click();
        Assert.False(player.play);
        Assert.False(player.audioSource!.IsPlaying);
        Assert.Equal((true, false), Shown(ui));
        Host.Steps(3);
        Assert.Equal("Track0", player.MusicName);   // paused, it does not move on

        ui.playButton!.Click();
        Assert.True(player.play);
        Assert.True(player.audioSource.IsPlaying);
        Assert.Equal((false, true), Shown(ui));
    }

    [Fact]
    public void Shows_the_track_name_as_next_and_back_change_it()
    {
        Player(3);
        var ui = Ui();
        Host.Step();
        Host.Step();
        Assert.Equal("Track0", ui.musicName!.text);

        ui.nextButton!.Click();
        // Two steps leave time for the player to start the track and for the panel to copy its
        // name, whichever updates first.
        Host.Steps(2);
        Assert.Equal("Track1", ui.musicName.text);

        ui.backButton!.Click();
        Host.Steps(2);
        Assert.Equal("Track0", ui.musicName.text);

        // The name is written only when it changes, so a text set in between stays until the next track.
        ui.musicName.text = "other";
        Host.Steps(3);
        Assert.Equal("other", ui.musicName.text);
    }
}
