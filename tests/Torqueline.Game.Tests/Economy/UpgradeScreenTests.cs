/*
 * Exercises the screen that sells timed car upgrades, using a small catalogue and saved profile
 * data. The constructor builds the screen with its widgets; a test then prepares the profile,
 * calls Open(), presses buttons or moves the inherited clock, and reads visibility, texts or
 * stored values. Saved stages must be written before Open(), whose Init call brings them onto the
 * screen. Assigning Data.Gold or Data.Money adds to the balance instead of replacing it, which is
 * why tests assign differences.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;
using Torqueline.Game.Tests.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;
using Part = Torqueline.Game.Profile.UpgradeData.UpgradePart;

namespace Torqueline.Game.Tests.Economy;

public sealed class UpgradeScreenTests : ProfileTest
{
    // Three engine stages: 90 minutes, 25 hours, 5 minutes; one turbo stage.
    static CarUpgrageData Catalogue3() => new()
    {
        engineStats = { new CarStats { maxHp = 10 }, new CarStats { maxHp = 20 }, new CarStats { maxHp = 30 } },
        engineGoldPrice = { 100, 200, 300 },
        engineMoneyPrice = { 1000, 2000, 3000 },
        engineTimeMinute = { 90, 25 * 60, 5 },
        engineDis = { "E1", "E2", "E3" },
        turboStats = { new CarStats { turboMultipler = 0.1f } },
        turboGoldPrice = { 7 },
        turboMoneyPrice = { 70 },
        turboTimeMinute = { 10 },
        turboDis = { "T1" },
    };

    readonly UpgradeData screen;

    public UpgradeScreenTests()
    {
        var go = new GameObject("Upgrades");
        // statsPanel and baseCarStats stay unset here; only the acceleration preview test supplies
        // them.
        screen = go.AddComponent<UpgradeData>(u =>
        {
            u.upgrageData = Catalogue3();
            u.buyGoldButton = new GameObject("Gold");
            u.buyMoneyButton = new GameObject("Money");
            u.timeButton = new GameObject("Time");
            u.takeButton = new GameObject("Take");
            u.AdButton = new GameObject("Ad");
            u.max = new GameObject("Max");
            u.stageText = Text();
            u.partText = Text();
            u.desText = Text();
            u.buyGoldText = Text();
            u.buyMoneyText = Text();
            u.timeText = Text();
        });
    }

    static Text Text() => new GameObject("T").AddComponent<Text>();

    /// <summary>
    /// A widget that was never assigned throws here, so a missing object cannot pass as hidden.
    /// </summary>
    bool Shown(GameObject? go) => go!.ActiveSelf;

    /// <summary>
    /// Tops gold up to at least 1000, enough for any stage in the catalogue. The setter adds, so a
    /// balance of 400 would become 1400. Money is not topped up. The car is chosen before Init,
    /// which reads that car's stages.
    /// </summary>
    void Open(string car = Data.StartingCar)
    {
        if (Data.Gold < 1000) Data.Gold = 1000;
        Data.CurrentCarName = car;
        screen.Init();
    }

    [Fact]
    public void A_part_at_its_last_stage_shows_the_last_stage_the_marker_and_no_buttons()
    {
        // Three stages owned means index 3, one past the end of the price lists, so the texts have
        // to come from index 2.
        Data.SaveUpgrade(Data.StartingCar, Part.Engine, 3);
        Open();

        Assert.Equal(" 3", screen.stageText!.text);
        Assert.Equal("300", screen.buyGoldText!.text);
        Assert.Equal("3000", screen.buyMoneyText!.text);
        Assert.Equal("E3", screen.desText!.text);
        Assert.True(Shown(screen.max));
        foreach (var b in new[] { screen.buyGoldButton, screen.buyMoneyButton, screen.timeButton, screen.takeButton, screen.AdButton })
            Assert.False(Shown(b));
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void Gold_buys_the_stage_only_with_at_least_the_price(int gold, bool bought)
    {
        var reminders = new List<(string, string, DateTime)>();
        Reminders.Schedule = (t, x, at) => reminders.Add((t, x, at));
        Open();
        // The setter adds: with 1000 held, 100 - 1000 = -900 leaves 100. This has to follow
        // Open(), which would top a small balance up again.
        Data.Gold = gold - Data.Gold;
        screen.BuyButtonGold();

        Assert.Equal(bought ? 0 : gold, Data.Gold);
        Assert.Equal(bought, Data.LoadUpgradeTime("EngineTime"));
        Assert.Equal(bought, Shown(screen.timeButton));
        Assert.Equal(!bought, Shown(screen.buyGoldButton));
        // A purchase schedules one reminder at the end of the first stage's 90 minutes; a refused
        // one schedules nothing.
        Assert.Equal(bought ? new[] { ("Torqueline Heat 2", "Engine Upgrade Completed !", clock.Now.AddMinutes(90)) } : Array.Empty<(string, string, DateTime)>(), reminders);
    }

    [Fact]
    public void Money_buys_with_a_negative_write_that_no_boost_inflates()
    {
        Data.CurrentMoneyBoost = 1f;
        // A positive write may be raised by the boost, so the resulting balance is read back into
        // before and not assumed to be 1000.
        Data.Money = 1000 - Data.Money;
        int before = Data.Money;
        Open();
        screen.BuyButtonMoney();
        // The first stage costs 1000, and the boost must not change the amount taken away.
        Assert.Equal(before - 1000, Data.Money);
        Assert.True(Data.LoadUpgradeTime("EngineTime"));
    }

    [Theory]
    [InlineData(0, "01:30:00")]
    [InlineData(1, "01:00:00")] // 25 hours: days are not shown
    public void The_countdown_shows_hours_minutes_and_seconds_without_days(int level, string text)
    {
        // The number of stages owned is also the index of the stage on sale, so level 1 picks the
        // 25-hour one: one day and one hour, shown as 01:00:00.
        Data.SaveUpgrade(Data.StartingCar, Part.Engine, level);
        Data.Gold = 1000;
        Open();
        screen.BuyButtonGold();
        Host.Step();
        Assert.Equal(text, screen.timeText!.text);
        Assert.True(screen.timer);
    }

    [Fact]
    public void A_stage_bought_on_one_car_is_credited_to_the_car_current_when_taken()
    {
        Data.SetHasCar("WWPASSAT", true);
        Open(Data.StartingCar);
        screen.BuyButtonGold();
        Assert.False(Shown(screen.takeButton));

        // One minute past the 90-minute installation bought on the first car.
        clock.Advance(TimeSpan.FromMinutes(91));
        // The saved end time is keyed by part alone, "EngineTime", so the other car's screen finds
        // the same finished installation.
        Open("WWPASSAT");
        Assert.True(Shown(screen.takeButton));
        Assert.False(Shown(screen.timeButton));
        screen.TakeButton();

        Assert.Equal(1, Data.LoadUpgrade("WWPASSAT", Part.Engine));
        Assert.Equal(0, Data.LoadUpgrade(Data.StartingCar, Part.Engine));
        // Taking the stage also clears the saved timer, which frees the part for its next
        // purchase.
        Assert.False(Data.LoadUpgradeTime("EngineTime"));
        // One stage is now owned, and the text names the next one on sale.
        Assert.Equal(" 2", screen.stageText!.text);
    }

    [Fact]
    public void The_countdown_turns_into_the_take_button_when_the_end_passes()
    {
        Open();
        screen.BuyButtonGold();
        clock.Advance(TimeSpan.FromMinutes(90) + TimeSpan.FromSeconds(1));
        // The switch from countdown to take button happens in the frame update, so passing the end
        // time needs a step to show.
        Host.Step();
        Assert.False(screen.timer);
        Assert.True(Shown(screen.takeButton));
    }

    [Fact]
    public void Reopening_after_choosing_turbo_selects_engine_again()
    {
        Open();
        screen.FirstButton("Turbo");
        Assert.Equal(Part.Turbo, screen.upgradePart);
        // The screen object is the same one, so Init itself has to put the selection back to
        // engine; the purchase below would otherwise start the turbo timer.
        Open();
        screen.BuyButtonGold();
        Assert.True(Data.LoadUpgradeTime("EngineTime"));
        Assert.False(Data.LoadUpgradeTime("TurboTime"));
    }

    [Fact]
    public void The_acceleration_preview_is_the_difference_of_truncated_ratings()
    {
        // Acceleration here is 2.5 × hp: 1.56 hp rates 3.9 → 3, with the stage 1.64 hp rates 4.1 → 4.
        // The bar must show 4 − 3 = 1, not the truncated raw difference 0.2 → 0.
        var up = Text();
        var slider = new GameObject("S").AddComponent<CustomSlider>(s => { s.upText = up; s.slider = new GameObject("Bar").AddComponent<Slider>(); s.slider.maxValue = 100; });
        screen.statsPanel = new GameObject("Stats").AddComponent<StatsPanel>(p => p.accelarationSlider = slider);
        screen.baseCarStats = new CarStats { gearsMultipler = 1, gridmultipler = 1, shiftGearTime = 1, spoilerForceMultipler = 1, weight = 1000, maxHp = 1.56f };
        // Catalogue3() returns new objects on each call, so this change stays within the test. The
        // preview adds 0.08 to the base 1.56, giving the 1.64 hp above.
        screen.upgrageData!.engineStats[0] = new CarStats { maxHp = 0.08f };
        screen.SetUpgradePanel(Part.Engine);
        Assert.Equal("1", up.text);
    }

    [Fact]
    public void Installed_stages_sum_only_up_to_the_stages_that_exist()
    {
        Data.SaveUpgrade(Data.StartingCar, Part.Engine, 7);
        Data.SaveUpgrade(Data.StartingCar, Part.Turbo, 1);
        Open();
        // The saved 7 exceeds the three stages that exist, so the sum stops at 10 + 20 + 30 = 60.
        Assert.Equal(60f, screen.upgradedCarStats.maxHp);
        Assert.Equal(0.1f, screen.upgradedCarStats.turboMultipler);
        Assert.True(Shown(screen.max));
    }

    [Fact]
    public void A_buyable_part_shown_after_a_finished_one_shows_its_buttons_without_the_marker()
    {
        Data.SaveUpgrade(Data.StartingCar, Part.Engine, 3);
        Open();
        Assert.True(Shown(screen.max));
        // The engine view has just hidden the buttons and shown the marker, so switching part must
        // reverse both.
        screen.FirstButton(nameof(Part.Turbo));
        Assert.False(Shown(screen.max));
        // The advert button belongs to a running installation, and turbo has none.
        Assert.False(Shown(screen.AdButton));
        Assert.True(Shown(screen.buyGoldButton) && Shown(screen.buyMoneyButton));
    }

    [Theory]
    // advert ready, the reward addressed to the screen → whether the installation is ready to take
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_watched_advert_finishes_an_installing_part_at_once(bool ready, bool forThisScreen, bool finished)
    {
        object? asked = null;
        Torqueline.Game.Menu.RewardedAds.IsReady = () => ready;
        Torqueline.Game.Menu.RewardedAds.Show = r => asked = r;
        Open();
        screen.BuyButtonGold();
        Assert.True(Shown(screen.AdButton));
        screen.AdButtonClick();
        // With no advert ready, Show must not be called at all, so asked stays null.
        Assert.Equal(ready ? screen : null, asked);
        // Only a shown advert can finish; another screen's reward changes nothing here.
        if (asked is not null) Torqueline.Game.Menu.RewardedAds.Finish(forThisScreen ? screen : new object());
        // The clock has not moved since the purchase, so only the advert can have ended the 90
        // minutes.
        Assert.Equal(finished, Shown(screen.takeButton));
        Assert.Equal(!finished, Shown(screen.timeButton));
        if (!ready) Assert.Equal(Localize.Text(Torqueline.Game.Menu.RewardedAds.NotReady), Torqueline.Game.Menu.MenuMessage.Last);
    }
}
