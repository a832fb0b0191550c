/*
 * Assembles the driving HUD of a map scene in code and hands its parts to the components that run
 * them. Build is the entry: it makes the canvas, a GameUiManager and one fading GUI group, then
 * calls one method per panel. Those methods create widgets through UiBuilder and a few local
 * helpers, add the component that drives them and fill its fields. Results are kept in the public
 * fields or on the GameUiManager, and later steps read what earlier ones stored, so the order of
 * calls matters. Widgets that belong to driving hang under the GUI group, while menus, offers, the
 * full map and the loading curtain hang directly under the canvas.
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

namespace Torqueline.Content.Scenes;

/// <summary>
/// The driving HUD of a map scene laid out on the 1920×1080 canvas: drift meter, flight and
/// top-speed counters, tachometer, mini-map with its full map, driving controls round the edge,
/// pause menu, event offer and the information panels. Holds the components it made.
/// </summary>
public sealed class HudTestHud : Component
{
    /// <summary>
    /// These fields are empty until Build has passed the matching step. Total reads drift, flight
    /// and speed from here, so code that runs during the build must not assume that a later field
    /// is set.
    /// </summary>
    public GameUiManager? ui;
    public MiniMapUI? map;
    public DriftMeter? drift;
    public FlightScore? flight;
    public HighSpeed? speed;
    public TotalScoreText? total;
    public CursorUI? tacho;
    public LevelUpBar? levelBar;
    public InfoPanels? info;
    public InputUI? input;

    /// <summary>
    /// Anchors run from (0, 0) at the top left to (1, 1) at the bottom right, so y grows downwards.
    /// Offsets start at the anchor: (-40, 40) on TR is 40 in from the right and 40 down, and
    /// widgets at the bottom need a negative y to move into the screen.
    /// </summary>
    static readonly Vector2 TL = new(0, 0), TC = new(0.5f, 0), TR = new(1, 0), ML = new(0, 0.5f), C = new(0.5f, 0.5f), MR = new(1, 0.5f), BL = new(0, 1), BC = new(0.5f, 1), BR = new(1, 1);
    static readonly ColorF Cyan = ColorF.FromHex("#22D3EE"), Accent = UiTheme.Accent, Dim = UiTheme.TextDim, Red = ColorF.FromHex("#FF3B3B");

    /// <summary>
    /// Creates the whole HUD and returns the component that holds its parts. Reordering the steps
    /// is risky: the GUI group must exist before its children, the three counters before Total, and
    /// the GameUiManager before the methods that bind buttons to its handlers.
    /// </summary>
    public static HudTestHud Build(MapSetting mapSetting)
    {
        var canvas = UiBuilder.Canvas("HUD");
        var hud = canvas.GameObject.AddComponent<HudTestHud>();
        var m = new GameObject("GameUiManager");
        // Optimization runs inside the callback, before the GUI group exists, which is why its
        // label is parented to the canvas and does not fade with the GUI.
        var ui = hud.ui = m.AddComponent<GameUiManager>(u => u.optimization = Optimization(canvas));

        // Children of this group share its alpha and its raycast setting. Anything that must stay
        // visible or clickable while the driving display is faded out has to be parented to the
        // canvas instead.
        ui.GUI = Fader(canvas, "GUI", true);
        var gui = ui.GUI;
        gui.GetComponent<RectTransform>()!.Stretch();

        // Drift, flight and speed come first because Total copies these three references into its
        // own component. Moving Total above them would give it nulls.
        hud.drift = DriftPanel(gui);
        hud.flight = FlightPanel(gui);
        hud.speed = SpeedPanel(gui);
        hud.tacho = Tachometer(gui);
        hud.levelBar = LevelBar(gui);
        hud.total = Total(gui, hud);
        hud.input = Controls(gui, ui);
        // Takes both parents: the small map's frame goes under the GUI group, while the full map
        // and the target indicator go under the canvas.
        hud.map = MiniMap(canvas, gui, mapSetting, ui);

        ui.eventPanel = EventBanner(canvas);
        (ui.menu, ui.setting) = PauseMenu(canvas, ui);
        // EventOffer also stores its title and description texts on the manager itself; only the
        // panel comes back as a return value.
        ui.eventStartPanel = EventOffer(canvas, ui);
        (ui.giftPanel, ui.giftPanelScript) = GiftPanelFor(canvas, ui);
        hud.info = InfoPanelsFor(canvas);
        // Built last, so the curtain is added to the canvas after the panels it has to cover.
        ui.loadingPanel = Curtain(canvas);
        return hud;
    }

    // ---- building blocks ----

    static PanelAlpha Fader(Component parent, string name, bool open, Vector2? anchor = null, Vector2? pos = null, Vector2? size = null)
    {
        // Makes a node with a CanvasGroup and a PanelAlpha. Without a position or size it is a
        // centred 1920×1080 area; callers that must follow the real canvas size call Stretch on it
        // afterwards.
        var go = UiBuilder.Node(parent, name, anchor ?? C, pos ?? Vector2.Zero, size ?? new Vector2(1920, 1080));
        go.AddComponent<CanvasGroup>().alpha = open ? 1f : 0f;
        // Alpha 0 only makes a group invisible. Raycasts are turned off as well, otherwise a
        // closed full-screen panel would swallow clicks meant for the widgets beneath it. The
        // object itself stays active.
        if (!open) go.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        return go.AddComponent<PanelAlpha>();
    }

    static Text Label(Component parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAnchor align = TextAnchor.MiddleCenter, ColorF? color = null, bool outline = true)
    {
        // A null colour leaves the builder's own text colour in place. The outline grows with the
        // font: above 60 it is 4 wide, otherwise 2.5, so the drift score at 104 gets 4 and a title
        // of exactly 60 gets 2.5.
        var t = UiBuilder.Label(parent, text, anchor, pos, size, fontSize, align);
        if (color is { } c) t.color = c;
        if (outline) { t.outlineColor = new ColorF(0, 0, 0, 0.8f); t.outlineWidth = fontSize > 60 ? 4f : 2.5f; }
        return t;
    }

    static Image Glass(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float radius)
    {
        // The last two hex digits are the alpha: CC is 204 / 255 = 0.8 at the top, B8 about 0.72
        // at the bottom and 26 about 0.15 for the border. Several callers replace the border
        // colour afterwards to mark their panel.
        var p = UiBuilder.Panel(parent, name, anchor, pos, size, radius);
        p.color = ColorF.FromHex("#0B0F1ACC");
        p.gradientBottom = ColorF.FromHex("#05070DB8");
        p.borderColor = ColorF.FromHex("#FFFFFF26");
        p.shadowSize = 18f;
        return p;
    }

    static Button RoundButton(Component parent, string label, Vector2 anchor, Vector2 pos, float size, Action? onClick, float fontSize = 34f, Key? key = null)
    {
        // A corner radius of half the size turns the square into a circle, for example 85 for a
        // size of 170. Pass a null onClick when the action is bound later, as Controls does for
        // held buttons and for those that need the InputUI.
        var b = UiBuilder.Button(parent, label, anchor, pos, new Vector2(size, size), onClick, fontSize);
        b.cornerRadius = size / 2;
        b.topColor = ColorF.FromHex("#2A3147D9");
        b.bottomColor = ColorF.FromHex("#141826D9");
        b.shortcut = key;
        return b;
    }

    /// <summary>A text shown by localization key; it follows language changes.</summary>
    static LocalizationText Localized(Text text, string key) => LocalizationText.Attach(text, key, Enums.LocalizationType.Static);

    /// <summary>A button whose label shows the text of <paramref name="key"/> and follows language changes.</summary>
    public static Button Translated(Button button, string key)
    {
        // Relies on the button having a Text among its children; a button without one fails here.
        // Callers pass an empty caption because the key supplies the words.
        Localized(button.GetComponentInChildren<Text>()!, key);
        return button;
    }

    /// <summary>A button with nothing drawn: a click or drag area over other widgets.</summary>
    static Button HitArea(Component parent, string name, Vector2 size)
    {
        // The group is invisible but, unlike a closed Fader, keeps its raycast setting, so the
        // area still takes the pointer. It is centred on its parent and has to be created after
        // the widgets it should cover.
        var go = UiBuilder.Node(parent, name, C, Vector2.Zero, size);
        go.AddComponent<CanvasGroup>().alpha = 0f;
        return go.AddComponent<Button>();
    }

    static Animator Anim(GameObject go, AnimatorState rest, params AnimatorState[] states)
    {
        // The rest state is the pose held while no other state is active, and the state names must
        // match those used by the component that receives the animator. Scaled time means the
        // animations slow down and stop together with the game's time scale.
        var a = go.AddComponent<Animator>();
        a.restState = rest;
        a.states.AddRange(states);
        a.useUnscaledTime = false;
        return a;
    }

    // ---- drift meter: score, multiplier, combo bar and angle, top centre ----

    static DriftMeter DriftPanel(Component gui)
    {
        // The panel starts open, and the DriftMeter receives its PanelAlpha to control when it
        // shows.
        var panel = Fader(gui, "DriftMeter", true, TC, new Vector2(0, 26), new Vector2(760, 230));
        var score = Label(panel, "0", TC, new Vector2(-40, 0), new Vector2(520, 120), 104, TextAnchor.MiddleRight);
        score.color = ColorF.White;
        var x = Label(panel, "×", TC, new Vector2(250, 10), new Vector2(60, 90), 56, color: Cyan);
        var amount = Label(panel, "1.1", TC, new Vector2(330, 8), new Vector2(120, 90), 64, TextAnchor.MiddleLeft, Cyan);
        // Scaling the text works from its pivot; with x at 0.5, added width is shared equally by
        // both sides.
        amount.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0);
        // The track and the bar have the same position and size. The bar is made second and lies
        // over the track, so the part that is not filled lets the track show through.
        var empty = UiBuilder.Widget<Image>(panel, "ComboTrack", TC, new Vector2(0, 136), new Vector2(620, 18));
        empty.color = ColorF.FromHex("#FFFFFF"); empty.cornerRadius = 9;
        empty.gradientBottom = ColorF.FromHex("#9AA3BC");
        var bar = UiBuilder.Widget<Image>(panel, "ComboBar", TC, new Vector2(0, 136), new Vector2(620, 18));
        bar.color = Cyan; bar.gradientBottom = ColorF.FromHex("#0E7490"); bar.cornerRadius = 9;
        // Only a filled image is cut to its fill amount; with another type the bar would be drawn
        // at full length whatever the score.
        bar.type = ImageType.Filled;
        var angleBox = UiBuilder.Node(panel, "Angle", TC, new Vector2(0, 168), new Vector2(200, 50));
        var angle = Label(angleBox.GetComponent<RectTransform>()!, "0", C, new Vector2(-44, 0), new Vector2(120, 50), 40, TextAnchor.MiddleRight, ColorF.FromHex("#E2E8F0"));
        // A child of the angle, so it hides with it.
        Label(angle, "°", MR, new Vector2(154, 0), new Vector2(150, 50), 28, TextAnchor.MiddleLeft, Dim);
        // The word follows the degree sign, and both are offset from the right edge of the number.
        // A 150 wide label with its right edge at 154 begins 4 past the number, and this one at
        // 174 begins 24 past it, which leaves 20 for the sign.
        Localized(Label(angle, "", MR, new Vector2(174, 0), new Vector2(150, 50), 28, TextAnchor.MiddleLeft, Dim), "Drift");
        // The script lives on an object of its own, outside the panel that it shows and hides; the
        // two share only their name. It reaches the widgets through the fields set here.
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
            d.tempList = new List<float> { 0f, 60f, 150f, 300f, 500f, 800f, 1200f, 1700f, 2300f, 3000f, 4000f };
        });
    }

    // ---- flight counter, left ----

    static FlightScore FlightPanel(Component gui)
    {
        // Two nested nodes: the outer one is faded by its PanelAlpha, the inner one is posed by
        // the animator. Kept apart, the two do not write to the same alpha.
        var panel = Fader(gui, "Flight", true, ML, new Vector2(60, -80), new Vector2(440, 190));
        var box = UiBuilder.Node(panel, "Anim", C, Vector2.Zero, new Vector2(440, 190));
        // At rest the box is invisible and 140 to the left, so entering Start slides it in while
        // it appears. The comment state enlarges it by 12 percent, from 440 to about 493 wide.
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
            // The script gets the LocalizationText rather than the plain Text, so that the praise
            // is set by key and follows the language. "Good" is also the first entry of the
            // comments list.
            f.commentText = Localized(praise, "Good");
            f.anim = anim;
            f.flightGivenScore = 40f;
            // The comments list has one entry more than this one, six to five, and SpeedPanel
            // keeps the same relation with five to four. Change the two lists together.
            f.commentTemp = new List<int> { 20, 60, 140, 260, 420 };
            f.comments = new List<string> { "Good", "Great", "Awesome", "Amazing", "Insane", "Legendary" };
        });
    }

    // ---- top-speed counter, right ----

    static HighSpeed SpeedPanel(Component gui)
    {
        var panel = Fader(gui, "TopSpeed", true, MR, new Vector2(-150, 40), new Vector2(440, 190));
        var box = UiBuilder.Node(panel, "Anim", C, Vector2.Zero, new Vector2(440, 190));
        // Mirrors the flight counter: the offset is +140, so the box comes in from the right. The
        // break state only dims it to 0.45, which leaves the counter readable, while the rest
        // state hides it.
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
            // As in FlightPanel, the localized wrapper is handed over so the praise can change by
            // key.
            h.commentText = Localized(praise, "Good");
            h.anim = anim;
            h.setSpeedLimit = 180;
            h.commentTemp = new List<int> { 30, 90, 180, 320 };
            h.comments = new List<string> { "Good", "Great", "Awesome", "Amazing", "Insane" };
        });
    }

    // ---- tachometer, bottom centre ----

    static CursorUI Tachometer(Component gui)
    {
        // The diameter from which the other sizes of the dial are derived, so the dial can be
        // resized here. Text positions and font sizes are fixed numbers and do not follow it.
        const float d = 330f;
        var root = UiBuilder.Node(gui, "Tachometer", BC, new Vector2(0, -28), new Vector2(d, d)).GetComponent<RectTransform>()!;
        var face = UiBuilder.Widget<Image>(root, "Face", C, Vector2.Zero, new Vector2(d, d));
        face.color = ColorF.FromHex("#0B0F1AE0"); face.cornerRadius = d / 2; face.shadowSize = 26; face.borderColor = ColorF.FromHex("#FFFFFF30"); face.borderWidth = 3;
        // A radial fill sweeps round the centre like a clock hand. The inner disc, made
        // afterwards, covers its middle, so what remains visible is a band (308 − 268) / 2 = 20
        // wide.
        var gauge = UiBuilder.Widget<Image>(root, "Gauge", C, Vector2.Zero, new Vector2(d - 22, d - 22));
        gauge.color = ColorF.FromHex("#F8FAFC"); gauge.type = ImageType.Filled; gauge.fillMethod = FillMethod.Radial360;
        var inner = UiBuilder.Widget<Image>(root, "Inner", C, Vector2.Zero, new Vector2(d - 62, d - 62));
        inner.color = ColorF.FromHex("#111827"); inner.gradientBottom = ColorF.FromHex("#05070D"); inner.cornerRadius = (d - 62) / 2;
        // A circle 10 wider than the face with a clear fill, so only its red border shows. It has
        // its own CanvasGroup, starting at 0, so it can be shown and hidden without touching the
        // rest of the dial.
        var redLine = UiBuilder.Node(root, "RedLine", C, Vector2.Zero, new Vector2(d + 10, d + 10));
        var red = redLine.AddComponent<Image>();
        red.color = ColorF.Clear; red.cornerRadius = (d + 10) / 2; red.borderColor = Red; red.borderWidth = 7; red.raycastTarget = false;
        redLine.AddComponent<CanvasGroup>().alpha = 0f;

        // Builds one ring of numbers from 0 to top, spread over the full circle. Top must be above
        // zero, because the angle is divided by it.
        GameObject Dial(string name, int top)
        {
            var go = UiBuilder.Node(root, name, C, Vector2.Zero, new Vector2(d, d));
            // The numbers sit 24 inside the edge of the inner disc: 268 / 2 − 24 = 110 from the
            // centre.
            float r = (d - 62) / 2 - 24;
            for (int k = 0; k <= top; k++)
            {
                // Sine for x and minus cosine for y put 0 at the top and run clockwise, since y
                // grows downwards. On the 8K dial, k = 2 gives a quarter turn and so the point
                // (110, 0), straight to the right.
                float a = k / (float)top * MathF.Tau;
                var p = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
                // The last number would complete the circle and land where 0 is, so it is pulled
                // back by 0.22 radians, about 13 degrees.
                if (k == top) p = new Vector2(MathF.Sin(a - 0.22f), -MathF.Cos(a - 0.22f)) * r;
                // Zero gets an empty label to keep the top clear. As k is a whole number, the test
                // against top − 0.5 holds only for the last one, which is drawn in red.
                Label(go.GetComponent<RectTransform>()!, k == 0 ? "" : k.ToString(System.Globalization.CultureInfo.InvariantCulture), C, p, new Vector2(48, 34), 24,
                    color: k >= top - 0.5f ? Red : Dim, outline: false);
            }
            // Each ring starts hidden, as they occupy the same place and would overlap. CursorUI
            // receives them all and can activate the one it needs.
            go.SetActive(false);
            return go;
        }
        // The argument is the highest number on the ring and has to agree with the field the ring
        // is assigned to below, for example 8 with eightRpm.
        var six = Dial("6K", 6); var eight = Dial("8K", 8); var nine = Dial("9K", 9); var ten = Dial("10K", 10); var eleven = Dial("11K", 11);

        var speedText = Label(root, "0", C, new Vector2(0, -12), new Vector2(240, 110), 96, color: ColorF.White);
        var unit = Label(root, "KmH", C, new Vector2(0, 52), new Vector2(160, 40), 28, color: Dim, outline: false);
        var gearBack = UiBuilder.Widget<Image>(root, "GearBack", C, new Vector2(0, 104), new Vector2(64, 64));
        gearBack.color = Accent; gearBack.gradientBottom = UiTheme.AccentDark; gearBack.cornerRadius = 32;
        var gear = Label(gearBack, "N", C, Vector2.Zero, new Vector2(64, 64), 40, color: ColorF.White);
        Label(root, "×1000 rpm", C, new Vector2(0, -86), new Vector2(200, 30), 20, color: Dim, outline: false);
        // Added to the dial's root, so this component is switched on and off along with the dial,
        // unlike the drift, flight and speed scripts.
        return root.GameObject.AddComponent<CursorUI>(c =>
        {
            c.whiteGauge = gauge;
            c.redLine = redLine;
            c.gear = gear;
            c.speedTypeText = speedText;
            c.isMpHorKmH = unit;
            c.blinkSpeed = 5f;
            c.sixRpm = six; c.eightRpm = eight; c.nineRpm = nine; c.tenRpm = ten; c.elevenRpm = eleven;
        });
    }

    // ---- experience bar and level-up popup, top left ----

    static LevelUpBar LevelBar(Component gui)
    {
        // Starts at x = 132 to clear the pause button, which covers 30 to 114 in the same corner.
        var slot = UiBuilder.Node(gui, "LevelUpBar", TL, new Vector2(132, 30), new Vector2(520, 96));
        var anim = Anim(slot, new AnimatorState("") { Alpha = 0f, Offset = new Vector2(-60, 0) },
            new AnimatorState("LevelUpBar"));
        var back = Glass(slot.GetComponent<RectTransform>()!, "Back", C, Vector2.Zero, new Vector2(520, 96), 48);
        var badge = UiBuilder.Widget<Image>(back, "Badge", ML, new Vector2(8, 0), new Vector2(80, 80));
        badge.color = ColorF.FromHex("#4ADE80"); badge.gradientBottom = ColorF.FromHex("#15803D"); badge.cornerRadius = 40;
        var level = Label(badge, "1", C, Vector2.Zero, new Vector2(80, 80), 40, color: ColorF.White);
        var track = UiBuilder.Widget<Image>(back, "Track", ML, new Vector2(104, 16), new Vector2(392, 18));
        track.color = UiTheme.Track; track.cornerRadius = 9;
        // Same rectangle as the track and created after it, so the filled part covers the track
        // from above.
        var fill = UiBuilder.Widget<Image>(back, "Fill", ML, new Vector2(104, 16), new Vector2(392, 18));
        fill.color = ColorF.FromHex("#4ADE80"); fill.gradientBottom = ColorF.FromHex("#16A34A"); fill.cornerRadius = 9; fill.type = ImageType.Filled;
        var exp = Label(back, "Experience: 0", ML, new Vector2(104, -18), new Vector2(392, 40), 26, TextAnchor.MiddleLeft, ColorF.White, outline: false);

        // Parented to the GUI group and not to the bar's slot; otherwise the popup would inherit
        // the slot's alpha and offset and vanish with it.
        var pop = UiBuilder.Node(gui, "LevelUpPopUp", C, new Vector2(0, -170), new Vector2(560, 150));
        var pa = Anim(pop, new AnimatorState("") { Alpha = 0f, Scale = 0.6f }, new AnimatorState("LevelUp"));
        var pb = Glass(pop.GetComponent<RectTransform>()!, "Back", C, Vector2.Zero, new Vector2(560, 150), 36);
        pb.borderColor = ColorF.FromHex("#4ADE80");
        Localized(Label(pb, "", C, new Vector2(0, -22), new Vector2(520, 80), 64, color: ColorF.FromHex("#4ADE80")), "Level Up");
        Localized(Label(pb, "", C, new Vector2(0, 40), new Vector2(520, 40), 26, color: Dim, outline: false), "New rewards in the garage");
        var bar = slot.AddComponent<LevelUpBar>(b =>
        {
            b.levelUpAnim = anim;
            // A dynamic text is a translated word followed by a suffix, here "Experience" and ":
            // 0". The suffix carries the number, so the word can change language without losing
            // it.
            b.currentExpText = LocalizationText.Attach(exp, "Experience", Enums.LocalizationType.Dynamic, ": 0");
            b.currentLevelText = level;
            b.fillBar = fill;
            b.levelUpPopUpTimer = 3f;
        });
        // Both animations listen to the same flags.
        pop.AddComponent<HudTestFlagMirror>(f => { f.source = anim; f.target = pa; f.flag = "LevelUp"; });
        return bar;
    }

    // ---- total score, pause and map buttons, top right ----

    static TotalScoreText Total(Component gui, HudTestHud hud)
    {
        // Hangs below the mini-map with the same right margin: the map's frame ends at 40 + 320 =
        // 360, which leaves a gap of 28.
        var back = Glass(gui, "Total", TR, new Vector2(-40, 388), new Vector2(340, 56), 28);
        var text = Label(back, "Total Score: 0", C, Vector2.Zero, new Vector2(320, 56), 28, color: ColorF.White, outline: false);
        return back.GameObject.AddComponent<TotalScoreText>(t =>
        {
            t.allTotalScoreText = LocalizationText.Attach(text, "Total Score", Enums.LocalizationType.Dynamic, ": 0");
            t.driftMeter = hud.drift;
            t.flight = hud.flight;
            t.highSpeed = hud.speed;
        });
    }

    // ---- on-screen driving controls round the screen edge ----

    /// <summary>
    /// The pause button and the driving controls, wired to the car's input: steering, pedals, hand
    /// brake and horn are held by the mouse or by fingers (several at once); gearbox, camera and
    /// lights are clicked. Which steering and gas controls show follows the settings.
    /// </summary>
    static InputUI Controls(Component gui, GameUiManager ui)
    {
        // Parented to the GUI group instead of the pad below, so hiding the driving controls does
        // not take the pause button away. Escape is also the shortcut of Continue in PauseMenu.
        RoundButton(gui, "II", TL, new Vector2(30, 30), 84, ui.MenuOpenButton, 36, Key.Escape);

        var pad = UiBuilder.Node(gui, "DrivingControls", C, Vector2.Zero, new Vector2(1920, 1080));
        pad.GetComponent<RectTransform>()!.Stretch();
        // InputUI receives this group, which lets it fade or block the driving controls as one.
        var group = pad.AddComponent<CanvasGroup>();
        var padRect = pad.GetComponent<RectTransform>()!;

        // Arrows and steering wheel are two choices for the same corner, each in a group that can
        // be switched as a whole. The arrows' width is the second button's offset plus its size:
        // 192 + 170 = 362.
        var arrows = UiBuilder.Node(padRect, "ArrowControls", BL, new Vector2(48, -48), new Vector2(362, 170));
        var arrowRect = arrows.GetComponent<RectTransform>()!;
        var left = RoundButton(arrowRect, "◀", BL, Vector2.Zero, 170, null, 70);
        var right = RoundButton(arrowRect, "▶", BL, new Vector2(192, 0), 170, null, 70);
        var wheelGroup = UiBuilder.Node(padRect, "WheelControls", BL, new Vector2(48, -48), new Vector2(300, 300));
        var wheel = UiBuilder.Widget<SteeringWheel>(wheelGroup.GetComponent<RectTransform>()!, "SteeringWheel", C, Vector2.Zero, new Vector2(300, 300));

        var hand = RoundButton(padRect, "", BR, new Vector2(-330, -250), 120, null, 24);
        // The caption is a separate label because it needs wrapping: two words at this font size
        // have to fit a circle only 120 wide.
        Localized(Label(hand, "", C, Vector2.Zero, new Vector2(116, 80), 22, color: ColorF.White), "HAND BRAKE").textRef!.wrap = true;
        hand.topColor = ColorF.FromHex("#7F1D1DD9"); hand.bottomColor = ColorF.FromHex("#450A0AD9");

        // Sits left of the gas control, which begins 48 + 140 = 188 from the right edge; an offset
        // of 210 leaves 22 between them.
        var brake = Pedal(padRect, "BRAKE", BR, new Vector2(-210, -48), new Vector2(130, 190), ColorF.FromHex("#3F3F46"));
        // The gas pedal and the gas slider share one corner in the same way as the steering
        // controls. InputUI gets both groups, so it can show the one the settings ask for.
        var gasGroup = UiBuilder.Node(padRect, "ToggleGasButton", BR, new Vector2(-48, -48), new Vector2(140, 236));
        var gas = Pedal(gasGroup.GetComponent<RectTransform>()!, "GAS", C, Vector2.Zero, new Vector2(140, 236), ColorF.FromHex("#15803D"));
        var sliderGroup = UiBuilder.Node(padRect, "SliderGasButton", BR, new Vector2(-48, -48), new Vector2(140, 300));
        var slider = UiBuilder.Widget<SliderGas>(sliderGroup.GetComponent<RectTransform>()!, "SliderGas", C, Vector2.Zero, new Vector2(120, 300));

        // Gearbox, camera, lights and horn along the right edge.
        var gear = RoundButton(padRect, "D", MR, new Vector2(-36, -50), 72, null, 28);
        var cam = RoundButton(padRect, "", MR, new Vector2(-36, 34), 72, null);
        var light = RoundButton(padRect, "", MR, new Vector2(-36, 118), 72, null);
        var horn = RoundButton(padRect, "", MR, new Vector2(-36, 202), 72, null);
        foreach (var (b, key) in new[] { (cam, "CAM"), (light, "LIGHT"), (horn, "HORN") })
            Localized(Label(b, "", C, Vector2.Zero, new Vector2(70, 40), 16, color: ColorF.White), key);
        // The two status texts belong to the GUI group and start inactive, so no empty message is
        // on screen until InputUI activates one.
        var camStatus = Label(gui, "", TC, new Vector2(0, 300), new Vector2(700, 60), 40, color: ColorF.White);
        var modeStatus = Label(gui, "", TC, new Vector2(0, 360), new Vector2(700, 60), 40, color: ColorF.White);
        camStatus.GameObject.SetActive(false);
        modeStatus.GameObject.SetActive(false);

        // The component needs the widgets above, and the listeners below need the component. That
        // is why the buttons were created without actions and are bound only after this point.
        var input = pad.AddComponent<InputUI>(u =>
        {
            u.canvasGroup = group;
            u.arrowControls = arrows;
            u.steeringWheelControls = wheelGroup;
            u.steeringWheel = wheel;
            u.toggleGasButton = gasGroup;
            u.sliderGasButton = sliderGroup;
            u.sliderGas = slider;
            u.cameraStatusText = camStatus;
            u.engineStateStatusText = modeStatus;
        });
        var gearLabel = gear.GetComponentInChildren<Text>()!;
        // The letter is read last, after both input calls have had the chance to change the state;
        // read earlier, it would show the gear from before the click.
        gear.onClick.AddListener(() =>
        {
            input.GearStateButton();
            input.GearUpDownButton();
            gearLabel.text = GearLetter(input.gearState);
        });
        cam.onClick.AddListener(input.CameraStateButton);
        light.onClick.AddListener(input.FrontLightButton);

        // Held controls need a press and a release handler. Each pair must address the same
        // control, since a missing or wrong release would leave, say, the gas pressed after the
        // finger is lifted.
        var holds = pad.AddComponent<HoldButtons>();
        holds.Add(left, input.SteringAngleLeftDown, input.SteringAngleLeftUp);
        holds.Add(right, input.SteringAngleRightDown, input.SteringAngleRightUp);
        holds.Add(gas, input.GasButtonDown, input.GasButtonUp);
        holds.Add(brake, input.BrakeButtonDown, input.BrakeButtonUp);
        holds.Add(hand, input.HandBrakeButtonDown, input.HandBrakeButtonUp);
        holds.Add(horn, input.HornButtonDown, input.HornButtonUp);
        return input;
    }

    /// <summary>
    /// Only Park and Manuel have letters of their own; every other state shows as D, including any
    /// that is added to the enum later.
    /// </summary>
    public static string GearLetter(Enums.GearState state) => state switch
    {
        Enums.GearState.Park => "P",
        Enums.GearState.Manuel => "M",
        _ => "D",
    };

    /// <summary>
    /// Makes the pedal's looks only and has no click action; the caller registers it with
    /// HoldButtons to make it work.
    /// </summary>
    static Button Pedal(Component parent, string key, Vector2 anchor, Vector2 pos, Vector2 size, ColorF color)
    {
        var b = UiBuilder.Button(parent, "", anchor, pos, size, null, 28);
        b.cornerRadius = 26;
        b.topColor = color with { A = 0.88f };
        // The lower colour is the upper one at half strength with the same 0.88 alpha, so a pedal
        // needs just one colour from its caller.
        b.bottomColor = new ColorF(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f, 0.88f);
        // Four grooves at 26, 44, 62 and 80 from the top. They are 40 narrower than the pedal,
        // which therefore has to be wider than 40. Neither they nor the label take raycasts, so a
        // press reaches the button itself.
        for (int k = 0; k < 4; k++)
        {
            var groove = UiBuilder.Widget<Image>(b, "Groove", TC, new Vector2(0, 26 + k * 18), new Vector2(size.X - 40, 6));
            groove.color = new ColorF(0, 0, 0, 0.28f); groove.cornerRadius = 3; groove.raycastTarget = false;
        }
        var label = Label(b, "", BC, new Vector2(0, -20), new Vector2(size.X - 8, 44), 26, color: ColorF.White);
        label.raycastTarget = false;
        Localized(label, key);
        return b;
    }

    // ---- mini-map and full map ----

    static MiniMapUI MiniMap(Canvas canvas, Component gui, MapSetting setting, GameUiManager ui)
    {
        const float s = 320f;
        var frame = Glass(gui, "MiniMap", TR, new Vector2(-40, 40), new Vector2(s, s), 24);
        frame.borderColor = ColorF.FromHex("#FFFFFF55"); frame.borderWidth = 3;
        // Used for clipping only: both scroll directions, the background and raycasts are off. It
        // is 16 smaller than the frame, which leaves a rim of 8 on each side.
        var mask = UiBuilder.Widget<ScrollRect>(frame, "Mask", C, Vector2.Zero, new Vector2(s - 16, s - 16));
        mask.vertical = mask.horizontal = false; mask.drawBackground = false; mask.raycastTarget = false;
        // Has the map's own image size, which may exceed the window; the mask cuts off the rest.
        // There is only this one picture, and MiniMapUI gets it along with both the small and the
        // full view.
        var picture = UiBuilder.Widget<Image>(mask, "Picture", C, Vector2.Zero, setting.imageSize);
        picture.raycastTarget = false;
        // Stretched over the picture as its child, so markers placed in it move along with the
        // map.
        var markers = UiBuilder.Node(picture, "Markers", C, Vector2.Zero, Vector2.Zero);
        markers.GetComponent<RectTransform>()!.Stretch();
        // Created after the picture so it lies over it and takes the click. Its action is added
        // further down, once the MiniMapUI exists.
        var mapButton = HitArea(frame, "Open", new Vector2(s, s));
        mapButton.shortcut = Key.Tab;
        Label(frame, "N", TC, new Vector2(0, 6), new Vector2(40, 30), 24, color: ColorF.White);

        // Full map.
        var full = UiBuilder.Node(canvas, "FullMap", C, Vector2.Zero, new Vector2(1920, 1080));
        full.GetComponent<RectTransform>()!.Stretch();
        var dim = full.AddComponent<Image>();
        dim.color = ColorF.FromHex("#05070DD0");
        var fullFrame = Glass(full.GetComponent<RectTransform>()!, "Frame", C, new Vector2(0, 10), new Vector2(1520, 940), 30);
        Localized(Label(fullFrame, "", TL, new Vector2(34, 14), new Vector2(300, 60), 44, TextAnchor.MiddleLeft, ColorF.White), "Map");
        Localized(Label(fullFrame, "", TL, new Vector2(200, 18), new Vector2(900, 50), 26, TextAnchor.MiddleLeft, Dim, outline: false), "Drag to move, click a marker to set a target");
        var viewBack = UiBuilder.Widget<Image>(fullFrame, "ViewBack", C, new Vector2(0, 36), new Vector2(1460, 830));
        viewBack.color = ColorF.FromHex("#0A0F1C"); viewBack.cornerRadius = 18; viewBack.raycastTarget = false;
        // Another window that only clips, over the background of the same size. The player's
        // dragging is handled by MapMove, not by the scroll view.
        var view = UiBuilder.Widget<ScrollRect>(fullFrame, "View", C, new Vector2(0, 36), new Vector2(1460, 830));
        view.vertical = view.horizontal = false; view.drawBackground = false; view.raycastTarget = false;
        var drag = HitArea(view, "Drag", new Vector2(1460, 830));
        var move = view.GameObject.AddComponent<MapMove>();
        // Press and release mark the start and end of a drag. Both are needed: without the
        // release, the map would never be told that the drag is over.
        drag.onPointerDown.AddListener(move.EventMouseDown);
        drag.onPointerUp.AddListener(move.EventMouseUp);

        // Belongs to the canvas and not to a map, since it is shown over the driving view. It is
        // anchored at the top left so its position counts from the canvas corner, and it starts
        // inactive because no target is set yet.
        var cursor = UiBuilder.Widget<Image>(canvas, "TargetIndicator", TL, Vector2.Zero, new Vector2(54, 54));
        cursor.raycastTarget = false;
        var dist = Label(cursor, "0M", C, new Vector2(0, 46), new Vector2(160, 36), 28, color: ColorF.White);
        cursor.GameObject.SetActive(false);

        // Sits on the small map's frame, so hiding the full map does not switch this component
        // off.
        var map = frame.GameObject.AddComponent<MiniMapUI>(u =>
        {
            u.mapsSetting = new List<MapSetting> { setting };
            u.mapImage = picture;
            u.mapImageRect = picture.RectTransform;
            u.canvas = canvas;
            u.mapsObjParent = markers.Transform;
            u.miniParent = mask.Transform;
            u.maskParent = mask.Transform;
            u.mapParent = full.Transform;
            u.mapMoveParent = view.Transform;
            u.mapMove = move;
            u.markSprite = HudTestArt.Ring();
            u.D3Cursor = cursor;
            u.D3CursorText = dist;
            u.cursor3DParent = cursor.Transform;
        });
        // The same method serves the small map, the Tab key and the full map's close button, so it
        // has to work as a toggle between the two views.
        mapButton.onClick.AddListener(map.MapButton);
        RoundButton(fullFrame, "+", TR, new Vector2(-30, 110), 86, map.ZoomIn, 52, Key.Period);
        RoundButton(fullFrame, "−", TR, new Vector2(-30, 210), 86, map.ZoomOut, 52, Key.Comma);
        RoundButton(fullFrame, "✕", TR, new Vector2(-24, 14), 70, map.MapButton, 34);
        // The map's full view starts hidden; the small map is the one shown while driving.
        full.SetActive(false);
        ui.miniMap = frame.GameObject;
        return map;
    }

    // ---- event banner (event modes), pause menu, event offer, info panels ----

    static PanelAlpha EventBanner(Canvas canvas)
    {
        // Starts closed and sits just under the drift meter, which ends at 26 + 230 = 256.
        var p = Fader(canvas, "EventPanel", false, TC, new Vector2(0, 262), new Vector2(420, 64));
        var back = Glass(p, "Back", C, Vector2.Zero, new Vector2(420, 64), 32);
        Label(back, "00:00:00", C, Vector2.Zero, new Vector2(400, 64), 32, color: ColorF.White);
        return p;
    }

    /// <summary>
    /// Builds the pause menu and the settings screen together, as one leads to the other. The order
    /// of the returned pair must match the assignment in Build.
    /// </summary>
    static (PanelAlpha menu, PanelAlpha setting) PauseMenu(Canvas canvas, GameUiManager ui)
    {
        var menu = Fader(canvas, "PauseMenu", false);
        menu.GetComponent<RectTransform>()!.Stretch();
        var dim = menu.GameObject.AddComponent<Image>();
        dim.color = ColorF.FromHex("#05070DB0");
        var panel = UiBuilder.Panel(menu, "Panel", C, Vector2.Zero, new Vector2(620, 700), 34);
        Localized(Label(panel, "", TC, new Vector2(0, 34), new Vector2(560, 90), 72, color: ColorF.White), "Pause");
        var line = UiBuilder.Widget<Image>(panel, "Line", TC, new Vector2(0, 128), new Vector2(120, 6));
        line.color = Accent; line.cornerRadius = 3;
        // One row per button, from top to bottom. Rows without the accent get the plain control
        // colours, which leaves Continue as the highlighted choice.
        var items = new (string key, Action act, bool accent, Key? shortcut)[]
        {
            ("Continue", ui.MenuClose, true, Key.Escape),
            ("Settings", ui.SettingOpen, false, null),
            ("Restart", ui.ModRestart, false, null),
            ("Main Menu", ui.MainMenuButton, false, null),
        };
        for (int i = 0; i < items.Length; i++)
        {
            // Rows are 120 apart, beginning at 170, so the fourth begins at 530 and ends at 626 in
            // a panel 700 high. A fifth row would need a taller panel.
            var b = Translated(UiBuilder.Button(panel, "", TC, new Vector2(0, 170 + i * 120), new Vector2(500, 96), items[i].act, 38), items[i].key);
            b.shortcut = items[i].shortcut;
            if (!items[i].accent) { b.topColor = UiTheme.ControlTop; b.bottomColor = UiTheme.ControlBottom; }
        }
        Label(panel, "Esc", BC, new Vector2(0, -18), new Vector2(200, 30), 22, color: Dim, outline: false);

        // The game's own settings screen, over the paused game; closing it (its button or Esc)
        // stores the settings and comes back to this menu.
        var settings = SettingsScreen.Build(open: false, sortingOrder: 40);
        // The close button is recognized by its Escape shortcut. Inactive objects are searched too
        // because the screen is built closed, and First throws if no button has that key.
        // SettingClose is added to the button's listeners and does not replace them.
        var close = settings.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.shortcut == Key.Escape);
        close.onClick.AddListener(ui.SettingClose);
        return (menu, settings.panelAlpha!);
    }

    static PanelAlpha EventOffer(Canvas canvas, GameUiManager ui)
    {
        var p = Fader(canvas, "EventStart", false, C, new Vector2(0, 40), new Vector2(860, 420));
        var panel = UiBuilder.Panel(p, "Panel", C, Vector2.Zero, new Vector2(860, 420), 34);
        panel.borderColor = Cyan;
        // The texts start empty and are stored on the manager, which has to fill them before the
        // offer is shown.
        ui.eventTitleText = Label(panel, "", TC, new Vector2(0, 30), new Vector2(800, 90), 64, color: Cyan);
        ui.eventDisText = Label(panel, "", TC, new Vector2(0, 136), new Vector2(780, 110), 34, color: ColorF.White, outline: false);
        ui.eventDisText.wrap = true;
        // The answer is passed on first and the panel closed afterwards; both buttons close it, so
        // the offer does not stay open after either choice.
        Translated(UiBuilder.Button(panel, "", BC, new Vector2(-170, -40), new Vector2(300, 96), () => { ui.EventRecive(); p.PanelClose(); }, 40), "Yes");
        var no = Translated(UiBuilder.Button(panel, "", BC, new Vector2(170, -40), new Vector2(300, 96), () => { ui.EventCancel(); p.PanelClose(); }, 40), "No");
        no.topColor = UiTheme.ControlTop; no.bottomColor = UiTheme.ControlBottom;
        return p;
    }

    /// <summary>The gift picked up on the map: its caption, name and quality colour; take it once or twice after an advertisement.</summary>
    static (PanelAlpha, GiftPanel) GiftPanelFor(Canvas canvas, GameUiManager ui)
    {
        var p = Fader(canvas, "GiftPanel", false, C, new Vector2(0, 20), new Vector2(820, 520));
        var panel = UiBuilder.Panel(p, "Panel", C, Vector2.Zero, new Vector2(820, 520), 34);
        Localized(Label(panel, "", TC, new Vector2(0, 26), new Vector2(760, 80), 60, color: ColorF.White), "Gift");
        // A radius of 75 on a size of 150 makes a circle. Its colour is left unset here because
        // GiftPanel receives the image to show the quality; the box, lid and ribbon are its
        // children and stay centred on it.
        var ring = UiBuilder.Widget<Image>(panel, "Quality", TC, new Vector2(0, 118), new Vector2(150, 150));
        ring.cornerRadius = 75; ring.shadowSize = 30;
        // A wrapped box drawn over the quality colour.
        var box = UiBuilder.Widget<Image>(ring, "Box", C, new Vector2(0, 10), new Vector2(84, 70));
        box.color = ColorF.FromHex("#F8FAFC"); box.gradientBottom = ColorF.FromHex("#CBD5E1"); box.cornerRadius = 8; box.raycastTarget = false;
        var lid = UiBuilder.Widget<Image>(ring, "Lid", C, new Vector2(0, -32), new Vector2(98, 22));
        lid.color = ColorF.FromHex("#FFFFFF"); lid.cornerRadius = 6; lid.raycastTarget = false;
        var ribbon = UiBuilder.Widget<Image>(ring, "Ribbon", C, new Vector2(0, 0), new Vector2(16, 96));
        ribbon.color = ColorF.FromHex("#E11D48"); ribbon.raycastTarget = false;
        ring.raycastTarget = false;
        var name = Label(panel, "", TC, new Vector2(0, 288), new Vector2(760, 70), 40, color: ColorF.White);
        var filler = p.GameObject.AddComponent<GiftPanel>(g =>
        {
            g.itemQualityImage = ring;
            g.nameText = LocalizationText.Attach(name, "New Item", Enums.LocalizationType.Dynamic);
        });
        Translated(UiBuilder.Button(panel, "", BC, new Vector2(-190, -40), new Vector2(340, 100), ui.GiftPanel2X, 38), "Double Reward");
        var take = Translated(UiBuilder.Button(panel, "", BC, new Vector2(190, -40), new Vector2(340, 100), ui.GiftPanelNoThanks, 38), "Collect");
        take.topColor = UiTheme.ControlTop; take.bottomColor = UiTheme.ControlBottom;
        // Return takes the simple reward. The doubled one has no shortcut, so it needs a
        // deliberate click.
        take.shortcut = Key.Return;
        return (p, filler);
    }

    /// <summary>
    /// Creates two separate dialogs, one with a single OK and one with Confirm, Cancel and a coin
    /// amount, both run by one InfoPanels component.
    /// </summary>
    static InfoPanels InfoPanelsFor(Canvas canvas)
    {
        var info = Fader(canvas, "InfoPanel", false, C, Vector2.Zero, new Vector2(760, 400));
        var ip = UiBuilder.Panel(info, "Panel", C, Vector2.Zero, new Vector2(760, 400), 34);
        var infoTitle = Label(ip, "", TC, new Vector2(0, 28), new Vector2(700, 80), 52, color: ColorF.White);
        var infoText = Label(ip, "", TC, new Vector2(0, 120), new Vector2(680, 140), 32, color: ColorF.White, outline: false);
        infoText.wrap = true;

        var confirm = Fader(canvas, "ConfirmPanel", false, C, Vector2.Zero, new Vector2(760, 440));
        var cp = UiBuilder.Panel(confirm, "Panel", C, Vector2.Zero, new Vector2(760, 440), 34);
        var cTitle = Label(cp, "", TC, new Vector2(0, 28), new Vector2(700, 80), 52, color: ColorF.White);
        var cText = Label(cp, "", TC, new Vector2(0, 116), new Vector2(680, 120), 32, color: ColorF.White, outline: false);
        cText.wrap = true;
        // Dot and amount share this node, so the price can be hidden with one call when a question
        // costs nothing.
        var coin = UiBuilder.Node(cp, "Coin", TC, new Vector2(0, 246), new Vector2(220, 56));
        var coinDot = UiBuilder.Widget<Image>(coin.GetComponent<RectTransform>()!, "Dot", ML, Vector2.Zero, new Vector2(48, 48));
        coinDot.color = ColorF.FromHex("#FACC15"); coinDot.gradientBottom = ColorF.FromHex("#CA8A04"); coinDot.cornerRadius = 24;
        var coinText = Label(coin.GetComponent<RectTransform>()!, "0", ML, new Vector2(60, 0), new Vector2(160, 56), 38, TextAnchor.MiddleLeft, ColorF.FromHex("#FACC15"));

        // Comes before the buttons because they bind to its methods, and after the panels because
        // it takes their texts.
        var panels = new GameObject("InfoPanels").AddComponent<InfoPanels>(p =>
        {
            p.infoPanel = info; p.infoPanelTitleText = Localized(infoTitle, ""); p.infoPanelText = Localized(infoText, "");
            p.confirmCancelPanel = confirm; p.confirmCancelTitleText = Localized(cTitle, ""); p.confirmCancelText = Localized(cText, "");
            p.Coin = coin; p.CoinText = coinText;
        });
        Translated(UiBuilder.Button(ip, "", BC, new Vector2(0, -36), new Vector2(300, 90), panels.OkButton, 40), "OK");
        Translated(UiBuilder.Button(cp, "", BC, new Vector2(-170, -36), new Vector2(300, 90), panels.ConfirmButton, 36), "Confirm");
        var cancel = Translated(UiBuilder.Button(cp, "", BC, new Vector2(170, -36), new Vector2(300, 90), panels.CancelButton, 36), "Cancel");
        cancel.topColor = UiTheme.ControlTop; cancel.bottomColor = UiTheme.ControlBottom;
        return panels;
    }

    static PanelAlpha Curtain(Canvas canvas)
    {
        // The only full-screen panel here that starts open: it is opaque and its group still
        // blocks raycasts, so the HUD behind it can be neither seen nor clicked until it is
        // closed.
        var p = Fader(canvas, "Loading", true);
        p.GetComponent<RectTransform>()!.Stretch();
        p.GameObject.AddComponent<Image>().color = ColorF.FromHex("#05070D");
        Localized(Label(p, "", C, Vector2.Zero, new Vector2(600, 100), 56, color: Dim), "Loading.");
        return p;
    }

    static GameObject Optimization(Canvas canvas)
    {
        // Placed above the tachometer, whose top edge is 28 + 330 = 358 from the bottom, which
        // leaves a gap of 22.
        var back = Glass(canvas, "Optimization", BC, new Vector2(0, -380), new Vector2(520, 60), 30);
        Localized(Label(back, "", C, Vector2.Zero, new Vector2(500, 60), 28, color: ColorF.White, outline: false), "Optimization");
        return back.GameObject;
    }
}
