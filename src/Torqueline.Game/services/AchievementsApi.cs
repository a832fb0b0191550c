using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using System.Globalization;
using Torqueline.Game.Profile;
using Torqueline.Game.Services.Achievements;

namespace Torqueline.Game.Services;

/// <summary>Signs in to the game services and reports the first-open achievement once per installation.</summary>
public sealed class AchievementsApi : Component
{
    public static AchievementsApi? Instance { get; private set; }

    /// <summary>The service behind the achievements; the desktop has none.</summary>
    public static IAchievementsPlatform Platform { get; set; } = new LocalAchievements();

    /// <summary>Reports made before sign-in, kept in the profile as "id=percent" lines until they are sent.</summary>
    public const string PendingKey = "PendingAchievements";

    /// <summary>Achievement id of the first start (deployment configuration).</summary>
    public string firstOpenAchievementId = "first_open";
    public bool init;

    /// <summary>Achievement id of each mission (deployment configuration); other names report "Null".</summary>
    public Dictionary<string, string> achievementIds = new(StringComparer.Ordinal)
    {
        ["Visit Instagram"] = "visit_instagram", ["Visit Discord"] = "visit_discord", ["Visit YouTube"] = "visit_youtube",
        ["Get Car"] = "get_car", ["Get Money"] = "get_money", ["Get Exp"] = "get_exp", ["Get Top Speed"] = "get_top_speed",
        ["Get Level"] = "get_level", ["Send Message To Chat"] = "send_message_to_chat", ["In Game Time"] = "in_game_time",
        ["Flight Score"] = "flight_score", ["Get Drift"] = "get_drift", ["Get Daily Bonus"] = "get_daily_bonus",
        ["Open Bronze Box"] = "open_bronze_box", ["Open Silver Box"] = "open_silver_box", ["Open Gold Box"] = "open_gold_box",
        ["Watch Ad"] = "watch_ad",
    };

    public bool IsInit => init;

    static AchievementsApi() => StaticState.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Instance = null;
        Platform = new LocalAchievements();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void InitAchievements()
    {
        if (init) return;
        var world = World.Current;
        // Platform callbacks may come from another thread; the profile is touched on the main thread only.
        Platform.Authenticate(ok => world.MainThread.Post(() => OnAuthenticated(ok)));
    }

    void OnAuthenticated(bool ok)
    {
        if (!ok || IsDestroyed) return;
        init = true;
        if (Preferences.GetInt(ProfileKeys.FirstOpenAchievement, 0) == 0)
        {
            Platform.ReportProgress(firstOpenAchievementId, 100.0, done => Log.Info($"First-open achievement reported: {done}"));
            Preferences.SetInt(ProfileKeys.FirstOpenAchievement, 1);
        }
        SendPending();
    }

    /// <summary>The reports kept while signed out; one per id, the highest progress.</summary>
    public static Dictionary<string, double> Pending()
    {
        var pending = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in Preferences.GetString(PendingKey, "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = line.LastIndexOf('=');
            if (eq <= 0 || !double.TryParse(line[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var p)) continue;
            var id = line[..eq];
            pending[id] = pending.TryGetValue(id, out var had) ? Math.Max(had, p) : p;
        }
        return pending;
    }

    static void Keep(string id, double percent)
    {
        var pending = Pending();
        pending[id] = pending.TryGetValue(id, out var had) ? Math.Max(had, percent) : percent;
        Preferences.SetString(PendingKey, string.Join("\n", pending.Select(p => p.Key + "=" + p.Value.ToString("R", CultureInfo.InvariantCulture))));
    }

    void SendPending()
    {
        var pending = Pending();
        if (pending.Count == 0) return;
        Preferences.DeleteKey(PendingKey);
        foreach (var (id, percent) in pending)
            Platform.ReportProgress(id, percent, done => Log.Info($"Kept achievement {id} at {percent:0.##}%: {done}"));
    }

    /// <summary>The name a player reads for an achievement id: its mission's, or the first start's.</summary>
    public string TitleOf(string id)
    {
        if (id == firstOpenAchievementId) return "First Start";
        foreach (var (name, value) in achievementIds)
            if (value == id) return name;
        return id;
    }

    public string GetMissionName(string name) => achievementIds.TryGetValue(name, out var id) ? id : "Null";

    /// <summary>Reports a claimed mission step as the share of its steps done; results are only logged.</summary>
    public void SetAchiement(string missionName, int step, int stepCount)
    {
        if (stepCount <= 0) return;
        double percent = (step + 1) / (double)stepCount * 100.0;
        var id = GetMissionName(missionName);
        // Signed out, the report would be lost: it waits in the profile for the sign-in.
        if (!init)
        {
            Keep(id, percent);
            return;
        }
        Platform.ReportProgress(id, percent, done => Log.Info($"Achievement {id} at {percent:0.##}%: {done}"));
    }
}
