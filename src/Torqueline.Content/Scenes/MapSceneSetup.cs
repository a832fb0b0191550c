using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Surfaces;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Scenes;

/// <summary>
/// Turns a built map into a playable scene: the persistent set, the input, the car loader at the
/// map's spawn pose, the HUD, the mode manager filled from the map's content, surfaces and the camera rig.
/// </summary>
public static class MapSceneSetup
{
    public static Func<Scene, IEnumerable<object?>> For(Func<Scene, IEnumerable<object?>> buildMap) => scene => Build(scene, buildMap);

    static IEnumerable<object?> Build(Scene scene, Func<Scene, IEnumerable<object?>> buildMap)
    {
        foreach (var step in buildMap(scene)) yield return step is float f ? f * 0.9f : step;
        var content = scene.RootObjects.Select(g => g.GetComponent<MapContent>()).FirstOrDefault(c => c is not null);
        if (content is null) throw new InvalidOperationException($"Map scene '{scene.Name}' built no map content");
        AddTo(content);
        yield return 1f;
    }

    public static void AddTo(MapContent content)
    {
        Bootstrap.AddTo();
        new GameObject("InputApi").AddComponent<InputApi>();
        new GameObject("DesktopControls").AddComponent<DesktopControls>();

        var loader = new GameObject("SceneCarLoader").AddComponent<SceneCarLoader>();
        if (content.spawnPoint is { } spawn) loader.Transform.SetPositionAndRotation(spawn.Position, spawn.Rotation);

        var hud = MapHud.Build(content.mapSetting);
        new GameObject("ModManager").AddComponent<ModManager>(m =>
        {
            m.mapType = content.mapType;
            m.driftMapPrefabs = content.driftMapPrefabs;
            m.driftModClosedObj = content.driftModClosedObj;
            m.rallyMapPrefabs = content.rallyMapPrefabs;
            m.rallyModClosedObj = content.rallyModClosedObj;
            m.stuntMapPrefabs = content.stuntMapPrefabs;
            m.stuntModClosedObj = content.stuntModClosedObj;
            m.DriftStartPoint = content.DriftStartPoint;
            m.RallyStartPoint = content.RallyStartPoint;
            m.StuntStartPoint = content.StuntStartPoint;
            m.finishShowArea = content.finishShowArea;
            (m.driftLevelSecond, m.rallyLevelSecond, m.stuntLevelSecond) = (content.driftLevelSecond, content.rallyLevelSecond, content.stuntLevelSecond);
            m.eventTimeText = hud.EventTime;
        });

        SurfaceSetup.AddTo(content.mapType);
        // The rig's views follow the car; the map's look-around camera would only draw the frame twice.
        foreach (var view in content.GameObject.GetComponentsInChildren<MapViewCamera>(includeInactive: true).ToList())
            EngineObject.DestroyImmediate(view.GameObject);
        CameraManager.CreateRig();
    }
}
