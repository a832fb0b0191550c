/*
 * Pins the scene names, their order and the indices 0 to 6, so adding, renaming or moving a scene
 * fails here.
 */
using Torqueline.Content.Scenes;

namespace Torqueline.Game.Tests;

public class SceneListTests
{
    [Fact]
    public void The_build_list_has_the_seven_scenes_in_their_stored_order()
    {
        var list = SceneList.Create();
        Assert.Equal(new[] { "LoadingScene", "MainManu", "OnlineMap", "StuntMod", "Terrain_Day", "Drift_Day", "Sky_Drift" }, list.Select(s => s.Name));
        Assert.Equal(Enumerable.Range(0, 7), list.Select(s => s.Index));
    }
}
