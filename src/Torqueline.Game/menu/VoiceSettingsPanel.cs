/*
 * Builds the widgets of the voice page in code, hidden at first, and hands them to a
 * VoiceSettingsView, which fills them from the stored choices and drives them while it updates.
 * Build works down the page by row number: RowAt turns a row into a position, and RowLabel and
 * Selector place captions and pickers there. The view shares the decibel conversions to load and
 * store the activation level and to scale the meter.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Menu;

/// <summary>
/// The voice chat page of the settings: capture device, push-to-talk or voice activation, the
/// activation level and a live input level meter. It lies over the settings panel and comes back to it.
/// </summary>
public static class VoiceSettingsPanel
{
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Center = new(0.5f, 0.5f);
    const float Width = 1100, RowPitch = 132, LabelHeight = 44, WidgetWidth = 1000;

    /// <param name="covered">The settings panel underneath, which takes no input while this page is open.</param>
    public static VoiceSettingsView Build(Component parent, CanvasGroup? covered = null)
    {
        var root = UiBuilder.Node(parent, "VoiceSettings", Center, Vector2.Zero, new Vector2(1920, 1080));
        root.GetComponent<RectTransform>()!.Stretch();
        // Starts hidden and without input. The view reads blocksRaycasts of this same group as its
        // open flag, so it has to begin false.
        var group = root.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = g.interactable = false; });
        var shade = root.AddComponent<Image>();
        shade.color = new ColorF(0.02f, 0.03f, 0.06f, 0.6f);
        shade.raycastTarget = true;
        var fade = root.AddComponent<PanelAlpha>(p => p.canvasGroup = group);

        var panel = UiBuilder.Panel(shade, "Panel", Center, Vector2.Zero, new Vector2(Width, 760), 28);
        var title = UiBuilder.Label(panel, "", TopLeft, new Vector2(50, 28), new Vector2(700, 80), 54);
        LocalizationText.Attach(title, "Voice Chat");
        var bar = UiBuilder.Widget<Image>(panel, "TitleBar", TopLeft, new Vector2(52, 106), new Vector2(120, 6));
        bar.color = UiTheme.Accent;
        bar.cornerRadius = 3;
        var back = UiBuilder.Button(panel, "Back", TopRight, new Vector2(-40, 34), new Vector2(220, 76), fade.PanelClose, 32);
        back.shortcut = Engine.Input.Key.Escape;
        LocalizationText.Attach(back.GetComponentInChildren<Text>()!, "Back");

        // Both selectors are left without items here: the view's Refresh fills them, and
        // ModePicked takes item 1 of the mode as voice activation.
        var device = Selector(panel, 0, "Microphone");
        var mode = Selector(panel, 1, "Transmit");
        RowLabel(panel, 2, "Activation Level");
        var threshold = UiBuilder.Widget<Slider>(panel, "Activation Level", TopLeft, RowAt(2) + new Vector2(4, LabelHeight + 10), new Vector2(WidgetWidth, 44));
        // The slider runs in decibels, so its travel matches how loud things sound.
        threshold.minValue = ToDecibels(Data.MinVoiceThreshold);
        threshold.maxValue = ToDecibels(Data.MaxVoiceThreshold);
        var thresholdText = UiBuilder.Label(panel, "", TopLeft, RowAt(2) + new Vector2(WidgetWidth - 200, 0), new Vector2(200, LabelHeight), 28, TextAnchor.MiddleRight);
        thresholdText.GameObject.AddComponent<SettingValueLabel>(v => { v.slider = threshold; v.label = thresholdText; v.format = d => d.ToString("0", CultureInfo.InvariantCulture) + " dB"; });

        RowLabel(panel, 3, "Input Level");
        var meter = UiBuilder.Widget<Image>(panel, "Meter", TopLeft, RowAt(3) + new Vector2(4, LabelHeight + 8), new Vector2(WidgetWidth, 40));
        meter.color = new ColorF(1, 1, 1, 0.08f);
        meter.cornerRadius = 10;
        // As wide as the meter, so the fill and the threshold mark share one scale from 0 to
        // WidgetWidth.
        var fill = UiBuilder.Widget<Image>(meter, "Level", TopLeft, Vector2.Zero, new Vector2(WidgetWidth, 40));
        fill.color = ColorF.FromHex("#34D399");
        fill.gradientBottom = ColorF.FromHex("#059669");
        fill.cornerRadius = 10;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        // The view's Update rewrites X and keeps Y. Starting at −6 with a height of 52, the mark
        // sticks out 6 above and 6 below the 40 high meter.
        var mark = UiBuilder.Widget<Image>(meter, "Threshold", TopLeft, new Vector2(0, -6), new Vector2(6, 52));
        mark.color = UiTheme.Accent;
        var status = UiBuilder.Label(panel, "", TopLeft, RowAt(4) + new Vector2(14, 0), new Vector2(WidgetWidth, 60), 32);
        status.color = ColorF.FromHex("#FF6B6B");

        // The widgets are assigned in the initializer because the view's Awake hooks its listeners
        // to them and skips a field that is null.
        return root.AddComponent<VoiceSettingsView>(v =>
        {
            v.panelAlpha = fade;
            v.covered = covered;
            v.deviceSelector = device;
            v.modeSelector = mode;
            v.threshold = threshold;
            v.levelFill = fill;
            v.thresholdMark = mark;
            v.meterWidth = WidgetWidth;
            v.status = status;
        });
    }

    /// <summary>A level (RMS, 0..1) as decibels below full scale.</summary>
    public static float ToDecibels(float rms) => 20 * MathF.Log10(MathF.Max(rms, 1e-6f));

    /// <summary>
    /// Inverse of ToDecibels: −20 dB gives 0.1 and 0 dB gives 1. ToDecibels lifts levels under 1e-6
    /// to that floor, so silence becomes −120 dB and comes back as 1e-6, not 0.
    /// </summary>
    public static float FromDecibels(float db) => MathF.Pow(10, db / 20);

    /// <summary>
    /// Row 4, the status line, starts at 140 + 4 × 132 = 668, so its 60 high label ends at 728,
    /// inside the 760 high panel.
    /// </summary>
    static Vector2 RowAt(int row) => new(50, 140 + row * RowPitch);

    static void RowLabel(Image panel, int row, string key)
    {
        // Ends at 8 + 780 = 788, short of the value text that starts at 800 in the activation row.
        var label = UiBuilder.Label(panel, "", TopLeft, RowAt(row) + new Vector2(8, 0), new Vector2(WidgetWidth - 220, LabelHeight), 28);
        label.color = UiTheme.TextDim;
        LocalizationText.Attach(label, key);
    }

    static HorizontalSelector Selector(Image panel, int row, string key)
    {
        RowLabel(panel, row, key);
        var widget = UiBuilder.Widget<HorizontalSelector>(panel, key, TopLeft, RowAt(row) + new Vector2(0, LabelHeight), new Vector2(WidgetWidth, 64));
        widget.fontSize = 28;
        return widget;
    }
}
