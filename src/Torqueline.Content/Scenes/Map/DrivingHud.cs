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

/// <summary>
/// The driving HUD of a map scene laid out on the 1920×1080 canvas: drift meter, flight and
/// top-speed counters, tachometer, mini-map with its full map, driving controls round the edge,
/// pause menu, event offer and the information panels. Holds the components it made.
/// </summary>
public sealed partial class DrivingHud : Component
{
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

    static readonly Vector2 TL = new(0, 0), TC = new(0.5f, 0), TR = new(1, 0), ML = new(0, 0.5f), C = new(0.5f, 0.5f), MR = new(1, 0.5f), BL = new(0, 1), BC = new(0.5f, 1), BR = new(1, 1);
    static readonly ColorF Cyan = ColorF.FromHex("#22D3EE"), Accent = UiTheme.Accent, Dim = UiTheme.TextDim, Red = ColorF.FromHex("#FF3B3B");

    public static DrivingHud Build(MapSetting mapSetting)
    {
        var canvas = UiBuilder.Canvas("HUD");
        var hud = canvas.GameObject.AddComponent<DrivingHud>();
        var m = new GameObject("GameUiManager");
        var gui = Fader(canvas, "GUI", true);
        gui.GetComponent<RectTransform>()!.Stretch();
        // Inside the driving HUD, so it fades out with it under the pause menu, settings and results.
        var ui = hud.ui = m.AddComponent<GameUiManager>(u => u.optimization = Optimization(gui));
        ui.GUI = gui;

        hud.drift = DriftPanel(gui);
        hud.flight = FlightPanel(gui);
        hud.speed = SpeedPanel(gui);
        hud.tacho = Tachometer(gui);
        hud.levelBar = LevelBar(gui);
        hud.total = Total(gui, hud);
        hud.input = Controls(gui, ui);
        // In the cabin view the car's own dials show speed and engine speed.
        hud.input.GameObject.AddComponent<CabinViewHides>(c => { c.input = hud.input; c.target = hud.tacho.GameObject; });
        hud.map = MiniMap(canvas, gui, mapSetting, ui);
        RestartButton(gui, ui);
        hud.radio = Radio(gui, hud.input);
        hud.readout = Readout(gui);
        TutorialFor(gui);
        RallyGuideFor(gui);

        ui.eventPanel = EventBanner(canvas);
        (ui.menu, ui.setting) = PauseMenu(canvas, ui, mapSetting);
        ui.eventStartPanel = EventOffer(canvas, ui);
        (ui.giftPanel, ui.giftPanelScript) = GiftPanelFor(canvas, ui);
        hud.info = InfoPanelsFor(canvas);
        ui.connectionFailed = ConnectionLost(canvas, ui);
        ui.loadingPanel = Curtain(canvas);
        return hud;
    }

    // ---- building blocks ----

    static PanelAlpha Fader(Component parent, string name, bool open, Vector2? anchor = null, Vector2? pos = null, Vector2? size = null)
    {
        var go = UiBuilder.Node(parent, name, anchor ?? C, pos ?? Vector2.Zero, size ?? new Vector2(1920, 1080));
        go.AddComponent<CanvasGroup>().alpha = open ? 1f : 0f;
        if (!open) go.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        return go.AddComponent<PanelAlpha>();
    }

    static Text Label(Component parent, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAnchor align = TextAnchor.MiddleCenter, ColorF? color = null, bool outline = true)
    {
        var t = UiBuilder.Label(parent, text, anchor, pos, size, fontSize, align);
        if (color is { } c) t.color = c;
        if (outline) { t.outlineColor = new ColorF(0, 0, 0, 0.8f); t.outlineWidth = fontSize > 60 ? 4f : 2.5f; }
        return t;
    }

    static Image Glass(Component parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, float radius)
    {
        var p = UiBuilder.Panel(parent, name, anchor, pos, size, radius);
        p.color = ColorF.FromHex("#0B0F1ACC");
        p.gradientBottom = ColorF.FromHex("#05070DB8");
        p.borderColor = ColorF.FromHex("#FFFFFF26");
        p.shadowSize = 18f;
        return p;
    }

    static Button RoundButton(Component parent, string label, Vector2 anchor, Vector2 pos, float size, Action? onClick, float fontSize = 34f, Key? key = null)
    {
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
        Localized(button.GetComponentInChildren<Text>()!, key);
        return button;
    }

    /// <summary>A button with nothing drawn: a click or drag area over other widgets.</summary>
    static Button HitArea(Component parent, string name, Vector2 size)
    {
        var go = UiBuilder.Node(parent, name, C, Vector2.Zero, size);
        go.AddComponent<CanvasGroup>().alpha = 0f;
        return go.AddComponent<Button>();
    }

    static Animator Anim(GameObject go, AnimatorState rest, params AnimatorState[] states)
    {
        var a = go.AddComponent<Animator>();
        a.restState = rest;
        a.states.AddRange(states);
        a.useUnscaledTime = false;
        return a;
    }
}
