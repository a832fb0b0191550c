using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Services;

/// <summary>Signs in to the game services and reports the first-open achievement once per installation.</summary>
public sealed class AchievementsApi : Component
{
    public static AchievementsApi? Instance { get; private set; }

    /// <summary>The service behind the achievements; the desktop has none.</summary>
    public static IAchievementsPlatform Platform { get; set; } = NoAchievementsPlatform.Instance;

    /// <summary>Achievement id of the first start (deployment configuration).</summary>
    public string firstOpenAchievementId = "first_open";
    public bool init;

    public bool IsInit => init;

    static AchievementsApi() => StaticState.Register(ResetStatics);

    internal static void ResetStatics()
    {
        Instance = null;
        Platform = NoAchievementsPlatform.Instance;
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
        if (Preferences.GetInt(ProfileKeys.FirstOpenAchievement, 0) != 0) return;
        Platform.ReportProgress(firstOpenAchievementId, 100.0, done => Log.Info($"First-open achievement reported: {done}"));
        Preferences.SetInt(ProfileKeys.FirstOpenAchievement, 1);
    }
}
