/*
 * Assembles the whole settings canvas in code, from the dimmed backdrop and panel down to the tab
 * row and the page areas. Build walks the Pages table, and each page builder creates its widgets
 * at once but returns an action that assigns them to a manager. Those actions are held until the
 * GameSettingManager is added as the last component, when they hand it the finished widgets. The
 * helpers at the end place headings, selectors, sliders and toggles on a shared grid of columns
 * and rows, so page code names only a column and a row number.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Menu;

/// <summary>Builds the settings screen: controls, graphics and sound columns, every widget wired to a <see cref="GameSettingManager"/>.</summary>
public static class SettingsScreen
{
    /// <summary>
    /// Anchors as fractions of the parent. Y is 0 at the top and offsets grow downwards, so
    /// something anchored TopRight needs a negative X to move inwards.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), Center = new(0.5f, 0.5f);

    /// <summary>
    /// A row's pitch of 112 holds a 44 label, a 64 widget below it and a gap of 4. Raising either
    /// height without the pitch makes neighbouring rows overlap.
    /// </summary>
    const float ColumnWidth = 540, RowPitch = 112, LabelHeight = 44, WidgetHeight = 64;

    /// <summary>Language names in their own language, in the order of <see cref="Enums.Language"/>.</summary>
    public static readonly string[] LanguageNames = { "English", "Türkçe", "Русский", "日本語", "Français", "Português", "Español", "한국어", "Deutsch", "العربية", "Italiano" };

    /// <summary>
    /// The screen on its own canvas; closing it stores the settings. Built closed (as a menu holds
    /// it) it still loads and applies the stored settings at once; <c>panelAlpha.PanelOpen()</c> shows it.
    /// </summary>
    public static GameSettingManager Build(bool open = true, int sortingOrder = 20)
    {
        var canvas = UiBuilder.Canvas("Settings UI", sortingOrder);
        canvas.GameObject.AddComponent<CanvasExpand>();
        var root = UiBuilder.Node(canvas, "SettingsScreen", Center, Vector2.Zero, new Vector2(1920, 1080));
        root.GetComponent<RectTransform>()!.Stretch();
        var group = root.AddComponent<CanvasGroup>(g =>
        {
            g.alpha = open ? 1f : 0f;
            // Alpha alone would leave an invisible screen that still catches clicks, so input
            // follows the same flag.
            g.blocksRaycasts = g.interactable = open;
        });
        var backdrop = root.AddComponent<Image>();
        backdrop.color = new ColorF(0.02f, 0.03f, 0.06f, 0.72f);
        backdrop.raycastTarget = true;

        var panel = UiBuilder.Panel(backdrop, "Panel", Center, Vector2.Zero, new Vector2(1780, 1000), 28);
        var title = UiBuilder.Label(panel, "", TopLeft, new Vector2(56, 30), new Vector2(900, 84), 60);
        LocalizationText.Attach(title, "Settings");
        // TextFit takes the label's font size at this moment as its authored size, so the size
        // must be final before attaching. Here 60 can shrink to 0.55 × 60 = 33.
        TextFit.Attach(title);
        var accent = UiBuilder.Widget<Image>(panel, "TitleBar", TopLeft, new Vector2(58, 114), new Vector2(120, 6));
        accent.color = UiTheme.Accent;
        accent.cornerRadius = 3;

        var fade = root.AddComponent<PanelAlpha>(p => p.canvasGroup = group);
        var close = UiBuilder.Button(panel, "Close", TopRight, new Vector2(-48, 36), new Vector2(260, 84), fade.PanelClose, 34);
        close.shortcut = Engine.Input.Key.Escape;
        LocalizationText.Attach(close.GetComponentInChildren<Text>()!, "Close");
        TextFit.Attach(close.GetComponentInChildren<Text>()!);

        // The pages sit under the tab row; each fills the same area.
        var tabs = panel.GameObject.AddComponent<SettingsTabs>();
        // The manager does not exist while the pages are built, so their assignments wait here.
        var wiring = new List<Action<GameSettingManager>>();
        for (int i = 0; i < Pages.Length; i++)
        {
            var (key, build) = Pages[i];
            // Tabs step by 260 + 16, giving x = 56, 332, 608 and so on. The click handler is null
            // because SettingsTabs.Add attaches the one that selects the page.
            var tab = UiBuilder.Button(panel, "", TopLeft, new Vector2(56 + i * (TabWidth + 16), 136), new Vector2(TabWidth, 64), null, 28);
            LocalizationText.Attach(tab.GetComponentInChildren<Text>()!, key);
            TextFit.Attach(tab.GetComponentInChildren<Text>()!);
            var area = UiBuilder.Node(panel, key + "Page", TopLeft, new Vector2(0, PageTop), new Vector2(1780, 1000 - PageTop));
            // Building happens now, while the area is still active; only the returned assignment
            // is deferred.
            wiring.Add(build(new SettingsPageContext(area.GetComponent<RectTransform>()!, backdrop, panel, group, sortingOrder)));
            // Add reselects the current page each time, so later pages are hidden as they join and
            // the first stays in front.
            tabs.Add(tab, area);
        }
        // A one-pixel button placed far outside the panel, there to carry the Tab key. With a
        // single page, Next works out (0 + 1) % 1 = 0 and stays put.
        var next = UiBuilder.Button(panel, "", TopLeft, new Vector2(-1000, -1000), new Vector2(1, 1), tabs.Next, 1);
        next.shortcut = Engine.Input.Key.Tab;
        next.GameObject.GetComponentInChildren<Text>()?.GameObject.SetActive(false);

        // Mirrors what lies below the panel, but not the panel itself. It looks up its children
        // whenever the direction changes, so a widget added after a flip would keep the unmirrored
        // layout until the next one.
        panel.GameObject.AddComponent<RightToLeftLayout>();

        return root.AddComponent<GameSettingManager>(m =>
        {
            m.panelAlpha = fade;
            foreach (var wire in wiring) wire(m);
        });
    }

    /// <summary>
    /// The screen's pages in tab order: a title key and a builder that fills the page's area and
    /// says which manager fields its widgets are. A new page is one more line here.
    /// </summary>
    static readonly (string titleKey, Func<SettingsPageContext, Action<GameSettingManager>> build)[] Pages =
    {
        ("General", GeneralPage),
    };

    const float TabWidth = 260, PageTop = 210;

    /// <summary>Controls, graphics and sound, one column each.</summary>
    static Action<GameSettingManager> GeneralPage(SettingsPageContext page)
    {
        var area = page.Area;
        var controls = Column(area, "Controls", 0);
        var graphics = Column(area, "Graphics", 1);
        var sound = Column(area, "Sound", 2);

        // Keys pair with the enum's names by position, which Enum.GetNames sorts by value. A wrong
        // count throws in SettingSelector.For, but a wrong order goes unnoticed and shows the
        // wrong text for a setting.
        var controlType = Selector<Enums.ControlType>(controls, 0, "Control Type", new[] { "Tilt", "Steering Wheel", "Button" });
        var gasType = Selector<Enums.GasType>(controls, 1, "Gas Type", new[] { "Toggle", "Slider" });
        var sensitivity = SliderRow(controls, 2, "Control Sensitivity", 0.1f, 3f, v => v.ToString("0.0", CultureInfo.InvariantCulture));
        // The slider holds a fraction and only the readout is scaled: 0.35 reads as 35%.
        var uiAlpha = SliderRow(controls, 3, "Controls Opacity", 0.1f, 1f, v => (v * 100).ToString("0") + "%");
        var vibration = ToggleRow(controls, 4, "Vibration");
        Controls.ControlsPageScreen.AddTo(controls, RowAt(5) + new Vector2(10, 10), ColumnWidth, page.Group, page.SortingOrder + 5);

        var quality = Selector<Enums.GraphicQuality>(graphics, 0, "Graphic Quality", new[] { "High", "Medium", "Low" });
        // The cast drops the fraction, so 59.9 reads 59, where the "0" format used by Percent
        // would round it to 60.
        var fps = SliderRow(graphics, 1, "Frame Rate", 30f, 144f, v => ((int)v).ToString(CultureInfo.InvariantCulture));
        var speedType = Selector<Enums.SpeedType>(graphics, 2, "Speed Unit", new[] { "KMH", "MPH" });
        var lang = Selector<Enums.Language>(graphics, 3, "Language", LanguageNames, localize: false);
        var bannerSize = SliderRow(graphics, 4, "Banner Size", 0.5f, 2f, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "×");
        var banner = ToggleRow(graphics, 5, "Show My Banner");

        var master = SliderRow(sound, 0, "Master Volume", 0f, 100f, Percent);
        var music = SliderRow(sound, 1, "Music Volume", 0f, 100f, Percent);
        var sfx = SliderRow(sound, 2, "Effects Volume", 0f, 100f, Percent);
        var voice = SliderRow(sound, 3, "Voice Chat Volume", 0f, 100f, Percent);
        var mute = ToggleRow(sound, 4, "Mute");
        // Passes a group on the panel itself, not the screen's group on the root, and reuses one
        // already there before adding another.
        var voicePage = VoiceSettingsPanel.Build(page.Screen, page.Panel.GameObject.GetComponent<CanvasGroup>() ?? page.Panel.GameObject.AddComponent<CanvasGroup>());
        var voiceButton = UiBuilder.Button(sound, "", TopLeft, RowAt(5) + new Vector2(10, 14), new Vector2(ColumnWidth - 20, 76), voicePage.Open, 30);
        LocalizationText.Attach(voiceButton.GetComponentInChildren<Text>()!, "Voice Chat");

        // Runs later, from Build. A new widget on this page also needs an assignment here, or the
        // manager never receives it.
        return m =>
        {
            m.controlSensitivityUI = sensitivity;
            m.UIAlpha = uiAlpha;
            m.masterSoundVolumeUI = master;
            m.musicVolumeUI = music;
            m.sfxVolumeUI = sfx;
            m.voiceChatVolumeUI = voice;
            m.fpsUI = fps;
            m.bannerSizeUI = bannerSize;
            m.controlTypeUI = controlType;
            m.gasTypeUI = gasType;
            m.graphicQualityUI = quality;
            m.speedTypeUI = speedType;
            m.language = lang;
            m.muteToggleUI = mute;
            m.bannerOnOffUI = banner;
            m.vibrationOnOffUI = vibration;
        };
    }

    /// <summary>
    /// For sliders that already run from 0 to 100, so nothing is multiplied: 75.4 gives 75%.
    /// </summary>
    static string Percent(float v) => v.ToString("0", CultureInfo.InvariantCulture) + "%";

    static Image Column(RectTransform panel, string headingKey, int index)
    {
        // Columns start at x = 56, 630 and 1204. Each is 560 wide, leaving 14 between them, and
        // the third ends at 1764 inside the 1780 area.
        float x = 56 + index * (ColumnWidth + 34);
        var col = UiBuilder.Panel(panel, headingKey, TopLeft, new Vector2(x, 0), new Vector2(ColumnWidth + 20, 760), 20);
        col.color = new ColorF(1, 1, 1, 0.035f);
        col.gradientBottom = new ColorF(1, 1, 1, 0.015f);
        col.shadowSize = 0;
        var heading = UiBuilder.Label(col, "", TopLeft, new Vector2(28, 14), new Vector2(ColumnWidth - 36, 56), 38);
        heading.color = UiTheme.Accent;
        LocalizationText.Attach(heading, headingKey);
        TextFit.Attach(heading);
        return col;
    }

    /// <summary>
    /// Row 0 starts at y = 84, below the heading, and row 5 at 644. Row 5 ends at 756 in a column
    /// 760 high, so a seventh row would not fit.
    /// </summary>
    static Vector2 RowAt(int row) => new(10, 84 + row * RowPitch);

    static void RowLabel(Image col, int row, string key)
    {
        var label = UiBuilder.Label(col, "", TopLeft, RowAt(row) + new Vector2(18, 0), new Vector2(ColumnWidth - 140, LabelHeight), 28);
        label.color = UiTheme.TextDim;
        LocalizationText.Attach(label, key);
        TextFit.Attach(label);
    }

    static SettingSelector Selector<TEnum>(Image col, int row, string key, IReadOnlyList<string> items, bool localize = true) where TEnum : struct, Enum
    {
        RowLabel(col, row, key);
        var widget = UiBuilder.Widget<HorizontalSelector>(col, key, TopLeft, RowAt(row) + new Vector2(10, LabelHeight), new Vector2(ColumnWidth, WidgetHeight));
        widget.fontSize = 28;
        // Returns the SettingSelector rather than the widget, since it is what turns the chosen
        // index back into an enum value.
        return SettingSelector.For<TEnum>(widget, items, localize);
    }

    static Slider SliderRow(Image col, int row, string key, float min, float max, Func<float, string> format)
    {
        RowLabel(col, row, key);
        var slider = UiBuilder.Widget<Slider>(col, key, TopLeft, RowAt(row) + new Vector2(14, LabelHeight + 10), new Vector2(ColumnWidth - 8, 44));
        slider.minValue = min;
        slider.maxValue = max;
        var readout = UiBuilder.Label(col, "", TopLeft, RowAt(row) + new Vector2(ColumnWidth - 150, 0), new Vector2(150, LabelHeight), 28, TextAnchor.MiddleRight);
        // The label polls the slider on each update, so the readout also follows changes made from
        // code. Its remembered value starts as NaN, which equals nothing, so the first update
        // fills the text.
        readout.GameObject.AddComponent<SettingValueLabel>(v => { v.slider = slider; v.label = readout; v.format = format; });
        return slider;
    }

    /// <summary>
    /// Label and switch share one line, unlike the other rows. Both are centred 52 below the row's
    /// top: 20 + 64 / 2 and 24 + 56 / 2.
    /// </summary>
    static Toggle ToggleRow(Image col, int row, string key)
    {
        var label = UiBuilder.Label(col, "", TopLeft, RowAt(row) + new Vector2(18, 20), new Vector2(ColumnWidth - 160, WidgetHeight), 30);
        LocalizationText.Attach(label, key);
        TextFit.Attach(label);
        return UiBuilder.Widget<Toggle>(col, key, TopLeft, RowAt(row) + new Vector2(ColumnWidth - 110, 24), new Vector2(110, 56));
    }
}
