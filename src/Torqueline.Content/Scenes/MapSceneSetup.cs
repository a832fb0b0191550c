using Torqueline.Content.Maps.Shared;
using Torqueline.Content.Surfaces;
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Modes;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Scenes;

/// <summary>
/// Turns a built map into a playable scene: the map scene flow (persistent set, car loader on the
/// spawn pose, mode manager, keyboard driving), then the HUD, surface detection and the camera rig.
/// </summary>
public static class MapSceneSetup
{
    public static Func<Scene, IEnumerable<object?>> For(Func<Scene, IEnumerable<object?>> buildMap) => scene => Build(scene, buildMap);

    static IEnumerable<object?> Build(Scene scene, Func<Scene, IEnumerable<object?>> buildMap)
    {
        foreach (var step in MapSceneFlow.Build(scene, buildMap)) yield return step;
        var content = scene.RootObjects.Select(g => g.GetComponent<MapContent>()).FirstOrDefault(c => c is not null);
        if (content is null) yield break; // the flow has logged it
        AddTo(scene, content);
        yield return 1f;
    }

    static void AddTo(Scene scene, MapContent content)
    {
        // The flow's stand-in back button gives way to the HUD, whose pause menu and menu button lead back.
        foreach (var stand in scene.RootObjects.Where(g => g.Name == "MapUI").ToList())
            EngineObject.DestroyImmediate(stand);

        var hud = MapHud.Build(content.mapSetting);
        if (World.Current.FindObjectOfType<ModManager>() is { } modes) modes.eventTimeText = hud.EventTime;

        // Ctrl with O, P, G, M, L: the developer keys (Ctrl+R restarts an event in the mode manager).
        new GameObject("DeveloperKeys").AddComponent<GameTest>();
        new GameObject("Freezer").AddComponent<GameFreezer>();

        SurfaceSetup.AddTo(content);
        // The rig's views follow the car; the map's look-around camera would only draw the frame twice.
        foreach (var view in content.GameObject.GetComponentsInChildren<MapViewCamera>(includeInactive: true).ToList())
            EngineObject.DestroyImmediate(view.GameObject);
        CameraManager.CreateRig();
    }
}
