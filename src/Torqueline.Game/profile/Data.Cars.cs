// The current car, which cars are owned, their ad counts and upgrade levels.
using System.Globalization;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    public static string CurrentCarName
    {
        get => Preferences.GetString("CurrentCarName", StartingCar);
        set => Preferences.SetString("CurrentCarName", value);
    }

    /// <summary>
    /// The starting car counts as owned without a stored key, so even SetHasCar with false does not
    /// take it away.
    /// </summary>
    public static bool GetHasCar(string carName) => carName == StartingCar || Preferences.GetInt("HasCar" + carName, 0) == 1;

    /// <summary>
    /// Stores first and raises afterwards, so a handler that asks GetHasCar sees the new state.
    /// onBuyCar is invoked for a removal as well; only a gain is tracked.
    /// </summary>
    public static void SetHasCar(string carName, bool hasCar)
    {
        SetBool("HasCar" + carName, hasCar);
        Raise(() =>
        {
            if (hasCar) ProfileHooks.Track("CarUnlock", "CarUnlock", carName);
            onBuyCar?.Invoke();
        });
    }

    public static int GetCarAdCount(int carIndex) => Preferences.GetInt("CarAd" + carIndex.ToString(CultureInfo.InvariantCulture), 0);

    public static void SetCarAdCount(int carIndex, int count) => Preferences.SetInt("CarAd" + carIndex.ToString(CultureInfo.InvariantCulture), count);

    /// <summary>
    /// Gives 0 when there is no catalogue. carIndex is a position in the car list and must lie
    /// inside it.
    /// </summary>
    public static int CarAdMax(int carIndex) => Catalogue()?.cars[carIndex].isAdMax ?? 0;

    /// <summary>Copies ownership kept under the old numeric car keys to the name keys. Safe to repeat.</summary>
    public static void SetAllOldCar()
    {
        var data = Catalogue();
        if (data is null) return;
        foreach (var car in data.cars)
            if (Preferences.GetInt("HasCar" + car.carIndex.ToString(CultureInfo.InvariantCulture), 0) == 1)
                Preferences.SetInt("HasCar" + car.CarName, 1);
    }

    /// <summary>
    /// The key is the enum member's name followed by the car name, such as "Engine" plus the name,
    /// so renaming a member loses the levels stored under it. An undefined part is ignored here and
    /// reads as level 0 in LoadUpgrade.
    /// </summary>
    public static void SaveUpgrade(string carName, UpgradeData.UpgradePart part, int level)
    {
        if (!Enum.IsDefined(part)) return;
        Preferences.SetInt(part.ToString() + carName, level);
    }

    public static int LoadUpgrade(string carName, UpgradeData.UpgradePart part) =>
        Enum.IsDefined(part) ? Preferences.GetInt(part.ToString() + carName, 0) : 0;

    /// <summary>
    /// The key is used exactly as given, with no prefix, so the caller must keep it distinct from
    /// the other profile keys.
    /// </summary>
    public static void SaveUpgradeTime(string key, bool active) => SetBool(key, active);

    public static bool LoadUpgradeTime(string key) => GetBool(key, false);
}
