namespace Torqueline.Game.Profile;

/// <summary>One entry of the item catalogue; inside an inventory tile it also carries the count owned.</summary>
[Serializable]
public class InventoryItem
{
    public string? name;
    public Enums.InventoryItemType itemType;
    /// <summary>Equals the item's position in the catalogue; the inventory is keyed by it.</summary>
    public int id;
    /// <summary>Resource path of the icon.</summary>
    public string? itemSprite;
    public int amount;
    public Enums.ItemQuality itemQuality;

    public InventoryItem Copy() => (InventoryItem)MemberwiseClone();
}
