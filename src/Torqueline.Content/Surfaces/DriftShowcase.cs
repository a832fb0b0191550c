using System.Numerics;
using Torqueline.Content.Scenes;
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Content.Surfaces;

/// <summary>
/// The drive-test pad with the map's cameras, surfaces and skid marks, and a pilot that drifts the
/// current car in circles on the skid pan; opened with <c>--scene driftshow</c>. The camera button
/// (V) cycles the seven views.
/// </summary>
public static class DriftShowcase
{
    public const string Name = "driftshow";

    public static SceneDefinition Definition(int index) => SceneDefinition.Simple(index, Name, Build);

    static void Build(Scene scene)
    {
        DriveTestScene.Build(scene);
        // The pad's own chase view gives way to the map's camera rig.
        if (GameObject.Find("Main Camera") is { } padCamera) EngineObject.DestroyImmediate(padCamera);
        SurfaceSetup.AddTo(Enums.MapType.Runway);
        CameraManager.CreateRig();
        new GameObject("DriftPilot").AddComponent<DriftPilot>(p => p.start = new Vector3(-95f, 0.1f, -25f));
    }
}
