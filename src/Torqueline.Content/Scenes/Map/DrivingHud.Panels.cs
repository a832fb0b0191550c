/*
 * Builds the HUD's maps and its pause, event, gift and information panels, plus the loading
 * curtain and the optimisation notice. The methods create the widgets and tie buttons to handlers
 * on GameUiManager, MiniMapUI or InfoPanels, which hold the behaviour. Results go back to the
 * caller as panels or components, and some are also written straight into fields of the
 * GameUiManager, such as miniMap, menuRestartButton and the event texts, so these are filled once
 * the matching builder has run. PauseMenu also builds the side card and the settings screen that
 * belong to it.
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
using Torqueline.Game.Vehicle.Controls.Bindings;

namespace Torqueline.Content.Scenes.Map;

// The driving HUD's the maps, pause menu, event and gift panels, information panels.
public sealed partial class DrivingHud
{
    // ---- mini-map and full map ----

    static MiniMapUI MiniMap(Canvas canvas, Component gui, MapSetting setting, GameUiManager ui)
    {
        const float s = 320f;
        var frame = Glass(gui, "MiniMap", TR, new Vector2(-40, 40), new Vector2(s, s), 24);
        frame.borderColor = ColorF.FromHex("#FFFFFF55"); frame.borderWidth = 3;
        // A ScrollRect with both directions off serves purely as a clip: the picture has the map's
        // own size, usually unlike the frame's, and must not spill over it. It is 16 smaller than
        // the frame, which leaves a border of 8 on each side.
        var mask = UiBuilder.Widget<ScrollRect>(frame, "Mask", C, Vector2.Zero, new Vector2(s - 16, s - 16));
        mask.vertical = mask.horizontal = false; mask.drawBackground = false; mask.raycastTarget = false;
        // The clip stays upright; the picture turns inside it with the car's heading.
        var turn = UiBuilder.Node(mask, "Turn", C, Vector2.Zero, new Vector2(s - 16, s - 16));
        var picture = UiBuilder.Widget<Image>(turn.GetComponent<RectTransform>()!, "Picture", C, Vector2.Zero, setting.imageSize);
        picture.raycastTarget = false;
        // The markers hang on the picture and stretch with it, so they move and turn along with
        // the map without any work of their own.
        var markers = UiBuilder.Node(picture, "Markers", C, Vector2.Zero, Vector2.Zero);
        markers.GetComponent<RectTransform>()!.Stretch();
        var mapButton = HitArea(frame, "Open", new Vector2(s, s));
        // North goes round the frame's edge as the picture turns.
        var compass = UiBuilder.Node(frame, "Compass", C, Vector2.Zero, new Vector2(s, s));
        // TurnWith takes its angle from the turning node. The compass hangs on the frame and not
        // in the mask, so the letter is not clipped at the edge.
        compass.AddComponent<TurnWith>().source = turn.Transform;
        Label(compass.GetComponent<RectTransform>()!, "N", TC, new Vector2(0, 6), new Vector2(40, 30), 24, color: ColorF.White);

        // Full map.
        // Its own canvas above the results canvas, whose menu button would otherwise sit on the map.
        var full = UiBuilder.Node(UiBuilder.Canvas("FullMap", 25), "FullMap", C, Vector2.Zero, new Vector2(1920, 1080));
        full.GetComponent<RectTransform>()!.Stretch();
        var dim = full.AddComponent<Image>();
        dim.color = ColorF.FromHex("#05070DD0");
        var fullFrame = Glass(full.GetComponent<RectTransform>()!, "Frame", C, new Vector2(0, 10), new Vector2(1520, 940), 30);
        Localized(Label(fullFrame, "", TL, new Vector2(34, 14), new Vector2(300, 60), 44, TextAnchor.MiddleLeft, ColorF.White), "Map");
        Localized(Label(fullFrame, "", TL, new Vector2(200, 18), new Vector2(900, 50), 26, TextAnchor.MiddleLeft, Dim, outline: false), "Drag to move, click a marker to set a target");
        var viewBack = UiBuilder.Widget<Image>(fullFrame, "ViewBack", C, new Vector2(0, 36), new Vector2(1460, 830));
        viewBack.color = ColorF.FromHex("#0A0F1C"); viewBack.cornerRadius = 18; viewBack.raycastTarget = false;
        // The large clip starts without a picture. One picture is built in all, under the small
        // map's turning node, and MiniMapUI is given both places through maskParent and
        // mapMoveParent.
        var view = UiBuilder.Widget<ScrollRect>(fullFrame, "View", C, new Vector2(0, 36), new Vector2(1460, 830));
        view.vertical = view.horizontal = false; view.drawBackground = false; view.raycastTarget = false;
        // The clip and its background ignore the pointer, so this invisible area over the whole
        // view is what receives the press and release that MapMove needs for dragging.
        var drag = HitArea(view, "Drag", new Vector2(1460, 830));
        var move = view.GameObject.AddComponent<MapMove>();
        drag.onPointerDown.AddListener(move.EventMouseDown);
        drag.onPointerUp.AddListener(move.EventMouseUp);

        // Hangs on the canvas itself with its anchor at the top left, so its position counts from
        // the screen corner. The distance label is its child and therefore moves and hides with
        // it.
        var cursor = UiBuilder.Widget<Image>(canvas, "TargetIndicator", TL, Vector2.Zero, new Vector2(54, 54));
        cursor.raycastTarget = false;
        var dist = Label(cursor, "0M", C, new Vector2(0, 46), new Vector2(160, 36), 28, color: ColorF.White);
        cursor.GameObject.SetActive(false);

        // The component lives on the small frame, while the full map is on another canvas, so the
        // references here are its link to that side. mapsSetting is a list but holds just the
        // setting of this map.
        var map = frame.GameObject.AddComponent<MiniMapUI>(u =>
        {
            u.mapsSetting = new List<MapSetting> { setting };
            u.mapImage = picture;
            u.mapImageRect = picture.RectTransform;
            u.canvas = canvas;
            u.mapsObjParent = markers.Transform;
            u.miniParent = mask.Transform;
            u.maskParent = turn.Transform;
            u.mapParent = full.Transform;
            u.mapMoveParent = view.Transform;
            u.mapMove = move;
            u.markSprite = HudArt.Ring();
            u.D3Cursor = cursor;
            u.D3CursorText = dist;
            u.cursor3DParent = cursor.Transform;
        });
        // The same MapButton handler serves this area, the drawn button and the cross on the full
        // map, so it has to work both for opening and for closing.
        mapButton.onClick.AddListener(map.MapButton);
        // A drawn button for the full map too: the click area over the picture is invisible, so its key would never reach it.
        var open = Translated(UiBuilder.Button(frame, "", BR, new Vector2(-10, -10), new Vector2(96, 44), map.MapButton, 22), "Map");
        open.cornerRadius = 22;
        open.topColor = ColorF.FromHex("#2A3147E6"); open.bottomColor = ColorF.FromHex("#141826E6");
        open.shortcut = Key.Tab;
        open.GameObject.Name = "MapButton";
        // Zooming also has keys, Period for in and Comma for out. The cross below has no shortcut
        // of its own; Tab belongs to the drawn button on the small map.
        RoundButton(fullFrame, "+", TR, new Vector2(-30, 110), 86, map.ZoomIn, 52, Key.Period);
        RoundButton(fullFrame, "−", TR, new Vector2(-30, 210), 86, map.ZoomOut, 52, Key.Comma);
        RoundButton(fullFrame, "✕", TR, new Vector2(-24, 14), 70, map.MapButton, 34);
        // The map's full view starts hidden; the small map is the one shown while driving.
        full.SetActive(false);
        // Lets the manager reach the small map as one object, frame, compass and buttons included.
        ui.miniMap = frame.GameObject;
        return map;
    }

    // ---- event banner (event modes), pause menu, event offer, info panels ----

    static PanelAlpha EventBanner(Canvas canvas)
    {
        // Starts at 262, just under the drift panel, which ends at 26 + 230 = 256. The panel alone
        // is returned, so the clock text is reached as its child.
        var p = Fader(canvas, "EventPanel", false, TC, new Vector2(0, 262), new Vector2(420, 64));
        Torqueline.Game.Services.Notifications.ToastPanel.KeepBelow(p.GetComponent<RectTransform>()!);
        var back = Glass(p, "Back", C, Vector2.Zero, new Vector2(420, 64), 32);
        Label(back, "00:00:00", C, Vector2.Zero, new Vector2(400, 64), 32, color: ColorF.White);
        return p;
    }

    /// <summary>
    /// Builds the menu, its side card and the settings screen, and returns the two panels the
    /// caller opens and closes. The order of the entries below is their order on screen.
    /// </summary>
    static (PanelAlpha menu, PanelAlpha setting) PauseMenu(Canvas canvas, GameUiManager ui, MapSetting mapSetting)
    {
        var menu = Fader(canvas, "PauseMenu", false);
        menu.GetComponent<RectTransform>()!.Stretch();
        var dim = menu.GameObject.AddComponent<Image>();
        dim.color = ColorF.FromHex("#05070DB0");
        // At the left, with the side card at the right: the paused car stays in view between them.
        var panel = UiBuilder.Panel(menu, "Panel", ML, new Vector2(24, 0), new Vector2(540, 700), 34);
        Localized(Label(panel, "", TC, new Vector2(0, 34), new Vector2(500, 90), 72, color: ColorF.White), "Pause");
        var line = UiBuilder.Widget<Image>(panel, "Line", TC, new Vector2(0, 128), new Vector2(120, 6));
        line.color = Accent; line.cornerRadius = 3;
        // Escape is the shortcut of the HUD's pause button as well, so the key that opens the menu
        // also continues the game. The entry marked as accent keeps the default button colours;
        // the rest get the plain control colours.
        var items = new (string key, Action act, bool accent, Key? shortcut)[]
        {
            ("Continue", ui.MenuClose, true, Key.Escape),
            ("Settings", ui.SettingOpen, false, null),
            ("Restart", ui.MenuRestart, false, null),
            ("Main Menu", ui.MainMenuButton, false, null),
        };
        // Free roam has no restart: the items close up.
        var list = UiBuilder.Node(panel, "Items", C, Vector2.Zero, new Vector2(540, 700));
        list.GetComponent<RectTransform>()!.Stretch();
        // These two numbers repeat the 170 and 120 used for the buttons below and must stay equal
        // to them. With four entries the tops are 170, 290, 410 and 530; with Restart hidden, Main
        // Menu closes up from 530 to 410.
        list.AddComponent<StackShown>(st => { st.top = 170; st.step = 120; });
        for (int i = 0; i < items.Length; i++)
        {
            var b = Translated(UiBuilder.Button(list.GetComponent<RectTransform>()!, "", TC, new Vector2(0, 170 + i * 120), new Vector2(460, 96), items[i].act, 38), items[i].key);
            b.shortcut = items[i].shortcut;
            // Restart is recognised by its key text, so renaming the entry above means changing
            // this test too. The button starts hidden and is handed to the manager, which can show
            // it in modes that allow a restart.
            if (items[i].key == "Restart") { b.GameObject.Name = "MenuRestartButton"; ui.menuRestartButton = b.GameObject; b.GameObject.SetActive(false); }
            if (!items[i].accent) { b.topColor = UiTheme.ControlTop; b.bottomColor = UiTheme.ControlBottom; }
        }
        var pauseKey = Label(panel, "Esc", BC, new Vector2(0, -18), new Vector2(200, 30), 22, color: Dim, outline: false);
        // Esc is the starting text; ActionPrompt holds the label so that it can show the control
        // bound to Pause. No badge is passed, because this hint is bare text without a box.
        pauseKey.GameObject.AddComponent<Game.Vehicle.Controls.Bindings.ActionPrompt>(p => { p.action = Game.Vehicle.Controls.Bindings.InputAction.Pause; p.label = pauseKey; });
        SideCard(menu, mapSetting);

        // The game's own settings screen, over the paused game; closing it (its button or Esc)
        // stores the settings and comes back to this menu.
        var settings = SettingsScreen.Build(open: false, sortingOrder: 40);
        // The close button is found by its Escape shortcut, not by name. Inactive objects are
        // searched too, since the screen is built closed, and First throws if no button has that
        // shortcut. The listener is added to those already there, so the screen's own closing work
        // still runs.
        var close = settings.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.shortcut == Key.Escape);
        close.onClick.AddListener(ui.SettingClose);
        return (menu, settings.panelAlpha!);
    }

    /// <summary>
    /// The rows of the controls page, in display order. The page is full with these 13: the last
    /// row starts at 118 + 12 * 46 = 670 and ends at 712 on a card 740 high. A fourteenth would end
    /// at 758, so it needs a smaller row step.
    /// </summary>
    static readonly InputAction[] HelpActions =
    [
        InputAction.Gas, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight, InputAction.HandBrake,
        InputAction.GearSelector, InputAction.DriveMode, InputAction.Horn, InputAction.Lights, InputAction.Camera,
        InputAction.Radio, InputAction.Map, InputAction.Pause,
    ];

    /// <summary>
    /// The pause menu's side card, two pages a player flips through: where the car is on the whole
    /// map (the small map is hidden while paused) and the keys of the driving controls.
    /// </summary>
    static NextView SideCard(Component menu, MapSetting setting)
    {
        const float w = 540, h = 740;
        var card = UiBuilder.Panel(menu, "SideCard", MR, new Vector2(-24, 0), new Vector2(w, h), 34);
        var pages = new GameObject[2];

        var mapPage = UiBuilder.Node(card, "MapPage", C, Vector2.Zero, new Vector2(w, h));
        Localized(Label(mapPage.GetComponent<RectTransform>()!, "", TC, new Vector2(0, 26), new Vector2(360, 70), 48, color: ColorF.White), "Map");
        // The whole picture fitted into the card, kept to its own proportions.
        var fit = MathF.Min((w - 60) / setting.imageSize.X, (h - 150) / setting.imageSize.Y);
        var size = setting.imageSize * fit;
        var picture = UiBuilder.Widget<Image>(mapPage.GetComponent<RectTransform>()!, "Overview", TC, new Vector2(0, 118), size);
        picture.sprite = setting.mapSprite;
        picture.cornerRadius = 12;
        picture.raycastTarget = false;
        var icon = UiBuilder.Widget<Image>(picture, "PlayerIcon", C, Vector2.Zero, new Vector2(46, 46));
        icon.sprite = HudArt.PlayerArrow();
        icon.raycastTarget = false;
        picture.GameObject.AddComponent<Minimap>(m =>
        {
            // ofset is the centre of the mapped area and worlMaxSize its full extent, so half is
            // taken to either side. On one axis, ofset 100 with extent 2000 runs from -900 to
            // 1100. If these bounds do not match the picture, the arrow points at the wrong place.
            m.minPos = setting.ofset - setting.worlMaxSize * 0.5f;
            m.maxPos = setting.ofset + setting.worlMaxSize * 0.5f;
            m.playerIcon = icon.RectTransform;
        });
        picture.GameObject.AddComponent<FollowsPlayerCar>();
        pages[0] = mapPage;

        var keysPage = UiBuilder.Node(card, "ControlsPage", C, Vector2.Zero, new Vector2(w, h));
        var keys = keysPage.GetComponent<RectTransform>()!;
        Localized(Label(keys, "", TC, new Vector2(0, 26), new Vector2(360, 70), 48, color: ColorF.White), "Controls");
        for (int i = 0; i < HelpActions.Length; i++)
        {
            float y = 118 + i * 46;
            // The caption comes from the action itself and serves as the translation key, so a new
            // entry in HelpActions needs no text here.
            Localized(Label(keys, "", TL, new Vector2(40, y), new Vector2(310, 42), 26, TextAnchor.MiddleLeft, ColorF.White, outline: false), ControlPrompts.Label(HelpActions[i]));
            var key = Label(keys, "", TR, new Vector2(-40, y), new Vector2(150, 42), 26, TextAnchor.MiddleRight, Cyan, outline: false);
            // A for loop has a single i for all its passes, so the lambda takes a copy made for
            // this row. One that read i after the loop had ended would see 13, past the end of the
            // array.
            var action = HelpActions[i];
            key.GameObject.AddComponent<ActionPrompt>(p => { p.action = action; p.label = key; });
        }
        // The map page stays active and this one is switched off, so the card opens on the first
        // page and the two never start on top of each other.
        keysPage.SetActive(false);
        pages[1] = keysPage;

        // The index in pages is the order in which the player flips through them. The buttons are
        // made afterwards because their handlers are methods of this component.
        var view = card.GameObject.AddComponent<NextView>(v => v.list = pages);
        var previous = RoundButton(card, "<", TL, new Vector2(24, 22), 76, view.Previous, 40);
        previous.GameObject.Name = "PausePagePreviousButton";
        var next = RoundButton(card, ">", TR, new Vector2(-24, 22), 76, view.Next, 40);
        next.GameObject.Name = "PausePageNextButton";
        return view;
    }

    /// <summary>
    /// Asks whether the player wants to join an event. The title and description are left empty and
    /// stored on the manager, which must fill them before the panel is shown.
    /// </summary>
    static PanelAlpha EventOffer(Canvas canvas, GameUiManager ui)
    {
        var p = Fader(canvas, "EventStart", false, C, new Vector2(0, 40), new Vector2(860, 420));
        var panel = UiBuilder.Panel(p, "Panel", C, Vector2.Zero, new Vector2(860, 420), 34);
        panel.borderColor = Cyan;
        ui.eventTitleText = Label(panel, "", TC, new Vector2(0, 30), new Vector2(800, 90), 64, color: Cyan);
        ui.eventDisText = Label(panel, "", TC, new Vector2(0, 136), new Vector2(780, 110), 34, color: ColorF.White, outline: false);
        ui.eventDisText.wrap = true;
        // The manager's handler runs first and the panel closes after it, for either answer. If
        // the handler throws, the closing call is not reached and the offer stays open.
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
        // A corner radius of 75 on a side of 150 makes a circle. Its colour is not chosen here:
        // the image goes to GiftPanel as itemQualityImage.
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
        // Unlike the event offer, neither button here calls PanelClose, so what happens to the
        // panel after a click is left to the manager's methods.
        Translated(UiBuilder.Button(panel, "", BC, new Vector2(-190, -40), new Vector2(340, 100), ui.GiftPanel2X, 38), "Double Reward");
        var take = Translated(UiBuilder.Button(panel, "", BC, new Vector2(190, -40), new Vector2(340, 100), ui.GiftPanelNoThanks, 38), "Collect");
        take.topColor = UiTheme.ControlTop; take.bottomColor = UiTheme.ControlBottom;
        // Return presses Collect, so a quick key press takes the plain reward and does not choose
        // the doubled one.
        take.shortcut = Key.Return;
        return (p, filler);
    }

    /// <summary>
    /// Builds two dialogs, one with a single OK and one with Confirm, Cancel and a price, both
    /// served by one InfoPanels component. Their texts start empty and are reached through that
    /// component's fields.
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
        // The dot and the amount share one parent, so the price can be shown or hidden as a whole.
        // The row fits between the text, which ends at 236, and the buttons, which start at 440 -
        // 36 - 90 = 314.
        var coin = UiBuilder.Node(cp, "Coin", TC, new Vector2(0, 246), new Vector2(220, 56));
        var coinDot = UiBuilder.Widget<Image>(coin.GetComponent<RectTransform>()!, "Dot", ML, Vector2.Zero, new Vector2(48, 48));
        coinDot.color = ColorF.FromHex("#FACC15"); coinDot.gradientBottom = ColorF.FromHex("#CA8A04"); coinDot.cornerRadius = 24;
        var coinText = Label(coin.GetComponent<RectTransform>()!, "0", ML, new Vector2(60, 0), new Vector2(160, 56), 38, TextAnchor.MiddleLeft, ColorF.FromHex("#FACC15"));

        // Has to exist before the buttons below, as their handlers are its methods. It sits on its
        // own object, apart from both dialogs.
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

    /// <summary>
    /// The loading cover over the whole canvas. Its colour has no alpha part and is opaque, unlike
    /// the pause menu's dimming, so the scene behind it cannot be seen while it is up.
    /// </summary>
    static PanelAlpha Curtain(Canvas canvas)
    {
        var p = Fader(canvas, "Loading", true);
        p.GetComponent<RectTransform>()!.Stretch();
        p.GameObject.AddComponent<Image>().color = ColorF.FromHex("#05070D");
        Localized(Label(p, "", C, Vector2.Zero, new Vector2(600, 100), 56, color: Dim), "Loading.");
        return p;
    }

    /// <summary>
    /// A short notice without a component of its own. The bare object is returned and nothing here
    /// hides it, so the caller decides how long it stays.
    /// </summary>
    static GameObject Optimization(Component gui)
    {
        // Under the restart button at the left, out of the car's way for the seconds it shows.
        var back = Glass(gui, "Optimization", TL, new Vector2(30, 346), new Vector2(340, 56), 28);
        Localized(Label(back, "", C, Vector2.Zero, new Vector2(324, 56), 24, color: ColorF.White, outline: false), "Optimization");
        return back.GameObject;
    }
}
