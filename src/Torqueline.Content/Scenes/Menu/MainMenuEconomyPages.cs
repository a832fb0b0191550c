/*
 * Builds the missions, inventory and store pages and the case reveal from menu widgets, and hands
 * those widgets to the components that run them. Build comes first: it makes the three pages and
 * adds them to the manager's extraPanels, which Open walks to close the other panels. Badges and
 * CaseShow depend on it, because the inventory page fills the tab lists that Badges indexes, and
 * CaseShow passes the finished inventory panel on. Mission rows of the all-time list and inventory
 * tiles are made later, through template delegates that work out each new position from the number
 * already there.
 */
using System.Globalization;
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Services.Social;
using Torqueline.Game.Economy.Items;
using Tile = Torqueline.Game.Economy.Items.InventoryItem;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The missions, inventory and store pages, the case show and the menu badges.</summary>
internal sealed class MainMenuEconomyPages
{
    public PanelAlpha? missions, inventory, store;
    public UIHelper? badges;
    MenuUIManager ui = null!;

    /// <summary>
    /// One set of quality colours serves mission rows, inventory tiles and case cards; Standart is
    /// also the colour those quality bars are built with.
    /// </summary>
    static readonly ColorF Standart = ColorF.FromHex("#7D8AA3"), Epic = ColorF.FromHex("#A24BE8"), Legendary = ColorF.FromHex("#FFB020");

    public static MainMenuEconomyPages Build(Canvas canvas, MenuUIManager ui)
    {
        var pages = new MainMenuEconomyPages { ui = ui };
        pages.missions = pages.MissionsPage(canvas);
        pages.inventory = pages.InventoryPage(canvas);
        pages.store = pages.StorePage(canvas);
        // Open closes only the panels it lists by name and those in extraPanels, so a page left
        // out here would not be closed when another one opens.
        ui.extraPanels.AddRange(new[] { pages.missions, pages.inventory, pages.store });
        // The manager counts menu events toward the missions while the menu exists.
        canvas.GameObject.AddComponent<MissionMenuManager>();
        return pages;
    }

    public void Open(PanelAlpha? page)
    {
        // The target is skipped by reference, so it is not closed just before being opened. The
        // stage lists are included as well, since a page can be opened from deep inside a mode's
        // panels.
        foreach (var other in ui.extraPanels.Concat(new[] { ui.mainPanel, ui.garagePanel, ui.nextUpdatePanel, ui.dailyBonusPanel, ui.levelSelect,
                     ui.driftModePanel, ui.rallyModePanel, ui.stuntModePanel, ui.multiPlayerPanel, ui.multiPlayerCreatePanel, ui.upgradePanel, ui.tunePanel })
                     .Concat(ui.driftStage).Concat(ui.rallyStage).Concat(ui.stuntStage))
            if (!ReferenceEquals(other, page)) MenuUIManager.PanelClose(other);
        MenuUIManager.PanelOpen(page);
        ui.BackButtonActive(true);
    }

    /// <summary>A red counter bubble on the corner of a button, hidden while its counter is 0.</summary>
    public static GameObject Badge(Component button)
    {
        // A 44 unit square with a corner radius of 22 draws as a circle, and the offset pushes it
        // 14 units out past the button's top right corner.
        var dot = Bar(button, "Badge", TopRight, new Vector2(14, -14), new Vector2(44, 44), ColorF.FromHex("#FF3B4E"), 22);
        dot.borderColor = ColorF.FromHex("#0B0F19");
        dot.borderWidth = 3;
        var text = Label(dot, "", Center, Vector2.Zero, new Vector2(44, 44), 24, TextAnchor.MiddleCenter);
        text.shadowColor = null;
        dot.GameObject.SetActive(false);
        // The dot is returned rather than its label, so switching that one object hides or shows
        // the bubble and its number together.
        return dot.GameObject;
    }

    /// <summary>The badge keeper on the menu: mission, inventory, store and daily counters.</summary>
    public void Badges(Canvas canvas, Button missionsButton, Button inventoryButton, Button storeButton, Button dailyButton)
    {
        badges = canvas.GameObject.AddComponent<UIHelper>(h =>
        {
            h.missionBadge = Badge(missionsButton);
            h.inventoryBadge = Badge(inventoryButton);
            h.storeBadge = Badge(storeButton);
            h.dailyBadge = Badge(dailyButton);
            // The indices follow the order of the tabs array in InventoryPage: boosts, boxes,
            // economy, car cards, stickers. The list is filled while that page is built, so
            // calling this before Build would fail on the first index.
            h.bonusBadge = tabBadges[0];
            h.caseBadge = tabBadges[1];
            h.addBadge = tabBadges[2];
            h.cardBadge = tabBadges[3];
            h.decalBadge = tabBadges[4];
        });
        // AddComponent has returned by now, so badges is set and its methods can be bound as
        // listeners.
        dailyButton.onClick.AddListener(badges.DailyButton);
        for (int i = 0; i < tabButtons.Count; i++)
        {
            // Each handler is added beside the button's own tab switch, so one click does both.
            // The last arm takes index 4 and anything above it, so a sixth tab needs its own arm
            // or it would call the sticker handler.
            Action clear = i switch { 0 => badges.InventoryBonusButton, 1 => badges.InventoryCaseButton, 2 => badges.InventoryAddButton, 3 => badges.InventoryCardButton, _ => badges.InventoryDecalButton };
            tabButtons[i].onClick.AddListener(clear);
        }
    }

    // ---- missions ----

    PanelAlpha MissionsPage(Canvas canvas)
    {
        var page = Page(canvas, "Missions");
        Heading(page, () => T("Missions"), new Vector2(150, 130), 1400);
        // Declared ahead of its component because the row template below reads it when a row is
        // made, not when the delegate is written.
        MissionPanel? panel = null;

        var allCard = Card(page, "AllTime", TopLeft, new Vector2(150, 250), new Vector2(720, 660));
        Label(allCard, () => T("All Time").ToUpperInvariant(), TopLeft, new Vector2(32, 18), new Vector2(600, 44), 30, TextAnchor.MiddleLeft, UiTheme.Accent);
        var scroll = UiBuilder.Widget<ScrollRect>(allCard, "Scroll", TopLeft, new Vector2(16, 72), new Vector2(688, 572));
        scroll.drawBackground = false;
        var content = UiBuilder.Node(scroll, "Content", TopLeft, Vector2.Zero, new Vector2(688, 572)).GetComponent<RectTransform>()!;
        content.pivot = Vector2.Zero;
        scroll.content = content;

        var dailyCard = Card(page, "Daily", TopLeft, new Vector2(900, 250), new Vector2(880, 290));
        Label(dailyCard, () => T("Daily").ToUpperInvariant(), TopLeft, new Vector2(32, 18), new Vector2(600, 44), 30, TextAnchor.MiddleLeft, UiTheme.Accent);
        var weeklyCard = Card(page, "Weekly", TopLeft, new Vector2(900, 560), new Vector2(880, 350));
        Label(weeklyCard, () => T("Weekly").ToUpperInvariant(), TopLeft, new Vector2(32, 18), new Vector2(600, 44), 30, TextAnchor.MiddleLeft, UiTheme.Accent);

        var daily = new List<MissionItem>();
        // Rows are 64 high on a pitch of 70, so three of them end at 70 + 2 * 70 + 64 = 274 inside
        // the 290 high card. Their claim keys run on from 1, while the weekly ones start at 4, so
        // a fourth daily slot would share a key with the first weekly one.
        for (int i = 0; i < Data.DailySlots; i++) daily.Add(MissionRow(dailyCard, new Vector2(16, 70 + i * 70), 848, 64, MissionList.Daily, Key.Alpha1 + i));
        var weekly = new List<MissionItem>();
        for (int i = 0; i < Data.WeeklySlots; i++)
        {
            // Two columns of compact rows keep the five weekly missions on one card.
            var pos = new Vector2(16 + (i % 2) * 428, 70 + (i / 2) * 92);
            // Index 3 lands in the second column of the second row, at (16 + 428, 70 + 92) = (444,
            // 162). The fifth row starts at 254 and ends at 338, just within the card's 350.
            weekly.Add(MissionRow(weeklyCard, pos, 420, 84, MissionList.Weekly, Key.Alpha4 + i));
        }

        panel = page.GameObject.AddComponent<MissionPanel>(p =>
        {
            p.listParent = content.Transform;
            p.dailyMission = daily;
            p.weeklyMission = weekly;
            p.standart = Standart;
            p.epic = Epic;
            p.legendary = Legendary;
            p.rowTemplate = _ =>
            {
                // The count before the new row is added is that row's index. This holds only if
                // the panel adds each row to missionList before asking for the next; otherwise two
                // rows would land on the same spot.
                int index = panel!.missionList.Count;
                // The content never gets shorter than the 572 high view. Six rows need 552 and
                // leave it alone; the seventh needs 7 * 92 = 644 and makes the list scroll.
                content.sizeDelta = content.sizeDelta with { Y = MathF.Max(572, (index + 1) * 92) };
                // No claim key is given, as this list has no fixed number of rows to assign keys
                // to.
                return MissionRow(content, new Vector2(0, index * 92), 672, 84, MissionList.AllTime, null);
            };
        });
        return page;
    }

    /// <summary>
    /// Builds one row for any of the three lists, with all sizes derived from w and h so that the
    /// wide daily, compact weekly and scrolling all-time rows share this code. A null key leaves
    /// the claim button without a shortcut.
    /// </summary>
    static MissionItem MissionRow(Component parent, Vector2 pos, float w, float h, MissionList list, Key? key)
    {
        var row = Bar(parent, "Mission", TopLeft, pos, new Vector2(w, h), ColorF.FromHex("#1A2030"), 14);
        var quality = Bar(row, "Quality", MiddleLeft, new Vector2(8, 0), new Vector2(h - 16, h - 16), Standart, 12);
        var gift = Bar(quality, "Gift", Center, Vector2.Zero, new Vector2(h - 28, h - 28), ColorF.Clear, 10);
        Label(quality, "★", Center, new Vector2(0, -4), new Vector2(h - 16, h - 16), h * 0.42f, TextAnchor.MiddleCenter, new ColorF(1, 1, 1, 0.35f));
        var giftText = Label(quality, "", BottomCenter, new Vector2(0, -2), new Vector2(h - 16, 24), 18, TextAnchor.MiddleCenter);
        // The quality square starts at 8 and is h - 16 wide, so text begins 12 units after it: for
        // h = 84 the square ends at 76 and the text starts at 88.
        float x = h + 4;
        // The 848 and 672 wide rows get the wide button; the 420 wide weekly rows get the narrow
        // one to leave room for the name.
        float claimW = w > 500 ? 140 : 104;
        var name = Label(row, "", TopLeft, new Vector2(x, 4), new Vector2(w - x - claimW - 20, h * 0.5f), h > 70 ? 24 : 22);
        // The width is chosen so the bar ends where the 100 wide count begins. In a 420 by 84 row
        // it runs from 80 to 198, and the count fills 198 to 298. Changing the 110 here or the 18
        // below breaks that join.
        var slider = UiBuilder.Widget<Slider>(row, "Bar", TopLeft, new Vector2(x - 8, h * 0.5f + 2), new Vector2(w - x - claimW - 110, h * 0.4f));
        // The slider only displays progress, so the player must not be able to drag it.
        slider.interactable = false;
        var count = Label(row, "", TopRight, new Vector2(-claimW - 18, h * 0.5f), new Vector2(100, h * 0.44f), 20, TextAnchor.MiddleRight, UiTheme.TextDim);
        var done = Label(row, () => T("Completed"), MiddleRight, new Vector2(-16, 0), new Vector2(claimW + 60, h - 16), 22, TextAnchor.MiddleRight, Money);
        // The completed text, the claim button and the links all occupy the right end of the row,
        // so each starts hidden and the MissionItem receives the objects to switch.
        done.GameObject.SetActive(false);
        MissionItem? item = null;
        // The button is made before the MissionItem that it claims for, so the handler reads the
        // variable at click time and does nothing while it is still null.
        var claim = Btn(row, () => T("Claim"), MiddleRight, new Vector2(-10, 0), new Vector2(claimW, h - 22), () => item?.ClaimOwnList(), key, accent: true, font: 22);
        claim.GameObject.SetActive(false);
        item = row.GameObject.AddComponent<MissionItem>(m =>
        {
            m.list = list;
            m.MissonText = name;
            m.claimButton = claim;
            m.slider = slider;
            m.sliderText = count;
            m.giftImage = gift;
            m.giftText = giftText;
            m.giftQuality = quality;
            m.complated = done.GameObject;
        });
        // Daily and weekly rows skip this, so their three link fields are left unset.
        if (list == MissionList.AllTime)
        {
            // A visit mission still to be done offers its channel on the row.
            GameObject Link(string url, string mission)
            {
                SocialButton? social = null;
                // Placed exactly over the claim button, with the same size, so the two should not
                // be active at once.
                var b = Btn(row, () => T("Open"), MiddleRight, new Vector2(-10, 0), new Vector2(claimW, h - 22), () => social?.Press(), font: 22);
                social = b.GameObject.AddComponent<SocialButton>(s => { s.url = url; s.missionName = mission; });
                b.GameObject.SetActive(false);
                return b.GameObject;
            }
            item.instaObj = Link(SocialLinks.Instagram, MissionItem.VisitInstagram);
            item.disObj = Link(SocialLinks.Discord, MissionItem.VisitDiscord);
            item.youObj = Link(SocialLinks.Youtube, MissionItem.VisitYouTube);
        }
        return item;
    }

    // ---- inventory ----

    readonly List<GameObject> tabBadges = new();
    /// <summary>
    /// Holds one button per tab in tab order, like tabBadges. InventoryPage fills both in the same
    /// loop, and Badges later relies on equal indices meaning the same tab.
    /// </summary>
    readonly List<Button> tabButtons = new();

    PanelAlpha InventoryPage(Canvas canvas)
    {
        var page = Page(canvas, "Inventory");
        Heading(page, () => T("Inventory"), new Vector2(150, 130), 1400);
        var card = Card(page, "Items", TopLeft, new Vector2(500, 250), new Vector2(1280, 660));
        var scroll = UiBuilder.Widget<ScrollRect>(card, "Scroll", TopLeft, new Vector2(20, 20), new Vector2(1240, 620));
        scroll.drawBackground = false;
        // The order here is a contract: the list assignments to InventoryUI, the badge fields and
        // the click handlers in Badges all address tabs by these positions. The strings also serve
        // as node names and as keys for the button captions.
        string[] tabs = { "Boosts", "Boxes", "Economy", "Car Card", "Stickers" };
        var lists = new RectTransform[tabs.Length];
        for (int i = 0; i < tabs.Length; i++)
        {
            lists[i] = UiBuilder.Node(scroll, tabs[i], TopLeft, Vector2.Zero, new Vector2(1240, 620)).GetComponent<RectTransform>()!;
            lists[i].pivot = Vector2.Zero;
            // All five lists lie on top of each other in one scroll area, so only one may be
            // active; the first matches shown starting at 0.
            lists[i].GameObject.SetActive(i == 0);
        }
        scroll.content = lists[0];
        var empty = Label(card, () => T("Nothing here yet"), Center, Vector2.Zero, new Vector2(800, 60), 32, TextAnchor.MiddleCenter, UiTheme.TextDim);
        InventoryUI? screen = null;
        var marks = new List<Image>();
        int shown = 0;
        void Select(int tab)
        {
            // Set before RefreshEmpty runs, because that method looks at the list under this
            // index.
            shown = tab;
            for (int i = 0; i < lists.Length; i++)
            {
                lists[i].GameObject.SetActive(i == tab);
                marks[i].color = i == tab ? UiTheme.Accent : ColorF.Clear;
            }
            // The scroll area moves only its content, so it has to be pointed at the newly visible
            // list, which is then put back to its top instead of where it was last left.
            scroll.content = lists[tab];
            lists[tab].anchoredPosition = Vector2.Zero;
            RefreshEmpty();
        }
        // Tiles of all tabs sit in one collection, so the parent tells which tab a tile belongs
        // to. With tiles only under Boosts, the Boxes tab still shows the message. It also shows
        // while the screen does not exist yet.
        void RefreshEmpty() => empty.GameObject.SetActive(screen is null || !screen.tiles.Any(t => t.Transform.Parent == lists[shown].Transform));
        for (int i = 0; i < tabs.Length; i++)
        {
            // The click handler needs its own copy, as a for loop shares one variable between all
            // closures. Capturing i would make every button select 5, which is past the last list.
            int tab = i;
            var label = tabs[i];
            var b = Btn(page, () => T(label), TopLeft, new Vector2(150, 250 + i * 112), new Vector2(310, 96), () => Select(tab), Key.F1 + i, font: 30);
            // Added in tab order because Select colours marks by the same index as the lists.
            marks.Add(Bar(b, "Mark", MiddleLeft, new Vector2(0, 0), new Vector2(8, 60), i == 0 ? UiTheme.Accent : ColorF.Clear, 4));
            tabButtons.Add(b);
            tabBadges.Add(Badge(b));
        }

        screen = page.GameObject.AddComponent<InventoryUI>(u =>
        {
            u.bonusList = lists[0].Transform;
            u.boxesList = lists[1].Transform;
            u.ecoCardList = lists[2].Transform;
            u.carCardList = lists[3].Transform;
            u.stickerList = lists[4].Transform;
            u.tileTemplate = parent =>
            {
                var list = parent!.GameObject.GetComponent<RectTransform>()!;
                // Counts only tiles under this parent, so each tab fills its own grid from the top
                // left. The new tile must join screen.tiles before the next one is requested, or
                // both get the same cell.
                int index = screen!.tiles.Count(t => t.Transform.Parent == parent);
                // Five tiles make a row of 310. Index 9 still fits the 620 high view with (9 / 5 +
                // 1) * 310 = 620, while index 10 opens a third row and raises the height to 930.
                list.sizeDelta = list.sizeDelta with { Y = MathF.Max(620, (index / 5 + 1) * 310) };
                // Index 7 gives column 2 and row 1, so the tile goes to (496, 310).
                return MakeTile(list, new Vector2((index % 5) * 248, (index / 5) * 310));
            };
        });
        // Tab clicks already update the empty message; this passes the same check to a component
        // so that it can also run without a click.
        page.GameObject.AddComponent<MainMenuEconomyRefresh>(r => r.action = RefreshEmpty);
        return page;
    }

    /// <summary>
    /// At 232 by 296 a tile leaves gaps of 16 and 14 inside the 248 by 310 grid cell used by the
    /// template, so its size and that pitch have to change together.
    /// </summary>
    static Tile MakeTile(Component parent, Vector2 pos)
    {
        var tile = Bar(parent, "Tile", TopLeft, pos, new Vector2(232, 296), ColorF.FromHex("#1A2030"), 16);
        var quality = Bar(tile, "Quality", TopLeft, Vector2.Zero, new Vector2(232, 10), Standart, 5);
        var art = Bar(tile, "Art", TopCenter, new Vector2(0, 22), new Vector2(150, 110), ColorF.FromHex("#252C40"), 14);
        // The item's own square picture, left of the count so neither covers the other.
        var icon = Bar(art, "Icon", Center, new Vector2(-22, 0), new Vector2(96, 96), ColorF.Clear, 10);
        var amount = Label(art, "", BottomRight, new Vector2(-6, -4), new Vector2(130, 34), 26, TextAnchor.MiddleRight, Gold);
        amount.outlineColor = new ColorF(0, 0, 0, 0.85f);
        amount.outlineWidth = 2.5f;
        var name = Label(tile, "", TopCenter, new Vector2(0, 140), new Vector2(212, 64), 22, TextAnchor.MiddleCenter);
        name.wrap = true;
        Tile? item = null;
        // Only this button and its caption are kept, because the item receives both; the sell
        // button needs nothing beyond its click handler.
        var (use, useText) = TileButton(tile, "Use", BottomLeft, new Vector2(10, -12), new Vector2(124, 62), () => item?.UseButton(), true, 24);
        TileButton(tile, "Sell", BottomRight, new Vector2(-10, -12), new Vector2(82, 62), () => item?.SellItem(), false, 22);
        item = tile.GameObject.AddComponent<Tile>(t =>
        {
            t.rewardtext = name;
            t.bonusAmountText = amount;
            t.buttonText = useText;
            t.button = use;
            t.giftImage = icon;
            t.ItemQualityImage = quality;
            t.standart = Standart;
            t.epic = Epic;
            t.legendary = Legendary;
        });
        return item;
    }

    // Tiles are made inside lists that may be hidden, where a search for the label would skip it.
    static (Button, Text) TileButton(Component parent, string key, Vector2 anchor, Vector2 pos, Vector2 size, Action click, bool accent, float font)
    {
        // The button is created without a caption, and the label attached below supplies it from
        // the key through a delegate, so the text can be looked up again later.
        var b = UiBuilder.Button(parent, "", anchor, pos, size, click, font);
        b.topColor = accent ? UiTheme.Accent : UiTheme.ControlTop;
        b.bottomColor = accent ? UiTheme.AccentDark : UiTheme.ControlBottom;
        var text = b.GetComponentInChildren<Text>(includeInactive: true)!;
        MainMenuLabel.Attach(text, () => T(key));
        return (b, text);
    }

    // ---- store ----

    PanelAlpha StorePage(Canvas canvas)
    {
        var page = Page(canvas, "Store");
        Heading(page, () => T("Store"), new Vector2(150, 130), 1400);
        StoreUI? screen = null;
        (Button button, Text text) Offer(Component parent, Vector2 pos, Vector2 size, string title, ColorF top, ColorF bottom, string glyph, Action take, Key? key)
        {
            // The whole card is the button; everything added below is decoration on it. The height
            // of 300 separates the 660 high page cards from the 270 high hot-item cards, for the
            // sign and the title size alike.
            var card = Colored(parent, "", TopLeft, pos, size, take, top, bottom, key);
            // Tall cards carry the sign large in their middle; the short hot-item cards in a corner.
            if (size.Y > 300) Label(card, glyph, Center, new Vector2(0, 10), new Vector2(size.X, 300), 220, TextAnchor.MiddleCenter, new ColorF(1, 1, 1, 0.2f));
            else Label(card, glyph, TopRight, new Vector2(-30, 20), new Vector2(160, 120), 96, TextAnchor.MiddleRight, new ColorF(1, 1, 1, 0.25f));
            Label(card, () => T("Free").ToUpperInvariant(), TopLeft, new Vector2(30, 26), new Vector2(300, 40), 28, TextAnchor.MiddleLeft, new ColorF(1, 1, 1, 0.8f));
            Label(card, () => T(title).ToUpperInvariant() + " 20%", TopLeft, new Vector2(30, 70), new Vector2(size.X - 60, 60), size.Y > 300 ? 44 : 34);
            var strip = Bar(card, "Action", BottomCenter, new Vector2(0, -20), new Vector2(size.X - 40, 72), new ColorF(0, 0, 0, 0.32f), 14);
            // Starts empty and is returned with the button, so that StoreUI can write each offer's
            // current state into it.
            var text = Label(strip, "", Center, Vector2.Zero, new Vector2(size.X - 60, 72), 30, TextAnchor.MiddleCenter);
            return (card, text);
        }

        var hot = Card(page, "HotItems", TopLeft, new Vector2(150, 250), new Vector2(620, 660));
        Label(hot, () => T("Hot Items").ToUpperInvariant(), TopLeft, new Vector2(32, 18), new Vector2(560, 44), 30, TextAnchor.MiddleLeft, UiTheme.Accent);
        // Both boosts appear twice, as a hot item and as a tall card. Each pair calls Take with
        // the same value and differs only in look and shortcut key.
        var hotExp = Offer(hot, new Vector2(30, 80), new Vector2(560, 270), "Exp Boost", ColorF.FromHex("#4D7CFE"), ColorF.FromHex("#2A3FA0"), "XP", () => Take(true), Key.Alpha1);
        var hotMoney = Offer(hot, new Vector2(30, 370), new Vector2(560, 270), "Money Boost", ColorF.FromHex("#22B35E"), ColorF.FromHex("#11703A"), "$", () => Take(false), Key.Alpha2);
        var exp = Offer(page, new Vector2(800, 250), new Vector2(470, 660), "Exp Boost", ColorF.FromHex("#3A64E0"), ColorF.FromHex("#1B2C78"), "XP", () => Take(true), Key.E);
        var money = Offer(page, new Vector2(1300, 250), new Vector2(470, 660), "Money Boost", ColorF.FromHex("#1E9E53"), ColorF.FromHex("#0C5A2D"), "$", () => Take(false), Key.M);

        void Take(bool expBoost)
        {
            if (screen is null) return;
            // An ad is requested only when a reward is ready. Otherwise the player gets the error
            // text, if a loading panel exists, and neither ad call is made.
            if (AdManager() is false)
            {
                LoadingPanel.Instance?.LoadingError(T(RewardedAds.NotReady));
                return;
            }
            if (expBoost) screen.ShowPrimaryAd(); else screen.ShowSecondaryAd();
        }

        screen = page.GameObject.AddComponent<StoreUI>(s =>
        {
            s.expBoostButton = exp.button;
            s.moneyBoostButton = money.button;
            s.expBoostButtonOnHotItemsPanel = hotExp.button;
            s.moneyBoostButtonOnHotItemsPanel = hotMoney.button;
            s.expBoostText = exp.text;
            s.moneyBoostText = money.text;
            s.expBoostButtonOnHotItemsPanelText = hotExp.text;
            s.moneyBoostButtonOnHotItemsPanelText = hotMoney.text;
        });
        return page;
    }

    /// <summary>
    /// A missing manager counts as not ready, since the pattern fails on null. The full name is
    /// required because plain AdManager means this method inside the class.
    /// </summary>
    static bool AdManager() => Torqueline.Game.Services.Ads.AdManager.Instance is { RewardIsReady: true };

    // ---- case show ----

    /// <summary>The full-screen reveal of a case: the box tinted in the case colour bursts open and the cards fade in.</summary>
    public void CaseShow(Canvas canvas)
    {
        // Call this after Build: the inventory field is read at the end and would still be null
        // before it.
        var show = UiBuilder.Node(canvas, "CaseShow", Center, Vector2.Zero, new Vector2(1920, 1080));
        show.GetComponent<RectTransform>()!.Stretch();
        var node = show.GetComponent<RectTransform>()!;
        Fill(node, "Shade", ColorF.FromHex("#05070DF2"), ColorF.FromHex("#101A33F2"));
        var glow = Bar(node, "Glow", Center, new Vector2(0, -120), new Vector2(620, 620), new ColorF(1, 1, 1, 0.05f), 310);
        var holder = UiBuilder.Node(node, "Holder", Center, new Vector2(0, -120), new Vector2(360, 300)).GetComponent<RectTransform>()!;
        // The wobble sits on the holder and the opening animation on the box inside it, so each
        // moves its own transform and neither overwrites the other.
        holder.GameObject.AddComponent<MainMenuEconomyWobble>();
        var box = UiBuilder.Node(holder, "Case", Center, Vector2.Zero, new Vector2(360, 300)).GetComponent<RectTransform>()!;
        var body = Bar(box, "Body", BottomCenter, Vector2.Zero, new Vector2(360, 200), ColorF.White, 18);
        body.gradientBottom = new ColorF(0, 0, 0, 0.35f);
        var lid = Bar(box, "Lid", TopCenter, new Vector2(0, 40), new Vector2(390, 80), ColorF.White, 14);
        lid.gradientBottom = new ColorF(0, 0, 0, 0.25f);
        Bar(box, "Band", Center, new Vector2(0, 40), new Vector2(60, 220), new ColorF(1, 1, 1, 0.55f), 6);
        Bar(box, "Lock", Center, new Vector2(0, 10), new Vector2(70, 70), ColorF.FromHex("#0B0F19"), 35);
        var caseAnim = box.GameObject.AddComponent<Animator>(a =>
        {
            a.duration = 0.6f;
            // Opening enlarges the box to 1.8 times its size while it fades out and rises by 60
            // units over 0.6 seconds.
            a.states.Add(new AnimatorState(CaseOpen.OpenFlag) { Scale = 1.8f, Alpha = 0f, Offset = new Vector2(0, -60) });
        });
        var cards = UiBuilder.Node(node, "Cards", Center, new Vector2(0, 130), new Vector2(1800, 560)).GetComponent<RectTransform>()!;
        var cardsAnim = cards.GameObject.AddComponent<Animator>(a =>
        {
            a.duration = 0.5f;
            // The cards work the other way round from the case: they rest transparent, smaller and
            // 80 units low, and the open state brings them in. Both animators name that state with
            // the same flag.
            a.restState = new AnimatorState("") { Alpha = 0f, Offset = new Vector2(0, 80), Scale = 0.85f };
            a.states.Add(new AnimatorState(CaseOpen.OpenFlag));
        });
        cards.GameObject.AddComponent<MainMenuEconomyCardRow>();
        var slots = new List<GameObject?>();
        var icons = new List<Image?>();
        var names = new List<Text?>();
        var backs = new List<Image?>();
        for (int i = 0; i < CaseOpen.MaxCount; i++)
        {
            // The name must begin with "Card", as MainMenuEconomyCardRow finds its cards by that
            // prefix. The start positions equal its result for nine cards, (1800 - 1764) / 2 = 18;
            // with fewer shown it moves them.
            var slot = Bar(cards, "Card" + i, TopLeft, new Vector2(18 + i * 198, 60), new Vector2(180, 260), ColorF.FromHex("#1A2030"), 16);
            var back = Bar(slot, "Quality", TopLeft, Vector2.Zero, new Vector2(180, 150), Standart, 16);
            back.gradientBottom = new ColorF(0, 0, 0, 0.3f);
            Label(back, "★", Center, Vector2.Zero, new Vector2(180, 150), 70, TextAnchor.MiddleCenter, new ColorF(1, 1, 1, 0.35f));
            var icon = Bar(back, "Icon", Center, Vector2.Zero, new Vector2(150, 120), ColorF.Clear, 12);
            var name = Label(slot, "", BottomCenter, new Vector2(0, -10), new Vector2(168, 96), 22, TextAnchor.MiddleCenter);
            name.wrap = true;
            slot.GameObject.SetActive(false);
            // These four lists grow together, one entry per slot, so that one index reaches the
            // object, icon, name and background of the same card.
            slots.Add(slot.GameObject);
            icons.Add(icon);
            names.Add(name);
            backs.Add(back);
        }
        // The count shows with the cards.
        var count = Label(cards, "", BottomCenter, new Vector2(0, -40), new Vector2(600, 120), 100, TextAnchor.MiddleCenter, Gold);
        show.SetActive(false);
        // The component goes on the canvas and not on the reveal itself, whose object has just
        // been switched off.
        canvas.GameObject.AddComponent<CaseOpen>(c =>
        {
            c.Canvas = inventory;
            c.caseObject = caseAnim;
            c.cardsAnimator = cardsAnim;
            // Only the body and lid are handed over for colouring, and both are built white; the
            // band and lock are left out and keep their own colours.
            c.caseMesh = new List<Image> { body, lid };
            c.caseCamera = show;
            c.XCount = count;
            c.itemObj = slots;
            c.itemIcon = icons;
            c.itemName = names;
            c.backColor = backs;
            c.standart = Standart;
            c.epic = Epic;
            c.legandry = Legendary;
        });
    }
}
