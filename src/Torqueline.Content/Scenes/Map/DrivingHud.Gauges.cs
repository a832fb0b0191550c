/*
 * Builds the HUD's score counters, tachometer, level bar and total score as widget trees under the
 * HUD root passed in as gui. A builder lays out its images and labels first, then adds the
 * component that drives them and hands over the references in an initialiser, together with tuning
 * values such as score limits. Nothing here runs per frame: the returned components change text,
 * fill and animation later. The builders stand alone except Total, which takes the drift, flight
 * and speed counters from the hud, so those have to be stored there before it is called.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Gifts;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Scenes.Map;

// The driving HUD's the score counters, tachometer and level bar.
public sealed partial class DrivingHud
{
    // ---- drift meter: score, multiplier, combo bar and angle, top centre ----

    static DriftMeter DriftPanel(Component gui)
    {
        var panel = Fader(gui, "DriftMeter", true, TC, new Vector2(0, 26), new Vector2(760, 230));
        // Toast messages move under this panel while it shows, so the two do not overlap at the
        // top centre.
        Torqueline.Game.Services.Notifications.ToastPanel.KeepBelow(panel.GetComponent<RectTransform>()!);
        var score = Label(panel, "0", TC, new Vector2(-40, 0), new Vector2(520, 120), 104, TextAnchor.MiddleRight);
        score.color = ColorF.White;
        var x = Label(panel, "×", TC, new Vector2(250, 10), new Vector2(60, 90), 56, color: Cyan);
        var amount = Label(panel, "1.1", TC, new Vector2(330, 8), new Vector2(120, 90), 64, TextAnchor.MiddleLeft, Cyan);
        amount.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
        var empty = UiBuilder.Widget<Image>(panel, "ComboTrack", TC, new Vector2(0, 136), new Vector2(620, 18));
        empty.color = ColorF.FromHex("#FFFFFF"); empty.cornerRadius = 9;
        empty.gradientBottom = ColorF.FromHex("#9AA3BC");
        // Same place and size as ComboTrack and created after it, so it covers the track when
        // full. As a Filled image it is cut down by its fill amount, and the light track shows
        // through where the fill ends.
        var bar = UiBuilder.Widget<Image>(panel, "ComboBar", TC, new Vector2(0, 136), new Vector2(620, 18));
        bar.color = Cyan; bar.gradientBottom = ColorF.FromHex("#0E7490"); bar.cornerRadius = 9;
        bar.type = ImageType.Filled;
        var angleBox = UiBuilder.Node(panel, "Angle", TC, new Vector2(0, 168), new Vector2(200, 50));
        var angle = Label(angleBox.GetComponent<RectTransform>()!, "0", C, new Vector2(-44, 0), new Vector2(120, 50), 40, TextAnchor.MiddleRight, ColorF.FromHex("#E2E8F0"));
        // A child of the angle, so it hides with it.
        Label(angle, "°", MR, new Vector2(154, 0), new Vector2(150, 50), 28, TextAnchor.MiddleLeft, Dim);
        // The number is right-aligned and its unit starts from its right edge: a box 150 wide
        // moved by 174 begins 24 past the digits, just after the degree sign, which begins at 154
        // - 150 = 4. Change width and offset together or the texts run into each other.
        Localized(Label(angle, "", MR, new Vector2(174, 0), new Vector2(150, 50), 28, TextAnchor.MiddleLeft, Dim), "Drift");
        // The component sits on its own object outside the panel, so deactivating the panel object
        // would not deactivate the component. The layout reaches it through the references set
        // here and not by searching children.
        return new GameObject("DriftMeter").AddComponent<DriftMeter>(d =>
        {
            d.driftMeterPanelAlpha = panel;
            d.driftScore = score;
            d.amount = amount;
            d.xSymbol = x.GameObject;
            d.driftAngleText = angle;
            d.topAmountBar = bar;
            d.topAmountBarEmpty = empty;
            d.driftMultipler = 1f;
            d.tempPointDecraseRate = 0.8f;
            d.tempPointMaxDecreaseRate = 3f;
            // Eleven rising values, from 0 to 4000, with each gap wider than the one before (60,
            // 90, 150 and so on up to 1000), so later steps cost more than early ones. Keep the
            // order rising when tuning.
            d.tempList = new List<float> { 0f, 60f, 150f, 300f, 500f, 800f, 1200f, 1700f, 2300f, 3000f, 4000f };
        });
    }

    // ---- flight counter, left ----

    static FlightScore FlightPanel(Component gui)
    {
        var panel = Fader(gui, "Flight", true, ML, new Vector2(60, -30), new Vector2(440, 190));
        var box = UiBuilder.Node(panel, "Anim", C, Vector2.Zero, new Vector2(440, 190));
        // The unnamed state is the resting one: invisible and 140 to the left. Start overrides
        // nothing, so the box stands in place, and flightComment enlarges it by 12 %. The states
        // are plain strings, so the compiler will not notice a renamed one. The animation sits on
        // an inner box, which keeps its alpha apart from that of the surrounding fader.
        var anim = Anim(box, new AnimatorState("") { Alpha = 0f, Offset = new Vector2(-140, 0) },
            new AnimatorState("Start"), new AnimatorState("flightComment") { Scale = 1.12f });
        var bg = Glass(box.GetComponent<RectTransform>()!, "Back", C, Vector2.Zero, new Vector2(440, 190), 28);
        bg.borderColor = ColorF.FromHex("#F59E0B88");
        Localized(Label(bg, "", TL, new Vector2(28, 14), new Vector2(300, 40), 26, TextAnchor.MiddleLeft, ColorF.FromHex("#FBBF24"), outline: false), "Air Time");
        var counter = Label(bg, "", TL, new Vector2(26, 54), new Vector2(400, 80), 58, TextAnchor.MiddleLeft, ColorF.White);
        var praise = Label(bg, "", TL, new Vector2(28, 132), new Vector2(400, 48), 36, TextAnchor.MiddleLeft, ColorF.FromHex("#FDE68A"));
        return new GameObject("FlightScore").AddComponent<FlightScore>(f =>
        {
            f.flightPanelAlpha = panel;
            f.flightScoreText = counter;
            // The praise starts on the same key as the first entry of comments below.
            f.commentText = Localized(praise, "Good");
            f.anim = anim;
            f.flightGivenScore = 40f;
            // Five limits divide the range into six bands, one for each of the six words in
            // comments: below 20 is the first band and from 420 the last. A limit added or removed
            // needs a word added or removed too.
            f.commentTemp = new List<int> { 20, 60, 140, 260, 420 };
            f.comments = new List<string> { "Good", "Great", "Awesome", "Amazing", "Insane", "Legendary" };
        });
    }

    // ---- top-speed counter, right ----

    static HighSpeed SpeedPanel(Component gui)
    {
        var panel = Fader(gui, "TopSpeed", true, MR, new Vector2(-150, 40), new Vector2(440, 190));
        var box = UiBuilder.Node(panel, "Anim", C, Vector2.Zero, new Vector2(440, 190));
        // Mirrors the flight counter: this panel hangs at the right edge, so its resting offset is
        // +140 and it slides in from that side. The highSpeedBreak state leaves the box in place
        // but dims it to 45 %.
        var anim = Anim(box, new AnimatorState("") { Alpha = 0f, Offset = new Vector2(140, 0) },
            new AnimatorState("highSpeedActive"), new AnimatorState("highSpeedBreak") { Alpha = 0.45f }, new AnimatorState("speedComment") { Scale = 1.12f });
        var bg = Glass(box.GetComponent<RectTransform>()!, "Back", C, Vector2.Zero, new Vector2(440, 190), 28);
        bg.borderColor = ColorF.FromHex("#EF444488");
        Localized(Label(bg, "", TR, new Vector2(-28, 14), new Vector2(300, 40), 26, TextAnchor.MiddleRight, ColorF.FromHex("#F87171"), outline: false), "Top Speed");
        var counter = Label(bg, "", TR, new Vector2(-26, 54), new Vector2(420, 80), 52, TextAnchor.MiddleRight, ColorF.White);
        var praise = Label(bg, "", TR, new Vector2(-28, 132), new Vector2(400, 48), 36, TextAnchor.MiddleRight, ColorF.FromHex("#FECACA"));
        return new GameObject("HighSpeed").AddComponent<HighSpeed>(h =>
        {
            h.highSpeedPanelAlpha = panel;
            h.highSpeedScoreText = counter;
            h.commentText = Localized(praise, "Good");
            h.anim = anim;
            h.setSpeedLimit = 180;
            // Four limits for five words, the same one-more-word rule as in the flight counter.
            h.commentTemp = new List<int> { 30, 90, 180, 320 };
            h.comments = new List<string> { "Good", "Great", "Awesome", "Amazing", "Insane" };
        });
    }

    // ---- tachometer, bottom centre ----

    static CursorUI Tachometer(Component gui)
    {
        // Small and low: the chase views put the car's rear down to about 78 % of the window height.
        const float d = 200f, k = d / 330f;
        // k is 200 / 330, about 0.61, so a size written as n * k is n on a face 330 wide. Changing
        // d therefore resizes the dial, but the border widths, the red line's extra 10 and the
        // minimum font sizes stay fixed.
        var root = UiBuilder.Node(gui, "Tachometer", BC, new Vector2(0, -6), new Vector2(d, d)).GetComponent<RectTransform>()!;
        var face = UiBuilder.Widget<Image>(root, "Face", C, Vector2.Zero, new Vector2(d, d));
        face.color = ColorF.FromHex("#0B0F1AE0"); face.cornerRadius = d / 2; face.shadowSize = 26 * k; face.borderColor = ColorF.FromHex("#FFFFFF30"); face.borderWidth = 3;
        // A whole disc, about 187 across, that the radial fill opens like a pie. The Inner disc,
        // about 162 across, is created after it and covers the middle, so what remains visible is
        // a ring about 12 wide.
        var gauge = UiBuilder.Widget<Image>(root, "Gauge", C, Vector2.Zero, new Vector2(d - 22 * k, d - 22 * k));
        gauge.color = ColorF.FromHex("#F8FAFC"); gauge.type = ImageType.Filled; gauge.fillMethod = FillMethod.Radial360;
        float innerD = d - 62 * k;
        var inner = UiBuilder.Widget<Image>(root, "Inner", C, Vector2.Zero, new Vector2(innerD, innerD));
        inner.color = ColorF.FromHex("#111827"); inner.gradientBottom = ColorF.FromHex("#05070D"); inner.cornerRadius = innerD / 2;
        // An outline 5 units outside the face on every side: the fill is clear and the red border
        // is the visible part. Its CanvasGroup starts at alpha 0, so it stays unseen until that
        // alpha is raised.
        var redLine = UiBuilder.Node(root, "RedLine", C, Vector2.Zero, new Vector2(d + 10, d + 10));
        var red = redLine.AddComponent<Image>();
        red.color = ColorF.Clear; red.cornerRadius = (d + 10) / 2; red.borderColor = Red; red.borderWidth = 6; red.raycastTarget = false;
        redLine.AddComponent<CanvasGroup>().alpha = 0f;

        // Makes one ring of numbers for a scale that ends at top. The scales differ in how far
        // apart the numbers stand, so each gets its own set of labels. top must be above zero
        // because the angle is divided by it.
        GameObject Dial(string name, int top)
        {
            var go = UiBuilder.Node(root, name, C, Vector2.Zero, new Vector2(d, d));
            float r = innerD / 2 - 24 * k;
            for (int i = 0; i <= top; i++)
            {
                // The numbers share out the full circle, starting at the top. With sine for x and
                // minus cosine for y, where y grows downwards, they run clockwise: on the 8K dial,
                // 2 gets a quarter turn and lands at the right, about (67, 0).
                float a = i / (float)top * MathF.Tau;
                var p = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
                // A full turn ends where zero stands, so the last number is pulled back by 0.22
                // radians, about 13 degrees, and sits just left of the top.
                if (i == top) p = new Vector2(MathF.Sin(a - 0.22f), -MathF.Cos(a - 0.22f)) * r;
                // Zero is left blank. The font would be 24 * k, about 14.5, so the lower limit of
                // 16 applies at this size. As i is a whole number, the test against top - 0.5
                // colours the last number alone red.
                Label(go.GetComponent<RectTransform>()!, i == 0 ? "" : i.ToString(System.Globalization.CultureInfo.InvariantCulture), C, p, new Vector2(48, 34) * k, MathF.Max(24 * k, 16),
                    color: i >= top - 0.5f ? Red : Dim, outline: false);
            }
            go.SetActive(false);
            return go;
        }
        // All five scales are built at the same spot and start inactive, since two shown together
        // would print over each other. CursorUI receives them all in its fields.
        var six = Dial("6K", 6); var eight = Dial("8K", 8); var nine = Dial("9K", 9); var ten = Dial("10K", 10); var eleven = Dial("11K", 11);

        var speedText = Label(root, "0", C, new Vector2(0, -12) * k, new Vector2(240, 110) * k, 96 * k, color: ColorF.White);
        var unit = Label(root, "KmH", C, new Vector2(0, 52) * k, new Vector2(160, 40) * k, 28 * k, color: Dim, outline: false);
        var gearBack = UiBuilder.Widget<Image>(root, "GearBack", C, new Vector2(0, 104) * k, new Vector2(64, 64) * k);
        gearBack.color = Accent; gearBack.gradientBottom = UiTheme.AccentDark; gearBack.cornerRadius = 32 * k;
        var gear = Label(gearBack, "N", C, Vector2.Zero, new Vector2(64, 64) * k, 40 * k, color: ColorF.White);
        Label(root, "×1000 rpm", C, new Vector2(0, -86) * k, new Vector2(200, 30) * k, MathF.Max(20 * k, 14), color: Dim, outline: false);
        return root.GameObject.AddComponent<CursorUI>(c =>
        {
            c.whiteGauge = gauge;
            c.redLine = redLine;
            c.gear = gear;
            // speedTypeText takes the large speed number, while isMpHorKmH takes the small unit
            // label under it. The two are easy to swap, as both are plain Text.
            c.speedTypeText = speedText;
            c.isMpHorKmH = unit;
            c.blinkSpeed = 5f;
            c.sixRpm = six; c.eightRpm = eight; c.nineRpm = nine; c.tenRpm = ten; c.elevenRpm = eleven;
        });
    }

    // ---- experience bar and level-up popup, top left ----

    static LevelUpBar LevelBar(Component gui)
    {
        // Starts at x 132 to clear the pause button, which spans 30 to 114 in the same corner.
        var slot = UiBuilder.Node(gui, "LevelUpBar", TL, new Vector2(132, 30), new Vector2(520, 96));
        var anim = Anim(slot, new AnimatorState("") { Alpha = 0f, Offset = new Vector2(-60, 0) },
            new AnimatorState("LevelUpBar"));
        var back = Glass(slot.GetComponent<RectTransform>()!, "Back", C, Vector2.Zero, new Vector2(520, 96), 48);
        var badge = UiBuilder.Widget<Image>(back, "Badge", ML, new Vector2(8, 0), new Vector2(80, 80));
        badge.color = ColorF.FromHex("#4ADE80"); badge.gradientBottom = ColorF.FromHex("#15803D"); badge.cornerRadius = 40;
        var level = Label(badge, "1", C, Vector2.Zero, new Vector2(80, 80), 40, color: ColorF.White);
        var track = UiBuilder.Widget<Image>(back, "Track", ML, new Vector2(104, 16), new Vector2(392, 18));
        track.color = UiTheme.Track; track.cornerRadius = 9;
        // Lies exactly over the track and is cut by its fill amount, so the two rectangles have to
        // be changed together.
        var fill = UiBuilder.Widget<Image>(back, "Fill", ML, new Vector2(104, 16), new Vector2(392, 18));
        fill.color = ColorF.FromHex("#4ADE80"); fill.gradientBottom = ColorF.FromHex("#16A34A"); fill.cornerRadius = 9; fill.type = ImageType.Filled;
        var exp = Label(back, "Experience: 0", ML, new Vector2(104, -18), new Vector2(392, 40), 26, TextAnchor.MiddleLeft, ColorF.White, outline: false);

        var pop = UiBuilder.Node(gui, "LevelUpPopUp", C, new Vector2(0, -170), new Vector2(560, 150));
        // The popup has its own animation, separate from the bar's. Its state name has to equal
        // the flag that HudFlagMirror copies from the bar's animation below, or the popup never
        // leaves its hidden state.
        var pa = Anim(pop, new AnimatorState("") { Alpha = 0f, Scale = 0.6f }, new AnimatorState("LevelUp"));
        var pb = Glass(pop.GetComponent<RectTransform>()!, "Back", C, Vector2.Zero, new Vector2(560, 150), 36);
        pb.borderColor = ColorF.FromHex("#4ADE80");
        Localized(Label(pb, "", C, new Vector2(0, -22), new Vector2(520, 80), 64, color: ColorF.FromHex("#4ADE80")), "Level Up");
        Localized(Label(pb, "", C, new Vector2(0, 40), new Vector2(520, 40), 26, color: Dim, outline: false), "New rewards in the garage");
        var bar = slot.AddComponent<LevelUpBar>(b =>
        {
            b.levelUpAnim = anim;
            // The translated word and the changing part are kept apart: Experience is the key, and
            // the text after it, at first ": 0", is the suffix.
            b.currentExpText = LocalizationText.Attach(exp, "Experience", Enums.LocalizationType.Dynamic, ": 0");
            b.currentLevelText = level;
            b.fillBar = fill;
            b.levelUpPopUpTimer = 3f;
        });
        // Both animations listen to the same flags.
        pop.AddComponent<HudFlagMirror>(f => { f.source = anim; f.target = pa; f.flag = "LevelUp"; });
        return bar;
    }

    // ---- total score, pause and map buttons, top right ----

    static TotalScoreText Total(Component gui, DrivingHud hud)
    {
        // Hangs below the mini-map, which ends at 40 + 320 = 360 in the same corner, leaving a gap
        // of 28.
        var back = Glass(gui, "Total", TR, new Vector2(-40, 388), new Vector2(340, 56), 28);
        var text = Label(back, "Total Score: 0", C, Vector2.Zero, new Vector2(320, 56), 28, color: ColorF.White, outline: false);
        return back.GameObject.AddComponent<TotalScoreText>(t =>
        {
            t.allTotalScoreText = LocalizationText.Attach(text, "Total Score", Enums.LocalizationType.Dynamic, ": 0");
            // The three references are read from the hud once, at this moment. A counter assigned
            // to the hud later would not reach this text.
            t.driftMeter = hud.drift;
            t.flight = hud.flight;
            t.highSpeed = hud.speed;
        });
    }
}
