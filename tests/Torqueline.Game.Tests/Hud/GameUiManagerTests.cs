/*
 * Switches a GameUiManager through its states and checks which panels and widgets show. Each test
 * gets its manager from Hud(), where bare objects stand for the panels and buttons, then calls the
 * manager's methods directly, as a button or another component would. Panels report two things:
 * Active is read straight after some calls, while tests that read opened run the host for a second
 * first so that the change can finish.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class GameUiManagerTests : GameTest
{
    /// <summary>
    /// The CanvasGroup gets its alpha before PanelAlpha is added, so the panel begins as closed
    /// with 0 or open with 1.
    /// </summary>
    static PanelAlpha Fader(string name, float alpha)
    {
        var go = new GameObject(name);
        go.AddComponent<CanvasGroup>().alpha = alpha;
        return go.AddComponent<PanelAlpha>();
    }

    /// <summary>
    /// Fills the manager's fields inside the AddComponent callback, then steps the host once so
    /// that start-up runs on the complete set. No gift panel is set here; the test that needs one
    /// adds it.
    /// </summary>
    GameUiManager Hud()
    {
        var notice = new GameObject("Optimization");
        // The label has to be the notice's first child, because the notice test reads it through
        // GetChild(0).
        notice.CreateChild("Label").AddComponent<Text>();
        var m = new GameObject("Hud").AddComponent<GameUiManager>(h =>
        {
            h.menu = Fader("menu", 0f); h.GUI = Fader("GUI", 1f); h.setting = Fader("setting", 0f);
            h.eventPanel = Fader("event", 0f); h.eventStartPanel = Fader("eventStart", 0f);
            h.modPanelFinish = Fader("finish", 0f); h.advanceUI = Fader("advance", 0f);
            h.chatObj = new GameObject("chat"); h.chatButton = new GameObject("chatButton");
            h.levelTime = new GameObject("levelTime"); h.restartButton = new GameObject("restart");
            h.pushToTalk = new GameObject("talk"); h.miniMap = new GameObject("map"); h.scoreTable = new GameObject("table");
            h.eventTitleText = new GameObject("title").AddComponent<Text>();
            h.eventDisText = new GameObject("text").AddComponent<Text>();
            h.optimization = notice;
            h.menuRestartButton = new GameObject("menuRestart");
            h.connectionFailed = Fader("connectionFailed", 0f);
        });
        Host.Step();
        return m;
    }

    /// <summary>
    /// Packs seven widgets into one string of digits, in the order of the array, so a row can state
    /// them together. "0001000" means that only the restart button is on, and "0000010" only the
    /// mini-map.
    /// </summary>
    static string Visible(GameUiManager h) => string.Concat(
        new[] { h.chatObj, h.chatButton, h.levelTime, h.restartButton, h.pushToTalk, h.miniMap, h.scoreTable }.Select(g => g!.ActiveSelf ? '1' : '0'));

    [Theory]
    [InlineData(Enums.ModType.FreeOffline, "0000010", null)]
    [InlineData(Enums.ModType.FreeOnline, "0000110", false)]
    [InlineData(Enums.ModType.StuntOffline, "0001000", null)]
    [InlineData(Enums.ModType.DriftOffline, "0001000", true)]
    [InlineData(Enums.ModType.RallyOffline, "0001000", true)]
    [InlineData(Enums.ModType.StuntOnline, "1111101", true)]
    [InlineData(Enums.ModType.DriftOnline, "1111101", true)]
    [InlineData(Enums.ModType.RallyOnline, "1111101", true)]
    public void Each_mode_shows_its_widgets(Enums.ModType mode, string shown, bool? eventPanelOpen)
    {
        var h = Hud();
        h.eventPanel!.PanelOpen();               // a running request, so "leave it" is visible as open
        Host.RunFor(1f);
        h.SetEventPanel(mode);
        Assert.Equal(shown, Visible(h));
        // A null row says that the mode leaves the event panel alone. It was opened above, so null
        // is checked as true; false for FreeOnline means the call closed it.
        Assert.Equal(eventPanelOpen ?? true, h.eventPanel.Active);
    }

    /// <summary>
    /// StuntOnline leaves a mixed pattern with just the mini-map off, so a second call that
    /// switched widgets on or off would alter the string.
    /// </summary>
    [Fact]
    public void Other_modes_change_nothing()
    {
        var h = Hud();
        h.SetEventPanel(Enums.ModType.StuntOnline);
        h.SetEventPanel(Enums.ModType.GarageShowroom);
        Assert.Equal("1111101", Visible(h));
    }

    /// <summary>
    /// The row with the map off matters most: closing the menu must restore the remembered state,
    /// and simply switching the map on would fail there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pause_menu_hides_the_map_and_brings_it_back_only_if_it_was_shown(bool mapShown)
    {
        var h = Hud();
        h.modType = Enums.ModType.DriftOffline;
        h.miniMap!.SetActive(mapShown);
        h.MenuOpenButton();
        Host.RunFor(1f);
        Assert.False(h.miniMap.ActiveSelf);
        Assert.True(h.menu!.opened);
        Assert.False(h.GUI!.opened || h.eventPanel!.Active);
        h.MenuClose();
        Host.RunFor(1f);
        Assert.Equal(mapShown, h.miniMap.ActiveSelf);
        Assert.True(h.GUI.opened && h.eventPanel.Active);
        Assert.False(h.menu.opened);
    }

    /// <summary>
    /// The event panel starts closed and modType is set without SetEventPanel, so the result comes
    /// from FlipMenuClose and the mode alone: DriftOnline opens the panel and RallyOffline leaves
    /// it closed.
    /// </summary>
    [Theory]
    [InlineData(Enums.ModType.DriftOnline, true)]
    [InlineData(Enums.ModType.RallyOffline, false)]
    public void Closing_the_menu_by_flipping_reopens_the_event_panel_for_modes_two_to_five(Enums.ModType mode, bool reopened)
    {
        var h = Hud();
        h.modType = mode;
        h.FlipMenuClose();
        Assert.Equal(reopened, h.eventPanel!.Active);
    }

    /// <summary>
    /// The FreeOnline row has no event text of its own, so both labels keep "old", yet the start
    /// point is still stored and the offer still opens.
    /// </summary>
    [Theory]
    [InlineData(Enums.ModType.StuntOnline, "STUNT EVENT", "Would you like to enter in the stunt event ?")]
    [InlineData(Enums.ModType.DriftOffline, "DRIFT EVENT", "Would you like to enter in the drift event ?")]
    [InlineData(Enums.ModType.RallyOnline, "RALLY EVENT", "Would you like to enter in the rally event ?")]
    [InlineData(Enums.ModType.FreeOnline, "old", "old")]
    public void The_event_offer_names_its_event(Enums.ModType mode, string title, string text)
    {
        var h = Hud();
        h.eventTitleText!.text = h.eventDisText!.text = "old";
        var point = new GameObject("Start").AddComponent<ModStartPoint>(p => p.modType = mode);
        h.OpenEventStartPanel(point, mode);
        Assert.Equal((title, text), (h.eventTitleText.text, h.eventDisText.text));
        Assert.Same(point, h.modStartPoint);
        Assert.True(h.eventStartPanel!.Active);
        // Cancelling leaves an InvokeOpen call pending on the start point. The manager still holds
        // that point afterwards, since EventRecive reaches it and switches its object off.
        h.EventCancel();
        Assert.True(point.IsInvoking(nameof(ModStartPoint.InvokeOpen)));
        h.EventRecive();
        Assert.False(point.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_optimisation_notice_says_it_is_done_and_goes_a_second_later()
    {
        var h = Hud();
        Assert.False(h.optimization!.ActiveSelf);
        h.Optimization();
        h.OptimizationInvoke();
        Assert.Equal("Optimization Completed.", h.optimization.Transform.GetChild(0).GameObject.GetComponent<Text>()!.text);
        // The two runs bracket the one-second delay: at 0.9 seconds the notice is still up, at 1.1
        // seconds it is gone.
        Host.RunFor(0.9f);
        Assert.True(h.optimization.ActiveSelf);
        Host.RunFor(0.2f);
        Assert.False(h.optimization.ActiveSelf);
    }

    [Fact]
    public void Results_hide_the_driving_hud_and_next_level_brings_it_back()
    {
        var h = Hud();
        h.ModFinish(true);
        Host.RunFor(1f);
        Assert.True(h.modPanelFinish!.opened);
        Assert.False(h.GUI!.opened || h.restartButton!.ActiveSelf || h.levelTime!.ActiveSelf);
        h.ModNextLevel(true);
        Host.RunFor(1f);
        Assert.False(h.modPanelFinish.opened);
        Assert.True(h.GUI.opened && h.restartButton.ActiveSelf && h.levelTime.ActiveSelf);
        // The same call opens the panel and then closes it, and Active follows without a host
        // step.
        h.AdvanceUIButton();
        Assert.True(h.advanceUI!.Active);
        h.AdvanceUIButton();
        Assert.False(h.advanceUI.Active);
    }

    [Fact]
    public void Only_a_reward_requested_by_this_hud_closes_the_gift_panel()
    {
        var h = Hud();
        h.giftPanel = Fader("gift", 0f);
        h.GiftPanelOpen(new InventoryItem());
        // The ad type is the same in both calls. The second argument decides: a requester other
        // than this manager leaves the gift panel open.
        h.AdManager_onFinishReward(Torqueline.Game.Services.Ads.AdType.Primary, new object());
        Assert.True(h.giftPanel.Active);
        h.AdManager_onFinishReward(Torqueline.Game.Services.Ads.AdType.Primary, h);
        Assert.False(h.giftPanel.Active);
    }

    [Theory]
    [InlineData(Enums.ModType.DriftOffline, true)]
    [InlineData(Enums.ModType.FreeOffline, false)]
    public void The_pause_menus_restart_shows_only_in_events_and_goes_back_to_driving(Enums.ModType mode, bool offered)
    {
        var h = Hud();
        h.SetEventPanel(mode);
        Assert.Equal(offered, h.menuRestartButton!.ActiveSelf);
        h.MenuOpenButton();
        Host.RunFor(1f);
        Assert.True(h.menu!.opened);
        // MenuRestart is called in the free mode too, where its button is hidden, so its return to
        // driving does not depend on the button being offered.
        h.MenuRestart();
        Host.RunFor(1f);
        Assert.False(h.menu.opened);
        Assert.True(h.GUI!.opened);
    }

    [Fact]
    public void A_lost_connection_opens_its_panel_and_takes_the_other_players_cars_away()
    {
        var h = Hud();
        GameObject Car(bool mine)
        {
            var car = new GameObject(mine ? "Mine" : "Theirs");
            // The car stays inactive until both components are on it, so it becomes active with
            // its status and its view already set.
            car.SetActive(false);
            car.AddComponent<Torqueline.Game.Vehicle.NetworkCar>(n => n.carStatus = Enums.CarStatus.Online);
            car.AddComponent<Torqueline.Game.Online.OnlineCar>(o => o.view = new Torqueline.Net.Rooms.NetView(mine ? 1001 : 2001, mine ? 1 : 2, "Online/Car", mine));
            car.SetActive(true);
            return car;
        }
        var mine = Car(true);
        var theirs = Car(false);
        Host.Step();
        h.ConnectionFailed();
        Host.RunFor(1f);
        Assert.True(h.connectionFailed!.opened);
        // Both cars have the Online status, so only the ownership given to the view can decide
        // which one is destroyed.
        Assert.True(theirs.IsDestroyed);
        Assert.False(mine.IsDestroyed);
    }
}
