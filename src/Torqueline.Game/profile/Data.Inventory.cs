// The inventory: item counts stored under each catalogue index.
using System.Globalization;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    /// <summary>
    /// Walks the catalogue, not the stored keys, so a count beyond the end of the list is not
    /// returned. The position doubles as the key: item 4 is stored under "IN4", and reordering the
    /// catalogue would hand counts to other items.
    /// </summary>
    public static Inventory GetInventoryData()
    {
        var inv = new Inventory();
        var data = Catalogue();
        if (data is null) return inv;
        for (int p = 0; p < data.inventoryItems.Count; p++)
        {
            int n = Preferences.GetInt("IN" + p.ToString(CultureInfo.InvariantCulture), 0);
            if (n == 0) continue;
            // Works on a copy so that setting the id, or a later edit by the caller, does not
            // reach the catalogue entry itself. The id must equal the position, because
            // SetInventoryData builds its key from it.
            var item = data.inventoryItems[p].Copy();
            item.id = p;
            inv.items.Add(new Inventory.Item { item = item, itemAmount = n });
        }
        return inv;
    }

    /// <summary>
    /// Writes only the entries it is given. An item missing from the list keeps its stored count,
    /// so removal needs an entry with amount 0.
    /// </summary>
    public static void SetInventoryData(Inventory inventory)
    {
        foreach (var entry in inventory.items)
            Preferences.SetInt("IN" + entry.item.id.ToString(CultureInfo.InvariantCulture), entry.itemAmount);
        Raise(() => onChangeInventory?.Invoke(inventory));
    }

    public static void InventoryAddItem(InventoryItem item, int addAmount)
    {
        var inv = GetInventoryData();
        var entry = inv.items.Find(e => e.item.id == item.id);
        if (entry is not null) entry.itemAmount += addAmount;
        else inv.items.Add(new Inventory.Item { item = item, itemAmount = addAmount });
        Raise(() => onAddInventoryItem?.Invoke(item, addAmount));
        SetInventoryData(inv);
    }

    /// <summary>Adds the catalogue item at <paramref name="itemIndex"/>.</summary>
    public static void InventoryAddItem(int itemIndex, int amount)
    {
        var data = Catalogue();
        if (data is null) return;
        InventoryAddItem(data.inventoryItems[itemIndex].Copy(), amount);
    }

    /// <summary>
    /// An item the player does not hold is ignored, without an event. The amount stops at 0:
    /// removing 5 from 3 stores 0. The entry stays in the list so that the 0 gets written.
    /// </summary>
    public static void InventoryRemoveItem(InventoryItem item, int amount)
    {
        var inv = GetInventoryData();
        var entry = inv.items.Find(e => e.item.id == item.id);
        if (entry is null) return;
        entry.itemAmount = Math.Max(0, entry.itemAmount - amount);
        SetInventoryData(inv);
    }
}
