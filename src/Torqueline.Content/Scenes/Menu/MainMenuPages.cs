/*
 * Builds the main menu in code: one canvas, its pages and the components that drive them. Build is
 * the way in: it creates MenuUIManager and LevelControl, then has private methods and sibling
 * classes make the pages, and stores most of the returned panels on the manager. Buttons call
 * manager methods or short lambdas on click, so little logic sits in the widgets. Components such
 * as UIPlayerStatus, Lock, ShowRoomPanel and UpgradeData get the labels and buttons they work on
 * through setup lambdas. Some steps in Build use the results of earlier ones, so their order
 * matters.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Customization;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;
using Lock = Torqueline.Game.Menu.Lock;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The main menu's pages, wired to the menu managers.</summary>
internal static class MainMenuPages
{
    /// <summary>
    /// Three orders must hold here. The economy pages come before the bottom bar, which opens them;
    /// the statistics page comes before the header, whose avatar opens it; and the free drive page
    /// comes before AddOpener, which is handed the value of ui.levelSelect at once. Lambdas that
    /// read ui fields on click are free of this rule.
    /// </summary>
    public static void Build(MainMenuManager menu, Transform camera)
    {
        var canvas = UiBuilder.Canvas("MenuCanvas");
        var ui = canvas.GameObject.AddComponent<MenuUIManager>(u => u.menuCamera = camera);
        var levels = canvas.GameObject.AddComponent<LevelControl>();

        ui.backGroundPanel = Background(canvas);
        ui.mainPanel = MainPage(canvas, ui);
        var economy = MainMenuEconomyPages.Build(canvas, ui);
        ui.bottomPanel = BottomBar(canvas, ui, economy);
        // In the three ModePages calls below, stage names, start handlers and level lock lists
        // line up by index. For Stunt, "Sky Map" is stage 0, so it goes with StuntModButton and
        // stunModeLocksStage1. A new stage needs an entry at the same place in all three arrays.
        ui.levelSelect = FreeDrivePage(canvas, ui);
        (ui.driftModePanel, ui.driftStage) = ModePages(canvas, ui, levels, "Drift", new[] { "Runway", "Night City", "Terrain" },
            new Action<int>[] { ui.DriftModButton, ui.DriftModButton1, ui.DriftModButton2 }, ui.DriftStageButton, levels.driftStageLocks,
            new[] { levels.driftModeLocksStage1, levels.driftModeLocksStage2, levels.driftModeLocksStage3 });
        (ui.rallyModePanel, ui.rallyStage) = ModePages(canvas, ui, levels, "Rally", new[] { "Runway", "Night City", "Terrain" },
            new Action<int>[] { ui.RallyModButton, ui.RallyModButton1, ui.RallyModButton2 }, ui.RallyStageButton, levels.rallyStageLocks,
            new[] { levels.rallyModeLocksStage1, levels.rallyModeLocksStage2, levels.rallyModeLocksStage3 });
        (ui.stuntModePanel, ui.stuntStage) = ModePages(canvas, ui, levels, "Stunt", new[] { "Sky Map", "Runway", "Night City", "Terrain" },
            new Action<int>[] { ui.StuntModButton, ui.StuntModButton1, ui.StuntModButton2, ui.StuntModButton3 }, ui.StuntStageButton, levels.stunStageLocks,
            new[] { levels.stunModeLocksStage1, levels.stunModeLocksStage2, levels.stunModeLocksStage3, levels.stunModeLocksStage4 });
        ui.multiPlayerPanel = MainMenuOnlinePage.Build(canvas, ui);
        ui.multiPlayerCreatePanel = MainMenuExtraPages.CreateRoomPage(canvas, ui);
        ui.garagePanel = GaragePage(canvas, ui);
        ui.showRoomPanel = ShowroomPage(canvas, ui, menu);
        ui.upgradePanel = UpgradePage(canvas, ui);
        // The two buttons are written straight into the manager through out arguments, which C#
        // allows for fields but not for properties.
        ui.customizePanel = MainMenuCustomizePage.Build(canvas, ui, out ui.GasButton, out ui.HornButton);
        ui.dailyBonusPanel = MainMenuExtraPages.DailyPage(canvas, ui);
        ui.nextUpdatePanel = MainMenuExtraPages.UpdatePage(canvas, ui);
        ui.tunePanel = MainMenuExtraPages.TunePage(canvas, ui, out var stance);
        // The stance value made by the tune page is passed on only if a customize screen instance
        // exists; otherwise the step is skipped without an error.
        if (CarCustomizeUIManager.Instance is { } screen) screen.setSuspansion = stance;
        var profile = ProfilePage(canvas, ui);
        Header(canvas, ui, profile);
        MainMenuLayoutsPage.AddOpener(ui.levelSelect, MainMenuLayoutsPage.Build(canvas, ui));
        MainMenuServices.Build(canvas, ui);
        canvas.GameObject.AddComponent<Torqueline.Game.Services.AnalyticsBootstrap>();
        // Header assigns ui.dailyButton, so this copy has to be taken after that call.
        if (CarCustomizeUIManager.Instance is { } custom) custom.dailyButton = ui.dailyButton;
        economy.CaseShow(canvas);
        MainMenuOverlays.LevelUp(canvas);
        MainMenuOverlays.Loading(canvas, ui);

        // Settings over the menu; the menu waits while they are open.
        ui.settingsPanel = SettingsScreen.Build(open: false, sortingOrder: 30).panelAlpha;
        var gate = canvas.GameObject.AddComponent<CanvasGroup>();
        // Right-to-left languages read the menu from the right: every page is mirrored.
        canvas.GameObject.AddComponent<RightToLeftLayout>();
        canvas.GameObject.AddComponent<CanvasExpand>();
        // The gate receives the canvas group created above and the manager, whose settingsPanel
        // has been set by now. That gives it both the thing to block and the panel to watch.
        canvas.GameObject.AddComponent<MenuInputGate>(g => { g.group = gate; g.ui = ui; });
    }

    // ---- frame ----

    static PanelAlpha Background(Canvas canvas)
    {
        var page = Page(canvas, "Background", open: true);
        Fill(page, "Shade", ColorF.FromHex("#0A0E18F0"), ColorF.FromHex("#05060AF8"));
        return page;
    }

    /// <summary>
    /// Besides drawing the bar, this sets ui.backButton and ui.dailyButton. The profile page is a
    /// parameter because it is not stored on the manager, so the avatar's lambda has to capture it
    /// from here.
    /// </summary>
    static void Header(Canvas canvas, MenuUIManager ui, PanelAlpha profile)
    {
        var bar = UiBuilder.Widget<Image>(canvas, "Header", TopLeft, Vector2.Zero, new Vector2(1920, 104));
        bar.color = ColorF.FromHex("#0B0F19E6");
        bar.gradientBottom = ColorF.FromHex("#0B0F1900");
        bar.raycastTarget = false;
        // As wide as the window, so the counters keep to the right edge at any aspect.
        bar.RectTransform.anchorMin = Vector2.Zero;
        bar.RectTransform.anchorMax = new Vector2(1, 0);
        // The anchors span the parent's full width, so the x size is an addition to that width and
        // 0 means exactly as wide. Both vertical anchors are 0, so 104 stays a plain height.
        bar.RectTransform.sizeDelta = new Vector2(0, 104);
        // Back and Daily take up the same rectangle, 200 by 68 at (24, 20), so just one of them
        // should be active at a time. Back starts hidden because the menu opens on the main page,
        // where there is nothing to return to.
        var back = Btn(canvas, () => "‹  " + T("Back"), TopLeft, new Vector2(24, 20), new Vector2(200, 68), ui.MainButton, Key.Escape, font: 30);
        back.GameObject.SetActive(false);
        ui.backButton = back.GameObject;
        var daily = Btn(canvas, () => T("Daily"), TopLeft, new Vector2(24, 20), new Vector2(200, 68), ui.DailyButton, Key.D, accent: true, font: 30);
        ui.dailyButton = daily.GameObject;

        // The avatar opens the statistics page.
        var open = Btn(canvas, "", TopLeft, new Vector2(246, 12), new Vector2(80, 80), () => OpenOnly(ui, profile), Key.P);
        // The button is made fully clear and serves as the click area. The visible picture is the
        // 72 unit avatar inside it, inset by 4 on each side to fill the 80 unit square.
        open.topColor = open.bottomColor = ColorF.Clear;
        var avatar = Bar(open, "Avatar", TopLeft, new Vector2(4, 4), new Vector2(72, 72), ColorF.FromHex("#39425A"), 36);
        avatar.borderColor = UiTheme.Accent;
        avatar.borderWidth = 3;
        var name = Label(bar, "", TopLeft, new Vector2(340, 14), new Vector2(420, 40), 32);
        var level = Label(bar, "", TopLeft, new Vector2(340, 56), new Vector2(160, 30), 24, TextAnchor.MiddleLeft, UiTheme.TextDim);
        // Track and fill have the same position and size. The fill is added second and set to
        // Filled, so it can cover a part of the track while the rest shows through. Move or resize
        // both together.
        Bar(bar, "LevelTrack", TopLeft, new Vector2(470, 66), new Vector2(240, 12), UiTheme.Track, 6);
        var fill = Bar(bar, "LevelFill", TopLeft, new Vector2(470, 66), new Vector2(240, 12), UiTheme.Accent, 6);
        fill.type = ImageType.Filled;
        var percent = Label(bar, "", TopLeft, new Vector2(720, 56), new Vector2(90, 30), 22, TextAnchor.MiddleLeft, UiTheme.TextDim);

        var moneyBox = Card(bar, "MoneyBox", TopRight, new Vector2(-360, 22), new Vector2(280, 60), 30);
        Bar(moneyBox, "Coin", MiddleLeft, new Vector2(12, 0), new Vector2(36, 36), Money, 18);
        var money = Label(moneyBox, "", MiddleLeft, new Vector2(60, 0), new Vector2(210, 44), 32);
        var goldBox = Card(bar, "GoldBox", TopRight, new Vector2(-40, 22), new Vector2(280, 60), 30);
        Bar(goldBox, "Gem", MiddleLeft, new Vector2(12, 0), new Vector2(36, 36), Gold, 8);
        var gold = Label(goldBox, "", MiddleLeft, new Vector2(60, 0), new Vector2(210, 44), 32);

        // Offsets on the right side are counted from the right edge. Gold starts at 40 and is 280
        // wide, so it ends at 320; money runs from 360 to 640, the money boost from 680 to 880,
        // and this badge from 900. Widening one box means shifting those to its left.
        var expBadge = Bar(bar, "ExpBoost", TopRight, new Vector2(-900, 24), new Vector2(200, 56), ColorF.FromHex("#4D7CFE"), 28);
        var expText = Label(expBadge, "", TopLeft, new Vector2(16, 0), new Vector2(80, 56), 26);
        var expTime = Label(expBadge, "", TopLeft, new Vector2(90, 0), new Vector2(110, 56), 22);
        var moneyBadge = Bar(bar, "MoneyBoost", TopRight, new Vector2(-680, 24), new Vector2(200, 56), ColorF.FromHex("#1FA355"), 28);
        var moneyText = Label(moneyBadge, "", TopLeft, new Vector2(16, 0), new Vector2(80, 56), 26);
        var moneyTime = Label(moneyBadge, "", TopLeft, new Vector2(90, 0), new Vector2(110, 56), 22);
        // The labels above are created empty. This component gets the references to them, so a
        // counter that is not assigned here stays blank.
        bar.GameObject.AddComponent<UIPlayerStatus>(s =>
        {
            s.topPlayerNameUI = name;
            s.topLevelUI = level;
            s.topLevelValueUI = percent;
            s.topLevelValueImageUI = fill;
            s.topMoneyUI = money;
            s.topGoldUI = gold;
            s.avatar = avatar;
            s.expBoost = expBadge;
            s.expBoostText = expText;
            s.expTime = expTime;
            s.moneyBoost = moneyBadge;
            s.moneyBoostText = moneyText;
            s.moneyTime = moneyTime;
        });
    }

    /// <summary>
    /// The tile actions are lambdas because this page is built before most others. Free Drive reads
    /// ui.levelSelect on click, when Build has filled it in; reading it while the tiles are made
    /// would capture an unset panel. The mode and online tiles also switch Back on themselves,
    /// while Free Drive gets that from OpenOnly.
    /// </summary>
    static PanelAlpha MainPage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "MainPage", open: true);
        // A thin accent rule under the logo.
        Label(page, "TORQUELINE", TopLeft, new Vector2(150, 132), new Vector2(1200, 120), 104, TextAnchor.MiddleLeft);
        Label(page, () => T("Drift").ToUpperInvariant() + "  ·  " + T("Rally").ToUpperInvariant() + "  ·  " + T("Stunt").ToUpperInvariant() + "  ·  " + T("Online").ToUpperInvariant(),
            TopLeft, new Vector2(156, 246), new Vector2(1200, 44), 30, TextAnchor.MiddleLeft, UiTheme.TextDim);
        Bar(page, "Rule", TopLeft, new Vector2(156, 296), new Vector2(220, 8), UiTheme.Accent);
        (string title, Func<string> sub, Action go, ColorF top, ColorF bottom, Key key)[] tiles =
        {
            ("Free Drive", () => T("Night City") + " · " + T("Terrain"), () => OpenOnly(ui, ui.levelSelect), ColorF.FromHex("#2E6BE6"), ColorF.FromHex("#173A8A"), Key.F),
            ("Drift", () => T("DRIFT EVENT"), () => { ui.OpenDriftModePanel(); ui.BackButtonActive(true); }, ColorF.FromHex("#FF7A28"), ColorF.FromHex("#B23A0A"), Key.Alpha1),
            ("Rally", () => T("RALLY EVENT"), () => { ui.OpenRallyModePanel(); ui.BackButtonActive(true); }, ColorF.FromHex("#2BB673"), ColorF.FromHex("#126B41"), Key.Alpha2),
            ("Stunt", () => T("STUNT EVENT"), () => { ui.OpenStuntModePanel(); ui.BackButtonActive(true); }, ColorF.FromHex("#A24BE8"), ColorF.FromHex("#5A1F8F"), Key.Alpha3),
            ("Online", () => T("Multiplayer"), () => { ui.OnlineManagerConnectButton(); ui.BackButtonActive(true); }, ColorF.FromHex("#E63E5C"), ColorF.FromHex("#861B31"), Key.O),
        };
        const float w = 300, gap = 24;
        // Centred on the window, whatever its width.
        float x0 = -(tiles.Length * w + (tiles.Length - 1) * gap) / 2 + w / 2;
        // x0 is the centre of the first tile, measured from the middle of the page. Five tiles
        // take 5 * 300 + 4 * 24 = 1596 units, so x0 is -798 + 150 = -648 and the centres fall at
        // -648, -324, 0, 324 and 648. Adding a tile keeps the row centred but makes it wider.
        for (int i = 0; i < tiles.Length; i++)
        {
            // Unpacking inside the loop gives each pass its own title variable. The label lambda
            // below captures it, so each tile keeps its own name.
            var (title, sub, go, top, bottom, key) = tiles[i];
            var b = Colored(page, "", TopCenter, new Vector2(x0 + i * (w + gap), 360), new Vector2(w, 440), go, top, bottom, key);
            Label(b, () => T(title).ToUpperInvariant(), BottomLeft, new Vector2(28, -92), new Vector2(w - 40, 60), 44);
            Label(b, sub, BottomLeft, new Vector2(28, -44), new Vector2(w - 40, 36), 24, TextAnchor.MiddleLeft, new ColorF(1, 1, 1, 0.75f));
            // Tiles are numbered from 1 and padded to two digits, so the first shows "01". The
            // invariant culture keeps the number format independent of the player's language.
            Label(b, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture).PadLeft(2, '0'), TopLeft, new Vector2(28, 22), new Vector2(120, 60), 56, TextAnchor.MiddleLeft, new ColorF(1, 1, 1, 0.35f));
        }
        // Quit covers 40 to 230 units from the right edge and Settings starts at 250, which leaves
        // a gap of 20 between them.
        Btn(page, () => "⚙  " + T("Settings"), TopRight, new Vector2(-250, 140), new Vector2(300, 72), ui.OpenSettings, Key.K, font: 30);
        var quit = Btn(page, () => T("Quit"), TopRight, new Vector2(-40, 140), new Vector2(190, 72), ui.Quit, Key.Q, font: 30);
        quit.topColor = ColorF.FromHex("#5A2430");
        quit.bottomColor = ColorF.FromHex("#35141C");
        return page;
    }

    /// <summary>
    /// Swaps the main page for the given one and turns Back on, so that the player has a way to
    /// return. Callers pass the page as it stands at the time of the click, and a null page goes on
    /// to PanelOpen unchanged.
    /// </summary>
    static void OpenOnly(MenuUIManager ui, PanelAlpha? page)
    {
        MenuUIManager.PanelClose(ui.mainPanel);
        MenuUIManager.PanelOpen(page);
        ui.BackButtonActive(true);
    }

    /// <summary>
    /// The order of items carries meaning: the Badges call below picks buttons by position. Entries
    /// for the economy pages are lambdas that read the page from economy on click, while the others
    /// bind directly to manager methods.
    /// </summary>
    static PanelAlpha BottomBar(Canvas canvas, MenuUIManager ui, MainMenuEconomyPages economy)
    {
        var page = Page(canvas, "BottomBar", open: true);
        (string label, Action go, Key key, bool accent)[] items =
        {
            ("Garage", ui.GaragePanel, Key.G, true),
            ("Showroom", ui.ShowRoomButton, Key.S, false),
            ("Missions", () => economy.Open(economy.missions), Key.J, false),
            ("Inventory", () => economy.Open(economy.inventory), Key.I, false),
            ("Store", () => economy.Open(economy.store), Key.L, false),
            ("Daily Bonus", ui.DailyButton, Key.B, false),
            ("Update", ui.NextUpdatePanel, Key.N, false),
        };
        // One step is a 240 unit button plus a 14 unit gap. With seven items the bar is 7 * 254 +
        // 28 = 1806 wide; the last button starts at 24 + 6 * 254 = 1548 and ends at 1788, inside
        // the bar. An eighth would push the bar past 1920.
        const float step = 254;
        var bar = Card(page, "Bar", BottomCenter, new Vector2(0, -36), new Vector2(items.Length * step + 28, 120), 60);
        var buttons = new Button[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // A for loop shares one i among its lambdas, and i equals items.Length once the loop
            // is done. The text lambda therefore captures this copy; indexing items[i] inside it
            // would run out of range later.
            var label = items[i].label;
            buttons[i] = Btn(bar, () => T(label), MiddleLeft, new Vector2(24 + i * step, 0), new Vector2(step - 14, 84), items[i].go, items[i].key, items[i].accent, 30);
        }
        // Positions 2 to 5 are Missions, Inventory, Store and Daily Bonus. Inserting or moving an
        // entry in items without changing these numbers would put the badges on the wrong buttons.
        economy.Badges(canvas, buttons[2], buttons[3], buttons[4], buttons[5]);
        var keys = page.GameObject.AddComponent<BottomBarKeys>();
        // Each button is paired with the same key it was built with, so a key changed in items
        // changes here too.
        for (int i = 0; i < items.Length; i++) keys.bar.Add((buttons[i], items[i].key));
        return page;
    }

    // ---- offline events ----

    static PanelAlpha FreeDrivePage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "FreeDrive");
        Heading(page, () => T("Free Drive"), new Vector2(150, 150));
        (string map, Action go, ColorF top, ColorF bottom)[] maps =
        {
            ("Night City", ui.FreeModCity, ColorF.FromHex("#27305A"), ColorF.FromHex("#0E1230")),
            ("Terrain", ui.FreeModTerrain, ColorF.FromHex("#4C6B2E"), ColorF.FromHex("#22331A")),
            ("Runway", ui.FreeModRunway, ColorF.FromHex("#5A5F6B"), ColorF.FromHex("#23262E")),
            ("Drift Sky", ui.FreeDrift, ColorF.FromHex("#3A8FD6"), ColorF.FromHex("#1B4C7A")),
        };
        for (int i = 0; i < maps.Length; i++)
        {
            // Cards are 380 wide and 410 apart, so the four start at 150, 560, 970 and 1380, and
            // the last ends at 1760. Key.Alpha1 + i gives them the number keys 1 to 4 and relies
            // on the digit keys being consecutive in the enum.
            var b = Colored(page, "", TopLeft, new Vector2(150 + i * 410, 330), new Vector2(380, 460), maps[i].go, maps[i].top, maps[i].bottom, Key.Alpha1 + i);
            // The action and colours are read from maps[i] at once, but the title is read inside a
            // lambda, so it needs its own copy per pass.
            var map = maps[i].map;
            Label(b, () => T(map).ToUpperInvariant(), BottomLeft, new Vector2(28, -70), new Vector2(340, 60), 42);
            Label(b, () => T("Play") + "  ›", BottomLeft, new Vector2(28, -28), new Vector2(340, 36), 26, TextAnchor.MiddleLeft, UiTheme.Accent);
        }
        return page;
    }

    /// <summary>
    /// Builds one page of stage cards for a mode and, for each stage, a second page with six level
    /// buttons. It returns the mode page and the stage pages in stage order. The new locks are
    /// appended to lists the caller passes in, again in stage and level order. start and levelLocks
    /// need an entry for each stage: a short levelLocks fails while building, a short start fails
    /// on the click.
    /// </summary>
    static (PanelAlpha, PanelAlpha?[]) ModePages(Canvas canvas, MenuUIManager ui, LevelControl levels, string mode, string[] stages,
        Action<int>[] start, Action<int> openStage, List<Lock> stageLocks, List<Lock>[] levelLocks)
    {
        const int levelsPerStage = 6;
        var modePage = Page(canvas, mode + "Mode");
        Heading(modePage, () => T(mode), new Vector2(150, 150));
        var stagePages = new PanelAlpha?[stages.Length];
        // Four cards have to be narrower to fit: 150 + 4 * 380 + 3 * 30 ends at 1760, while three
        // at 500 end at 1710. Four cards of 500 would reach 2240, beyond the 1920 layout. Any
        // count other than four gets the 500 width.
        float w = stages.Length == 4 ? 380 : 500;
        for (int s = 0; s < stages.Length; s++)
        {
            // The click and text lambdas run after the loop has ended, when s equals
            // stages.Length, so they use this copy for the stage they belong to.
            int stage = s;
            var b = Colored(modePage, "", TopLeft, new Vector2(150 + s * (w + 30), 330), new Vector2(w, 420), () => openStage(stage),
                ColorF.FromHex("#2A3145"), ColorF.FromHex("#141826"), Key.Alpha1 + s);
            Label(b, () => T("Stage") + " " + (stage + 1), TopLeft, new Vector2(30, 26), new Vector2(w - 60, 40), 28, TextAnchor.MiddleLeft, UiTheme.Accent);
            Label(b, () => T(stages[stage]).ToUpperInvariant(), BottomLeft, new Vector2(30, -60), new Vector2(w - 60, 60), 44);
            // Stage locks get the zero-based index, so the first stage has a required level of 0.
            // The level locks further down count from 1. Keep the two bases apart when changing
            // either.
            stageLocks.Add(LockOn(b, s, "Stage"));

            var page = Page(canvas, mode + "Stage" + s);
            Heading(page, () => T(mode) + " · " + T(stages[stage]), new Vector2(150, 150), 1400);
            for (int l = 0; l < levelsPerStage; l++)
            {
                // Levels are passed to the start handler as 1 to 6, although the loop counts from
                // 0. The copy also gives each lambda its own number.
                int index = l + 1;
                // Buttons fill three columns and two rows: l % 3 is the column and l / 3 the row.
                // For l = 4 that is column 1, row 1, so the button sits at x 570, y 570 and
                // answers to key 5.
                var lb = Btn(page, "", TopLeft, new Vector2(150 + (l % 3) * 420, 320 + (l / 3) * 250), new Vector2(390, 220), () => start[stage](index), Key.Alpha1 + l);
                Label(lb, () => T("Level") + " " + index, TopLeft, new Vector2(28, 22), new Vector2(330, 50), 40);
                Label(lb, () => T("Play") + "  ›", BottomLeft, new Vector2(28, -26), new Vector2(330, 36), 26, TextAnchor.MiddleLeft, UiTheme.Accent);
                // The card's own title names the level, so its lock needs no number.
                levelLocks[s].Add(LockOn(lb, index, null));
            }
            stagePages[s] = page;
        }
        return (modePage, stagePages);
    }

    /// <summary>
    /// Puts a dark cover with its captions inside the button and adds a Lock component that holds
    /// both. Callers add the button's own labels first, so that the cover comes after them and lies
    /// on top.
    /// </summary>
    static Lock LockOn(Button button, int requiredLevel, string? captionKey)
    {
        var cover = Fill(button, "Lock", new ColorF(0.02f, 0.03f, 0.06f, 0.72f));
        cover.cornerRadius = UiTheme.Radius;
        var text = Label(cover, "", Center, new Vector2(0, 34), new Vector2(300, 40), 26, TextAnchor.MiddleCenter, UiTheme.TextDim);
        // Without a caption key the requirement text is hidden but still created, since the Lock
        // below is given a reference to it in both cases. With a key, a localization component is
        // attached to the text instead.
        if (captionKey is null) text.GameObject.SetActive(false);
        else LocalizationText.Attach(text, captionKey, Enums.LocalizationType.Dynamic);
        Label(cover, () => T("Locked").ToUpperInvariant(), Center, new Vector2(0, -14), new Vector2(300, 50), 34, TextAnchor.MiddleCenter);
        return button.GameObject.AddComponent<Lock>(l =>
        {
            l.requiredLevel = requiredLevel;
            l.modeButton = button;
            l.lockPanel = cover.GameObject;
            l.requiredLevelText = text;
        });
    }

    /// <summary>
    /// The page is returned to Build for the header's avatar button and has no field on the
    /// manager. Its value labels start empty and are handed to PlayerStatus, which holds the
    /// references for filling them.
    /// </summary>
    static PanelAlpha ProfilePage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "Statistics");
        Heading(page, () => T("Statistics"), new Vector2(150, 150));
        var card = Card(page, "Card", TopLeft, new Vector2(150, 320), new Vector2(900, 560));
        var level = Label(card, "", TopLeft, new Vector2(40, 30), new Vector2(400, 50), 40);
        var percent = Label(card, "", TopRight, new Vector2(-40, 30), new Vector2(200, 50), 32, TextAnchor.MiddleRight, UiTheme.Accent);
        Bar(card, "Track", TopLeft, new Vector2(40, 92), new Vector2(820, 14), UiTheme.Track, 7);
        var fill = Bar(card, "Fill", TopLeft, new Vector2(40, 92), new Vector2(820, 14), UiTheme.Accent, 7);
        fill.type = ImageType.Filled;
        // Adds a translated caption on the left and returns just the empty value label on the
        // right, since that is the part PlayerStatus needs. Rows are 62 units apart from 140, so
        // the sixth starts at 450 and ends at 500 inside the 560 high card. One more row would end
        // at 562, just past it.
        Text Row(string key, int i)
        {
            Label(card, () => T(key), TopLeft, new Vector2(40, 140 + i * 62), new Vector2(520, 50), 30, TextAnchor.MiddleLeft, UiTheme.TextDim);
            return Label(card, "", TopRight, new Vector2(-40, 140 + i * 62), new Vector2(300, 50), 32, TextAnchor.MiddleRight);
        }
        var won = Row("Races Won", 0);
        var lost = Row("Races Lost", 1);
        var drift = Row("Total Drift Distance", 2);
        var flight = Row("Total Flight Time", 3);
        var achievements = Row("Achievements", 4);
        var time = Row("Play Time", 5);
        page.GameObject.AddComponent<PlayerStatus>(p =>
        {
            p.levelTextUI = level;
            p.levelValueUI = percent;
            p.levelValueImageUI = fill;
            p.totalWinUI = won;
            p.totalLoseUI = lost;
            p.totalDriftDistance = drift;
            p.totalFlightTime = flight;
            p.achievements = achievements;
            p.inGameTime = time;
        });
        // Redraw each time the page opens: the component only redraws when it becomes active.
        page.GameObject.AddComponent<StatisticsRefresh>(r => r.page = page);
        return page;
    }

    // ---- garage ----

    static PanelAlpha GaragePage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "Garage");
        Heading(page, () => T("Garage"), new Vector2(150, 150));
        (string label, Func<string> sub, Action go, Key key)[] cards =
        {
            ("Customize", () => T("Paint") + " · " + T("Rims") + " · " + T("Neon"), ui.GarageButton, Key.C),
            ("Upgrades", () => T("Engine") + " · " + T("Turbo") + " · " + T("Grid"), ui.OpenUpgradePanel, Key.U),
            ("Showroom", () => T("Cars"), ui.ShowRoomButton, Key.S),
            ("Suspension", () => T("Suspension Height") + " · " + T("Camber"), ui.TunePanelOpen, Key.T),
        };
        for (int i = 0; i < cards.Length; i++)
        {
            // The first card, Customize, is the only one with the accent look, which the i == 0
            // argument selects. Reordering the cards moves the accent to whichever comes first.
            var b = Btn(page, "", TopLeft, new Vector2(150 + i * 410, 330), new Vector2(380, 360), cards[i].go, cards[i].key, i == 0);
            // The title is copied for its lambda, while the subtitle is already a function of its
            // own and can be passed on directly.
            var label = cards[i].label;
            Label(b, () => T(label).ToUpperInvariant(), BottomLeft, new Vector2(30, -80), new Vector2(360, 60), 44);
            Label(b, cards[i].sub, BottomLeft, new Vector2(30, -36), new Vector2(360, 36), 24, TextAnchor.MiddleLeft, new ColorF(1, 1, 1, 0.75f));
        }
        return page;
    }

    /// <summary>
    /// The buy, select and ad buttons are created with a null action because their handlers belong
    /// to ShowRoomPanel, which in turn needs the finished buttons. The listeners are added at the
    /// end, once the panel exists. The arrows can be bound at once, since menu is passed in ready
    /// made.
    /// </summary>
    static PanelAlpha ShowroomPage(Canvas canvas, MenuUIManager ui, MainMenuManager menu)
    {
        var page = Page(canvas, "Showroom");
        var stats = Stats(page, TopRight, new Vector2(-60, 140));
        Btn(page, "‹", MiddleLeft, new Vector2(60, 0), new Vector2(96, 140), menu.BackCarButton, Key.Left, font: 72);
        Btn(page, "›", MiddleRight, new Vector2(-700, 0), new Vector2(96, 140), menu.NextCarButton, Key.Right, font: 72);
        var buyGold = Colored(page, "", BottomRight, new Vector2(-60, -170), new Vector2(330, 96), null, Gold, ColorF.FromHex("#C7901A"), Key.H);
        Bar(buyGold, "Gem", MiddleLeft, new Vector2(22, 0), new Vector2(34, 34), Ink.WithAlpha(0.55f), 8);
        var goldText = Label(buyGold, "", Center, new Vector2(20, 0), new Vector2(260, 60), 38, TextAnchor.MiddleCenter, Ink);
        goldText.shadowColor = null;
        var buyMoney = Colored(page, "", BottomRight, new Vector2(-410, -170), new Vector2(330, 96), null, Money, ColorF.FromHex("#238A45"), Key.M);
        Bar(buyMoney, "Coin", MiddleLeft, new Vector2(22, 0), new Vector2(34, 34), Ink.WithAlpha(0.55f), 17);
        var moneyText = Label(buyMoney, "", Center, new Vector2(20, 0), new Vector2(260, 60), 38, TextAnchor.MiddleCenter, Ink);
        moneyText.shadowColor = null;
        // Select has the same place and size as the gold price button, so the two must not be
        // shown together. All four button objects go to the panel below, which lets it switch
        // them.
        var select = Btn(page, () => T("Select"), BottomRight, new Vector2(-60, -170), new Vector2(330, 96), null, Key.Return, accent: true, font: 38);
        var ad = Colored(page, "", BottomCenter, new Vector2(-280, -60), new Vector2(360, 90), null, ColorF.FromHex("#4D7CFE"), ColorF.FromHex("#2A4BB0"), Key.V);
        var adText = Label(ad, "", Center, new Vector2(0, 8), new Vector2(300, 50), 34, TextAnchor.MiddleCenter);
        Label(ad, () => T("Watch ads to unlock"), TopCenter, new Vector2(0, -40), new Vector2(360, 36), 24, TextAnchor.MiddleCenter, UiTheme.TextDim);
        var panel = page.GameObject.AddComponent<ShowRoomPanel>(p =>
        {
            p.buyButtonGold = buyGold.GameObject;
            p.buyButtonMoney = buyMoney.GameObject;
            p.selectCarButton = select.GameObject;
            p.adButton = ad.GameObject;
            p.statsPanel = stats;
            p.AdButtonText = adText;
            p.goldText = goldText;
            p.moneyText = moneyText;
        });
        // Both methods go through Refused so that a failed purchase gives a message. The balance
        // is passed as a lambda, not a number, because it has to be read again after the purchase.
        buyGold.onClick.AddListener(() => Refused(panel.BuyGold, () => Data.Gold, "Showroom", "Not enough gold"));
        buyMoney.onClick.AddListener(() => Refused(panel.BuyMoney, () => Data.Money, "Showroom", "Not enough money"));
        select.onClick.AddListener(panel.SelectCar);
        ad.onClick.AddListener(panel.AdButton);
        // This gives the menu manager its link to the showroom panel; the page returned below is
        // kept separately by Build.
        menu.showPanel = panel;
        return page;
    }

    /// <summary>Runs a purchase; when the balance did not move, the refusal says which currency was short.</summary>
    static void Refused(Action buy, Func<int> balance, string titleKey, string reasonKey)
    {
        // The balance must be read before the purchase and the purchase must change it before
        // returning, because the two readings are compared at once. With 500 before and 300 after,
        // nothing is shown; with 500 both times, the refusal appears. The caller has to pass the
        // balance of the same currency that buy spends.
        int before = balance();
        buy();
        if (balance() == before) MenuMessage.Refuse(titleKey, reasonKey);
    }

    /// <summary>
    /// Lays out a stats panel, a row of part tabs and a card for the chosen part. Price, timer,
    /// take and finish buttons share the bottom of the card, and UpgradeData receives all of them
    /// so that it can show the set that fits the part's state.
    /// </summary>
    static PanelAlpha UpgradePage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "Upgrades");
        var stats = Stats(page, TopLeft, new Vector2(60, 150));
        var card = Card(page, "PartCard", TopRight, new Vector2(-60, 150), new Vector2(620, 760));
        var tabs = UiBuilder.Node(page, "Tabs", BottomCenter, new Vector2(0, -40), new Vector2(1240, 90)).GetComponent<RectTransform>()!;
        var parts = Enum.GetValues<UpgradeData.UpgradePart>();
        // Declared early because the tab lambdas below refer to it, while the component can be
        // created only after the card's widgets. The lambdas capture the variable, so a click sees
        // the later value, and a click before that does nothing.
        UpgradeData? data = null;
        for (int i = 0; i < parts.Length; i++)
        {
            // Each tab needs its own copy of the part, for its title and for the name it sends to
            // FirstButton. That name is the enum member's text, so renaming a member changes the
            // string that arrives there.
            var p = parts[i];
            // Tabs are 195 wide and 207 apart, and their number follows the enum. Six would end at
            // 5 * 207 + 195 = 1230 within the 1240 strip; a seventh would run over it.
            Btn(tabs, () => T(UpgradeData.TitleKey(p)), MiddleLeft, new Vector2(i * 207, 0), new Vector2(195, 80), () => data?.FirstButton(p.ToString()), Key.Alpha1 + i, font: 26);
        }
        var title = Label(card, "", TopLeft, new Vector2(40, 28), new Vector2(540, 64), 52);
        // The word and the value are two labels: this one gets its text from the translation, and
        // the one beside it is given to UpgradeData as stageText.
        var stageLabel = Label(card, () => T("Stage"), TopLeft, new Vector2(40, 96), new Vector2(120, 44), 30, TextAnchor.MiddleLeft, UiTheme.Accent);
        var stage = Label(card, "", TopLeft, new Vector2(140, 96), new Vector2(200, 44), 30, TextAnchor.MiddleLeft, UiTheme.Accent);
        var image = Bar(card, "StageImage", TopLeft, new Vector2(40, 160), new Vector2(540, 220), ColorF.FromHex("#1B2030"), 16);
        Label(image, "⚙", Center, Vector2.Zero, new Vector2(200, 200), 150, TextAnchor.MiddleCenter, new ColorF(1, 1, 1, 0.12f));
        var des = Label(card, "", TopLeft, new Vector2(40, 400), new Vector2(540, 90), 30, TextAnchor.UpperLeft, UiTheme.TextDim);
        des.wrap = true;
        var max = Label(card, () => T("Max").ToUpperInvariant(), BottomCenter, new Vector2(0, -60), new Vector2(540, 100), 64, TextAnchor.MiddleCenter, UiTheme.Accent);
        max.GameObject.SetActive(false);
        var gold = Colored(card, "", BottomLeft, new Vector2(40, -40), new Vector2(260, 96), null, Gold, ColorF.FromHex("#C7901A"), Key.H);
        var goldText = Label(gold, "", Center, Vector2.Zero, new Vector2(240, 60), 36, TextAnchor.MiddleCenter, Ink);
        goldText.shadowColor = null;
        var money = Colored(card, "", BottomRight, new Vector2(-40, -40), new Vector2(260, 96), null, Money, ColorF.FromHex("#238A45"), Key.M);
        var moneyText = Label(money, "", Center, Vector2.Zero, new Vector2(240, 60), 36, TextAnchor.MiddleCenter, Ink);
        moneyText.shadowColor = null;
        // This is a button in looks only: it has no action and is made non-interactive, and it
        // serves as the frame for the time text. It starts at the same corner as the gold button.
        var time = Btn(card, "", BottomLeft, new Vector2(40, -40), new Vector2(330, 96), null);
        time.interactable = false;
        var timeText = Label(time, "", Center, Vector2.Zero, new Vector2(300, 60), 40, TextAnchor.MiddleCenter);
        var take = Btn(card, () => T("Take"), BottomCenter, new Vector2(0, -40), new Vector2(540, 96), null, Key.T, accent: true, font: 40);
        var adButton = Colored(card, () => T("Finish Now"), BottomRight, new Vector2(-40, -40), new Vector2(190, 96), null, ColorF.FromHex("#4D7CFE"), ColorF.FromHex("#2A4BB0"), font: 26);
        // These three overlap the price buttons: the timer lies over gold, the finish button over
        // money, and Take spans the full 540 units. They start hidden so that the prices are what
        // the card shows at first.
        foreach (var go in new[] { time.GameObject, take.GameObject, adButton.GameObject }) go.SetActive(false);
        // This fills the variable the tabs captured, so from here on their clicks reach the
        // component. It has to come after the widgets, because the setup lambda reads them.
        data = page.GameObject.AddComponent<UpgradeData>(u =>
        {
            u.statsPanel = stats;
            u.partText = title;
            u.stageText = stage;
            u.desText = des;
            u.max = max.GameObject;
            u.buyGoldButton = gold.GameObject;
            u.buyGoldText = goldText;
            u.buyMoneyButton = money.GameObject;
            u.buyMoneyText = moneyText;
            u.timeButton = time.GameObject;
            u.timeText = timeText;
            u.takeButton = take.GameObject;
            u.AdButton = adButton.GameObject;
            u.currentStageImage = image;
        });
        // A purchase that changed nothing was refused for want of that currency: say so.
        gold.onClick.AddListener(() => Refused(data.BuyButtonGold, () => Data.Gold, "Upgrades", "Not enough gold"));
        money.onClick.AddListener(() => Refused(data.BuyButtonMoney, () => Data.Money, "Upgrades", "Not enough money"));
        // Binding a method directly needs a live object at this moment, unlike the tab lambdas, so
        // these listeners have to stay below the assignment of data. Take and finish spend neither
        // balance through Refused, so they are bound without it.
        take.onClick.AddListener(data.TakeButton);
        adButton.onClick.AddListener(data.AdButtonClick);
        _ = stageLabel;
        return page;
    }
}
