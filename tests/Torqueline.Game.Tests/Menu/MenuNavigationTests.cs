/*
 * Exercises the menu's navigation: stage pages, offline buttons that store a choice and load a
 * map, the online button with and without a service, the cancel button's countdown and the menu
 * car's automatic revving. Each test builds the few objects it needs, calls the handlers directly
 * and reads the result from panels, the stored profile or the shared input. Countdown, revving and
 * panel changes are checked over simulated time, so the host has to run before the asserts.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Menu;

public sealed class MenuNavigationTests : GameTest
{
    /// <summary>
    /// Empty scenes with indices 0 to 6 cover the scene numbers 2 to 6 that the offline button
    /// cases expect to load.
    /// </summary>
    public MenuNavigationTests() : base(Enumerable.Range(0, 7).Select(i => SceneDefinition.Simple(i, "Scene" + i, _ => { }))) { }

    static PanelAlpha Panel(string name, bool open = false)
    {
        var go = new GameObject(name);
        // The starting state is given through the group's alpha alone, 1 for open and 0 for
        // closed, and is set before PanelAlpha joins the object.
        go.AddComponent<CanvasGroup>().alpha = open ? 1f : 0f;
        return go.AddComponent<PanelAlpha>();
    }

    static PanelAlpha[] Stages(string name, int n) => Enumerable.Range(0, n).Select(i => Panel(name + i, open: true)).ToArray();

    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 5)]
    [InlineData(1, 4, 0)]
    public void A_stage_button_opens_only_its_stage_page_of_that_mode(int index, int driftStages, int rallyStages)
    {
        var ui = new GameObject("UI").AddComponent<MenuUIManager>(u =>
        {
            u.driftModePanel = Panel("DriftMode", open: true);
            u.driftStage = Stages("Drift", driftStages);
            u.rallyStage = Stages("Rally", rallyStages);
        });
        ui.DriftStageButton(index);
        Host.RunFor(1f);

        Assert.False(ui.driftModePanel!.Active);
        // Every stage panel started open. With index 2 of 3, pages 0 and 1 must therefore have
        // been closed and page 2 must be open, while the rally pages stay as they were.
        for (int i = 0; i < driftStages; i++) Assert.Equal(i == index, ui.driftStage[i]!.Active);
        Assert.All(ui.rallyStage, p => Assert.True(p!.Active));
    }

    [Theory]
    [InlineData("FreeModCity", 0, "FreeOffline", 1, null, 2)]
    [InlineData("FreeModTerrain", 0, "FreeOffline", 2, null, 4)]
    [InlineData("FreeModRunway", 0, "FreeOffline", 0, null, 5)]
    [InlineData("FreeDrift", 0, "FreeOffline", null, null, 6)]
    [InlineData("DriftModButton", 3, "DriftOffline", 0, 2, 5)]
    [InlineData("DriftModButton1", 1, "DriftOffline", 1, 0, 2)]
    [InlineData("DriftModButton2", 2, "DriftOffline", 2, 1, 4)]
    [InlineData("RallyModButton", 1, "RallyOffline", 0, 0, 5)]
    [InlineData("RallyModButton1", 4, "RallyOffline", 1, 3, 2)]
    [InlineData("RallyModButton2", 2, "RallyOffline", 2, 1, 4)]
    [InlineData("StuntModButton", 1, "StuntOffline", 0, 0, 3)]
    [InlineData("StuntModButton1", 2, "StuntOffline", 1, 1, 5)]
    [InlineData("StuntModButton2", 5, "StuntOffline", 2, 4, 2)]
    [InlineData("StuntModButton3", 1, "StuntOffline", 3, 0, 4)]
    public void Offline_buttons_store_mode_stage_and_level_and_load_the_map(string button, int index, string mode, int? stage, int? loading, int scene)
    {
        // No case expects 9, so a null in the data means that the button must leave the value
        // alone: FreeDrift keeps both at 9. Level buttons count from 1 and the stored level from
        // 0, so DriftModButton with 3 stores 2.
        Data.Stage = 9;
        Data.GameModeLoading = 9;
        var ui = new GameObject("UI").AddComponent<MenuUIManager>();
        var method = typeof(MenuUIManager).GetMethod(button)!;
        // The handler is found by name, so renaming one breaks its case only at run time. Handlers
        // without a parameter get no arguments, and the case's index is then ignored.
        method.Invoke(ui, method.GetParameters().Length == 1 ? new object[] { index } : null);

        Assert.Equal(mode, Preferences.GetString(ProfileKeys.GameMode, ""));
        Assert.Equal(stage ?? 9, Data.Stage);
        Assert.Equal(loading ?? 9, Data.GameModeLoading);
        // The fallback of -1 differs from every expected number, so a key that was not written
        // fails the check.
        Assert.Equal(scene, Preferences.GetInt(ProfileKeys.SceneIndex, -1));
        Assert.Equal(0, Preferences.GetInt(ProfileKeys.IsOnline, -1));
    }

    [Fact]
    public void Online_without_a_service_says_so_in_the_loading_panel()
    {
        var errorText = new GameObject("Error").AddComponent<Text>();
        new GameObject("Loading").AddComponent<LoadingPanel>(p => { p.errorText = errorText; p.connectPanel = new GameObject("Box"); });
        var ui = new GameObject("UI").AddComponent<MenuUIManager>();
        // ConnectServer has not been assigned in this test so far, which makes this the case
        // without a service.
        ui.OnlineManagerConnectButton();
        Assert.Equal(MenuUIManager.NoConnection, errorText.text);

        int connects = 0;
        MenuUIManager.ConnectServer = () => connects++;
        RewardedAds.IsReady = () => true;
        object? asked = null;
        // Show only records who asked, so the advertisement stays open until Finish is called with
        // that same object. This separates the request from the reward and proves that the
        // connection waits for the latter.
        RewardedAds.Show = o => asked = o;
        ui.OnlineManagerConnectButton();
        Assert.Equal(0, connects); // waits for the advertisement
        RewardedAds.Finish(asked!);
        Assert.Equal(1, connects);
    }

    [Fact]
    public void The_cancel_button_counts_down_once_and_then_opens_at_once()
    {
        var panel = Panel("Popup");
        var button = new GameObject("Cancel").AddComponent<Button>();
        var label = new GameObject("Label").AddComponent<Text>();
        var timer = new GameObject("Timer").AddComponent<CancelButtonTimer>(t => { t.panelAlpha = panel; t.button = button; t.buttonText = label; });
        var seen = new List<string>();
        panel.PanelOpen();
        // 300 steps of 0.02 s make 6 s, enough for the whole countdown. A text is added only when
        // it differs from the last one, which leaves the sequence without repeats.
        for (int i = 0; i < 300; i++)
        {
            Host.Step(0.02f);
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(new[] { "4", "3", "2", "1", "Cancel" }, seen);
        Assert.True(button.interactable);

        panel.PanelClose();
        Host.RunFor(1f);
        // The second opening gets a single frame: the button must be usable by then, with no new
        // countdown from 4.
        panel.PanelOpen();
        Host.Step();
        Assert.True(button.interactable);
        Assert.Equal("Cancel", label.text);
        Assert.True(timer.Timer <= 0);
    }

    [Fact]
    public void Automatic_revving_moves_the_gas_and_stops_cleanly()
    {
        var input = new GameObject("Input").AddComponent<InputApi>();
        var helper = new GameObject("Helper").AddComponent<MenuCarHelper>(h =>
        {
            // Equal minimum and maximum times leave no spread, so the gas phases can be foretold.
            // The checks fall at about 0.3 s (on), 0.8 s (off after 0.5 s) and 2.1 s (on again).
            h.GasMinTime = h.GasMaxTime = 0.5f;
            h.StartMinTime = h.StartMaxTime = 2f;
            h.gasSpeed = 4f;
        });
        helper.SetRevving(true);
        Host.RunFor(0.3f);
        Assert.True(helper.gas);
        Assert.Equal(1f, input.Gas);
        Host.RunFor(0.5f);
        Assert.False(helper.gas);
        Assert.Equal(0f, input.Gas);
        Host.RunFor(1.3f); // the next cycle at 2 s
        Assert.True(helper.gas);

        // Revving is switched off while the gas is on, and the gas must drop without waiting for a
        // step. The 5 s that follow span more than two cycles, so a cycle left pending would show.
        helper.SetRevving(false);
        Assert.False(helper.gas);
        Host.RunFor(5f);
        Assert.False(helper.gas);
    }
}
