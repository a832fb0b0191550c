/*
 * Drives AnalyticsApi and AnalyticsBootstrap in a headless host and reads back the log they leave
 * in the scratch data folder. Api creates the instance, a test sends events or runs time, and
 * Logged with Fields turns the log lines into tuples to compare. The base class points the
 * platform folder at the scratch folder, so each test starts with no log.
 */
using System.Text.Json;
using Torqueline.Engine.Core;
using Torqueline.Game.Services;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Services;

public sealed class AnalyticsTests : PlatformTest
{
    /// <summary>
    /// Each log line is one JSON document. A missing file reads as an empty list, and Clone lets
    /// the element outlive its JsonDocument.
    /// </summary>
    List<JsonElement> Logged()
    {
        var file = Path.Combine(data.Path, AnalyticsLog.FileName);
        return File.Exists(file) ? File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : new();
    }

    /// <summary>
    /// ToString flattens numbers and strings alike, so 58 compares as "58"; the JSON kind has to be
    /// checked separately.
    /// </summary>
    static (string, string, string) Fields(JsonElement e) => (e.GetProperty("event").GetString()!, e.GetProperty("param").GetString()!, e.GetProperty("value").ToString());

    AnalyticsApi Api()
    {
        var api = new GameObject("Analytics").AddComponent<AnalyticsApi>();
        Host.Step();
        return api;
    }

    [Fact]
    public void Game_events_are_logged_with_their_name_parameter_value_and_time()
    {
        var api = Api();
        api.SendEventTime("AvarageFps", "FreeRoam", 58);
        api.SendEventTime("CaseOpen", "CaseType", "Gold Box");
        api.SendEventTime("Mission", "Get Drift", "Claim_DailyMission_" + 2);
        api.SetFavorite("Car", "WWGOLF");
        // These two setters log through the running instance, with no call to api here.
        Data.Level = 4;
        Data.SetHasCar("Rocket", true);

        Assert.Equal(new[]
        {
            ("AvarageFps", "FreeRoam", "58"),
            ("CaseOpen", "CaseType", "Gold Box"),
            ("Mission", "Get Drift", "Claim_DailyMission_2"),
            ("Favorite", "Car", "WWGOLF"),
            ("Level", "LevelUp", "4"),
            ("CarUnlock", "CarUnlock", "Rocket"),
        }, Logged().Select(Fields));
        var first = Logged()[0];
        Assert.Equal(JsonValueKind.Number, first.GetProperty("value").ValueKind);
        // Matching to the millisecond relies on the test clock standing still between logging and
        // this read.
        Assert.Equal(Clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"), first.GetProperty("time").GetString());
    }

    [Fact]
    public void Scene_time_counts_frames_and_only_the_first_instance_logs_and_counts()
    {
        var api = Api();
        var second = new GameObject("Analytics2").AddComponent<AnalyticsApi>();
        Host.RunFor(2f);
        Assert.Same(api, AnalyticsApi.Instance);
        Assert.InRange(api.SceneTime, 1.9, 2.1);
        Assert.Equal(0, second.SceneTime);
        // Removing the second instance must leave the first one registered and still logging.
        EngineObject.DestroyImmediate(second.GameObject);
        api.SendOptimization();
        Assert.Equal(("Optimization", "SceneTime", "2"), Fields(Assert.Single(Logged())));
    }

    [Fact]
    public void The_main_menu_reports_its_whole_seconds_when_it_goes_away()
    {
        Api();
        var menu = new GameObject("Menu").AddComponent<AnalyticsBootstrap>();
        // 3.5 seconds shows that the fraction is dropped: rounding would log 4.
        Host.RunFor(3.5f);
        menu.GameObject.SetActive(false);
        Assert.Equal(("PlayTime", "MainMenu", "3"), Fields(Assert.Single(Logged())));
    }

    [Fact]
    public void Without_a_data_folder_or_an_instance_nothing_is_written_and_nothing_throws()
    {
        // Here the folder is set but no instance exists; below, an instance exists but the folder
        // is null.
        Data.Level = 2;
        PlatformFolder.Root = null;
        Api().SendEventTime("DriftPoint", "DriftOffline", 10);
        Assert.Empty(Directory.GetFiles(data.Path));
    }

    [Fact]
    public void A_full_log_rolls_over_to_one_old_file()
    {
        var file = Path.Combine(data.Path, AnalyticsLog.FileName);
        // The filler ends 9 bytes short of MaxBytes, so the next event no longer fits. It is not
        // JSON either, so Logged would throw if it were still in the current file.
        File.WriteAllText(file, new string('x', (int)AnalyticsLog.MaxBytes - 10) + "\n");
        Api().SendEventTime("DriftPoint", "DriftOffline", 10);
        Assert.Equal(("DriftPoint", "DriftOffline", "10"), Fields(Assert.Single(Logged())));
        Assert.True(new FileInfo(Path.Combine(data.Path, AnalyticsLog.OldFileName)).Length >= AnalyticsLog.MaxBytes - 10);
    }
}
