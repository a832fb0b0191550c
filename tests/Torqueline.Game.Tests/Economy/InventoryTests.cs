/*
 * Checks what the player can do with owned items: see them as tiles, use them, sell them, open
 * boxes and follow the badges for new ones. Most tests put items into the profile, build the
 * inventory with Screen, press a tile and compare the stored amount, money or gold afterwards.
 * Items are added before Screen is called, because the tiles are looked up straight after it. The
 * roll tests call CaseOpen directly with seeded random numbers, and the badge test drives UIHelper
 * without an inventory screen.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Economy.Items;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;
using Tile = Torqueline.Game.Economy.Items.InventoryItem;

namespace Torqueline.Game.Tests.Economy;

public sealed class InventoryTests : ProfileTest
{
    /// <summary>
    /// Serves as the inventory's tile template, which hands in the list the tile belongs to. That
    /// parent is what TilesIn later filters by, so a tile left without one would be found in none
    /// of the lists.
    /// </summary>
    static Tile MakeTile(Transform? parent)
    {
        var go = new GameObject("Tile");
        if (parent is not null) go.Transform.SetParent(parent);
        var button = new GameObject("Use").AddComponent<Button>();
        var amount = new GameObject("Amount").AddComponent<Text>();
        var label = new GameObject("Label").AddComponent<Text>(t => t.text = "Use");
        return go.AddComponent<Tile>(t => { t.button = button; t.bonusAmountText = amount; t.buttonText = label; });
    }

    InventoryUI Screen()
    {
        var ui = new GameObject("Inventory").AddComponent<InventoryUI>(u =>
        {
            u.tileTemplate = MakeTile;
            u.bonusList = new GameObject("Bonus").Transform;
            u.boxesList = new GameObject("Boxes").Transform;
            u.ecoCardList = new GameObject("Eco").Transform;
            u.carCardList = new GameObject("Cards").Transform;
            u.stickerList = new GameObject("Stickers").Transform;
        });
        Host.Step();
        return ui;
    }

    /// <summary>
    /// An item with no entry counts as 0, so a test can compare amounts whether or not using the
    /// last unit removes the entry.
    /// </summary>
    static int Owned(int id) => Data.GetInventoryData().items.Find(e => e.item.id == id)?.itemAmount ?? 0;

    /// <summary>
    /// Reads ui.tiles afresh at each call, so a lookup after a use or a sale sees the tiles as they
    /// are then.
    /// </summary>
    List<Tile> TilesIn(InventoryUI ui, Transform? list) => ui.tiles.Where(t => t.Transform.Parent == list).ToList();

    [Fact]
    public void Units_get_a_tile_each_and_cards_one_tile_with_their_count_in_the_right_lists()
    {
        Data.InventoryAddItem(3, 3);   // money boost 20 %
        Data.InventoryAddItem(6, 2);   // bronze box
        Data.InventoryAddItem(12, 1);  // 5000 money
        Data.InventoryAddItem(19, 9);  // car card
        Data.InventoryAddItem(39, 12); // decal card
        var ui = Screen();
        // Three boosts give three tiles and two boxes give two, while nine car cards share one
        // tile that shows 9/10.
        Assert.Equal(3, TilesIn(ui, ui.bonusList).Count);
        Assert.Equal(2, TilesIn(ui, ui.boxesList).Count);
        Assert.Single(TilesIn(ui, ui.ecoCardList));
        var card = Assert.Single(TilesIn(ui, ui.carCardList));
        // Below ten cards the button repeats the count and is disabled; the decal card with 12
        // shows Use instead.
        Assert.Equal(("9/10", "9/10", false), (card.bonusAmountText!.text, card.buttonText!.text, card.button!.interactable));
        var decal = Assert.Single(TilesIn(ui, ui.stickerList));
        Assert.Equal(("Use", true), (decal.buttonText!.text, decal.button!.interactable));
        Assert.Equal("20", TilesIn(ui, ui.bonusList)[0].bonusAmountText!.text);
    }

    [Theory]
    [InlineData(0.5f, 3, 0.5f)]  // a stronger boost runs: nothing used
    [InlineData(0.2f, 2, 0.2f)]  // the same boost: extended, one used
    [InlineData(0f, 2, 0.2f)]    // none active: started
    public void A_boost_tile_starts_its_boost_unless_a_stronger_one_runs(float active, int left, float after)
    {
        // The 0 row sets nothing, so that the profile keeps its state without a boost.
        if (active > 0) Data.CurrentMoneyBoost = active;
        // Read before the tile is pressed, because the extension is measured from the old end and
        // not from the moment of use.
        var end = Data.GetDate("CurrentMoneyBoostTime", clock.Now);
        Data.InventoryAddItem(3, 3);
        var ui = Screen();
        TilesIn(ui, ui.bonusList)[0].UseButton();
        Assert.Equal(left, Owned(3));
        Assert.Equal(after, Data.CurrentMoneyBoost);
        // Using an equal boost adds one full BoostLength to the time still running, so the
        // remaining time is not lost.
        if (active == 0.2f) Assert.Equal(end + Data.BoostLength, Data.GetDate("CurrentMoneyBoostTime", clock.Now));
        // No host step comes between the press and this check, so the tiles must be rebuilt as
        // part of the use.
        Assert.Equal(left, TilesIn(ui, ui.bonusList).Count);
    }

    [Fact]
    public void Nine_epic_car_cards_cannot_be_used_and_sell_for_4500()
    {
        Data.InventoryAddItem(19, 9);
        var ui = Screen();
        int money = Data.Money;
        var tile = TilesIn(ui, ui.carCardList)[0];
        // Ten cards are needed, so this press must leave the nine cards in place and unlock
        // nothing.
        tile.UseButton();
        Assert.Equal(9, Owned(19));
        Assert.False(Data.GetHasCar("AUDIRS6"));
        tile.SellItem();
        // Each card sells for 500, so nine bring 4500 and the stack is emptied.
        Assert.Equal(money + 4500, Data.Money);
        Assert.Equal(0, Owned(19));
    }

    [Theory]
    [InlineData(25, 3)]   // "Decal Card Shards": a decal card, though its id lies among the car cards'
    [InlineData(39, 9)]   // a decal card one short
    [InlineData(119, 3)]  // an avatar
    [InlineData(171, 3)]  // a banner
    public void A_sticker_card_short_of_ten_shows_its_count_and_cannot_be_used(int id, int owned)
    {
        Data.InventoryAddItem(id, owned);
        var ui = Screen();
        // Looking only in the sticker list also proves the sorting: an id range would put item 25
        // among the car cards.
        var tile = Assert.Single(TilesIn(ui, ui.stickerList));
        string count = owned + "/10";
        Assert.Equal((count, count, false), (tile.bonusAmountText!.text, tile.buttonText!.text, tile.button!.interactable));
        tile.UseButton();
        Assert.Equal(owned, Owned(id));
    }

    [Theory]
    [InlineData(25, 5000, 15)]  // a sale takes ten cards and pays for those ten
    [InlineData(10, 5000, 0)]
    public void Selling_epic_car_cards_pays_only_for_the_cards_it_takes(int owned, int paid, int left)
    {
        // A sale takes at most ten cards at 500 each: 25 owned pays 5000 and leaves 15, and 10
        // owned pays the same and leaves none.
        Data.InventoryAddItem(19, owned);
        var ui = Screen();
        int money = Data.Money;
        TilesIn(ui, ui.carCardList)[0].SellItem();
        Assert.Equal((money + paid, left), (Data.Money, Owned(19)));
    }

    [Theory]
    [InlineData(19, "AUDIRS6")]
    [InlineData(225, "AE86")]
    public void Ten_car_cards_unlock_their_car_and_are_used_up(int id, string car)
    {
        // Twelve cards are given so that the test can tell spending ten, which leaves 2, from
        // emptying the stack.
        Data.InventoryAddItem(id, 12);
        var ui = Screen();
        TilesIn(ui, ui.carCardList)[0].UseButton();
        Assert.True(Data.GetHasCar(car));
        Assert.Equal(2, Owned(id));
    }

    [Theory]
    [InlineData(12, 5000, 0)]
    [InlineData(15, 0, 5)]
    public void Economy_cards_pay_their_amount(int id, int money, int gold)
    {
        Data.InventoryAddItem(id, 1);
        var ui = Screen();
        // Both balances are taken just before the use, so a money card must leave gold alone and a
        // gold card must leave money alone.
        var (m, g) = (Data.Money, Data.Gold);
        TilesIn(ui, ui.ecoCardList)[0].UseButton();
        Assert.Equal((m + money, g + gold, 0), (Data.Money, Data.Gold, Owned(id)));
    }

    [Theory]
    [InlineData(new[] { 5 }, 1.0, 0.0)]
    [InlineData(new[] { 1, 3 }, 0.25, 0.75)]
    [InlineData(new[] { 0, 2 }, 0.0, 1.0)]
    public void The_roll_draws_each_content_by_its_weight(int[] weights, double first, double second)
    {
        // Each content's id equals its position, so the value rolled can index the hit counters
        // directly.
        var c = new GameData.Case { inventoryItemsId = weights.Select((_, i) => i).ToList(), possibility = weights.ToList() };
        var random = new Random(12345);
        const int draws = 40000;
        var hits = new int[2];
        for (int i = 0; i < draws; i++) hits[CaseOpen.Roll(c, random)]++;
        // The expected share is the weight over the sum of weights: 1 and 3 give 0.25 and 0.75.
        // With 40000 draws the usual scatter is about 0.002, small enough for two decimals, and
        // the fixed seed repeats the same draws on each run.
        Assert.Equal(first, hits[0] / (double)draws, 2);
        if (weights.Length > 1) Assert.Equal(second, hits[1] / (double)draws, 2);
    }

    [Fact]
    public void A_case_without_weight_yields_nothing()
    {
        var c = new GameData.Case { inventoryItemsId = new() { 1, 2 }, possibility = new() { 0, 0 } };
        // When the weights add up to 0 there is nothing to draw, and callers get -1, which must
        // not be used as an index.
        Assert.Equal(-1, CaseOpen.Roll(c, new Random(1)));
    }

    [Fact]
    public void Opening_a_box_counts_its_mission_gives_1_to_9_of_one_item_and_returns_to_the_menu()
    {
        var missions = new List<(string, int)>();
        ProfileHooks.MissionProgress = (n, a) => missions.Add((n, a));
        var menu = new GameObject("Menu").AddComponent<Torqueline.Game.Modes.Hud.PanelAlpha>();
        var show = new GameObject("Show");
        // One slot for each item that a box can give at most, so the number of active slots can be
        // compared with the count drawn.
        var slots = Enumerable.Range(0, CaseOpen.MaxCount).Select(i => new GameObject("Slot" + i)).ToList();
        var names = slots.Select(s => (Text?)s.AddComponent<Text>()).ToList();
        var open = new GameObject("Case").AddComponent<CaseOpen>(c =>
        {
            c.random = new Random(3);
            c.Canvas = menu;
            c.caseCamera = show;
            c.itemObj = slots.Cast<GameObject?>().ToList();
            c.itemName = names;
            c.XCount = new GameObject("X").AddComponent<Text>();
        });
        Data.InventoryAddItem(7, 1); // silver box
        var ui = Screen();
        // Taken while the box is still owned, so the box itself is among these amounts. Building
        // the dictionary also requires each item id to have a single entry, since a duplicate key
        // throws.
        var before = Data.GetInventoryData().items.ToDictionary(e => e.item.id, e => e.itemAmount);
        TilesIn(ui, ui.boxesList)[0].UseButton();

        Assert.Equal(new[] { ("Open Silver Box", 1) }, missions);
        var item = open.lastItem!;
        Assert.InRange(open.lastCount, 1, 9);
        Assert.Contains(item.id, Catalogue.cases[1].inventoryItemsId);
        // If the draw is the silver box itself, the opened one has to come off as well: 1 owned
        // plus 4 drawn minus 1 used leaves 4.
        Assert.Equal((before.GetValueOrDefault(item.id) + open.lastCount) - (item.id == 7 ? 1 : 0), Owned(item.id));
        Assert.Equal(open.lastCount, slots.Count(s => s.ActiveSelf));
        Assert.All(names.Take(open.lastCount), n => Assert.Equal(item.name, n!.text));
        Assert.Equal(open.lastCount + "X", open.XCount!.text);
        Assert.True(show.ActiveSelf);

        // The reveal comes first and the closing follows the animation, so the two waits are run
        // one after the other, with 0.1 seconds to spare.
        Host.RunFor(CaseOpen.RevealDelay + 0.1f);
        Host.RunFor(open.animationClipTime + CaseOpen.RevealDelay);
        Assert.False(show.ActiveSelf);
    }

    [Fact]
    public void A_box_is_kept_when_no_case_scene_can_open_it()
    {
        // No CaseOpen is created in this test, so the use has to give up before it takes the box.
        Data.InventoryAddItem(6, 1);
        var ui = Screen();
        TilesIn(ui, ui.boxesList)[0].UseButton();
        Assert.Equal(1, Owned(6));
    }

    [Fact]
    public void Badges_count_new_items_per_tab_clear_per_tab_and_survive_the_menu()
    {
        GameObject Badge() { var b = new GameObject("Badge"); b.AddComponent<Text>(); return b; }
        var (inventory, cards, bonus) = (Badge(), Badge(), Badge());
        var helper = new GameObject("Helper").AddComponent<UIHelper>(h => { h.inventoryBadge = inventory; h.cardBadge = cards; h.bonusBadge = bonus; });
        Host.Step();
        // Items arrive after the helper has started and are counted by units, not entries: 4
        // cards, 2 boosts and 1 other make 7.
        Data.InventoryAddItem(19, 4);
        Data.InventoryAddItem(0, 2);
        Data.InventoryAddItem(9, 1);
        Assert.Equal((4, 2, 1, 7), (helper.cardIndex, helper.bonusIndex, helper.addIndex, helper.inventoryIndex));
        Assert.Equal("7", inventory.GetComponent<Text>()!.text);

        helper.InventoryCardButton();
        // Opening the card tab clears its 4 and takes them off the total, 7 - 4 = 3, while the
        // bonus badge stays lit.
        Assert.Equal((0, 2, 3), (helper.cardIndex, helper.bonusIndex, helper.inventoryIndex));
        Assert.False(cards.ActiveSelf);
        Assert.True(bonus.ActiveSelf);

        helper.GameObject.SetActive(false);
        // The second helper has no badge objects, so it must cope with null ones, and its counts
        // can only come from what was stored.
        var again = new GameObject("Helper2").AddComponent<UIHelper>();
        Host.Step();
        Assert.Equal((2, 1, 3), (again.bonusIndex, again.addIndex, again.inventoryIndex));
    }
}
