/*
 * Lists the scenes in build order, pairing an index and a name with the function that builds the
 * scene. Names and Create must stay in step, as entry i uses Names[i]; the maps, from index 2 on,
 * go through MapSceneSetup.For.
 */
using Torqueline.Content.Maps.CityNight;
using Torqueline.Content.Maps.CitySky;
using Torqueline.Content.Maps.DriftSky;
using Torqueline.Content.Maps.Runway;
using Torqueline.Content.Maps.TerrainDay;
using Torqueline.Engine.Scenes;
using Torqueline.Content.Scenes.Map;
using Torqueline.Content.Scenes.Menu;

namespace Torqueline.Content.Scenes;

/// <summary>The game's build list; indices are stored in the profile, so they never change.</summary>
public static class SceneList
{
    /// <summary>
    /// These two must match the positions of the first two entries below.
    /// </summary>
    public const int LoadingScene = 0;
    public const int MainMenu = 1;

    public static readonly string[] Names =
    {
        "LoadingScene", "MainManu", "OnlineMap", "StuntMod", "Terrain_Day", "Drift_Day", "Sky_Drift",
    };

    /// <summary>
    /// Makes new definitions on each call, so two results never share objects.
    /// </summary>
    public static IReadOnlyList<SceneDefinition> Create() => new[]
    {
        new SceneDefinition(0, Names[0], LoadingSceneBuilder.Build),
        new SceneDefinition(1, Names[1], MainMenuScene.Build),
        new SceneDefinition(2, Names[2], MapSceneSetup.For(CityNightMap.Build)),
        new SceneDefinition(3, Names[3], MapSceneSetup.For(CitySkyMap.Build)),
        new SceneDefinition(4, Names[4], MapSceneSetup.For(TerrainDayMap.Build)),
        new SceneDefinition(5, Names[5], MapSceneSetup.For(RunwayMap.Build)),
        new SceneDefinition(6, Names[6], MapSceneSetup.For(DriftSkyMap.Build)),
    };
}
