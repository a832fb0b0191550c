/*
 * Loads the real item, car, case, mission and upgrade data and checks the rules that tie the
 * entries together. Much of that data refers to items by number, and an item's number is its
 * position in the inventory list, so inserting or reordering items breaks cases, gifts and
 * missions alike. Other data sits in parallel lists that must stay the same length. The last test
 * compares prices with a new player's money, so a change to either can fail it.
 */
using Torqueline.Engine.Content;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

/// <summary>Invariants the game relies on, checked on the catalogues that ship.</summary>
public sealed class ShippedCatalogueTests : ProfileTest
{
    /// <summary>
    /// Used in both directions: Missions must contain each of these names, and a mission in any of
    /// the three pools must carry one of them. A mission with a new name therefore needs an entry
    /// here as well.
    /// </summary>
    static readonly string[] CountedMissions =
    {
        "Get Money", "Get Exp", "Get Top Speed", "Get Drift", "Flight Score", "In Game Time", "Send Message To Chat",
        "Get Daily Bonus", "Open Bronze Box", "Open Silver Box", "Open Gold Box", "Visit Instagram", "Visit Discord", "Visit YouTube",
    };

    [Fact]
    public void Items_are_keyed_by_position_and_the_fixed_ids_hold_what_the_game_expects()
    {
        var items = Catalogue.inventoryItems;
        // More than 225 items guarantees that index 225, the highest card id looked up below,
        // exists.
        Assert.True(items.Count > 225);
        for (int i = 0; i < items.Count; i++)
        {
            // Since id equals position, an item can be fetched by indexing the list with its id;
            // removing one from the middle would shift all those after it.
            Assert.True(items[i].id == i, $"item at {i} has id {items[i].id}");
            Assert.False(string.IsNullOrEmpty(items[i].name), $"item {i} has no name");
        }
        Assert.Equal(Enums.InventoryItemType.ExpBoost, items[0].itemType);
        Assert.Equal(Enums.InventoryItemType.MoneyBoost, items[3].itemType);
        Assert.All(items.Where(i => i.itemType is Enums.InventoryItemType.ExpBoost or Enums.InventoryItemType.MoneyBoost), i => Assert.InRange(i.amount, 1, 100));
        // The run from 19 to 38 leaves out 25, so nothing is claimed here about that item.
        foreach (int card in new[] { 19, 20, 21, 22, 23, 24, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 224, 225 })
            Assert.Equal(Enums.InventoryItemType.CarCard, items[card].itemType);
        foreach (var kind in Enum.GetValues<Enums.InventoryItemType>())
            Assert.Contains(items, i => i.itemType == kind);
    }

    [Fact]
    public void Cars_are_unique_and_start_with_the_starting_car()
    {
        var cars = Catalogue.cars;
        Assert.Equal(Data.StartingCar, cars[0].CarName);
        Assert.Equal(cars.Count, cars.Select(c => c.CarName).Distinct().Count());
        Assert.Equal(cars.Count, cars.Select(c => c.carIndex).Distinct().Count());
        Assert.Equal(cars.Count, cars.Select(c => c.CarDisplayName).Distinct().Count());
        foreach (var name in new[] { "MERCEDESXCLASS", "SUBARUBRZ", "TOYOTASUPRAMK5", "AE86", "FERRARILAFERRARI" })
            Assert.Contains(cars, c => c.CarName == name);
        // Each way of getting a car needs its own positive figure: an ad car a maximum ad count, a
        // special car a gold price, and an ordinary car both money and gold prices. Skip(1)
        // exempts the starting car, which may cost nothing.
        Assert.All(cars.Where(c => c.isAdCar), c => Assert.True(c.isAdMax > 0, c.CarName));
        Assert.All(cars.Where(c => c.isCarSpecial), c => Assert.True(c.gold > 0, c.CarName));
        Assert.All(cars.Skip(1).Where(c => !c.isCarSpecial), c => Assert.True(c.money > 0 && c.gold > 0, c.CarName));
    }

    [Fact]
    public void Cases_missions_and_daily_gifts_point_at_real_items()
    {
        var data = Catalogue;
        int items = data.inventoryItems.Count;
        Assert.Equal(new[] { "Bronze", "Silver", "Gold" }, data.cases.Select(c => c.caseName));
        foreach (var c in data.cases)
        {
            // Entry i of possibility is the weight of entry i of inventoryItemsId, so the lengths
            // must agree.
            Assert.Equal(c.inventoryItemsId.Count, c.possibility.Count);
            Assert.NotEmpty(c.inventoryItemsId);
            // InRange includes both ends, hence items - 1: with 230 items the last valid id is
            // 229.
            Assert.All(c.inventoryItemsId, id => Assert.InRange(id, 0, items - 1));
            Assert.All(c.possibility, w => Assert.True(w > 0));
        }

        Assert.Equal(30, data.dailyBonusGiftId.Count);
        Assert.All(data.dailyBonusGiftId, id => Assert.InRange(id, 0, items - 1));
        Assert.True(data.MissionsDaily.Count >= 3);
        Assert.True(data.MissionsWeekly.Count >= 5);
        Assert.All(CountedMissions, name => Assert.Contains(data.Missions, m => m.missionName == name));
        foreach (var pool in new[] { data.Missions, data.MissionsDaily, data.MissionsWeekly })
            for (int i = 0; i < pool.Count; i++)
            {
                var m = pool[i];
                // Mission ids count from 0 within each pool, so the same id can occur in all three
                // and means something only together with its pool.
                Assert.Equal(i, m.ID);
                Assert.Contains(m.missionName, CountedMissions);
                Assert.NotEmpty(m.missionStep);
                Assert.Equal(m.missionStep.Count, m.giftTypeId.Count);
                // Comparing with the sorted copy requires steps that never fall; equal neighbours
                // pass, so 5, 5, 10 is accepted and 10, 5 is not. Each step has its gift at the
                // same index.
                Assert.Equal(m.missionStep.OrderBy(s => s), m.missionStep);
                Assert.All(m.giftTypeId, id => Assert.InRange(id, 0, items - 1));
            }
        Assert.NotEmpty(data.banners);
        Assert.NotEmpty(data.avatars);
    }

    [Fact]
    public void Every_upgrade_part_has_stages_with_matching_lists_and_rising_prices()
    {
        var up = Resources.Load<CarUpgrageData>(CarUpgrageData.ResourcePath);
        Assert.NotNull(up);
        foreach (var part in Enum.GetValues<UpgradeData.UpgradePart>())
        {
            // The five lists are parallel, with one entry per stage, so index 0 in each describes
            // the first stage of the part.
            var (stats, gold, money, minutes, dis) = up.Lists(part);
            Assert.True(stats.Count >= 3, $"{part} has {stats.Count} stages");
            Assert.Equal(stats.Count, gold.Count);
            Assert.Equal(stats.Count, money.Count);
            Assert.Equal(stats.Count, minutes.Count);
            Assert.Equal(stats.Count, dis.Count);
            // Prices may stay level from one stage to the next but not drop, for money and gold
            // separately.
            Assert.Equal(money.OrderBy(p => p), money);
            Assert.Equal(gold.OrderBy(p => p), gold);
            Assert.All(minutes, m => Assert.True(m > 0));
        }
    }

    [Fact]
    public void The_economy_puts_the_first_upgrade_within_a_few_events_and_the_dearest_car_far_off()
    {
        var up = Resources.Load<CarUpgrageData>(CarUpgrageData.ResourcePath)!;
        // The first stage is each part's lowest money price, because the prices never fall, so the
        // minimum over the parts is the cheapest upgrade of all.
        int cheapest = Enum.GetValues<UpgradeData.UpgradePart>().Min(p => up.Lists(p).moneyPrice[0]);
        // The lower bound of 1 below means a new player can't afford the upgrade at once. Starting
        // with 10,000, a cheapest price of 30,000 leaves 20,000 to earn and passes, while 10,000
        // would fail.
        int startMoney = Data.Money;
        // An event pays about one money per drift point; a few good runs are some tens of thousands.
        Assert.InRange(cheapest - startMoney, 1, 60_000);
        var cars = Catalogue.cars;
        int dearest = cars.Where(c => !c.isCarSpecial).Max(c => c.money);
        // With a cheapest upgrade of 20,000, the dearest ordinary car has to cost more than
        // 2,000,000.
        Assert.True(dearest > 100 * cheapest, $"dearest car {dearest}");
        // Gold-only cars are the top of the showroom.
        Assert.All(cars.Where(c => c.isCarSpecial), c => Assert.True(c.gold > cars.Where(o => !o.isCarSpecial).Max(o => o.gold), c.CarName));
    }
}
