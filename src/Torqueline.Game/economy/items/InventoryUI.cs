/*
 * Builds the inventory screen's tiles from the profile's inventory. Enabling the screen pulls the
 * record from Data and disabling it hands the held record back; from Start until destruction a
 * change event also triggers a rebuild. Both routes go through SetInventory, which drops the old
 * tiles, picks a list by item type and creates the new ones through Add.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy.Items;

/// <summary>The inventory screen: the player's items grouped into boosts, boxes, economy cards, car cards and stickers.</summary>
public sealed class InventoryUI : Component
{
    /// <summary>Makes one tile under the given list.</summary>
    public Func<Transform?, InventoryItem>? tileTemplate;
    public Inventory inventory = new();
    public Transform? boxesList, carCardList, ecoCardList, bonusList, stickerList;
    /// <summary>The tiles shown now.</summary>
    public readonly List<InventoryItem> tiles = new();

    bool subscribed;

    protected override void Start()
    {
        Data.onChangeInventory += SetInventory;
        subscribed = true;
    }

    protected override void OnEnable() => SetInventory(Data.GetInventoryData());

    protected override void OnDisable() => Data.SetInventoryData(inventory);

    protected override void OnDestroy()
    {
        // Destruction can come before Start has run, so only a subscription that was made is
        // removed; left in place, it would keep calling a destroyed screen.
        if (subscribed) Data.onChangeInventory -= SetInventory;
        subscribed = false;
    }

    public Transform? ListOf(Enums.InventoryItemType type) => type switch
    {
        Enums.InventoryItemType.ExpBoost or Enums.InventoryItemType.MoneyBoost => bonusList,
        Enums.InventoryItemType.BronzeBox or Enums.InventoryItemType.SilverBox or Enums.InventoryItemType.GoldBox => boxesList,
        Enums.InventoryItemType.AddExp or Enums.InventoryItemType.AddMoney or Enums.InventoryItemType.AddGold => ecoCardList,
        Enums.InventoryItemType.CarCard => carCardList,
        _ => stickerList,
    };

    public void SetInventory(Inventory inventory)
    {
        this.inventory = inventory;
        foreach (var tile in tiles) Destroy(tile.GameObject);
        tiles.Clear();
        // Without a template the new record is still held and the old tiles are gone; only the
        // building is skipped.
        if (tileTemplate is null) return;
        foreach (var entry in inventory.items)
        {
            if (entry.itemAmount < 1) continue;
            var parent = ListOf(entry.item.itemType);
            // An entry with itemAmount 3 becomes one tile with amount 3 if it is a card, otherwise
            // three separate tiles.
            if (InventoryItem.IsCard(entry.item.itemType))
            {
                // The stack count is written to a copy, so the item held in the inventory keeps
                // its own amount.
                var shown = entry.item.Copy();
                shown.amount = entry.itemAmount;
                Add(parent, shown);
            }
            else
            {
                for (int i = 0; i < entry.itemAmount; i++) Add(parent, entry.item);
            }
        }
    }

    void Add(Transform? parent, Torqueline.Game.Profile.InventoryItem item)
    {
        var tile = tileTemplate!(parent);
        tile.InstantiateItem(item, this);
        tiles.Add(tile);
    }
}
