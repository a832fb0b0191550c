/*
 * Drives small HUD and menu components one at a time on bare objects: the experience bar, the
 * tutorial, the page flipper, the developer keys and the time freezer. A test fills the
 * component's fields in the AddComponent callback, then calls a handler or feeds an input frame,
 * and lets Host advance game time. Results are read from the component itself or from the shared
 * Preferences, Data and Time state.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;

namespace Torqueline.Game.Tests.Hud;

public class HudPiecesTests : GameTest
{
    LevelUpBar Bar()
    {
        // The table holds the one key that Fill gives the experience label, so the label can
        // resolve to "Experience" in English.
        var table = new LocalizationData { locaDatas = { new LocaData { Key = "Experience", En = "Experience" } } };
        new GameObject("loc").AddComponent<LocalizationManager>(m => { m.localizationData = table; m.currentLanguage = Enums.Language.En; });
        return new GameObject("LevelUpBar").AddComponent<LevelUpBar>(b => Fill(b));
    }

    static void Fill(LevelUpBar b)
    {
        b.levelUpAnim = new GameObject("Anim").AddComponent<Animator>();
        b.currentExpText = LocalizationText.Attach(new GameObject("Exp").AddComponent<Text>(), "Experience", Enums.LocalizationType.Dynamic);
        b.currentLevelText = new GameObject("Level").AddComponent<Text>();
        b.fillBar = new GameObject("Fill").AddComponent<Image>();
        // The popup timings in the tests below are counted against these two seconds.
        b.levelUpPopUpTimer = 2f;
    }

    /// <summary>
    /// 12,345,678 is cut to whole thousands, not rounded, which would give 12346K. Exactly
    /// 10,000,000 is still written in full, so shortening begins above that value.
    /// </summary>
    [Theory]
    [InlineData(12_345_678, "Experience: 12345K")]
    [InlineData(10_000_000, "Experience: 10000000")]
    [InlineData(999, "Experience: 999")]
    public void The_bar_shows_the_experience_and_slides_its_fill_up(int experience, string shown)
    {
        // The label's number comes from this stored total; the two arguments of Data_onExpAdd only
        // steer the fill.
        Preferences.SetInt("Experience", experience);
        var b = Bar();
        // The second argument is the percentage the fill starts from and the first the one it
        // slides to: 0.3 at once, then up to 0.4.
        b.Data_onExpAdd(40f, 30f);
        Assert.Equal(shown, b.currentExpText!.textRef!.text);
        Assert.Equal(0.3f, b.fillBar!.fillAmount, 4);
        Assert.True(b.levelUpAnim!.GetBool("LevelUpBar"));
        Host.RunFor(0.5f);                     // at most 0.1 per second
        Assert.Equal(0.35f, b.fillBar.fillAmount, 2);
        // 1.05 s at 0.1 per second would reach 0.405, so this also proves that the slide stops on
        // its target.
        Host.RunFor(0.55f);
        Assert.Equal(0.4f, b.fillBar.fillAmount, 4);
        Assert.False(b.animStart);
        // The slide ends after about 1 s and the 2 s timer runs from there: the bar is still out
        // at 2.95 s and gone at 3.15 s.
        Host.RunFor(1.9f);
        Assert.True(b.levelUpAnim.GetBool("LevelUpBar"));
        Host.RunFor(0.2f);
        Assert.False(b.levelUpAnim.GetBool("LevelUpBar"));
    }

    [Fact]
    public void After_a_level_up_the_lower_status_stops_the_bar_near_its_old_fill()
    {
        var b = Bar();
        // The target of 10 lies below the start of 90, so the first step already ends the slide.
        // The fill stays near 0.9 and does not drop to 0.1.
        b.Data_onExpAdd(10f, 90f);
        Host.Step();
        Assert.False(b.animStart);
        Assert.InRange(b.fillBar!.fillAmount, 0.89f, 0.9f);
    }

    [Fact]
    public void Two_level_ups_play_the_popup_twice_ending_with_the_higher_level()
    {
        var b = Bar();
        Host.Step();
        Data.Level = 4;
        Host.RunFor(1.5f);
        // The second level comes at 1.5 s, while the first popup is still playing, and restarts
        // its timer. The popup therefore ends near 3.5 s instead of 2 s: on at 3.0 s, off at 3.6
        // s.
        Data.Level = 5;
        Assert.Equal("5", b.currentLevelText!.text);
        Host.RunFor(1.5f);                     // the first popup's timer would have ended it by now
        Assert.True(b.isLevelUpPopUpPlaying && b.levelUpAnim!.GetBool("LevelUp"));
        Host.RunFor(0.6f);
        Assert.False(b.isLevelUpPopUpPlaying || b.levelUpAnim!.GetBool("LevelUp"));
    }

    [Fact]
    public void The_tutorial_advances_only_from_the_current_step_and_holds_the_last_panel_back()
    {
        // The panels start inactive, so an active one can only have been opened by the tutorial.
        var panels = Enumerable.Range(0, 3).Select(k => { var g = new GameObject("P" + k); g.SetActive(false); return g; }).ToArray();
        var t = new GameObject("Tutorial").AddComponent<Tutorial>(c => c.panels = panels);
        t.TutorialStart();
        Assert.True(panels[0].ActiveSelf);
        // Confirming panel 1 while step 0 is showing is ignored; only the index of the current
        // step moves the tutorial on.
        t.PanelOk(1);
        Assert.Equal(0, t.step);
        t.PanelOk(0);
        Assert.Equal((false, true), (panels[0].ActiveSelf, panels[1].ActiveSelf));
        t.PanelOk(1);
        Assert.False(panels[1].ActiveSelf);
        // The last panel opens between 59 and 60.5 s after the second is dismissed. Steps of 0.1 s
        // keep this long wait cheap.
        Host.RunFor(59f, 0.1f);
        Assert.False(panels[2].ActiveSelf);
        Host.RunFor(1.5f, 0.1f);
        Assert.True(panels[2].ActiveSelf);

        // Going through the panels does not set FirstOpen; the ready-car handler does.
        Assert.Equal(0, Preferences.GetInt("FirstOpen", 0));
        t.SceneCarLoader_onReadyCar(new GameObject("Car"));
        Assert.Equal(1, Preferences.GetInt("FirstOpen", 0));
    }

    [Fact]
    public void The_first_drives_tutorial_starts_with_the_car_once_per_profile()
    {
        GameObject[] Panels() => Enumerable.Range(0, 2).Select(k => { var g = new GameObject("P" + k); g.SetActive(false); return g; }).ToArray();
        var first = Panels();
        new GameObject("Tutorial").AddComponent<Tutorial>(c => { c.panels = first; c.firstDrive = true; }).SceneCarLoader_onReadyCar(new GameObject("Car"));
        Assert.True(first[0].ActiveSelf);
        Assert.Equal(1, Preferences.GetInt(Tutorial.SeenKey, 0));

        // A fresh component with fresh panels stays closed, because the first run left SeenKey in
        // Preferences and not in the component.
        var again = Panels();
        new GameObject("Tutorial").AddComponent<Tutorial>(c => { c.panels = again; c.firstDrive = true; }).SceneCarLoader_onReadyCar(new GameObject("Car"));
        Assert.False(again[0].ActiveSelf);
    }

    [Fact]
    public void The_page_flipper_stops_at_both_ends_and_shows_one_page()
    {
        var pages = Enumerable.Range(0, 3).Select(k => new GameObject("V" + k)).ToArray();
        var v = new GameObject("Flip").AddComponent<NextView>(c => c.list = pages);
        // Previous at index 0 stays at 0, and three Next calls from there stop at 2, the last of
        // three pages, without wrapping.
        v.Previous();
        Assert.Equal(0, v.currentIndex);
        v.Next(); v.Next(); v.Next();
        Assert.Equal(2, v.currentIndex);
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));
        v.Previous();
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf));
    }

    [Theory]
    [InlineData(Key.G, true, 1000, 0, 0)]
    [InlineData(Key.M, true, 0, 10000, 0)]
    [InlineData(Key.L, true, 0, 0, 1)]
    [InlineData(Key.G, false, 0, 0, 0)]
    [InlineData(Key.L, false, 0, 0, 0)]
    public void Developer_keys_with_ctrl_add_gold_money_and_a_level_and_the_letter_alone_adds_nothing(Key key, bool ctrl, int gold, int money, int levels)
    {
        new GameObject("Dev").AddComponent<Torqueline.Game.Modes.GameTest>();
        // Starting values are taken first because the expected numbers are gains, not totals.
        var (g, m, l) = (Data.Gold, Data.Money, Data.Level);
        var frame = new InputFrame();
        if (ctrl) frame.Keys.Add(Key.LeftControl);
        frame.Keys.Add(key);
        InputState.Current.BeginFrame(frame);
        Host.Step();
        InputState.Current.BeginFrame(frame);  // held: no second press
        Host.Step();
        Assert.Equal((g + gold, m + money, l + levels), (Data.Gold, Data.Money, Data.Level));
    }

    [Fact]
    public void Ctrl_P_stops_game_time_and_ctrl_O_lets_it_run()
    {
        new GameObject("Freezer").AddComponent<GameFreezer>();
        // P without Ctrl must leave time running.
        var frame = new InputFrame();
        frame.Keys.Add(Key.P);
        InputState.Current.BeginFrame(frame);
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
        // The empty frame releases P. Without it, P would count as held in the next frame and
        // Ctrl+P would not register as a new press.
        frame.Keys.Clear();
        InputState.Current.BeginFrame(frame);
        frame.Keys.Add(Key.RightControl);
        frame.Keys.Add(Key.P);
        InputState.Current.BeginFrame(frame);
        Host.Step();
        Assert.Equal(0f, Time.TimeScale);
        // Ctrl stays down from the frame before, so only O is newly pressed.
        frame.Keys.Remove(Key.P);
        frame.Keys.Add(Key.O);
        InputState.Current.BeginFrame(frame);
        Host.Step();
        Assert.Equal(1f, Time.TimeScale);
    }
}
