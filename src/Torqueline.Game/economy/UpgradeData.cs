/*
 * Runs the upgrade screen from the profile's stored stages, prices and installation times. Init
 * loads the current car's levels and base values, then SetUpgradePanel recomputes the totals and
 * shows the selected part in one of four states: finished, for sale, installing or ready to take.
 * Buy pays and starts an installation, Update or a watched advertisement brings it to its end, and
 * TakeButton adds the stage. Each of these ends by calling SetUpgradePanel again, so the buttons
 * follow the stored state. Init must run before the levels and totals mean anything for a car.
 */
using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Profile;

/// <summary>
/// The upgrade screen of the current car: six parts, each bought with gold or money, installed
/// against the wall clock and then taken. One installation slot per part serves the whole
/// profile, so a stage is credited to whichever car is current when it is taken.
/// </summary>
public partial class UpgradeData
{
    public static UpgradeData? Instance { get; private set; }

    public CarUpgrageData? upgrageData;
    public UpgradePart upgradePart = UpgradePart.Engine;
    /// <summary>
    /// baseCarStats comes from the car's template, upgradedCarStats holds only the increments of
    /// installed stages, and totalCarStats is their sum. SetUpgradeStat rebuilds the last two, so
    /// edits made to them directly are lost.
    /// </summary>
    public CarStats baseCarStats = new(), upgradedCarStats = new(), totalCarStats = new();
    /// <summary>
    /// Number of stages installed per part, and at the same time the index of the next one in the
    /// part's lists: 2 means that stages 0 and 1 are in and stage 2 comes next.
    /// </summary>
    public int engineState, turboState, transState, weightState, suspensionState, gridState;
    /// <summary>
    /// End of the shown part's installation, read by SetUpgradePanel once that part's flag is set;
    /// Update compares it with the clock while timer is true.
    /// </summary>
    public DateTime lastTime;
    public bool timer;

    public GameObject? buyMoneyButton, buyGoldButton, timeButton, takeButton, AdButton, max;
    public Text? timeText, stageText, partText, desText, buyGoldText, buyMoneyText;
    public Image? currentStageImage, currentStageImage1;
    public List<Texture?> engineSprite = new(), turboSprite = new(), transSprite = new(), weighSprite = new(), suspensionSprite = new(), gridSprite = new();
    public StatsPanel? statsPanel;

    /// <summary>Summing order of the parts; the drive model sums in the same order.</summary>
    public static readonly UpgradePart[] SumOrder =
    {
        UpgradePart.Engine, UpgradePart.Grid, UpgradePart.Suspension, UpgradePart.Transmission, UpgradePart.Turbo, UpgradePart.Weight,
    };

    static UpgradeData() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake()
    {
        Instance = this;
        upgrageData ??= Resources.Load<CarUpgrageData>(CarUpgrageData.ResourcePath);
    }

    protected override void OnEnable() => RewardedAds.onFinishReward += OnReward;

    protected override void OnDisable() => RewardedAds.onFinishReward -= OnReward;

    /// <summary>
    /// The advert button of an installing part: a watched rewarded advertisement ends the
    /// installation at once; with none ready the player is told so.
    /// </summary>
    public void AdButtonClick()
    {
        // Without a running installation there is nothing to shorten, so no advertisement is
        // spent.
        if (!Data.LoadUpgradeTime(FlagKey(upgradePart))) return;
        // Passing this object as the requester lets OnReward recognise its own advertisement when
        // the event comes back.
        if (RewardedAds.RewardIsReady) RewardedAds.ShowNextReward(this);
        else MenuMessage.Refuse("Upgrades", RewardedAds.NotReady);
    }

    void OnReward(object requester)
    {
        // The event also reports rewards asked for by others, and the installation may have been
        // taken in the meantime, so both the requester and the flag are checked again.
        if (!ReferenceEquals(requester, this) || !Data.LoadUpgradeTime(FlagKey(upgradePart))) return;
        // The end must lie before the present, because SetUpgradePanel tests with a strict "less
        // than": an end equal to now would still count as installing.
        Data.SetDate(EndKey(upgradePart), Data.GetDateNow().AddSeconds(-1));
        SetUpgradePanel(upgradePart);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it is still this object, so a newer screen that has
        // already taken over in Awake keeps its place.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- per part tables ----

    public static string TitleKey(UpgradePart part) => part == UpgradePart.Weight ? "Body" : part.ToString();

    /// <summary>
    /// Built on TitleKey, so the Weight part is announced as "Body Upgrade Completed !".
    /// </summary>
    public static string ReminderText(UpgradePart part) => TitleKey(part) + " Upgrade Completed !";

    /// <summary>
    /// Save keys use the enum member's name, for example "EngineTime" here and "EngineEndTime"
    /// below. Renaming a member loses the installation stored under it. Weight keeps its own name
    /// here although its title is "Body".
    /// </summary>
    public static string FlagKey(UpgradePart part) => part + "Time";

    public static string EndKey(UpgradePart part) => part + "EndTime";

    List<Texture?> Sprites(UpgradePart part) => part switch
    {
        UpgradePart.Engine => engineSprite,
        UpgradePart.Turbo => turboSprite,
        UpgradePart.Transmission => transSprite,
        UpgradePart.Weight => weighSprite,
        UpgradePart.Suspension => suspensionSprite,
        _ => gridSprite,
    };

    public int Level(UpgradePart part) => part switch
    {
        UpgradePart.Engine => engineState,
        UpgradePart.Turbo => turboState,
        UpgradePart.Transmission => transState,
        UpgradePart.Weight => weightState,
        UpgradePart.Suspension => suspensionState,
        _ => gridState,
    };

    void SetLevel(UpgradePart part, int level)
    {
        switch (part)
        {
            case UpgradePart.Engine: engineState = level; break;
            case UpgradePart.Turbo: turboState = level; break;
            case UpgradePart.Transmission: transState = level; break;
            case UpgradePart.Weight: weightState = level; break;
            case UpgradePart.Suspension: suspensionState = level; break;
            default: gridState = level; break;
        }
    }

    /// <summary>
    /// When the resource is missing, an empty catalogue is stored in the field, so callers need no
    /// null check and the load is not tried again.
    /// </summary>
    CarUpgrageData Catalogue => upgrageData ??= Resources.Load<CarUpgrageData>(CarUpgrageData.ResourcePath) ?? new CarUpgrageData();

    // ---- ratings ----

    public static int Acceleration(CarStats s) =>
        (int)(s.gearsMultipler * (s.maxHp * s.gridmultipler) / (s.weight * 0.4f * s.shiftGearTime * s.spoilerForceMultipler) * 1000f);

    /// <summary>
    /// The cast drops the fraction: with both multipliers at 1, a weight of 1500 gives 15 and a
    /// weight of 1590 gives 15 too.
    /// </summary>
    public static int Handling(CarStats s) => (int)(s.spoilerForceMultipler * (s.gridmultipler * s.weight) / 100f);

    /// <summary>The nine upgradeable values of a + b; gears come from a.</summary>
    public static CarStats Sum(CarStats a, CarStats b) => new()
    {
        turboMultipler = a.turboMultipler + b.turboMultipler,
        maxSpeedKmh = a.maxSpeedKmh + b.maxSpeedKmh,
        maxHp = a.maxHp + b.maxHp,
        maxRpm = a.maxRpm + b.maxRpm,
        shiftGearTime = a.shiftGearTime + b.shiftGearTime,
        spoilerForceMultipler = a.spoilerForceMultipler + b.spoilerForceMultipler,
        gridmultipler = a.gridmultipler + b.gridmultipler,
        gearsMultipler = a.gearsMultipler + b.gearsMultipler,
        weight = a.weight + b.weight,
        gears = a.gears,
    };

    /// <summary>Base values from a car's racing set and its body mass.</summary>
    public static CarStats BaseStats(CarStats racing, float bodyMass) => new()
    {
        turboMultipler = racing.turboMultipler,
        maxSpeedKmh = racing.maxSpeedKmh,
        shiftGearTime = racing.shiftGearTime,
        maxRpm = racing.maxRpm,
        gridmultipler = racing.gridmultipler,
        spoilerForceMultipler = racing.spoilerForceMultipler,
        gearsMultipler = racing.gearsMultipler,
        gears = racing.gears,
        maxHp = racing.turboMultipler * racing.maxHp,
        weight = (int)bodyMass,
    };

    /// <summary>Base values of a car object; zeros when it has no drive model with a racing set.</summary>
    public static CarStats CarStat(GameObject? car)
    {
        // The drive model may sit on the object or on a child, but the body is looked for on the
        // object itself; without one the weight is 0.
        var physics = car?.GetComponent<CarPhysics>() ?? car?.GetComponentInChildren<CarPhysics>(true);
        var rb = car?.GetComponent<Rigidbody>();
        if (physics is null || physics.carStats.Count <= (int)Enums.EngineState.Racing) return new CarStats();
        return BaseStats(physics.carStats[(int)Enums.EngineState.Racing], rb?.Mass ?? 0f);
    }

    /// <summary>Summed increments of the installed stages, in <see cref="SumOrder"/>.</summary>
    public static CarStats Increments(CarUpgrageData catalogue, Func<UpgradePart, int> level)
    {
        var sum = new CarStats();
        foreach (var part in SumOrder)
        {
            var stages = catalogue.Lists(part).stats;
            // A level counts stages from the start of the list: level 2 adds stages 0 and 1. Level
            // 0 adds none, and a level above the list's length stops at its end.
            for (int i = 0; i < level(part) && i < stages.Count; i++) sum = Sum(sum, stages[i]);
        }
        return sum;
    }

    public void SetUpgradeStat()
    {
        upgradedCarStats = Increments(Catalogue, Level);
        // The base goes first because Sum takes the gears from its first argument; the increments
        // carry none of their own.
        totalCarStats = Sum(baseCarStats, upgradedCarStats);
        totalCarStats.gears = baseCarStats.gears;
    }

    // ---- screen ----

    public void Init()
    {
        var car = Data.CurrentCarName;
        var template = Resources.LoadTemplate(Modes.SceneCarLoader.TemplateFolder + car);
        MainMenuManager.Instance?.CreateCar(car);
        // Loads all six levels, not just the shown part's, because the totals need every part and
        // TakeButton later writes all six back.
        foreach (var part in Enum.GetValues<UpgradePart>()) SetLevel(part, Data.LoadUpgrade(car, part));
        // Measured on the template and not on the car created above. It must precede
        // SetUpgradePanel, which adds the increments to it.
        baseCarStats = CarStat(template);
        // If the catalogue lists a name twice, the last entry is used; with no entry the labels
        // keep their text.
        if (statsPanel is not null && Resources.Load<GameData>(GameData.ResourcePath)?.cars.FindLast(c => c.CarName == car) is { } entry)
        {
            if (statsPanel.carname is not null) statsPanel.carname.text = entry.CarDisplayName ?? entry.CarName;
            if (statsPanel.tierText is not null) statsPanel.tierText.text = entry.CarTierName ?? "";
        }
        upgradePart = UpgradePart.Engine;
        SetUpgradePanel(upgradePart);
    }

    public void PanelOpen()
    {
        upgradePart = UpgradePart.Engine;
        SetUpgradePanel(upgradePart);
    }

    public void FirstButton(string upgrade)
    {
        // The button passes the exact, case-sensitive member name. TryParse also accepts plain
        // numbers, even those without a member, so IsDefined rejects what would otherwise reach
        // the default branches and act as Grid.
        if (!Enum.TryParse<UpgradePart>(upgrade, false, out var part) || !Enum.IsDefined(part))
        {
            Log.Warning($"No upgrade part '{upgrade}'");
            return;
        }
        upgradePart = part;
        SetUpgradePanel(part);
    }

    public void BuyButtonGold() => Buy(gold: true);

    public void BuyButtonMoney() => Buy(gold: false);

    void Buy(bool gold)
    {
        var part = upgradePart;
        var lists = Catalogue.Lists(part);
        int s = Level(part);
        // A finished part has no stage to buy; its buttons are hidden, but a stray call must not throw.
        if (s < 0 || s >= lists.stats.Count || Data.LoadUpgradeTime(FlagKey(part)))
        {
            SetUpgradePanel(part);
            return;
        }
        // The level is the index of the stage for sale, so a part at level 2 costs entry 2 of its
        // price list. A balance equal to the price is enough.
        int price = gold ? At(lists.goldPrice, s) : At(lists.moneyPrice, s);
        int balance = gold ? Data.Gold : Data.Money;
        if (balance >= price)
        {
            // Fixed once before saving, so that the stored end and the reminder below name the
            // same moment.
            var end = Data.GetDateNow().AddMinutes(At(lists.timeMinute, s));
            Data.Batch(() =>
            {
                // The currency setters take a signed change and not a new balance, hence the
                // minus. Payment, end time and flag are stored in one batch, so a payment is not
                // saved without its installation.
                if (gold) Data.Gold = -price;
                else Data.Money = -price;
                Data.SetDate(EndKey(part), end);
                Data.SaveUpgradeTime(FlagKey(part), true);
            });
            Reminders.Send(ReminderText(part), end);
        }
        SetUpgradePanel(part);
    }

    public void TakeButton()
    {
        var part = upgradePart;
        // The flag is the receipt for a paid stage. It is lowered in the same batch that raises
        // the level, so a second press finds it down and adds nothing.
        if (!Data.LoadUpgradeTime(FlagKey(part))) return;
        Data.Batch(() =>
        {
            Data.SaveUpgradeTime(FlagKey(part), false);
            SetLevel(part, Level(part) + 1);
            var car = Data.CurrentCarName;
            // Writes the six level fields to the current car, so they must be the ones Init loaded
            // for that same car.
            foreach (var p in Enum.GetValues<UpgradePart>()) Data.SaveUpgrade(car, p, Level(p));
        });
        SetUpgradePanel(part);
    }

    /// <summary>
    /// An index outside the list reads as zero, which lets ShowStage ask for index -1 or for a list
    /// shorter than the stats without throwing.
    /// </summary>
    static T At<T>(List<T> list, int i) where T : struct => i >= 0 && i < list.Count ? list[i] : default;

    static string Str(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void SetUpgradePanel(UpgradePart part)
    {
        // Totals come first: SetStat below reads totalCarStats, which would otherwise still hold
        // the values from before a take or a change of car.
        SetUpgradeStat();
        var lists = Catalogue.Lists(part);
        int s = Level(part), n = lists.stats.Count;
        SetStat(part);
        if (s >= n)
        {
            // A finished part shows its last stage: with five stages the level is 5, the index 4
            // and the label " 5". An empty list gives index -1, so no picture and an empty
            // description.
            ShowStage(part, n - 1, " " + Str(n));
            Show(buyGoldButton, false);
            Show(buyMoneyButton, false);
            Show(AdButton, false);
            Show(timeButton, false);
            Show(takeButton, false);
            Show(max, true);
            timer = false;
            return;
        }
        // The index counts from 0 and the label from 1.
        ShowStage(part, s, " " + Str(s + 1));
        // A part shown after a finished one must not keep its marker or advert button.
        Show(max, false);
        if (!Data.LoadUpgradeTime(FlagKey(part)))
        {
            Show(buyGoldButton, true);
            Show(buyMoneyButton, true);
            Show(AdButton, false);
            Show(timeButton, false);
            Show(takeButton, false);
            timer = false;
            return;
        }
        Show(buyGoldButton, false);
        Show(buyMoneyButton, false);
        var now = Data.GetDateNow();
        lastTime = Data.GetDate(EndKey(part), now);
        // The end is compared with the clock on each call, so an installation that ran out while
        // the game was closed shows up at once as ready to take.
        if (lastTime < now)
        {
            Show(takeButton, true);
            Show(timeButton, false);
            Show(AdButton, false);
            timer = false;
        }
        else
        {
            Show(takeButton, false);
            Show(AdButton, true);
            Show(timeButton, true);
            timer = true;
            ShowCountdown(now);
        }
    }

    void ShowStage(UpgradePart part, int index, string stage)
    {
        var lists = Catalogue.Lists(part);
        var sprites = Sprites(part);
        var image = index >= 0 && index < sprites.Count ? sprites[index] : null;
        if (currentStageImage is not null) currentStageImage.sprite = image;
        if (currentStageImage1 is not null) currentStageImage1.sprite = image;
        if (stageText is not null) stageText.text = stage;
        if (partText is not null) partText.text = Localize.Text(TitleKey(part));
        if (buyGoldText is not null) buyGoldText.text = Str(At(lists.goldPrice, index));
        if (buyMoneyText is not null) buyMoneyText.text = Str(At(lists.moneyPrice, index));
        if (desText is not null) desText.text = index >= 0 && index < lists.dis.Count ? Localize.Text(lists.dis[index]) : "";
    }

    static void Show(GameObject? go, bool on) => go?.SetActive(on);

    /// <summary>The bars for the current totals and the preview of the part's next stage.</summary>
    public void SetStat(UpgradePart part)
    {
        if (statsPanel is null) return;
        var total = totalCarStats;
        var stages = Catalogue.Lists(part).stats;
        int s = Level(part);
        Bars(statsPanel, total);
        // Null for a finished part; the previews below then fall to zero.
        CarStats? next = s >= 0 && s < stages.Count ? stages[s] : null;
        var withNext = next is null ? total : Sum(total, next);
        Diff(statsPanel.powerSlider, next?.maxHp ?? 0f);
        Diff(statsPanel.topSpeedSlider, next?.maxSpeedKmh ?? 0f);
        Diff(statsPanel.weightSlider, next?.weight ?? 0f);
        Diff(statsPanel.shiftTimeSlider, next?.shiftGearTime ?? 0f);
        // Ratings are not additive, so the preview is the difference of two full ratings. With
        // multipliers of 1, 300 hp, weight 1500 and shift time 0.5 the rating is 1000; a stage of
        // 30 hp makes it 1100, and the bar previews 100.
        Diff(statsPanel.accelarationSlider, next is null ? 0f : Acceleration(withNext) - Acceleration(total));
        Diff(statsPanel.handlingSlider, next is null ? 0f : Handling(withNext) - Handling(total));
    }

    static void Bars(StatsPanel panel, CarStats s)
    {
        Value(panel.powerSlider, s.maxHp);
        Value(panel.topSpeedSlider, s.maxSpeedKmh);
        Value(panel.weightSlider, s.weight);
        Value(panel.shiftTimeSlider, s.shiftGearTime);
        Value(panel.accelarationSlider, Acceleration(s));
        Value(panel.handlingSlider, Handling(s));
    }

    static void Value(CustomSlider? slider, float v) { if (slider is not null) slider.SliderValue = v; }

    static void Diff(CustomSlider? slider, float v) { if (slider is not null) slider.SliderUpDown = v; }

    /// <summary>Fills a showroom stat panel with a catalogue car's base values (no upgrades, no preview).</summary>
    public void SetStatPanel(StatsPanel panel, GameData.Cars cars, GameObject? car)
    {
        var b = CarStat(car);
        // The namespace is spelled out because Sprites alone would mean this class's own method.
        if (panel.carImage is not null) panel.carImage.sprite = cars.CarSprite is null ? null : Economy.Sprites.Load(cars.CarSprite);
        if (panel.carname is not null) panel.carname.text = cars.CarDisplayName ?? cars.CarName;
        if (panel.tierText is not null) panel.tierText.text = cars.CarTierName ?? "";
        Bars(panel, b);
        // Clears previews left over from an earlier use of the panel, which Bars does not touch.
        foreach (var slider in new[] { panel.powerSlider, panel.topSpeedSlider, panel.weightSlider, panel.shiftTimeSlider, panel.accelarationSlider, panel.handlingSlider })
            Diff(slider, 0f);
    }

    void ShowCountdown(DateTime now)
    {
        if (timeText is not null) timeText.text = TimeText.Format(lastTime - now);
    }

    protected override void Update()
    {
        if (!timer) return;
        var now = Data.GetDateNow();
        ShowCountdown(now);
        if (lastTime < now)
        {
            // Stops the countdown before redrawing; SetUpgradePanel decides from the stored end
            // whether it runs again, and normally swaps the timer for the take button.
            timer = false;
            SetUpgradePanel(upgradePart);
        }
    }
}
