using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;
using Tile = Torqueline.Game.Economy.Items.InventoryItem;

namespace Torqueline.Game.Tests.Profile;

/// <summary>Using an item through its inventory tile is one change of the profile: announced whole, or undone whole.</summary>
public sealed class ProfileBatchTests : ProfileTest
{
    const int MoneyItem = 12; // "5000 Money"

    Tile TileFor(int position)
    {
        Data.InventoryAddItem(position, 3);
        var tile = new GameObject("Tile").AddComponent<Tile>();
        tile.itemData = Data.GetInventoryData().items.Single(e => e.item.id == position).item;
        return tile;
    }

    static int Owned(int position) => Preferences.GetInt("IN" + position, 0);

    [Fact]
    public void Subscribers_hear_of_an_item_used_only_once_the_reward_and_the_removal_are_both_stored()
    {
        var tile = TileFor(MoneyItem);
        int money = Data.Money;
        var seen = new List<string>();
        var log = RecordEvents();
        Data.onMoneyAdd += (after, before) => seen.Add($"money {after - before} with {Owned(MoneyItem)} items left");
        Data.onChangeInventory += _ => seen.Add($"inventory with money {Data.Money - money}");

        tile.UseButton();

        Assert.Equal(new[] { "money 5000 with 2 items left", "inventory with money 5000" }, seen);
        // The events keep their order and arguments from the writes that raised them: the expired
        // money boost read while paying resets itself first.
        Assert.Equal(new[] { "data", $"money {money + 5000} {money}", "data", "inventory 1" }, log);
    }

    [Fact]
    public void An_item_use_that_fails_halfway_leaves_money_and_item_as_they_were_and_announces_nothing()
    {
        var tile = TileFor(MoneyItem);
        int money = Data.Money;
        var log = RecordEvents();
        // The money mission is booked inside the change; if it throws, the change is undone.
        ProfileHooks.MissionProgress = (_, _) => throw new InvalidOperationException("mission store failed");

        Assert.Throws<InvalidOperationException>(tile.UseButton);

        Assert.Equal((money, 3), (Data.Money, Owned(MoneyItem)));
        Assert.Empty(log);
        Assert.False(Preferences.InBatch);
    }
}
