/*
 * Checks the scene manager that outlives scene changes: how it derives the map type, that one
 * instance stays in charge, and how a change travels through the loading scene. Some tests load
 * scenes directly to isolate the manager's reaction, while the last uses
 * SceneManagerAPI.LoadScene, which hands the target over through stored preferences. A direct load
 * is followed by one step before anything is checked.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Startup;

public class SceneFlowTests : StartupTest
{
    public SceneFlowTests() => Preferences.SetInt("FirstOpen", 1);

    [Theory]
    [InlineData(0, Enums.MapType.LoadingScene)]
    [InlineData(1, Enums.MapType.MainMenu)]
    [InlineData(2, Enums.MapType.City_Night)]
    [InlineData(3, Enums.MapType.City_Sky)]
    [InlineData(4, Enums.MapType.Terrain_Day)]
    [InlineData(5, Enums.MapType.Runway)]
    [InlineData(6, Enums.MapType.Drift_Sky)]
    public void The_map_type_follows_the_active_scene(int scene, Enums.MapType expected)
    {
        // Launching from another scene makes the manager exist beforehand and makes the tested
        // scene a real change, even when it is scene 1.
        Launch(scene == 1 ? 2 : 1, frames: 1);
        Host.World.Scenes.LoadScene(scene);
        Host.Step(Frame);

        Assert.Equal(expected, SceneManagerAPI.Instance!.mapType);
    }

    [Fact]
    public void A_scene_that_is_no_map_leaves_the_map_type_and_a_second_manager_does_nothing()
    {
        // Drift_Day sits at index 0 here yet must still give Runway, while index 0 of the game's
        // list gives LoadingScene. The type therefore follows the scene's name, not its index.
        Host.World.Scenes.SetBuildList(new[]
        {
            SceneDefinition.Simple(0, "Drift_Day", _ => new GameObject("Persistent", typeof(SceneManagerAPI), typeof(DontDestroy))),
            SceneDefinition.Simple(1, "Workshop", _ => new GameObject("Second", typeof(SceneManagerAPI))),
        });
        Launch(0, frames: 1);
        var first = SceneManagerAPI.Instance!;
        Host.World.Scenes.LoadScene(1);
        Host.Step(Frame);

        Assert.Same(first, SceneManagerAPI.Instance);
        Assert.Equal(Enums.MapType.Runway, first.mapType);
        var second = Host.World.FindByName("Second")!.GetComponent<SceneManagerAPI>()!;
        Host.World.Scenes.LoadScene(0);
        Host.Step(Frame);
        // The second manager keeps LoadingScene even though Drift_Day was just loaded, which shows
        // that it did not react.
        Assert.Equal(Enums.MapType.LoadingScene, second.mapType);
        Assert.Equal(Enums.MapType.Runway, first.mapType);
    }

    [Fact]
    public void The_persistent_set_is_made_once_and_survives_every_scene_change()
    {
        Launch(1, frames: 1);
        var persistent = Host.World.FindWithTag(DontDestroyObj.PersistentTag)!;
        var manager = SceneManagerAPI.Instance!;
        // The round ends in the scene it was launched from, where a second persistent set would
        // show up.
        foreach (var scene in new[] { 2, 0, 5, 1 })
        {
            Host.World.Scenes.LoadScene(scene);
            Host.Step(Frame);
        }

        Assert.Same(persistent, Assert.Single(Host.World.FindGameObjectsWithTag(DontDestroyObj.PersistentTag)));
        Assert.Same(Host.World.Scenes.PersistentScene, persistent.Scene);
        Assert.Same(manager, SceneManagerAPI.Instance);
        Assert.False(manager.IsDestroyed);
    }

    [Fact]
    public void A_scene_change_stores_the_target_and_the_online_flag_and_passes_through_the_loading_scene()
    {
        Launch(1, frames: 2);
        SceneManagerAPI.LoadScene(5, true);
        Assert.Equal((5, 1), (Preferences.GetInt("SceneIndex", 0), Preferences.GetInt("isOnline", 0)));
        Host.Step(Frame);
        Assert.Equal("LoadingScene", ActiveScene);

        Assert.True(RunUntilScene("Drift_Day"));
        Assert.Equal(Enums.MapType.Runway, SceneManagerAPI.Instance!.mapType);
        // Once the target has opened, the stored index is back at 1, the main menu, while the
        // online flag stays set for the map to read.
        Assert.Equal((1, 1), (Preferences.GetInt("SceneIndex", 0), Preferences.GetInt("isOnline", 0)));
    }
}
