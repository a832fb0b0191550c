// The profile's change events and catalogue, and the typed and date access the other parts build on.
using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

/// <summary>
/// The player's profile. Holds no copy: every property reads or writes the preference store, so
/// all readers agree and nothing needs loading or saving. Writes raise the change events.
/// </summary>
public static partial class Data
{
    public const string StartingCar = "WWGOLF";
    public static readonly TimeSpan BoostLength = TimeSpan.FromMinutes(30);

    public static event Action? onChangePlayerData;
    public static event Action<Inventory>? onChangeInventory;
    public static event Action<GameSetting>? onChangeSetting;
    public static event Action<InventoryItem, int>? onAddInventoryItem;
    public static event Action? onChangeMission;
    public static event Action<int>? onLevelUp;
    /// <summary>Level progress after, then before (percent).</summary>
    public static event Action<float, float>? onExpAdd;
    /// <summary>Money after, then before.</summary>
    public static event Action<int, int>? onMoneyAdd;
    public static event Action? onBuyCar;

    static Data() => StaticState.Register(ResetEvents);

    internal static void ResetEvents()
    {
        onChangePlayerData = null;
        onChangeInventory = null;
        onChangeSetting = null;
        onAddInventoryItem = null;
        onChangeMission = null;
        onLevelUp = null;
        onExpAdd = null;
        onMoneyAdd = null;
        onBuyCar = null;
    }

    /// <summary>
    /// Runs a change of several keys (a purchase, an item used, a reward paid) as one change of the
    /// profile: it is stored whole or not at all, and the change events it raises come after it is stored.
    /// </summary>
    public static void Batch(Action change) => Preferences.Batch(change);

    // Change events wait for the open batch, so no subscriber sees half of a purchase.
    static void Raise(Action announce) => Preferences.AfterCommit(announce);

    static GameData? Catalogue()
    {
        var data = Resources.Load<GameData>(GameData.ResourcePath);
        if (data is null) Log.Warning("Profile: the game catalogue is missing");
        return data;
    }

    // ---- generic access and dates ----

    public static void SetInt(string name, int value) => Preferences.SetInt(name, value);
    public static int GetInt(string name, int defaultValue) => Preferences.GetInt(name, defaultValue);
    public static void SetFloat(string name, float value) => Preferences.SetFloat(name, value);
    public static float GetFloat(string name, float defaultValue) => Preferences.GetFloat(name, defaultValue);

    static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
    static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    static void SetEnum<T>(string key, T value) where T : struct, Enum => Preferences.SetString(key, value.ToString());

    static T GetEnum<T>(string key, T defaultValue) where T : struct, Enum =>
        Enum.TryParse<T>(Preferences.GetString(key, defaultValue.ToString()), false, out var v) && Enum.IsDefined(v) ? v : defaultValue;

    public static DateTime GetDateNow() => Clock.Now;

    public static void SetDate(string name, DateTime date)
    {
        Preferences.SetString("DateDay" + name, date.Day.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateMonth" + name, date.Month.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateYear" + name, date.Year.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateHour" + name, date.Hour.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateMinute" + name, date.Minute.ToString(CultureInfo.InvariantCulture));
        Preferences.SetString("DateSecond" + name, date.Second.ToString(CultureInfo.InvariantCulture));
    }

    public static DateTime GetDate(string name, DateTime defaultDate)
    {
        int Part(string stem, int fallback) =>
            int.TryParse(Preferences.GetString(stem + name, fallback.ToString(CultureInfo.InvariantCulture)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        int day = Part("DateDay", defaultDate.Day), month = Part("DateMonth", defaultDate.Month), year = Part("DateYear", defaultDate.Year);
        int hour = Part("DateHour", defaultDate.Hour), minute = Part("DateMinute", defaultDate.Minute), second = Part("DateSecond", defaultDate.Second);
        try
        {
            return new DateTime(year, month, day, hour, minute, second);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Only a half-written family can get here; the default keeps timers sane.
            Log.Warning($"Profile: stored date '{name}' is not a valid date");
            return defaultDate;
        }
    }
}
