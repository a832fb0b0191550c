/*
 * Covers adding, removing and listing inventory items. Amounts are stored under "IN" plus the
 * item's id, while callers name an item by its catalogue position or by the item object.
 * GetInventoryData builds its list from the catalogue and the stored amounts, so order and item
 * details come from the catalogue and not from the order of adding.
 */
using Torqueline.Engine.Content;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public sealed class InventoryTests : ProfileTest
{
    [Fact]
    public void Adding_the_same_item_twice_grows_one_entry_and_announces_before_storing()
    {
        var order = new List<string>();
        // Reading the store inside the handler shows the timing: the second add of 3 still sees
        // the 2 stored before it, so this event precedes the write.
        Data.onAddInventoryItem += (item, n) => order.Add($"add {item.id} {n} stored {Preferences.GetInt("IN" + item.id, 0)}");
        // Single also fails if the same item ever appears as two entries.
        Data.onChangeInventory += inv => order.Add($"inventory {inv.items.Single(e => e.item.id == 12).itemAmount}");

        Data.InventoryAddItem(12, 2);
        Data.InventoryAddItem(Catalogue.inventoryItems[12], 3);

        var inv = Data.GetInventoryData();
        var entry = Assert.Single(inv.items);
        Assert.Equal((12, 5, Enums.InventoryItemType.AddMoney), (entry.item.id, entry.itemAmount, entry.item.itemType));
        Assert.Equal(5, Preferences.GetInt("IN12", 0));
        Assert.Equal(new[] { "add 12 2 stored 0", "inventory 2", "add 12 3 stored 2", "inventory 5" }, order);
    }

    [Fact]
    public void Removing_stops_at_zero_and_an_emptied_entry_disappears()
    {
        Data.InventoryAddItem(0, 2);
        Data.InventoryAddItem(6, 1);
        var log = RecordEvents();

        Data.InventoryRemoveItem(Catalogue.inventoryItems[0], 5);

        // Taking 5 from 2 stops at 0 and keeps the key; the entry vanishes because its amount is
        // 0, not because the key is gone.
        Assert.True(Preferences.HasKey("IN0"));
        Assert.Equal(0, Preferences.GetInt("IN0", -1));
        Assert.Equal(new[] { 6 }, Data.GetInventoryData().items.Select(e => e.item.id));
        Assert.Equal(new[] { "inventory 2" }, log); // the stored list still held the emptied entry

        Data.InventoryRemoveItem(Catalogue.inventoryItems[3], 1); // not owned: nothing stored, no event
        Assert.Single(log);
        Assert.False(Preferences.HasKey("IN3"));
    }

    [Fact]
    public void Entries_come_out_in_catalogue_order_with_catalogue_data()
    {
        Data.InventoryAddItem(224, 10);
        Data.InventoryAddItem(3, 1);
        Data.InventoryAddItem(26, 4);
        var items = Data.GetInventoryData().items;
        Assert.Equal(new[] { 3, 26, 224 }, items.Select(e => e.item.id));
        Assert.Equal(Catalogue.inventoryItems[26].name, items[1].item.name);

        // Entries must be copies, or a change made by a caller would alter the shared catalogue.
        items[1].item.name = "changed";
        Assert.NotEqual("changed", Catalogue.inventoryItems[26].name);
    }

    [Fact]
    public void An_item_whose_id_is_not_its_position_is_stored_under_its_id_and_read_back_under_its_position()
    {
        using var dir = new ScratchFolder();
        File.WriteAllText(Path.Combine(dir.Path, "GameData.json"), """
            { "inventoryItems": [
                { "name": "a", "itemType": "AddExp", "id": 0 },
                { "name": "b", "itemType": "AddMoney", "id": 2 },
                { "name": "c", "itemType": "AddGold", "id": 2 } ] }
            """);
        // The catalogue now has id 2 at both positions 1 and 2, so position and id can be told
        // apart.
        Resources.Root = dir.Path;
        try
        {
            Data.InventoryAddItem(1, 4);
            Assert.Equal(4, Preferences.GetInt("IN2", 0));
            Assert.False(Preferences.HasKey("IN1"));
            // Adding position 1 wrote "IN2". Reading looks up each position's own number, so the
            // amount of 4 appears at position 2, which is item "c".
            var entry = Assert.Single(Data.GetInventoryData().items);
            Assert.Equal(("c", 2, 4), (entry.item.name, entry.item.id, entry.itemAmount));
        }
        finally
        {
            // Root is static, so it is put back even when an assertion fails, before the scratch
            // folder is removed.
            Resources.Root = null!;
        }
    }
}
