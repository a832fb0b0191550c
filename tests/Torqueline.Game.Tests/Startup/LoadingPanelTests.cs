/*
 * Takes the menu's loading overlay through one whole cycle in a headless run: start, status,
 * error, OK, then a start that finishes normally. The steps share one panel and build on each
 * other, so their order matters. After each later change, alpha and raycast blocking are read only
 * once half a second of frames has run.
 */
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Startup;

public class LoadingPanelTests : StartupTest
{
    [Fact]
    public void The_menu_overlay_shows_progress_then_an_error_and_its_OK_returns_to_the_main_page()
    {
        Launch(1);
        var panel = LoadingPanel.Instance!;
        int returned = 0;
        panel.returnToMainPage = () => returned++;
        Assert.Equal(0f, panel.panelAlpha!.alpha);
        Assert.False(panel.panelAlpha.blocksRaycasts);

        panel.LoadingStart();
        Assert.Equal((true, "Loading.", false, false, true), (panel.isOpenPanel, panel.loadingText!.text, panel.okButton!.ActiveSelf, panel.connectPanel!.ActiveSelf, panel.loadingAnimation!.ActiveSelf));
        Host.RunFor(0.5f, Frame);
        Assert.Equal(1f, panel.panelAlpha.alpha);
        Assert.True(panel.panelAlpha.blocksRaycasts);

        panel.LoadingStatus("Connecting to server.");
        Assert.Equal("Connecting to server.", panel.loadingText.text);

        panel.LoadingError("Connect to internet !");
        // An error clears isOpenPanel while connectPanel still shows, so a false isOpenPanel does
        // not mean that the overlay is gone.
        Assert.Equal((false, "Connect to internet !", true, true, false), (panel.isOpenPanel, panel.errorText!.text, panel.okButton.ActiveSelf, panel.connectPanel.ActiveSelf, panel.loadingAnimation.ActiveSelf));

        panel.OkButton();
        Host.RunFor(0.5f, Frame);
        Assert.Equal((0f, false, false, 1), (panel.panelAlpha.alpha, panel.okButton.ActiveSelf, panel.panelAlpha.blocksRaycasts, returned));

        panel.LoadingStart("Connecting to loby.");
        panel.LoadingFinish();
        Host.RunFor(0.5f, Frame);
        Assert.Equal((false, false, 0f), (panel.isOpenPanel, panel.connectPanel.ActiveSelf, panel.panelAlpha.alpha));
    }
}
