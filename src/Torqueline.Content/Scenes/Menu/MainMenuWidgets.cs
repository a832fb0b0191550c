/*
 * Builds the menu's controls on top of UiBuilder: a caller passes a parent, an anchor and a
 * position and gets the finished widget back. Btn and Label with a string are the base for
 * Colored, Heading, Stat and Stats. A string label goes through Translate, which ties it to the
 * language when it is a table key, while a Func label is handed to MainMenuLabel over an empty
 * starting text. The widgets are not kept here; the key set is the one piece of state filled
 * later, on first use.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The menu's building blocks: fading pages, buttons, cards and stat bars in the game's style.</summary>
internal static class MainMenuWidgets
{
    /// <summary>
    /// An anchor holds fractions of the parent, x from left to right and y from top to bottom, so
    /// (1, 1) is the bottom right corner.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 0), TopCenter = new(0.5f, 0), TopRight = new(1, 0), Center = new(0.5f, 0.5f),
        BottomLeft = new(0, 1), BottomCenter = new(0.5f, 1), BottomRight = new(1, 1), MiddleLeft = new(0, 0.5f), MiddleRight = new(1, 0.5f);

    public static readonly ColorF Gold = ColorF.FromHex("#FFC83D"), Money = ColorF.FromHex("#5BE37D"), Ink = ColorF.FromHex("#0B0F19");

    public static string T(string key) => Localize.Text(key);

    /// <summary>A full-screen page that fades; open pages take the pointer, closed ones let it through.</summary>
    public static PanelAlpha Page(Component parent, string name, bool open = false)
    {
        var go = UiBuilder.Node(parent, name, Center, Vector2.Zero, new Vector2(1920, 1080));
        go.GetComponent<RectTransform>()!.Stretch();
        // The three values start from one flag, because a closed page that still blocked raycasts
        // would be invisible yet swallow clicks. The object stays active either way, so code
        // waiting for a page to open has to watch PanelAlpha.
        var group = go.AddComponent<CanvasGroup>(g => { g.alpha = open ? 1f : 0f; g.interactable = g.blocksRaycasts = open; });
        return go.AddComponent<PanelAlpha>(p => p.canvasGroup = group);
    }

    /// <summary>
    /// Needs an object that has a RectTransform; the ! only silences the compiler, so without one
    /// the caller gets null.
    /// </summary>
    public static RectTransform R(Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>
    /// Filled by the first Translate call and then kept; it holds keys, not translated texts, so a
    /// language change needs no reload.
    /// </summary>
    static HashSet<string>? tableKeys;

    /// <summary>Labels that are keys of the translation table follow the language; others are names and numbers.</summary>
    static void Translate(Text? widget, string label)
    {
        // If Load returns null, the empty set is cached too and labels stay as given. The
        // comparison is ordinal, so "Play" and "play" are different keys.
        tableKeys ??= LocalizationData.Load()?.AllKeys().ToHashSet(StringComparer.Ordinal) ?? new HashSet<string>();
        if (widget is not null && tableKeys.Contains(label)) LocalizationText.Attach(widget, label);
    }

    /// <summary>
    /// Base of the other button builders. Both colours are set here, so a caller wanting others
    /// must assign them after this returns, as Colored does.
    /// </summary>
    public static Button Btn(Component parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action? click, Key? key = null, bool accent = false, float font = 32f)
    {
        var b = UiBuilder.Button(parent, label, anchor, pos, size, click, font);
        Translate(b.GetComponentInChildren<Text>(), label);
        if (b.GetComponentInChildren<Text>() is { } caption) TextFit.Attach(caption);
        b.shortcut = key;
        b.topColor = accent ? UiTheme.Accent : UiTheme.ControlTop;
        b.bottomColor = accent ? UiTheme.AccentDark : UiTheme.ControlBottom;
        return b;
    }

    /// <summary>A button whose label is composed of table texts and follows the language.</summary>
    public static Button Btn(Component parent, Func<string> label, Vector2 anchor, Vector2 pos, Vector2 size, Action? click, Key? key = null, bool accent = false, float font = 32f)
    {
        // MainMenuLabel gets the delegate and not its result, so the caption can be composed
        // again; a string built here would stay in the language of the moment.
        var b = Btn(parent, "", anchor, pos, size, click, key, accent, font);
        if (b.GetComponentInChildren<Text>() is { } t) MainMenuLabel.Attach(t, label);
        return b;
    }

    public static Button Colored(Component parent, Func<string> label, Vector2 anchor, Vector2 pos, Vector2 size, Action? click, ColorF top, ColorF bottom, Key? key = null, float font = 32f)
    {
        var b = Colored(parent, "", anchor, pos, size, click, top, bottom, key, font);
        if (b.GetComponentInChildren<Text>() is { } t) MainMenuLabel.Attach(t, label);
        return b;
    }

    /// <summary>A label composed of table texts; it is composed again when the language changes.</summary>
    public static Text Label(Component parent, Func<string> text, Vector2 anchor, Vector2 pos, Vector2 size, float font = 32f, TextAnchor align = TextAnchor.MiddleLeft, ColorF? color = null)
    {
        var t = Label(parent, "", anchor, pos, size, font, align, color);
        MainMenuLabel.Attach(t, text);
        return t;
    }

    public static Button Colored(Component parent, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action? click, ColorF top, ColorF bottom, Key? key = null, float font = 32f)
    {
        // accent is false because both colours Btn picks are overwritten right below; shortcut and
        // translation still come from Btn.
        var b = Btn(parent, label, anchor, pos, size, click, key, false, font);
        b.topColor = top;
        b.bottomColor = bottom;
        return b;
    }

    /// <summary>
    /// A null color keeps the one UiBuilder.Label chose, and a text that is no table key, such as a
    /// car's name, is shown as it stands.
    /// </summary>
    public static Text Label(Component parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float font = 32f, TextAnchor align = TextAnchor.MiddleLeft, ColorF? color = null)
    {
        var t = UiBuilder.Label(parent, text, anchor, pos, size, font, align);
        Translate(t, text);
        if (color is { } c) t.color = c;
        TextFit.Attach(t);
        return t;
    }

    public static Image Card(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float radius = 22f)
    {
        var img = UiBuilder.Panel(parent, name, anchor, pos, size, radius);
        img.raycastTarget = true;
        return img;
    }

    public static Image Fill(Component parent, string name, ColorF top, ColorF? bottom = null)
    {
        var img = UiBuilder.Widget<Image>(parent, name, Center, Vector2.Zero, new Vector2(100, 100));
        img.RectTransform.Stretch();
        img.color = top;
        img.gradientBottom = bottom;
        // Decoration must not catch the pointer, or it could take clicks from controls in the same
        // space.
        img.raycastTarget = false;
        return img;
    }

    public static Image Bar(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, ColorF color, float radius = 4f)
    {
        var img = UiBuilder.Widget<Image>(parent, name, anchor, pos, size);
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A page heading with an accent underline.</summary>
    public static void Heading(Component parent, Func<string> text, Vector2 pos, float width = 900f)
    {
        // Upper-casing sits inside the delegate, so a text composed again after a language change
        // is upper-cased too.
        Label(parent, () => text().ToUpperInvariant(), TopLeft, pos, new Vector2(width, 80), 64, TextAnchor.MiddleLeft);
        Bar(parent, "Underline", TopLeft, pos + new Vector2(2, 84), new Vector2(140, 8), UiTheme.Accent);
    }

    /// <summary>A stat bar: label, value, a track with the bar and a gain marker.</summary>
    public static CustomSlider Stat(Component parent, string label, Vector2 pos, float max, float width = 520f)
    {
        // The 64 units are 30 for the texts and 34 for the slider below them. label is both node
        // name and table key, so pass it untranslated.
        var row = UiBuilder.Node(parent, label, TopLeft, pos, new Vector2(width, 64));
        var rt = row.GetComponent<RectTransform>()!;
        Label(rt, () => T(label), TopLeft, Vector2.Zero, new Vector2(width * 0.6f, 30), 24, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var value = Label(rt, "0", TopRight, Vector2.Zero, new Vector2(width * 0.4f, 30), 26, TextAnchor.MiddleRight);
        // Overhangs the row by 8 on both sides: a 520 row gets a 536 slider.
        var slider = UiBuilder.Widget<Slider>(rt, "Bar", TopLeft, new Vector2(-8, 30), new Vector2(width + 16, 34));
        slider.maxValue = max;
        slider.interactable = false;
        // The gain and loss texts share one place, so both start inactive.
        var up = Label(rt, "", TopRight, new Vector2(-120, 0), new Vector2(140, 30), 24, TextAnchor.MiddleRight, Money);
        up.GameObject.SetActive(false);
        var down = Label(rt, "", TopRight, new Vector2(-120, 0), new Vector2(140, 30), 24, TextAnchor.MiddleRight, ColorF.FromHex("#FF6B5A"));
        down.GameObject.SetActive(false);
        return row.AddComponent<CustomSlider>(s =>
        {
            s.slider = slider;
            s.valueText = value;
            s.upText = up;
            s.downText = down;
            s.upMarker = up.GameObject;
            s.downMarker = down.GameObject;
        });
    }

    /// <summary>The six bars with the car's name and tier.</summary>
    public static StatsPanel Stats(Component parent, Vector2 anchor, Vector2 pos)
    {
        var card = Card(parent, "StatsPanel", anchor, pos, new Vector2(600, 640));
        var name = Label(card, "", TopLeft, new Vector2(40, 28), new Vector2(520, 60), 44);
        var tier = Label(card, "", TopLeft, new Vector2(40, 88), new Vector2(520, 36), 26, TextAnchor.MiddleLeft, UiTheme.Accent);
        return card.GameObject.AddComponent<StatsPanel>(p =>
        {
            p.carname = name;
            p.tierText = tier;
            // Rows are 78 apart and 64 high; the last ends at 536 + 64 = 600, leaving 40 of the
            // card's 640. The final argument is the slider's maximum, in the unit of its own stat.
            p.powerSlider = Stat(card, "Power", new Vector2(40, 146), 800);
            p.topSpeedSlider = Stat(card, "Top Speed", new Vector2(40, 224), 420);
            p.accelarationSlider = Stat(card, "Acceleration", new Vector2(40, 302), 40000);
            p.handlingSlider = Stat(card, "Handling", new Vector2(40, 380), 40);
            p.weightSlider = Stat(card, "Weight", new Vector2(40, 458), 3000);
            p.shiftTimeSlider = Stat(card, "Shift Time", new Vector2(40, 536), 0.4f);
        });
    }
}
