/*
 * Fills a SQLite preference store with fixed values through the game's Data class, then lists the
 * stored keys on the console. The clock and the store are static settings that must be in place
 * before the first Data call. Disposing the store comes before the final "done", so a reader that
 * waits for that line finds it closed.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.TestTools;

/// <summary>
/// Writes a known profile through the profile store into a SQLite folder, prints every key it
/// left, and exits; the test reads the profile back in its own process.
/// </summary>
static class ProfileWriter
{
    /// <summary>
    /// A fixed time that the reading side can share, so results that depend on the date do not
    /// change with the day of the run.
    /// </summary>
    public static readonly DateTime Now = new(2026, 12, 23, 9, 30, 0);

    public static int Run(string folder)
    {
        Clock.Current = new ManualClock(Now);
        using (var store = SqlitePreferenceStore.Open(folder))
        {
            // Data has no store passed to it, so this assignment is what sends the writes below
            // into the folder.
            Preferences.Store = store;
            Data.Money = -1500;
            Data.Gold = 25;
            Data.Experience = 5000;
            Data.CurrentMoneyBoost = 0.5f;
            Data.DriftStage = 2;
            Data.CurrentCarName = "AE86";
            Data.SetHasCar("AE86", true);
            Data.SaveUpgrade("AE86", UpgradeData.UpgradePart.Turbo, 2);
            var look = new CarData { PlateText = "KÖLN 42", RimsIndex = 3, SuspensionWidth = 0.125f, playerName = "Ayla" };
            look.CarBodyColor1.Color = new Vector4(0.2f, 0.4f, 0.6f, 1f);
            Data.SetCarData(look, "AE86");
            // Settings, missions and daily missions are read, changed and written back, so fields
            // not touched here keep the values they were read with.
            var setting = Data.GetGameSetting();
            setting.language = Enums.Language.Ja;
            setting.controlType = Enums.ControlType.Tilt;
            setting.vibration = true;
            Data.SetGameSetting(setting);
            Data.InventoryAddItem(3, 2);
            Data.InventoryAddItem(225, 7);
            var missions = Data.GetAllMission();
            missions[0].currentIndex = 777;
            Data.SetAllMission(missions);
            var daily = Data.GetDailyMission();
            daily[2].ID = 1;
            daily[2].currentIndex = 9;
            Data.SetDailyMission(daily);
            // Listed while the store is still open, after the last write, so every key left behind
            // is included.
            foreach (var key in store.Keys) Console.WriteLine("key " + key);
        }
        Console.WriteLine("done");
        return 0;
    }
}
