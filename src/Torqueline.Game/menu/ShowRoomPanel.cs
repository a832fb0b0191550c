using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;

namespace Torqueline.Game.Menu;

/// <summary>The showroom's buttons and price texts; its buttons forward to the main menu.</summary>
public sealed class ShowRoomPanel : Component
{
    public GameObject? buyButtonGold, buyButtonMoney, selectCarButton, adButton;
    public StatsPanel? statsPanel;
    public Text? AdButtonText, moneyText, goldText;

    public void BuyMoney() => MainMenuManager.Instance?.BuyMoney();

    public void BuyGold() => MainMenuManager.Instance?.BuyGold();

    public void SelectCar() => MainMenuManager.Instance?.SelectCar();

    public void AdButton() => MainMenuManager.Instance?.AdButton();
}
