/*
 * Checks that GameUiManager brings back only the widgets that were showing before the pause, using
 * one active and one inactive entry in hiddenWhilePaused.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public sealed class PauseOverlayTests : GameTest
{
    [Fact]
    public void Widgets_above_the_pause_menu_hide_while_it_is_open_and_only_those_shown_come_back()
    {
        var ui = new GameObject("HUD").AddComponent<GameUiManager>();
        var back = new GameObject("Back");
        var table = new GameObject("ScoreTable");
        // Off before the pause, so switching on the whole list at close would fail the last
        // assertion.
        table.SetActive(false);
        ui.hiddenWhilePaused.AddRange(new[] { back, table });
        ui.MenuOpenButton();
        Assert.False(back.ActiveSelf);
        ui.MenuClose();
        Assert.True(back.ActiveSelf);
        Assert.False(table.ActiveSelf);
    }
}
