/*
 * Checks in the real map scene that MapHud.Leave only asks, and that the answer decides. Cancel
 * closes the question and keeps the scene; Confirm loads the menu.
 */
using Torqueline.Content.Scenes.Map;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Hud;

public sealed class LeaveEventTests() : MapSceneTest(Enums.ModType.DriftOffline, firstLevel: true)
{
    [Fact]
    public void Leaving_an_event_for_the_menu_asks_first_and_goes_only_on_confirm()
    {
        LoadUntilCar(5);
        var ui = GameUiManager.Instance!;
        var info = InfoPanels.Instance!;
        string map = SceneManager.GetActiveScene().Name;

        MapHud.Leave(ui, info);
        host.RunFor(1f, Frame);
        Assert.True(info.confirmCancelPanel!.opened);
        info.CancelButton();
        host.RunFor(1f, Frame);
        Assert.False(info.confirmCancelPanel.opened);
        Assert.Equal(map, SceneManager.GetActiveScene().Name);

        MapHud.Leave(ui, info);
        host.RunFor(1f, Frame);
        info.ConfirmButton();
        // Loading takes an unknown number of frames, so the wait is capped at 20 s of game time,
        // turned into steps by dividing by Frame.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().Name == "MainManu", (int)(20 / Frame), Frame), "still in " + SceneManager.GetActiveScene().Name);
    }
}
