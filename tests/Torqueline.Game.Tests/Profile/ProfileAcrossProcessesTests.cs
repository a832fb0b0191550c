/*
 * Proves that a profile survives the end of the process that wrote it. A child process fills a
 * SQLite store in a scratch folder and prints the keys it wrote; after it exits, the test opens
 * the same folder and reads everything back through Data. The expected values mirror what the
 * writer tool stores, so the two must be changed together.
 */
using System.Diagnostics;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Profile;

public sealed class ProfileAcrossProcessesTests : ProfileTest
{
    [Fact]
    public void A_profile_written_by_one_process_is_read_back_whole_by_another()
    {
        using var dir = new ScratchFolder();
        var tool = Path.Combine(AppContext.BaseDirectory, "Torqueline.TestTools.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { tool, "profile-writer", dir.Path }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var output = child.StandardOutput.ReadToEnd();
        var errors = child.StandardError.ReadToEnd();
        Assert.True(child.WaitForExit(60_000), "the writer did not finish");
        Assert.True(child.ExitCode == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A last line of "done" shows that the writer reached its end.
        Assert.Equal("done", lines[^1]);
        var writtenKeys = lines.Where(l => l.StartsWith("key ", StringComparison.Ordinal)).Select(l => l[4..]).ToList();

        using var store = SqlitePreferenceStore.Open(dir.Path);
        // Data reads through Preferences, so the store has to be swapped in before the first read.
        Preferences.Store = store;
        // The clock starts at 10:15:30, after the boost's end at 10:00, so without this step the
        // boost would read as expired.
        clock.Now = new DateTime(2026, 12, 23, 9, 40, 0); // ten minutes later: the boost still runs

        // Compares order as well as content.
        Assert.Equal(writtenKeys, store.Keys);
        Assert.Equal((48500, 75, 5001, 6), (Data.Money, Data.Gold, Data.Experience, Data.Level));
        Assert.Equal(0.5f, Data.CurrentMoneyBoost);
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0), Data.GetDate("CurrentMoneyBoostTime", DateTime.MinValue));
        Assert.Equal(2, Data.RallyStage);
        Assert.Equal("AE86", Data.CurrentCarName);
        Assert.True(Data.GetHasCar("AE86"));
        Assert.Equal(2, Data.LoadUpgrade("AE86", UpgradeData.UpgradePart.Turbo));

        var look = Data.GetCarData("AE86", new CarData());
        // The plate's Ö checks that text outside ASCII survives storage.
        Assert.Equal(("KÖLN 42", 3, 0.125f, "Ayla"), (look.PlateText, look.RimsIndex, look.SuspensionWidth, look.playerName));
        Assert.Equal((0.2f, 0.4f, 0.6f), (look.CarBodyColor1._r, look.CarBodyColor1._g, look.CarBodyColor1._b));

        var s = Data.GetGameSetting();
        Assert.Equal((Enums.Language.Ja, Enums.ControlType.Tilt, true), (s.language, s.controlType, s.vibration));
        Assert.Equal(new[] { (3, 2), (225, 7) }, Data.GetInventoryData().items.Select(e => (e.item.id, e.itemAmount)));
        Assert.Equal(777, Data.GetAllMission()[0].currentIndex);
        var daily = Data.GetDailyMission()[2];
        // Slot 2 was stored with pool index 1, so its name must be that of the second daily
        // mission.
        Assert.Equal((1, 9, Catalogue.MissionsDaily[1].missionName), (daily.ID, daily.currentIndex, daily.missionName));
    }
}
