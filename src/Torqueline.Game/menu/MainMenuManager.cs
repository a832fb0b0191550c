/*
 * Keeps one garage car on display and runs the showroom's browsing, purchases and advertisement
 * unlocks on it. CreateCar is the centre: it replaces the shown object, finds its catalogue row,
 * raises onCarCreated and redraws the buttons through ShowRoomPanel. Two indices share the work:
 * currentCarIndex is the browsing position that SelectCar uses, while carIndex belongs to the car
 * on show and drives buying and ad progress through Displayed. Update looks after the ad button,
 * because its countdown changes without a click. Awake must run before anything reads the
 * catalogue, since it fills gameData.
 */
using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Menu;

/// <summary>
/// The garage's displayed car and the showroom: browsing the catalogue (wrapping both ways),
/// buying with money or gold, unlocking by advertisements, selecting the current car.
/// </summary>
public sealed class MainMenuManager : Component
{
    /// <summary>
    /// Prefix of the stored cool-down key; the catalogue index follows it, so the car at index 3
    /// uses "carAd3". Ad counts go by the same index, so reordering the catalogue would hand one
    /// car's progress to another.
    /// </summary>
    public const string CarAdDate = "carAd";
    public static readonly TimeSpan AdCoolDown = TimeSpan.FromMinutes(10);

    public static MainMenuManager? Instance { get; private set; }

    /// <summary>Raised with every car the garage shows, so its dressing (look, turntable) can be added.</summary>
    public static event Action<GameObject>? onCarCreated;

    public GameObject? CurrentCar;
    public int currentCarIndex;
    public int carIndex;
    public GameData? gameData;
    public ShowRoomPanel? showPanel;
    /// <summary>Where garage cars appear; without one they appear at this object.</summary>
    public SceneCarLoader? carLoader;

    bool adSubscribed, started;

    static MainMenuManager() => StaticState.Register(() => { Instance = null; onCarCreated = null; });

    protected override void Awake()
    {
        Instance = this;
        // An assigned catalogue wins, then the resource, then a new GameData, so the
        // null-forgiving read in Cars holds from here on.
        gameData ??= Resources.Load<GameData>(GameData.ResourcePath) ?? new GameData();
        ProfileHooks.MainMenuPresent = () => Instance is not null;
    }

    protected override void Start()
    {
        RewardedAds.onFinishReward += OnFinishReward;
        adSubscribed = true;
        Data.onBuyCar += ShowRoomPanel;
        // Lets OnEnable tell a return from inactive apart from an enable that comes before Start;
        // only the return has to subscribe again.
        started = true;
    }

    protected override void OnDisable()
    {
        // The flag keeps subscribing and unsubscribing paired, so a disable and enable cycle
        // leaves one handler and a finished ad is counted once.
        if (adSubscribed) RewardedAds.onFinishReward -= OnFinishReward;
        adSubscribed = false;
    }

    protected override void OnEnable()
    {
        // Back from inactive after Start: listen again.
        if (!adSubscribed && started)
        {
            RewardedAds.onFinishReward += OnFinishReward;
            adSubscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        Data.onBuyCar -= ShowRoomPanel;
        // Awake overwrites Instance, so a newer manager may own it by now; only the registered one
        // may clear it and the hook.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
            ProfileHooks.MainMenuPresent = null;
        }
    }

    List<GameData.Cars> Cars => gameData!.cars;

    public GameObject? CreateCar(string carName)
    {
        // Clears the old car first, so a missing template leaves nothing on show rather than the
        // previous car.
        DestroyCar();
        var loader = carLoader ?? SceneCarLoader.Instance;
        GameObject? car;
        if (loader is not null)
        {
            car = loader.CreateCar(Enums.CarStatus.Garage, carName, Enums.ModType.GarageShowroom);
        }
        else
        {
            var template = Resources.LoadTemplate(SceneCarLoader.TemplateFolder + carName);
            car = template is null ? null : Instantiate(template, Transform.Position, Transform.Rotation);
            if (car?.GetComponent<INetworkCar>() is { } net)
            {
                net.CarStatus = Enums.CarStatus.Garage;
                net.ModType = Enums.ModType.GarageShowroom;
            }
        }
        // The drive model's own role switch: the garage freezes the car in place and keeps it quiet.
        if (car?.GetComponent<Vehicle.NetworkCar>() is { } netCar)
        {
            netCar.carStatus = Enums.CarStatus.Garage;
            netCar.modType = Enums.ModType.GarageShowroom;
        }
        CurrentCar = car;
        // Gives −1 for a name outside the catalogue, which makes Displayed null; with duplicate
        // names the last row wins. It is set before onCarCreated, so listeners and the redraw see
        // the new car's index.
        carIndex = Cars.FindLastIndex(c => c.CarName == carName);
        if (car is not null) onCarCreated?.Invoke(car);
        ShowRoomPanel();
        return car;
    }

    public void DestroyCar()
    {
        if (CurrentCar) Destroy(CurrentCar!);
        CurrentCar = null;
    }

    /// <summary>
    /// The row of the car on show, or null without a live car or with carIndex out of range.
    /// Buying, ad rewards and the redraw start from it, so they change nothing while no car is
    /// shown. DestroyCar leaves carIndex as it was, which the CurrentCar test covers.
    /// </summary>
    GameData.Cars? Displayed => CurrentCar && carIndex >= 0 && carIndex < Cars.Count ? Cars[carIndex] : null;

    public void ShowRoomPanel()
    {
        if (showPanel is null || Displayed is not { } car) return;
        if (Data.GetHasCar(car.CarName))
        {
            Show(showPanel.buyButtonGold, false);
            Show(showPanel.buyButtonMoney, false);
            Show(showPanel.adButton, false);
            // Compares the browsed row, because that is the one SelectCar stores. An index outside
            // the list counts as not current, so the select button shows.
            bool current = currentCarIndex >= 0 && currentCarIndex < Cars.Count && Data.CurrentCarName == Cars[currentCarIndex].CarName;
            Show(showPanel.selectCarButton, !current);
        }
        else if (car.isCarSpecial)
        {
            // A special car is sold for gold only: the money button is hidden here and BuyMoney
            // refuses it too. The ad button of an unowned car is left to Update.
            SetText(showPanel.goldText, car.gold);
            Show(showPanel.buyButtonGold, true);
            Show(showPanel.buyButtonMoney, false);
            Show(showPanel.selectCarButton, false);
        }
        else
        {
            SetText(showPanel.goldText, car.gold);
            SetText(showPanel.moneyText, car.money);
            Show(showPanel.buyButtonGold, true);
            Show(showPanel.buyButtonMoney, true);
            Show(showPanel.selectCarButton, false);
        }
        if (showPanel.statsPanel is not null && UpgradeData.Instance is { } upgrades)
            upgrades.SetStatPanel(showPanel.statsPanel, car, CurrentCar);
        else if (showPanel.statsPanel is not null)
            StatsFallback(showPanel.statsPanel, car);
    }

    // Without an upgrade screen in the scene the names still show.
    static void StatsFallback(StatsPanel panel, GameData.Cars car)
    {
        if (panel.carname is not null) panel.carname.text = car.CarDisplayName ?? car.CarName;
        if (panel.tierText is not null) panel.tierText.text = car.CarTierName ?? "";
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    static void SetText(Text? t, int v) { if (t is not null) t.text = v.ToString(CultureInfo.InvariantCulture); }

    public void NextCarButton()
    {
        if (Cars.Count == 0) return;
        // Wraps at the end: with 5 cars, index 4 is followed by 0, and BackCarButton goes from 0
        // to 4.
        currentCarIndex = currentCarIndex + 1 >= Cars.Count ? 0 : currentCarIndex + 1;
        Browse();
    }

    public void BackCarButton()
    {
        if (Cars.Count == 0) return;
        currentCarIndex = currentCarIndex - 1 < 0 ? Cars.Count - 1 : currentCarIndex - 1;
        Browse();
    }

    void Browse()
    {
        DestroyCar();
        CreateCar(Cars[currentCarIndex].CarName);
    }

    public void BuyMoney()
    {
        if (Displayed is { } car && !Data.GetHasCar(car.CarName) && !car.isCarSpecial && Data.Money >= car.money)
        {
            Data.Batch(() =>
            {
                // Assigns the negated price, not a new balance: a car at 500 assigns −500. Payment
                // and ownership stay inside one Batch call.
                Data.Money = -car.money;
                Data.SetHasCar(car.CarName, true);
            });
        }
        ShowRoomPanel();
    }

    public void BuyGold()
    {
        // Gold buys both special and ordinary cars, so isCarSpecial is not tested as it is in
        // BuyMoney.
        if (Displayed is { } car && !Data.GetHasCar(car.CarName) && Data.Gold >= car.gold)
        {
            Data.Batch(() =>
            {
                Data.Gold = -car.gold;
                Data.SetHasCar(car.CarName, true);
            });
        }
        ShowRoomPanel();
    }

    public void SelectCar()
    {
        if (currentCarIndex < 0 || currentCarIndex >= Cars.Count) return;
        Data.CurrentCarName = Cars[currentCarIndex].CarName;
        Show(showPanel?.selectCarButton, false);
    }

    public void AdButton()
    {
        if (!RewardedAds.RewardIsReady)
        {
            LoadingPanel.Instance?.LoadingError(Localize.Text(RewardedAds.NotReady));
            return;
        }
        // Passing this object as the requester lets OnFinishReward recognise its own ad;
        // MenuUIManager listens to the same event for another purpose.
        RewardedAds.ShowNextReward(this);
    }

    public void BackButton() { }

    public void OnFinishReward(object requester)
    {
        if (!ReferenceEquals(requester, this) || Displayed is not { } car) return;
        Data.Batch(() =>
        {
            // Counts the ad just finished. With isAdMax 3, stored counts 0 and 1 become 1 and 2
            // and start the ten-minute wait; stored 2 becomes 3 and gives the car without a new
            // wait.
            int count = Data.GetCarAdCount(carIndex) + 1;
            Data.SetCarAdCount(carIndex, count);
            if (count >= car.isAdMax) Data.SetHasCar(car.CarName, true);
            else Data.SetDate(CarAdDate + carIndex.ToString(CultureInfo.InvariantCulture), Data.GetDateNow() + AdCoolDown);
        });
        ShowRoomPanel();
    }

    protected override void Update()
    {
        if (showPanel is null || Displayed is not { } car || Data.GetHasCar(car.CarName)) return;
        if (!car.isAdCar)
        {
            Show(showPanel.adButton, false);
            return;
        }
        Show(showPanel.adButton, true);
        var now = Data.GetDateNow();
        // Cuts off the fraction of a second: 10:00:05.25 becomes 10:00:05. The result lies before
        // now unless now falls exactly on a second, so where GetDate hands it back, the test below
        // takes the ready branch; passing now itself would lock the button.
        var wholeNow = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, now.Kind);
        var until = Data.GetDate(CarAdDate + carIndex.ToString(CultureInfo.InvariantCulture), wholeNow);
        var button = showPanel.adButton?.GetComponent<Button>();
        if (now <= until)
        {
            if (button is not null) button.interactable = false;
            if (showPanel.AdButtonText is not null) showPanel.AdButtonText.text = TimeText.Format(until - now);
        }
        else
        {
            if (button is not null) button.interactable = true;
            if (showPanel.AdButtonText is not null)
                showPanel.AdButtonText.text = Data.GetCarAdCount(carIndex).ToString(CultureInfo.InvariantCulture) + "/" + car.isAdMax.ToString(CultureInfo.InvariantCulture);
        }
    }
}
