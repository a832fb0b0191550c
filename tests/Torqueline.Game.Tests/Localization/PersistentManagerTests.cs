/*
 * Checks how long a localization manager lives across scene loads. Two bare scenes stand in for
 * the game's, the second building one localized label. The test first keeps a manager alive
 * through a load, then replaces it with an ordinary one that has to go when its scene does.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using static Torqueline.Game.Profile.Enums;

namespace Torqueline.Game.Tests.Localization;

/// <summary>The one table manager that travels with the persistent set keeps serving every later scene.</summary>
public sealed class PersistentManagerTests : GameTest
{
    /// <summary>
    /// Filled by the scene's build callback; static because the scene list that captures it is
    /// static too.
    /// </summary>
    static Text? label;

    static readonly SceneDefinition[] Scenes =
    {
        SceneDefinition.Simple(0, "LoadingScene", _ => { }),
        SceneDefinition.Simple(1, "MainManu", _ => label = LocalizationText.Attach(new GameObject("Label").AddComponent<Text>(), "Gas").textRef),
    };

    public PersistentManagerTests() : base(Scenes) { }

    static LocalizationData Table() => new()
    {
        locaDatas = { new LocaData("Gas", "GAS", "tr", "ru", "ja", "fr", "pt", "es", "ko", "de", "ar", "it") },
    };

    [Fact]
    public void A_persistent_manager_survives_scene_changes_and_a_scenes_own_manager_does_not()
    {
        World.Scenes.LoadScene(0);
        Host.Step();
        var keeper = new GameObject("Persistent");
        EngineObject.DontDestroyOnLoad(keeper);
        // The language is set here directly, so the expected "GAS" does not depend on the language
        // source.
        var manager = keeper.AddComponent<LocalizationManager>(m => { m.localizationData = Table(); m.currentLanguage = Language.En; });
        World.Scenes.LoadScene(1);
        Host.Step();
        Assert.Same(manager, LocalizationManager.Instance);
        Assert.Equal("GAS", label!.text);

        // A tool scene's own manager is dropped with its scene.
        EngineObject.Destroy(keeper);
        // The old manager must be gone before the next is made, because the first live one stays
        // the instance.
        Host.Step();
        var own = new GameObject("Own").AddComponent<LocalizationManager>(m => m.localizationData = Table());
        Assert.Same(own, LocalizationManager.Instance);
        World.Scenes.LoadScene(0);
        Host.Step();
        Assert.Null(LocalizationManager.Instance);
    }
}
