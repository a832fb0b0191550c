/*
 * Lays out the controls page in code and wires its widgets to a ControlsPage, which holds the
 * behaviour. AddTo calls Build and adds the opener button; Build makes the canvas, the slot grid,
 * the preview and the sliders, and ends with a Refresh that fills them. The grid is computed from
 * the numeric value of each InputAction, and SlotCentre repeats that arithmetic, so a change to
 * one layout must be made in both. Positions are in panel units, offset by PanelOrigin on the
 * canvas.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Game.Menu.Controls;

/// <summary>
/// Builds the controls page over the settings screen and the button of the settings' controls
/// column that opens it.
/// </summary>
public static class ControlsPageScreen
{
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Center = new(0.5f, 0.5f);

    /// <summary>Panel placement on the 1920×1080 canvas (the panel's top-left corner).</summary>
    public static readonly Vector2 PanelOrigin = new(70, 40);
    /// <summary>
    /// The twelfth row starts at 190 + 11 × 60 = 850 and ends at 902, above the status line at 930.
    /// A taller row or pitch has to keep that room.
    /// </summary>
    public const float RowTop = 190, RowPitch = 60, RowHeight = 52, ColumnPitch = 606, ActionsPerColumn = 12;
    /// <summary>
    /// Offsets within a column. Two key slots take 84 + 4 + 84 = 172 and end at 394, just before
    /// the gamepad slots at 402.
    /// </summary>
    public const float KeyX = 222, PadX = 402, SlotWidth = 84, SlotGap = 4;

    /// <summary>Canvas centre of an action's slot (for scripted runs).</summary>
    public static Vector2 SlotCentre(InputAction action, bool pad, int index)
    {
        int i = (int)action;
        // ActionsPerColumn is a float constant, so the division keeps its fraction and Floor is
        // what yields the column. Action value 13 gives 13 / 12 = 1.08, column 1, and remainder 1,
        // row 1.
        float col = MathF.Floor(i / ActionsPerColumn), row = i % ActionsPerColumn;
        // For value 13 and key slot 1: 56 + 606 + 222 + 88 + 42 = 1014. With y = 190 + 60 + 26 =
        // 276 and the panel origin added, the centre is (1084, 316). The 56 is the same left
        // margin that Build uses.
        float x = 56 + col * ColumnPitch + (pad ? PadX : KeyX) + index * (SlotWidth + SlotGap) + SlotWidth / 2;
        float y = RowTop + row * RowPitch + RowHeight / 2;
        return PanelOrigin + new Vector2(x, y);
    }

    /// <summary>
    /// The opener in a column of the settings screen at <paramref name="top"/> (column units) and
    /// the page on its own canvas above the settings.
    /// </summary>
    public static ControlsPage AddTo(Image column, Vector2 top, float width, CanvasGroup settingsGroup, int sortingOrder)
    {
        // The page gets a canvas of its own, so only the opener is placed in the column. It comes
        // back hidden, and page.Open shows it.
        var page = Build(sortingOrder);
        // Open turns interaction with this group off and Close turns it back on.
        page.settingsGroup = settingsGroup;
        var open = UiBuilder.Button(column, "", TopLeft, top, new Vector2(width, 70), page.Open, 28);
        open.topColor = UiTheme.ControlTop;
        open.bottomColor = UiTheme.ControlBottom;
        LocalizationText.Attach(open.GetComponentInChildren<Text>()!, "Customize Controls");
        return page;
    }

    public static ControlsPage Build(int sortingOrder)
    {
        var canvas = UiBuilder.Canvas("Controls UI", sortingOrder);
        var root = UiBuilder.Node(canvas, "ControlsPage", Center, Vector2.Zero, new Vector2(1920, 1080));
        root.GetComponent<RectTransform>()!.Stretch();
        // Hidden until Open. ControlsPage reads blocksRaycasts of this group as its open flag.
        var group = root.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = g.interactable = false; });
        var backdrop = root.AddComponent<Image>();
        backdrop.color = new ColorF(0.02f, 0.03f, 0.06f, 0.8f);

        var panel = UiBuilder.Panel(backdrop, "Panel", TopLeft, PanelOrigin, new Vector2(1780, 1000), 28);
        var title = UiBuilder.Label(panel, "", TopLeft, new Vector2(56, 30), new Vector2(700, 84), 60);
        LocalizationText.Attach(title, "Controls");
        var accent = UiBuilder.Widget<Image>(panel, "TitleBar", TopLeft, new Vector2(58, 114), new Vector2(120, 6));
        accent.color = UiTheme.Accent;
        accent.cornerRadius = 3;

        // Added before the buttons, because they take its Close, ResetToDefaults and Begin as
        // handlers.
        var page = root.AddComponent<ControlsPage>(p => p.group = group);
        var back = UiBuilder.Button(panel, "", TopRight, new Vector2(-48, 36), new Vector2(240, 84), page.Close, 34);
        // Escape is also the cancel key of a running capture; the page raises
        // MenuShortcuts.Capturing for as long as it waits.
        back.shortcut = Engine.Input.Key.Escape;
        LocalizationText.Attach(back.GetComponentInChildren<Text>()!, "Back");
        // The back button reaches from −48 to −288 off the right edge, so −310 leaves a gap of 22
        // between the two.
        var reset = UiBuilder.Button(panel, "", TopRight, new Vector2(-310, 36), new Vector2(400, 84), page.ResetToDefaults, 30);
        reset.topColor = UiTheme.ControlTop;
        reset.bottomColor = UiTheme.ControlBottom;
        LocalizationText.Attach(reset.GetComponentInChildren<Text>()!, "Reset to Defaults");

        // Two columns of twelve hold action values 0 to 23. A value of 24 would start a third
        // column at x 1268, on top of the preview and sliders at 1262.
        for (int c = 0; c < 2; c++)
        {
            float x = 56 + c * ColumnPitch;
            Heading(panel, "Keyboard", new Vector2(x + KeyX, RowTop - 44));
            Heading(panel, "Gamepad", new Vector2(x + PadX, RowTop - 44));
        }
        foreach (var action in Enum.GetValues<InputAction>())
        {
            // The enum value, not a running count, decides the place, which keeps the grid in step
            // with SlotCentre. A gap in the values would leave an empty row, and two equal values
            // would share one.
            int i = (int)action;
            float x = 56 + MathF.Floor(i / ActionsPerColumn) * ColumnPitch, y = RowTop + (i % ActionsPerColumn) * RowPitch;
            var row = UiBuilder.Panel(panel, action.ToString(), TopLeft, new Vector2(x - 10, y - 2), new Vector2(ColumnPitch - 24, RowHeight + 4), 12);
            row.color = new ColorF(1, 1, 1, i % 2 == 0 ? 0.04f : 0.02f);
            // Strips the panel's gradient, shadow and border so that the row is a flat stripe; the
            // alpha above alternates between even and odd values.
            row.gradientBottom = null;
            row.shadowSize = 0;
            row.borderColor = null;
            // Starts at x + 6 and is 210 wide, so a name ends 6 before the first key slot.
            var name = UiBuilder.Label(panel, "", TopLeft, new Vector2(x + 6, y), new Vector2(KeyX - 12, RowHeight), 24);
            name.color = UiTheme.TextDim;
            LocalizationText.Attach(name, ControlPrompts.Label(action));
            for (int s = 0; s < ActionBinding.Slots; s++)
            {
                // Refresh and the capture reach a slot only through this list; a button left out
                // of it would keep a blank label.
                page.slots.Add(SlotButton(panel, page, action, pad: false, s, new Vector2(x + KeyX + s * (SlotWidth + SlotGap), y)));
                page.slots.Add(SlotButton(panel, page, action, pad: true, s, new Vector2(x + PadX + s * (SlotWidth + SlotGap), y)));
            }
        }
        page.status = UiBuilder.Label(panel, "", TopLeft, new Vector2(56, 930), new Vector2(1160, 50), 26);

        BuildPreview(panel, page);
        BuildSliders(panel, page);
        // Comes last because it writes to the slots and sliders created above, which have no
        // stored values to show until then.
        page.Refresh();
        return page;
    }

    static void Heading(Image panel, string key, Vector2 at)
    {
        // As wide as two slots with their gap, 172, so the centred text sits over the middle of
        // the pair.
        var t = UiBuilder.Label(panel, "", TopLeft, at, new Vector2(2 * SlotWidth + SlotGap, 36), 22, TextAnchor.MiddleCenter);
        t.color = UiTheme.Accent;
        LocalizationText.Attach(t, key);
    }

    static ControlsPage.Slot SlotButton(Image panel, ControlsPage page, InputAction action, bool pad, int index, Vector2 at)
    {
        var slot = new ControlsPage.Slot { action = action, pad = pad, index = index };
        // The handler captures this Slot object. Refresh finds the waiting slot by reference, so
        // the object clicked and the one in page.slots must be the same.
        var b = UiBuilder.Button(panel, "", TopLeft, at, new Vector2(SlotWidth, RowHeight), () => page.Begin(slot), 20);
        b.cornerRadius = 10;
        b.topColor = UiTheme.ControlTop;
        b.bottomColor = UiTheme.ControlBottom;
        slot.button = b;
        slot.label = b.GetComponentInChildren<Text>();
        return slot;
    }

    static void BuildPreview(Image panel, ControlsPage page)
    {
        const float x0 = 1262;
        var heading = UiBuilder.Label(panel, "", TopLeft, new Vector2(x0, RowTop - 50), new Vector2(300, 40), 28);
        heading.color = UiTheme.Accent;
        LocalizationText.Attach(heading, "Live Preview");
        // ControlsPreview only receives the widgets here. Its readings come from
        // ControlsPage.Update, which calls Show on it while the page is open and no slot is
        // waiting.
        var preview = panel.GameObject.AddComponent<ControlsPreview>();
        page.preview = preview;
        preview.device = UiBuilder.Label(panel, "", TopLeft, new Vector2(x0 + 300, RowTop - 50), new Vector2(170, 40), 22, TextAnchor.MiddleRight);
        preview.device.color = UiTheme.TextDim;

        var plot = UiBuilder.Widget<Image>(panel, "Plot", TopLeft, new Vector2(x0, RowTop), new Vector2(200, 200));
        plot.color = new ColorF(1, 1, 1, 0.05f);
        plot.borderColor = new ColorF(1, 1, 1, 0.15f);
        plot.cornerRadius = 8;
        preview.plot = plot.RectTransform;
        // The two axis lines are 2 thick and start at 99, which centres them on the middle of the
        // 200 wide plot.
        foreach (var (pos, size) in new[] { (new Vector2(99, 0), new Vector2(2, 200)), (new Vector2(0, 99), new Vector2(200, 2)) })
        {
            var axis = UiBuilder.Widget<Image>(plot, "Axis", TopLeft, pos, size);
            axis.color = new ColorF(1, 1, 1, 0.18f);
        }
        // One dot per curve point, all created at the plot's corner; the list keeps them in
        // creation order. A radius of 4 on an 8 wide square makes them round.
        for (int i = 0; i < ControlsPreview.CurvePoints; i++)
        {
            var dot = UiBuilder.Widget<Image>(plot, "Curve", TopLeft, Vector2.Zero, new Vector2(8, 8));
            dot.color = ControlsPreview.RawColor;
            dot.cornerRadius = 4;
            preview.curve.Add(dot.RectTransform);
        }
        var marker = UiBuilder.Widget<Image>(plot, "Reading", TopLeft, Vector2.Zero, new Vector2(16, 16));
        marker.color = UiTheme.Accent;
        marker.cornerRadius = 8;
        marker.borderColor = ColorF.White;
        preview.marker = marker.RectTransform;
        preview.readout = UiBuilder.Label(panel, "", TopLeft, new Vector2(x0, RowTop + 206), new Vector2(200, 30), 20, TextAnchor.MiddleCenter);

        // The bars begin 22 to the right of the 200 wide plot and end at 1484 + 240 = 1724, inside
        // the 1780 wide panel.
        const float bx = x0 + 222;
        float y = RowTop;
        // The number picks the pair of preview fields in the switch below. A fourth entry would
        // land in the default case and replace the brake bars.
        foreach (var (key, kind) in new[] { ("Steering", 0), ("GAS", 1), ("BRAKE", 2) })
        {
            var label = UiBuilder.Label(panel, "", TopLeft, new Vector2(bx, y), new Vector2(240, 28), 20);
            label.color = UiTheme.TextDim;
            LocalizationText.Attach(label, key);
            var track = UiBuilder.Widget<Image>(panel, "Track", TopLeft, new Vector2(bx, y + 30), new Vector2(240, 30));
            track.color = new ColorF(1, 1, 1, 0.06f);
            track.cornerRadius = 6;
            // Raw covers 2 to 12 and the result 15 to 28 of the 30 high track, so the two bars
            // never overlap.
            var raw = UiBuilder.Widget<Image>(track, "Raw", TopLeft, new Vector2(0, 2), new Vector2(2, 10));
            raw.color = ControlsPreview.RawColor;
            var result = UiBuilder.Widget<Image>(track, "Result", TopLeft, new Vector2(0, 15), new Vector2(2, 13));
            result.color = ControlsPreview.ResultColor;
            switch (kind)
            {
                case 0: preview.steerRaw = raw; preview.steerResult = result; break;
                case 1: preview.gasRaw = raw; preview.gasResult = result; break;
                default: preview.brakeRaw = raw; preview.brakeResult = result; break;
            }
            y += 72;
        }
    }

    static void BuildSliders(Image panel, ControlsPage page)
    {
        const float x0 = 1262;
        float y = RowTop + 250;
        // Adds one labelled slider and moves y on by 54, so the order of the calls below is the
        // order on screen. Nine rows run from 440 to 872 and the last ends at 918.
        Slider Row(string key, float min, float max, string format)
        {
            var label = UiBuilder.Label(panel, "", TopLeft, new Vector2(x0, y), new Vector2(250, 46), 21);
            label.color = UiTheme.TextDim;
            LocalizationText.Attach(label, key);
            var slider = UiBuilder.Widget<Slider>(panel, key, TopLeft, new Vector2(x0 + 254, y + 8), new Vector2(160, 30));
            slider.minValue = min;
            slider.maxValue = max;
            // The new value is ignored because SlidersChanged reads all the sliders again and
            // skips those whose field is not assigned yet.
            slider.onValueChanged.AddListener(_ => page.SlidersChanged());
            var value = UiBuilder.Label(panel, "", TopLeft, new Vector2(x0 + 420, y), new Vector2(60, 46), 20, TextAnchor.MiddleRight);
            // Invariant culture keeps the decimal point the same in any system language.
            value.GameObject.AddComponent<SettingValueLabel>(v => { v.slider = slider; v.label = value; v.format = f => f.ToString(format, CultureInfo.InvariantCulture); });
            y += 54;
            return slider;
        }
        page.steerInner = Row("Steering Dead Zone", 0f, 0.6f, "0.00");
        page.steerOuter = Row("Steering Outer Zone", 0.5f, 1f, "0.00");
        page.steerCurve = Row("Steering Curve", 0.5f, 3f, "0.0");
        page.pedalInner = Row("Pedal Dead Zone", 0f, 0.6f, "0.00");
        page.pedalOuter = Row("Pedal Outer Zone", 0.5f, 1f, "0.00");
        page.pedalCurve = Row("Pedal Curve", 0.5f, 3f, "0.0");
        page.keySpeed = Row("Key Steering Speed", 0.2f, 3f, "0.0");
        page.returnSpeed = Row("Key Return Speed", 0.2f, 3f, "0.0");
        // The percent sign in the format multiplies by 100, so a stored 0.35 reads as 35%.
        page.speedReduction = Row("Speed Steering Reduction", 0f, 0.8f, "0%");
    }
}
