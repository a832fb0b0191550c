/*
 * Builds four menu pages in code and returns the PanelAlpha of each. The room, daily and tuning
 * builders lay out their widgets first and then add the components that receive references to
 * them. Button handlers made before that capture a local that is still null, such as screen or
 * offer, and reach it through ?., so the assignment later in the same method is what brings them
 * to life. Lists shared with those components are matched by index, so widgets must be added in
 * the order of the array or day they stand for.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Customization.Setters;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The room creation form, the daily-bonus grid, the tuning page and the update page.</summary>
internal static class MainMenuExtraPages
{
    // ---- room creation ----

    public static PanelAlpha CreateRoomPage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "MultiplayerCreate");
        Heading(page, () => T("Create Room"), new Vector2(150, 150));
        var form = Card(page, "Form", TopLeft, new Vector2(150, 300), new Vector2(700, 600));
        Label(form, () => T("Room Name"), TopLeft, new Vector2(40, 30), new Vector2(620, 36), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var name = UiBuilder.Widget<InputField>(form, "RoomName", TopLeft, new Vector2(40, 72), new Vector2(620, 84));
        name.characterLimit = 24;
        name.fontSize = 38;
        Label(form, () => T("Password"), TopLeft, new Vector2(40, 180), new Vector2(620, 36), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var pass = UiBuilder.Widget<InputField>(form, "Password", TopLeft, new Vector2(40, 222), new Vector2(620, 84));
        pass.characterLimit = 16;
        pass.fontSize = 38;
        Label(form, () => T("Players"), TopLeft, new Vector2(40, 330), new Vector2(620, 36), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        var size = UiBuilder.Widget<Dropdown>(form, "Players", TopLeft, new Vector2(40, 372), new Vector2(300, 80));
        for (int n = 2; n <= 8; n++) size.options.Add(n.ToString(CultureInfo.InvariantCulture));
        size.SetValueWithoutNotify(2);
        var message = Label(form, "", TopLeft, new Vector2(40, 470), new Vector2(620, 40), 26, TextAnchor.MiddleLeft, ColorF.FromHex("#FF6B5A"));

        var choice = Card(page, "Choice", TopLeft, new Vector2(880, 300), new Vector2(890, 600));
        // Declared before the buttons because their handlers capture it, while the component
        // itself can only be added once the widgets it refers to exist. A click before that does
        // nothing.
        CreateRoom? screen = null;
        Label(choice, () => T("Mode"), TopLeft, new Vector2(40, 30), new Vector2(400, 36), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        (string value, string key)[] modes = { ("FreeDrive", "Free Drive"), ("Drift", "Drift"), ("Racing", "Rally"), ("Stunt", "Stunt") };
        var modeBacks = new List<Image>();
        for (int i = 0; i < modes.Length; i++)
        {
            // value is the identifier passed to CreateRoom and key is the text looked up for
            // display; they differ for Racing, which is shown as Rally.
            var (value, key) = modes[i];
            // A for variable is shared by the closures made in its loop, so without this copy each
            // handler would pass the final i, which is 4.
            int index = i;
            // Buttons are 190 wide on a step of 206, leaving a gap of 16; the fourth runs from 658
            // to 848 in the 890 wide card. Adding i to Key.F1 gives F1 to F4.
            Btn(choice, () => T(key), TopLeft, new Vector2(40 + i * 206, 72), new Vector2(190, 74), () =>
            {
                screen?.CurrentMod(value);
                screen?.SelectedModButton(index);
                screen?.SelectMap(value);
            }, Key.F1 + i, font: 28);
            // The mark is centred under its button: 150 against 190 leaves 20 on either side,
            // hence 60 instead of 40. The list order must match modes, as the handler selects by
            // index.
            modeBacks.Add(Bar(choice, "ModeMark" + i, TopLeft, new Vector2(60 + i * 206, 152), new Vector2(150, 6), ColorF.White, 3));
        }
        Label(choice, () => T("Map"), TopLeft, new Vector2(40, 190), new Vector2(400, 36), 26, TextAnchor.MiddleLeft, UiTheme.TextDim);
        (string value, string key, ColorF top, ColorF bottom)[] maps =
        {
            ("Night City", "Night City", ColorF.FromHex("#27305A"), ColorF.FromHex("#0E1230")),
            ("Terrain", "Terrain", ColorF.FromHex("#4C6B2E"), ColorF.FromHex("#22331A")),
            ("Sky Map", "Sky Map", ColorF.FromHex("#3A8FD6"), ColorF.FromHex("#1B4C7A")),
            ("Runway Map", "Runway Map", ColorF.FromHex("#5A5F6B"), ColorF.FromHex("#23262E")),
            ("Drift Map", "Drift Map", ColorF.FromHex("#8A4BD6"), ColorF.FromHex("#3E1F7A")),
        };
        var mapButtons = new List<GameObject>();
        var mapBacks = new List<Image>();
        for (int i = 0; i < maps.Length; i++)
        {
            var (value, key, top, bottom) = maps[i];
            int index = i;
            // Three to a row: i = 4 gives column 1 and row 1, so x = 40 + 276 = 316 and y = 236 +
            // 130 = 366. The shortcuts run from Alpha1 to Alpha5.
            var b = Colored(choice, () => T(key), TopLeft, new Vector2(40 + (i % 3) * 276, 236 + (i / 3) * 130), new Vector2(256, 100), () =>
            {
                screen?.CurrentMap(value);
                screen?.SelectedMapButton(index);
            }, top, bottom, Key.Alpha1 + i, font: 28);
            mapButtons.Add(b.GameObject);
            // Parented to the button, not to the card as the mode marks are, so the mark goes
            // along when its button is moved or hidden.
            mapBacks.Add(Bar(b, "MapMark", BottomCenter, new Vector2(0, -6), new Vector2(200, 6), ColorF.White, 3));
        }
        // Indices follow the maps array: 0 Night City, 1 Terrain, 2 Sky Map, 3 Runway Map, 4 Drift
        // Map. Reordering that array changes what the four lists below contain.
        GameObject M(int i) => mapButtons[i];
        var create = Btn(choice, () => T("Create Room"), BottomRight, new Vector2(-40, -36), new Vector2(360, 92), null, Key.Return, accent: true, font: 34);
        var cancel = Btn(choice, () => T("Cancel"), BottomLeft, new Vector2(40, -36), new Vector2(300, 92), null, Key.Backspace, font: 32);
        screen = page.GameObject.AddComponent<CreateRoom>(c =>
        {
            c.roomNameUI = name;
            c.roomPassUI = pass;
            c.roomSizeUI = size;
            c.panelAlpha = page;
            c.createButton = create;
            c.messageText = message;
            c.selectedButtonColor = UiTheme.Accent;
            c.modButtonBack = modeBacks;
            c.mapButtonBack = mapBacks;
            c.allMaps = mapButtons;
            // The lists hold the same button objects as allMaps, so one map can belong to several
            // modes. Free drive leaves out Sky Map, index 2, while stunt puts it first.
            c.freeDriveMaps = new() { M(0), M(1), M(3), M(4) };
            c.stuntMaps = new() { M(2), M(0), M(1), M(3) };
            c.driftMaps = new() { M(0), M(1), M(3) };
            c.racingMaps = new() { M(0), M(1), M(3) };
        });
        // Attached here and not in the Btn calls, because both actions need the finished
        // CreateRoom component.
        create.onClick.AddListener(screen.CreateGame);
        cancel.onClick.AddListener(() => { screen.CancelButton(); MenuUIManager.PanelOpen(ui.multiPlayerPanel); });
        return page;
    }

    // ---- daily bonus ----

    public static PanelAlpha DailyPage(Canvas canvas, MenuUIManager ui)
    {
        const int days = 30;
        const float tileW = 240, tileH = 330, pitch = 270, viewW = 1620, viewH = 440;
        var page = Page(canvas, "DailyBonus");
        Heading(page, () => T("Daily Bonus"), new Vector2(150, 130), 1400);
        var note = Label(page, () => T("We have a car gift for you and you can get it from daily bonuses."), TopLeft, new Vector2(150, 240), new Vector2(1600, 40), 28, TextAnchor.MiddleLeft, UiTheme.TextDim);
        note.wrap = true;
        // A row of day tiles in a scroll view, padded so the first and the last can stand in the middle.
        var view = UiBuilder.Widget<ScrollRect>(page, "Days", TopCenter, new Vector2(0, 310), new Vector2(viewW, viewH));
        view.vertical = false;
        view.horizontal = true;
        view.drawBackground = false;
        // Works out to 690. The row is then 1380 + 29 × 270 + 240 = 9450 wide and can scroll by
        // 9450 - 1620 = 7830, exactly 29 steps of pitch: one step per tile from the first centred
        // to the last.
        float pad = (viewW - tileW) / 2;
        var content = UiBuilder.Node(view, "Row", TopLeft, Vector2.Zero, new Vector2(pad * 2 + (days - 1) * pitch + tileW, viewH)).GetComponent<RectTransform>()!;
        view.content = content;
        // May be null, in which case item days get an empty name and the two car days show the
        // car's own identifier.
        var catalogue = Torqueline.Engine.Content.Resources.Load<Torqueline.Game.Profile.GameData>(Torqueline.Game.Profile.GameData.ResourcePath);
        // The five lists are filled together, once per day, so an index in any of them is the
        // zero-based day.
        var icons = new List<Image?>();
        var frames = new List<Image?>();
        var plain = new List<GameObject?>();
        var doubled = new List<GameObject?>();
        var timers = new List<Text?>();
        DailyTest? screen = null;
        var rowGroup = view.GameObject.AddComponent<CanvasGroup>();
        int pending = 0;
        PanelAlpha? offer = null;
        // A plain claim collects nothing yet: it remembers the day, locks the row of tiles and
        // opens the offer. Decide has to run afterwards to unlock the row.
        void Offer(int day)
        {
            pending = day;
            rowGroup.interactable = false;
            offer?.PanelOpen();
        }
        // Either answer closes the offer, unlocks the row and passes the pending day on, to
        // Collect2X for true and to NoThanks for false. The parameter hides the outer list of the
        // same name.
        void Decide(bool doubled)
        {
            offer?.PanelClose();
            rowGroup.interactable = true;
            if (doubled) screen?.Collect2X(pending);
            else screen?.NoThanks(pending);
        }
        for (int i = 0; i < days; i++)
        {
            // Zero-based and copied per pass for the closures; the caption and the tile name add
            // one, so day 0 reads as Day 1.
            int day = i;
            var tile = Card(content, "Day" + (i + 1), TopLeft, new Vector2(pad + tileW / 2 + i * pitch, viewH / 2), new Vector2(tileW, tileH), 20);
            // With the pivot in the middle, the position given above is the tile's centre: for the
            // first tile 690 + 120 = 810, half of the view's 1620.
            tile.RectTransform.pivot = new Vector2(0.5f, 0.5f);
            var frame = Bar(tile, "Quality", TopLeft, new Vector2(0, 0), new Vector2(tileW, 10), UiTheme.Accent, 5);
            Label(tile, () => T("Day") + " " + (day + 1).ToString(CultureInfo.InvariantCulture), TopCenter, new Vector2(0, 22), new Vector2(tileW - 20, 36), 28, TextAnchor.MiddleCenter, UiTheme.TextDim);
            var icon = Bar(tile, "Gift", TopCenter, new Vector2(0, 70), new Vector2(130, 130), ColorF.FromHex("#2A3145"), 16);
            // What the day gives, named in the player's language.
            string CarTitle(string car) => catalogue?.cars.FindLast(c => c.CarName == car)?.CarDisplayName ?? car;
            // Days 3 and 30 give cars named in DailyTest; the others look up an item id by day. A
            // day past the end of the id list, or an id outside inventoryItems, gives an empty
            // label instead of an exception. A car the catalogue does not know, or one without a
            // display name, appears under its identifier.
            var gift = day == 2 ? CarTitle(DailyTest.Day3Car) : day == 29 ? CarTitle(DailyTest.Day30Car)
                : catalogue is not null && day < catalogue.dailyBonusGiftId.Count && catalogue.dailyBonusGiftId[day] is var id && id >= 0 && id < catalogue.inventoryItems.Count
                    ? catalogue.inventoryItems[id].name ?? "" : "";
            Label(tile, gift, TopCenter, new Vector2(0, 210), new Vector2(tileW - 24, 34), 22, TextAnchor.MiddleCenter);
            var timer = Label(tile, "", BottomCenter, new Vector2(0, -24), new Vector2(tileW - 20, 34), 24, TextAnchor.MiddleCenter);
            // Claim goes through the offer first, while the ×2 button below calls Collect2X for
            // its day at once.
            var claim = Btn(tile, () => T("Claim"), BottomLeft, new Vector2(12, -14), new Vector2(136, 56), () => Offer(day), Key.Return, accent: true, font: 24);
            var x2 = Colored(tile, "×2", BottomRight, new Vector2(-12, -14), new Vector2(72, 56), () => screen?.Collect2X(day), ColorF.FromHex("#4D7CFE"), ColorF.FromHex("#2A4BB0"), Key.X, font: 24);
            claim.GameObject.SetActive(false);
            x2.GameObject.SetActive(false);
            icons.Add(icon);
            frames.Add(frame);
            plain.Add(claim.GameObject);
            doubled.Add(x2.GameObject);
            timers.Add(timer);
        }
        // TimeManager comes first because the two components after it are given a reference to it.
        var clock = page.GameObject.AddComponent<TimeManager>(t => { t.claimButtons = plain; t.claimButtons2 = doubled; t.timer = timers; });
        screen = page.GameObject.AddComponent<DailyTest>(d => { d.giftImage = icons; d.giftQuailty = frames; d.timeManager = clock; });
        var carousel = page.GameObject.AddComponent<DailyRewardMenu>(m => { m.scrollbar = view; m.panel = page; m.timeManager = clock; });
        Btn(page, "‹", TopLeft, new Vector2(40, 310 + viewH / 2 - 60), new Vector2(90, 120), () => carousel.Step(-1), Key.Left, font: 64);
        Btn(page, "›", TopRight, new Vector2(-40, 310 + viewH / 2 - 60), new Vector2(90, 120), () => carousel.Step(1), Key.Right, font: 64);

        // Before a plain claim, the offer to double it; its cancel unlocks after a short countdown.
        offer = Page(page, "DoubleOffer");
        Fill(offer, "Shade", ColorF.FromHex("#05070DC0"));
        var box = Card(offer, "Box", Center, Vector2.Zero, new Vector2(820, 400));
        box.borderColor = UiTheme.Accent;
        Label(box, () => T("Daily Bonus").ToUpperInvariant(), TopCenter, new Vector2(0, 34), new Vector2(760, 60), 48, TextAnchor.MiddleCenter, UiTheme.Accent);
        var ask = Label(box, () => T("Watch a video to double your gift"), TopCenter, new Vector2(0, 120), new Vector2(740, 90), 32, TextAnchor.MiddleCenter);
        ask.wrap = true;
        Colored(box, () => T("Double") + "  ×2", BottomRight, new Vector2(-40, -40), new Vector2(340, 96), () => Decide(true), ColorF.FromHex("#4D7CFE"), ColorF.FromHex("#2A4BB0"), Key.X, font: 34);
        // The caption is left empty here; its Text goes to CancelButtonTimer together with the
        // button and the panel.
        var cancel = Btn(box, "", BottomLeft, new Vector2(40, -40), new Vector2(340, 96), () => Decide(false), Key.Return, font: 34);
        var cancelText = cancel.GetComponentInChildren<Text>()!;
        page.GameObject.AddComponent<CancelButtonTimer>(c => { c.panelAlpha = offer; c.button = cancel; c.buttonText = cancelText; });
        return page;
    }

    // ---- tuning ----

    public static PanelAlpha TunePage(Canvas canvas, MenuUIManager ui, out SetSuspansion stance)
    {
        var page = Page(canvas, "Tune");
        Heading(page, () => T("Suspension"), new Vector2(150, 150));
        var card = Card(page, "Stance", TopLeft, new Vector2(150, 300), new Vector2(760, 520));
        // Adds one captioned slider in slot i, slots being 150 apart, with its number at the
        // right. The slider is made non-interactable, so it displays a value and takes no
        // dragging. The listener is what writes the number, so the text stays empty until the
        // first change.
        Slider Row(string key, int i, float min, float max)
        {
            Label(card, () => T(key), TopLeft, new Vector2(40, 36 + i * 150), new Vector2(500, 36), 28, TextAnchor.MiddleLeft, UiTheme.TextDim);
            var s = UiBuilder.Widget<Slider>(card, key, TopLeft, new Vector2(30, 80 + i * 150), new Vector2(700, 40));
            s.minValue = min;
            s.maxValue = max;
            s.interactable = false;
            var value = Label(card, "", TopRight, new Vector2(-40, 36 + i * 150), new Vector2(200, 36), 28, TextAnchor.MiddleRight);
            s.onValueChanged.AddListener(v => value.text = v.ToString("0.00", CultureInfo.InvariantCulture));
            return s;
        }
        var height = Row("Suspension Height", 0, 0f, 0.6f);
        var width = Row("Width", 1, 0f, 1.2f);
        var camber = Row("Camber", 2, -10f, 10f);
        // The local is needed because C# does not let a lambda capture an out parameter, and the
        // initializer of the refresh component below uses it.
        var sliders = page.GameObject.AddComponent<SetSuspansion>(s => { s.height = height; s.width = width; s.camber = camber; });
        stance = sliders;
        var info = Card(page, "Info", TopLeft, new Vector2(950, 300), new Vector2(760, 520));
        var note = Label(info, () => T("Sport Mode") + " · " + T("Drift Mode") + " · " + T("Sport+ Mode"), TopLeft, new Vector2(40, 36), new Vector2(680, 40), 30);
        _ = note;
        var text = Label(info, () => T("Tuning follows the car's upgrades"), TopLeft, new Vector2(40, 100), new Vector2(680, 200), 28, TextAnchor.UpperLeft, UiTheme.TextDim);
        text.wrap = true;
        // This page is closed first so that it does not stay open along with the upgrade panel.
        Btn(info, () => T("Upgrades"), BottomLeft, new Vector2(40, -36), new Vector2(330, 92), () => { MenuUIManager.PanelClose(page); ui.OpenUpgradePanel(); }, Key.U, accent: true);
        page.GameObject.AddComponent<MainMenuStanceRefresh>(r => { r.page = page; r.stance = sliders; });
        return page;
    }

    // ---- update ----

    public static PanelAlpha UpdatePage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "NextUpdate");
        Heading(page, () => T("Update"), new Vector2(150, 150), 1400);
        var card = Card(page, "Card", TopLeft, new Vector2(150, 300), new Vector2(1000, 520));
        // No store tells this build of a newer one, so the page names the version installed and
        // what the next one brings, without announcing the installed one as new.
        Label(card, () => T("You have the latest version"), TopLeft, new Vector2(40, 36), new Vector2(920, 60), 44);
        Label(card, () => T("Installed version") + " " + DeviceInfo.Version, TopLeft, new Vector2(40, 110), new Vector2(920, 40), 28, TextAnchor.MiddleLeft, UiTheme.Accent);
        Label(card, () => T("Coming soon").ToUpperInvariant(), TopLeft, new Vector2(40, 176), new Vector2(920, 40), 30, TextAnchor.MiddleLeft, UiTheme.TextDim);
        string[] lines = { "New cars", "New maps", "Decal painting" };
        for (int i = 0; i < lines.Length; i++)
        {
            // Declared inside the loop, so each label's lambda keeps its own key; capturing i
            // instead would index past the end of lines once the loop is done.
            var key = lines[i];
            Bar(card, "Dot", TopLeft, new Vector2(48, 246 + i * 60), new Vector2(14, 14), UiTheme.Accent, 7);
            Label(card, () => T(key), TopLeft, new Vector2(80, 234 + i * 60), new Vector2(860, 40), 30);
        }
        Btn(card, () => T("OK"), BottomRight, new Vector2(-40, -36), new Vector2(260, 92), ui.MainButton, Key.Return, accent: true);
        return page;
    }
}
