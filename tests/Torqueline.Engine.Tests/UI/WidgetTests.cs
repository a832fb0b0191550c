/*
 * Checks how buttons, sliders, toggles, selectors, drop-downs and the animator react to pointer,
 * keys and time. Tests build widgets on one shared canvas, feed them input through UiFixture, and
 * compare the events raised, which button tests collect as strings in log. Where a widget acts on
 * its own over time, Host is stepped instead. Shortcut tests depend on the order in which widgets
 * are built, because a later sibling is drawn in front.
 */
using System.Numerics;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Engine.Tests.UI;

public class WidgetTests : EngineTest
{
    readonly UiFixture ui;
    readonly Canvas canvas;
    readonly List<string> log = new();

    public WidgetTests()
    {
        ui = new UiFixture();
        canvas = UiBuilder.Canvas("c");
    }

    /// <summary>
    /// Covers 100..300 by 100..180, so the tests use 150, 120 as a point inside. The log keeps the
    /// order of events across all four listeners.
    /// </summary>
    Button MakeButton()
    {
        var b = UiBuilder.Button(canvas, "OK", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80));
        b.onPointerDown.AddListener(() => log.Add("down"));
        b.onPointerUp.AddListener(() => log.Add("up"));
        b.onClick.AddListener(() => log.Add("click"));
        b.onDrag.AddListener(d => log.Add($"drag {d.X}"));
        return b;
    }

    [Fact]
    public void A_press_and_release_over_the_button_clicks_once_and_a_drag_reports_movement()
    {
        var b = MakeButton();
        ui.Move(150, 120);
        Assert.True(b.IsHovered);
        ui.Down();
        Assert.True(b.IsPressed);
        ui.Move(160, 120);
        ui.Up();
        // The drag is the movement since the last frame, 160 - 150, and the release is reported
        // before the click.
        Assert.Equal(new[] { "down", "drag 10", "up", "click" }, log);
        Assert.False(b.IsPressed);
        ui.Move(10, 10);
        Assert.False(b.IsHovered);
    }

    [Fact]
    public void Releasing_elsewhere_or_pressing_elsewhere_does_not_click()
    {
        MakeButton();
        // The button that took the press also gets the release, wherever the pointer is by then.
        // Only the first and last entries are compared, which leaves room for drags in between.
        ui.Move(150, 120); ui.Down(); ui.Move(900, 900); ui.Up();
        Assert.Equal("down", log[0]);
        Assert.Equal("up", log[^1]);
        Assert.DoesNotContain("click", log);

        log.Clear();
        // The press began on empty canvas, so the button hears nothing, not even the release over
        // it.
        ui.Move(900, 900); ui.Down(); ui.Move(150, 120); ui.Up();
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Non_interactable_buttons_and_groups_ignore_the_pointer(bool buttonInteractable, bool groupInteractable)
    {
        var b = MakeButton();
        b.interactable = buttonInteractable;
        canvas.GameObject.AddComponent<CanvasGroup>(); // groups on the canvas object itself do not count
        var group = b.GameObject.AddComponent<CanvasGroup>();
        group.interactable = groupInteractable;
        ui.Click(150, 120);
        // A click made from code obeys the same flags as the pointer.
        b.Click();
        Assert.Empty(log);
        Assert.True(ui.Ui.IsPointerOverUI(new Vector2(150, 120))); // still blocks what is behind
    }

    [Fact]
    public void One_press_of_a_shortcut_does_not_also_click_the_button_its_click_brings_up()
    {
        // A pause button and the menu's Continue share Escape; the menu starts hidden.
        var menu = UiBuilder.Node(canvas, "Menu", Vector2.Zero, Vector2.Zero, new Vector2(400, 400));
        var group = menu.AddComponent<CanvasGroup>();
        // A button in a group with zero alpha does not take its shortcut, so at first only the
        // pause button answers Escape.
        group.alpha = 0f;
        var resume = UiBuilder.Button(menu.GetComponent<RectTransform>()!, "Continue", Vector2.Zero, new Vector2(0, 0), new Vector2(200, 80));
        resume.shortcut = Key.Escape;
        resume.onClick.AddListener(() => { log.Add("continue"); group.alpha = 0f; });
        var pause = MakeButton();
        pause.shortcut = Key.Escape;
        // As on the HUD, the pause button fades out with the driving controls while the menu shows.
        var hud = pause.GameObject.AddComponent<CanvasGroup>();
        // Visibility changes in the middle of handling the key. If the search for a button went on
        // after this click, it would find Continue newly visible and close the menu in the same
        // press.
        pause.onClick.AddListener(() => { group.alpha = 1f; hud.alpha = 0f; });
        resume.onClick.AddListener(() => hud.alpha = 1f);
        ui.Press(Key.Escape);
        Assert.Equal(new[] { "click" }, log);
        Assert.Equal(1f, group.alpha);
        ui.Press(Key.Escape);
        Assert.Contains("continue", log);
        // Continue has just made the pause button visible again. Had the same press reached it
        // too, the menu's alpha would be back at 1.
        Assert.Equal(0f, group.alpha);
    }

    [Theory]
    [InlineData(true, 30)]   // an advert's own canvas over the page, made before or after it
    [InlineData(false, 30)]
    [InlineData(false, 0)]   // a dialog on the page's canvas, after the page's widgets
    public void Of_two_shown_buttons_on_one_key_the_one_drawn_on_top_takes_it(bool overlayFirst, int overlayOrder)
    {
        // Order 0 stands for the page's own canvas, where only sibling order separates the two
        // buttons; otherwise the overlay gets a canvas that sorts higher.
        Canvas Layer() => overlayOrder == 0 ? canvas : UiBuilder.Canvas("Advert", overlayOrder);
        Button Close(Canvas parent)
        {
            var close = UiBuilder.Button(parent, "✕", Vector2.Zero, new Vector2(900, 0), new Vector2(80, 80), () => log.Add("close"));
            close.shortcut = Key.Escape;
            return close;
        }
        // Built first, the overlay can win only through its canvas order, not through being newer.
        if (overlayFirst) Close(Layer());
        var back = UiBuilder.Button(canvas, "Back", Vector2.Zero, Vector2.Zero, new Vector2(200, 80), () => log.Add("back"));
        back.shortcut = Key.Escape;
        if (!overlayFirst) Close(Layer());
        ui.Press(Key.Escape);
        Assert.Equal(new[] { "close" }, log);
    }

    [Fact]
    public void A_shortcut_key_clicks_a_visible_button_but_not_while_typing_or_hidden()
    {
        var b = MakeButton();
        b.shortcut = Key.Return;
        ui.Press(Key.Return);
        // Only "click" is logged: a shortcut raises no pointer down or up.
        Assert.Equal(new[] { "click" }, log);

        UiBuilder.Widget<InputField>(canvas, "f", Vector2.Zero, new Vector2(0, 600), new Vector2(300, 60));
        ui.Click(100, 630);
        ui.Press(Key.Return); // submits the field instead
        Assert.Single(log);

        // Return has already ended editing in the field, so it is the zero alpha that stops the
        // shortcut now.
        b.GameObject.AddComponent<CanvasGroup>().alpha = 0f;
        ui.Press(Key.Return);
        Assert.Single(log);
    }

    [Fact]
    public void A_key_two_visible_buttons_share_clicks_only_the_frontmost()
    {
        // A bar that stays over every page, then a page drawn after it, both on L.
        var bar = UiBuilder.Button(canvas, "Store", Vector2.Zero, new Vector2(0, 900), new Vector2(200, 80), () => log.Add("store"));
        bar.shortcut = Key.L;
        // The page ends at 800 and the bar starts at 900. They do not overlap, so drawing order
        // alone settles who gets the key.
        var page = UiBuilder.Node(canvas, "Page", Vector2.Zero, Vector2.Zero, new Vector2(800, 800));
        UiBuilder.Button(page.GetComponent<RectTransform>()!, "Layouts", Vector2.Zero, new Vector2(0, 0), new Vector2(200, 80), () => log.Add("layouts")).shortcut = Key.L;
        ui.Press(Key.L);
        Assert.Equal(new[] { "layouts" }, log);

        // Across canvases their sorting decides, not which was built last; with the page hidden the bar has the key again.
        var under = UiBuilder.Canvas("under", -5);
        // Built last but on a canvas sorted at -5, so it must lose to the bar once the page is
        // hidden.
        UiBuilder.Button(under, "Behind", Vector2.Zero, new Vector2(0, 0), new Vector2(200, 80), () => log.Add("behind")).shortcut = Key.L;
        page.AddComponent<CanvasGroup>().alpha = 0f;
        ui.Press(Key.L);
        Assert.Equal(new[] { "layouts", "store" }, log);
    }

    [Fact]
    public void Sliders_clamp_round_and_follow_the_pointer()
    {
        var s = UiBuilder.Widget<Slider>(canvas, "s", Vector2.Zero, new Vector2(0, 0), new Vector2(1040, 40));
        s.minValue = 10; s.maxValue = 20;
        var changes = new List<float>();
        s.onValueChanged.AddListener(changes.Add);
        s.value = 25;
        Assert.Equal(20f, s.value);
        s.value = 20;
        // Setting the value it already has raises no event, so only the clamped change from 25 to
        // 20 was counted.
        Assert.Single(changes);
        s.SetValueWithoutNotify(12);
        Assert.Single(changes);

        // The usable track runs from half the height in from each end: 20..1020.
        ui.Move(520, 20); ui.Down();
        // (520 - 20) / 1000 = 0.5 of the way from 10 to 20.
        Assert.Equal(15f, s.value, 3);
        // The press began on the slider, so it keeps following the pointer outside its bounds and
        // clamps at the minimum.
        ui.Move(-50, 20);
        Assert.Equal(10f, s.value, 3);
        ui.Move(270, 20); ui.Up();
        // (270 - 20) / 1000 = 0.25, which gives 10 + 2.5.
        Assert.Equal(12.5f, s.value, 3);
        s.wholeNumbers = true;
        s.value = 13.6f;
        Assert.Equal(14f, s.value);
        // 13.6 was rounded to 14, and (14 - 10) / 10 = 0.4.
        Assert.Equal(0.4f, s.normalizedValue, 4);
    }

    [Fact]
    public void Switches_flip_on_click_and_report_the_new_state()
    {
        var t = UiBuilder.Widget<Toggle>(canvas, "t", Vector2.Zero, Vector2.Zero, new Vector2(100, 50));
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        ui.Click(50, 25);
        ui.Click(50, 25);
        // Two clicks left the switch off; this turns it on without adding a third entry to seen.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(t.isOn);
    }

    [Fact]
    public void Selectors_start_on_the_default_and_step_through_the_ordered_items()
    {
        var sel = UiBuilder.Widget<HorizontalSelector>(canvas, "sel", Vector2.Zero, Vector2.Zero, new Vector2(600, 80));
        sel.items.AddRange(new[] { "a", "b", "c" });
        sel.defaultIndex = 2;
        // The default index is applied during this step. The listener is added afterwards, so seen
        // holds only later changes.
        Host.Step();
        Assert.Equal(2, sel.Index);
        var seen = new List<int>();
        sel.onValueChanged.AddListener(seen.Add);
        // The thirds of the 600-wide box meet at 200 and 400. From index 2, next wraps to 0, and
        // the previous below wraps back to 2.
        ui.Click(550, 40); // right third: next, wraps
        ui.Click(50, 40);  // left third: previous
        ui.Click(300, 40); // the middle does nothing
        sel.loop = false;
        // Without looping, 2 goes to 1, then 0, and the third call changes nothing and raises no
        // event.
        sel.Previous(); sel.Previous(); sel.Previous();
        Assert.Equal(new[] { 0, 2, 1, 0 }, seen);
        Assert.Equal("a", sel.Current);
        // An index past the end is clamped to the last item.
        sel.Index = 99;
        Assert.Equal(2, sel.Index);
    }

    [Fact]
    public void Drop_downs_open_on_click_and_pick_the_option_clicked_in_the_list()
    {
        var d = UiBuilder.Widget<Dropdown>(canvas, "d", Vector2.Zero, new Vector2(0, 0), new Vector2(400, 60));
        d.options.AddRange(new[] { "Low", "Medium", "High" });
        d.itemHeight = 50;
        // Lies under the open list at 100..500 and is moved behind the drop-down. A click on a row
        // must reach the list, though the row is outside the drop-down's own 60-unit box.
        var behind = UiBuilder.Widget<Image>(canvas, "behind", Vector2.Zero, new Vector2(0, 100), new Vector2(400, 400));
        behind.GameObject.Transform.SetAsFirstSibling();
        var seen = new List<int>();
        d.onValueChanged.AddListener(seen.Add);

        ui.Click(200, 30);
        Assert.True(d.IsExpanded);
        // The list starts 6 units under the box: rows at 66..116, 116..166, 166..216.
        ui.Click(200, 180);
        Assert.False(d.IsExpanded);
        // 180 falls in the third row, 166..216, which is index 2.
        Assert.Equal(2, d.value);
        Assert.Equal("High", d.CaptionText);
        ui.Click(200, 30);
        ui.Click(900, 900); // a click elsewhere closes it without a change
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, seen);
    }

    [Fact]
    public void Animator_flags_tween_the_widget_to_the_flagged_state()
    {
        var panel = UiBuilder.Panel(canvas, "toast", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var anim = panel.GameObject.AddComponent<Animator>();
        // The rest state applies while no flag is set: invisible and shifted by -100.
        anim.restState = new AnimatorState("") { Alpha = 0f, Offset = new Vector2(0, -100) };
        anim.states.Add(new AnimatorState("Show") { Scale = 1.2f });
        Host.Step();
        Assert.Equal(0f, panel.GameObject.GetComponent<CanvasGroup>()!.alpha);
        anim.SetBool("Show", true);
        Host.RunFor(0.1f);
        // A tenth of a second in, the tween must be under way but not finished; jumping straight
        // to the end would fail the range.
        float mid = anim.CurrentAlpha;
        Assert.InRange(mid, 0.05f, 0.99f);
        Host.RunFor(1f);
        // "Show" sets only a scale, so alpha and offset arrive at a state's defaults, 1 and zero.
        Assert.Equal(1f, panel.GameObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1.2f, panel.RectTransform.animationScale);
        Assert.Equal(Vector2.Zero, panel.RectTransform.animationOffset);
        anim.SetBool("Show", false);
        Host.RunFor(1f);
        Assert.Equal(new Vector2(0, -100), anim.CurrentOffset);
    }
}
