using System.Numerics;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Scenes;
using Torqueline.Engine.UI;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Maps.Shared;

/// <summary>
/// A map as a scene of the build list: the map itself, then what every map scene runs with — the
/// persistent set, the car loader on the spawn pose, the mode manager fed from the map's content,
/// keyboard driving, and a way back to the menu.
/// </summary>
internal static class MapSceneFlow
{
    public static IEnumerable<object?> Build(Scene scene, Func<Scene, IEnumerable<object?>> map)
    {
        // Progress: the map's own steps fill 10–80 %, the scene pieces the rest.
        yield return 0.1f;
        foreach (var step in map(scene)) yield return step is float f ? 0.1f + 0.7f * f : step;
        var content = scene.RootObjects.Select(g => g.GetComponent<MapContent>()).FirstOrDefault(c => c is not null);
        if (content?.spawnPoint is null)
        {
            Log.Error($"Map scene '{scene.Name}' built no map content");
            yield break;
        }
        Bootstrap.AddTo();
        content.spawnPoint.GameObject.AddComponent<SceneCarLoader>();
        // Level templates are made for the origin, where the manager puts them.
        new GameObject("ModManager").AddComponent<ModManager>(m =>
        {
            m.mapType = content.mapType;
            m.driftMapPrefabs = content.driftMapPrefabs;
            m.driftModClosedObj = content.driftModClosedObj;
            m.driftLevelSecond = content.driftLevelSecond;
            m.rallyMapPrefabs = content.rallyMapPrefabs;
            m.rallyModClosedObj = content.rallyModClosedObj;
            m.rallyLevelSecond = content.rallyLevelSecond;
            m.stuntMapPrefabs = content.stuntMapPrefabs;
            m.stuntModClosedObj = content.stuntModClosedObj;
            m.stuntLevelSecond = content.stuntLevelSecond;
            m.DriftStartPoint = content.DriftStartPoint;
            m.RallyStartPoint = content.RallyStartPoint;
            m.StuntStartPoint = content.StuntStartPoint;
            m.finishShowArea = content.finishShowArea;
        });
        new GameObject("Input").AddComponent<InputApi>();
        new GameObject("DesktopControls").AddComponent<DesktopControls>();

        var canvas = UiBuilder.Canvas("MapUI");
        // Until the map's HUD lands, the same way back as the stand-in maps had.
        var back = UiBuilder.Button(canvas, "Back to menu", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(420, 88), () => SceneCarLoader.Instance?.Exit(), 34);
        back.shortcut = Key.Escape;
        yield return 0.9f;
    }
}
