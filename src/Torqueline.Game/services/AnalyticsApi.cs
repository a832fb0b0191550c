using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Services;

/// <summary>
/// The game's analytics hooks. No analytics service is contacted: events go to the local log of
/// the data folder, with the seconds since the last scene change.
/// </summary>
public sealed class AnalyticsApi : Component
{
    public static AnalyticsApi? Instance { get; private set; }

    public double SceneTime;
    bool listening;

    static AnalyticsApi() => StaticState.Register(() => Instance = null);

    bool IsInstance => ReferenceEquals(Instance, this);

    protected override void Awake()
    {
        if (Instance is not null) return;
        Instance = this;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
        listening = true;
        // The profile raises its own events (level, car unlock, daily bonus) through this hook.
        ProfileHooks.Analytics = Record;
    }

    protected override void OnDestroy()
    {
        if (!IsInstance) return;
        Instance = null;
        if (listening && World.TryCurrent is not null) SceneManager.ActiveSceneChanged -= OnActiveSceneChanged;
        ProfileHooks.Analytics = null;
    }

    void OnActiveSceneChanged(Scene previous, Scene current) => SceneTime = 0;

    protected override void Update()
    {
        if (IsInstance) SceneTime += Time.DeltaTime;
    }

    public void SendEventTime(string eventName, string modname, int amaunt) => Record(eventName, modname, amaunt);

    public void SendEventTime(string eventName, string modname, string name) => Record(eventName, modname, name);

    public void SetFavorite(string favoriteType, string favoriteName) => Record("Favorite", favoriteType, favoriteName);

    public void SendOptimization() => Record("Optimization", "SceneTime", (int)SceneTime);

    void Record(string eventName, string parameter, object value) =>
        AnalyticsLog.Write(Clock.UtcNow, eventName, parameter, value, SceneTime);
}
