/*
 * Tests the showroom: browsing, buying, unlocking by advertisement and selecting a car. The
 * constructor registers a template for each test car, wires a ShowRoomPanel and hands it to a
 * MainMenuManager; Show then puts one car on display. The tests act through the menu's button
 * handlers and compare the profile with what the panel offers. Where a cool-down is involved, they
 * advance the inherited clock and step the host before they read the panel's text.
 */
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Menu;

public sealed class ShowroomTests : ProfileTest
{
    /// <summary>
    /// The order matters: index 0 sells for either currency, 1 for gold only, and 2 can be unlocked
    /// with two advertisements. Tests refer to the cars by index, and the list is static, so a
    /// change made by one test would reach the others.
    /// </summary>
    static readonly GameData Cars = new()
    {
        cars =
        {
            new GameData.Cars { CarName = "TestPlain", money = 100, gold = 10 },
            new GameData.Cars { CarName = "TestSpecial", money = 0, gold = 50, isCarSpecial = true },
            new GameData.Cars { CarName = "TestAd", money = 500, gold = 40, isAdCar = true, isAdMax = 2 },
        },
    };

    readonly MainMenuManager menu;
    readonly ShowRoomPanel panel;

    public ShowroomTests()
    {
        // CreateCar is given a bare car name; the template under "Online/" plus that name supplies
        // an otherwise empty object to show.
        foreach (var c in Cars.cars) Resources.RegisterTemplate("Online/" + c.CarName, () => TemplateBuilder.Build(c.CarName, _ => { }));
        panel = new GameObject("Showroom").AddComponent<ShowRoomPanel>(p =>
        {
            p.buyButtonGold = new GameObject("Gold");
            p.buyButtonMoney = new GameObject("Money");
            p.selectCarButton = new GameObject("Select");
            p.adButton = new GameObject("Ad");
            p.adButton.AddComponent<Button>();
            p.AdButtonText = new GameObject("AdText").AddComponent<Text>();
            p.goldText = new GameObject("GoldText").AddComponent<Text>();
            p.moneyText = new GameObject("MoneyText").AddComponent<Text>();
        });
        menu = new GameObject("Menu").AddComponent<MainMenuManager>(m => { m.gameData = Cars; m.showPanel = panel; });
        // Runs one frame so that panel and menu have started before a test uses them.
        Host.Step();
    }

    static bool On(GameObject? go) => go!.ActiveSelf;

    void Show(int index)
    {
        // CreateCar receives only the name, so the index has to be set along with it; otherwise
        // buying and prices would refer to a different car from the one on display.
        menu.currentCarIndex = index;
        menu.CreateCar(Cars.cars[index].CarName);
    }

    [Theory]
    [InlineData(0, false, 2)]
    [InlineData(2, true, 0)]
    [InlineData(1, true, 2)]
    public void Browsing_wraps_at_both_ends(int start, bool forward, int expected)
    {
        // With three cars, going back from 0 gives 2 and going forward from 2 gives 0; forward
        // from 1 to 2 is the plain step.
        Show(start);
        var first = menu.CurrentCar;
        if (forward) menu.NextCarButton(); else menu.BackCarButton();
        Assert.Equal(expected, menu.currentCarIndex);
        Assert.Equal(expected, menu.carIndex);
        // The created object may carry a "(Clone)" suffix, which is removed before the names are
        // compared.
        Assert.Equal(Cars.cars[expected].CarName, menu.CurrentCar!.Name.Replace("(Clone)", "").Trim());
        Host.Step();
        // A destroyed object converts to false, so this checks that the former car was removed and
        // not left standing behind the new one.
        Assert.False(first);
    }

    [Theory]
    [InlineData(true, 10, true)]
    [InlineData(true, 9, false)]
    [InlineData(false, 100, true)]
    [InlineData(false, 99, false)]
    public void Buying_needs_at_least_the_price(bool withGold, int balance, bool bought)
    {
        Show(0);
        // Assigning to Gold or Money adds to the balance. Adding the difference therefore makes it
        // exactly the case's value: with 30 gold and a wanted 9, -21 is added.
        if (withGold) Data.Gold = balance - Data.Gold; else Data.Money = balance - Data.Money;
        if (withGold) menu.BuyGold(); else menu.BuyMoney();

        Assert.Equal(bought, Data.GetHasCar("TestPlain"));
        Assert.Equal(bought ? 0 : balance, withGold ? Data.Gold : Data.Money);
        Assert.Equal(!bought, On(panel.buyButtonGold));
        Assert.Equal(!bought, On(panel.buyButtonMoney));
        Assert.Equal(bought, On(panel.selectCarButton));
    }

    [Fact]
    public void A_special_car_offers_gold_only_and_money_never_buys_it()
    {
        Show(1);
        Assert.True(On(panel.buyButtonGold));
        Assert.False(On(panel.buyButtonMoney));
        Assert.Equal("50", panel.goldText!.text);
        menu.BuyMoney(); // its money price is 0: must not make it free
        Assert.False(Data.GetHasCar("TestSpecial"));
    }

    [Fact]
    public void Advertisements_unlock_the_car_with_a_cool_down_between_all_but_the_last()
    {
        RewardedAds.IsReady = () => true;
        // Each advertisement finishes the moment it is shown, with its requester passed straight
        // back.
        RewardedAds.Show = RewardedAds.Finish;
        Show(2);
        clock.Advance(TimeSpan.FromMilliseconds(500)); // a real clock is never on the whole second
        Host.Step();
        Assert.Equal("0/2", panel.AdButtonText!.text);

        // The clock now stands one whole second after Start, so the first reward sets a cool-down
        // that reads exactly 00:10:00 and ends at Start plus 1 s plus 10 min.
        clock.Advance(TimeSpan.FromMilliseconds(500));
        menu.AdButton();
        Assert.Equal(1, Data.GetCarAdCount(2));
        Host.Step();
        Assert.Equal("00:10:00", panel.AdButtonText.text);
        Assert.False(panel.adButton!.GetComponent<Button>()!.interactable);
        clock.Advance(TimeSpan.FromMinutes(4));
        Host.Step();
        Assert.Equal("00:06:00", panel.AdButtonText.text);

        // Together with the 4 minutes above this is one second past the end of the cool-down.
        clock.Advance(TimeSpan.FromMinutes(6) + TimeSpan.FromSeconds(1));
        Host.Step();
        Assert.Equal("1/2", panel.AdButtonText.text);
        Assert.True(panel.adButton.GetComponent<Button>()!.interactable);

        // The second reward reaches isAdMax, which is 2, and so hands over the car.
        menu.AdButton();
        Assert.True(Data.GetHasCar("TestAd"));
        // The last one starts no new cool-down: the stored end is still the first one's.
        Assert.Equal(Start.AddSeconds(1).AddMinutes(10), Data.GetDate("carAd2", DateTime.MinValue));
        Assert.False(On(panel.adButton));
    }

    [Fact]
    public void A_reward_for_another_requester_changes_nothing()
    {
        Show(2);
        // The requester is compared by identity: a fresh object is not the one the menu would have
        // sent, so the count must stay at 0.
        RewardedAds.Finish(new object());
        Assert.Equal(0, Data.GetCarAdCount(2));
    }

    [Fact]
    public void Selecting_makes_the_browsed_car_current_and_hides_the_button()
    {
        // Ownership is stored before the car is shown, because the select button is offered only
        // for a car the player has.
        Data.SetHasCar("TestAd", true);
        Show(2);
        Assert.True(On(panel.selectCarButton));
        menu.SelectCar();
        Assert.Equal("TestAd", Data.CurrentCarName);
        Assert.False(On(panel.selectCarButton));
    }
}
