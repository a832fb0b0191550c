using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Storage;
using Tile = Torqueline.Game.Economy.Items.InventoryItem;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;

namespace Torqueline.TestTools;

/// <summary>
/// Buys and refunds cars through the showroom, or uses and sells inventory items through an
/// inventory tile, in a loop until killed. The stored profile keeps a sum that every whole change
/// leaves alone, so the killer can tell a half-stored change from a whole one.
/// </summary>
public static class PurchaseLoop
{
    public const int StartMoney = 100_000_000, StartGold = 1_000_000, StartItems = 100_000;
    /// <summary>The showroom positions bought over and over (the starting car at 0 is always owned).</summary>
    public static readonly int[] CarPositions = { 1, 2, 3, 4, 5, 6 };

    /// <summary>Cars at odd positions, and cars that money cannot buy, are paid in gold.</summary>
    public static bool PaysGold(GameData.Cars car, int position) => car.isCarSpecial || position % 2 == 1;

    public static GameData Catalogue() => Resources.Load<GameData>(GameData.ResourcePath) ?? throw new InvalidOperationException("no catalogue");

    /// <summary>The item used (adds money) and the item sold, as catalogue positions.</summary>
    public static (int used, int sold) ItemPositions(GameData data) =>
        (data.inventoryItems.FindIndex(i => i.itemType == Enums.InventoryItemType.AddMoney),
         data.inventoryItems.FindIndex(i => i.itemType == Enums.InventoryItemType.ExpBoost));

    static string In(int position) => "IN" + position.ToString(CultureInfo.InvariantCulture);

    /// <summary>Money plus what the goods are worth: the same after every whole change.</summary>
    public static (long money, long gold) Worth(IPreferenceStore s, GameData data, string loop)
    {
        long money = s.GetInt("Money", 50000), gold = s.GetInt("Gold", 50);
        if (loop == "cars")
        {
            foreach (var p in CarPositions)
            {
                var car = data.cars[p];
                if (s.GetInt("HasCar" + car.CarName, 0) != 1) continue;
                if (PaysGold(car, p)) gold += car.gold; else money += car.money;
            }
        }
        else
        {
            var (used, sold) = ItemPositions(data);
            money += (long)data.inventoryItems[used].amount * s.GetInt(In(used), 0);
            money += (long)Tile.Price(data.inventoryItems[sold].itemQuality) * s.GetInt(In(sold), 0);
        }
        return (money, gold);
    }

    public static (long money, long gold) Expected(GameData data, string loop)
    {
        if (loop == "cars") return (StartMoney, StartGold);
        var (used, sold) = ItemPositions(data);
        return (StartMoney + ((long)data.inventoryItems[used].amount + Tile.Price(data.inventoryItems[sold].itemQuality)) * StartItems, StartGold);
    }

    public static int Run(string folder, string loop)
    {
        using var host = new HeadlessHost();
        using var store = SqlitePreferenceStore.Open(folder);
        Preferences.Store = store;
        var data = Catalogue();
        if (store.GetInt("LoopStarted", 0) == 0)
        {
            Data.Batch(() =>
            {
                Preferences.SetInt("Money", StartMoney);
                Preferences.SetInt("Gold", StartGold);
                var (used, sold) = ItemPositions(data);
                Preferences.SetInt(In(used), StartItems);
                Preferences.SetInt(In(sold), StartItems);
                Preferences.SetInt("LoopStarted", 1);
            });
        }
        Console.WriteLine("ready");
        Console.Out.Flush();
        if (loop == "cars") Cars(host, data);
        else Items(host, data);
        return 0;
    }

    static void Cars(HeadlessHost host, GameData data)
    {
        foreach (var c in data.cars) Resources.RegisterTemplate("Online/" + c.CarName, () => new GameObject(c.CarName));
        var panel = new GameObject("Showroom").AddComponent<ShowRoomPanel>();
        var menu = new GameObject("Menu").AddComponent<MainMenuManager>(m => { m.gameData = data; m.showPanel = panel; });
        host.Step();
        for (long round = 0; ; round++)
        {
            int p = CarPositions[round % CarPositions.Length];
            menu.currentCarIndex = p - 1;
            menu.NextCarButton();
            var car = data.cars[p];
            bool gold = PaysGold(car, p);
            if (!Data.GetHasCar(car.CarName))
            {
                if (gold) menu.BuyGold(); else menu.BuyMoney();
            }
            else
            {
                // The refund is the loop's own, so the next round can buy again.
                Data.Batch(() =>
                {
                    Data.SetHasCar(car.CarName, false);
                    if (gold) Data.Gold = car.gold; else Data.Money = car.money;
                });
            }
            host.Step();
        }
    }

    static void Items(HeadlessHost host, GameData data)
    {
        var (used, sold) = ItemPositions(data);
        var tile = new GameObject("Tile").AddComponent<Tile>();
        host.Step();
        for (long round = 0; ; round++)
        {
            bool use = round % 2 == 0;
            int position = use ? used : sold;
            var entry = Data.GetInventoryData().items.Find(e => e.item.id == position) ?? throw new InvalidOperationException("ran out of items");
            tile.itemData = entry.item;
            if (use) tile.UseButton(); else tile.SellItem();
        }
    }
}
