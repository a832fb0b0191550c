/*
 * Exercises how the profile keeps stage counters, car ownership, upgrades and advert counts. The
 * tests write through Data, then check both what Data returns and, in several places, the raw key
 * in Preferences. The raw checks pin the saved key format, so a renamed key fails here even when
 * reading and writing still agree with each other.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public sealed class CarProfileTests : ProfileTest
{
    [Theory]
    [InlineData("Drift")]
    [InlineData("Rally")]
    [InlineData("Stunt")]
    public void The_three_stage_counters_are_one_value(string written)
    {
        if (written == "Drift") Data.DriftStage = 2;
        else if (written == "Rally") Data.RallyStage = 2;
        else Data.StuntStage = 2;
        Assert.Equal((2, 2, 2), (Data.DriftStage, Data.RallyStage, Data.StuntStage));
        // The fallback of -1 tells a key that was not written from a stored 0.
        Assert.Equal(2, Preferences.GetInt("DriftStage", -1));
        Assert.Equal(0, Data.Stage);
    }

    [Fact]
    public void The_starting_car_is_always_owned_and_others_only_once_bought()
    {
        var analytics = new List<string>();
        ProfileHooks.Analytics = (e, p, v) => analytics.Add($"{e}/{p}/{v}");
        var log = RecordEvents();

        Assert.True(Data.GetHasCar("WWGOLF"));
        Assert.False(Data.GetHasCar("AE86"));
        Data.SetHasCar("WWGOLF", false);
        Assert.True(Data.GetHasCar("WWGOLF"));

        Data.SetHasCar("AE86", true);
        Assert.True(Data.GetHasCar("AE86"));
        Data.SetHasCar("AE86", false);
        Assert.False(Data.GetHasCar("AE86"));
        Assert.Equal(0, Preferences.GetInt("HasCarAE86", -1));

        // Three calls to SetHasCar give three events, including the ignored attempt to take the
        // starting car away, but only the unlock of AE86 reaches analytics.
        Assert.Equal(new[] { "buycar", "buycar", "buycar" }, log);
        Assert.Equal(new[] { "CarUnlock/CarUnlock/AE86" }, analytics);
    }

    [Fact]
    public void The_ownership_migration_copies_old_numeric_keys_and_is_safe_to_repeat()
    {
        var cars = Catalogue.cars;
        var old = cars[3];
        Preferences.SetInt("HasCar" + old.carIndex, 1);
        // A stored 0 means not owned and must not turn into ownership when it is copied.
        Preferences.SetInt("HasCar" + cars[4].carIndex, 0);

        Data.SetAllOldCar();
        // ToList takes a copy, so a key added by the second run shows up as a difference.
        var keys = Preferences.Store.Keys.ToList();
        Data.SetAllOldCar();

        Assert.True(Data.GetHasCar(old.CarName));
        Assert.False(Data.GetHasCar(cars[4].CarName));
        Assert.Equal(keys, Preferences.Store.Keys);
        Assert.Equal(1, Preferences.GetInt("HasCar" + old.carIndex, 0)); // old keys stay
    }

    [Fact]
    public void Upgrade_levels_are_kept_per_car_and_part_and_unknown_parts_are_ignored()
    {
        Data.SaveUpgrade("AE86", UpgradeData.UpgradePart.Engine, 3);
        Data.SaveUpgrade("AE86", UpgradeData.UpgradePart.Grid, 1);
        Data.SaveUpgrade("AE86", (UpgradeData.UpgradePart)42, 7);

        Assert.Equal(3, Preferences.GetInt("EngineAE86", -1));
        Assert.Equal(1, Data.LoadUpgrade("AE86", UpgradeData.UpgradePart.Grid));
        Assert.Equal(0, Data.LoadUpgrade("WWGOLF", UpgradeData.UpgradePart.Engine));
        Assert.Equal(0, Data.LoadUpgrade("AE86", (UpgradeData.UpgradePart)42));
        // Keys are the part name followed by the car, and an undefined enum value prints as its
        // number, so a wrongly saved level would sit under "42AE86".
        Assert.DoesNotContain(Preferences.Store.Keys, k => k.StartsWith("42", StringComparison.Ordinal));

        Data.SaveUpgradeTime("EngineTime", true);
        Assert.True(Data.LoadUpgradeTime("EngineTime"));
        Data.SaveUpgradeTime("EngineTime", false);
        Assert.False(Data.LoadUpgradeTime("EngineTime"));
    }

    [Fact]
    public void Advert_counts_are_kept_by_catalogue_position()
    {
        // This is a position in the catalogue list, not a carIndex. The catalogue needs at least
        // one advert car, as FindIndex gives -1 otherwise.
        int ad = Catalogue.cars.FindIndex(c => c.isAdCar);
        Data.SetCarAdCount(ad, 2);
        Assert.Equal(2, Preferences.GetInt("CarAd" + ad, -1));
        Assert.Equal(2, Data.GetCarAdCount(ad));
        Assert.Equal(Catalogue.cars[ad].isAdMax, Data.CarAdMax(ad));
    }
}
