using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Services;
using Torqueline.Content.Scenes.Map;
using Torqueline.Game.Modes.Performance;
using Torqueline.Game.Services.Notifications;
using Torqueline.Game.Services.Review;

namespace Torqueline.Content.Scenes;

/// <summary>The persistent set every scene brings along; only the first scene of a run creates it.</summary>
internal static class Bootstrap
{
    public static GameObject Template() => TemplateBuilder.Build("Persistent", root =>
    {
        root.Tag = DontDestroyObj.PersistentTag;
        root.AddComponent<SceneManagerAPI>();
        root.AddComponent<AchievementsApi>();
        // Every screen's texts look up the one table in the stored language.
        root.AddComponent<LocalizationManager>();
        // Volume settings and the exhaust's mixer group reach every scene through it.
        root.AddComponent<Torqueline.Game.Vehicle.Sound.SoundManager>();
        // Clicks, purchases and level-ups sound in every scene.
        root.AddComponent<Torqueline.Game.Vehicle.Sound.UiSounds>();
        root.AddComponent<HouseAdsStarter>();
        root.AddComponent<Torqueline.Game.Online.OnlineManager>();
        root.AddComponent<AnalyticsApi>();
        root.AddComponent<Notification>();
        root.AddComponent<InReviewManager>();
        root.AddComponent<RamOptimization>();
    });

    /// <summary>Adds the object that creates the persistent set to the scene being built.</summary>
    public static void AddTo()
    {
        var go = new GameObject("DontDestroyObj");
        go.AddComponent<DontDestroyObj>(d => d.dontDestroyObj = Template());
    }
}
