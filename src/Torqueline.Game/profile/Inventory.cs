namespace Torqueline.Game.Profile;

/// <summary>What the player owns: one entry per catalogue item held.</summary>
[Serializable]
public class Inventory
{
    public List<Item> items = new();

    [Serializable]
    public class Item
    {
        public InventoryItem item = new();
        public int itemAmount;
    }
}
