using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Content.Maps.Runway;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Scenes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Surfaces;

/// <summary>
/// The runway map's apron with the map's cameras, surfaces and skid marks, and a pilot that drifts
/// a rear-driven car in circles; opened with <c>--scene driftshow</c>. The view is the stored
/// "CameraState".
/// </summary>
public static class DriftShowcase
{
    public const string Name = "driftshow";

    /// <summary>A rear-driven car: power holds the slide.</summary>
    public const string CarName = "TOYOTASUPRA";

    public static readonly Vector3 Start = new(-150f, 0.4f, -345f);

    public static SceneDefinition Definition(int index) => SceneDefinition.Simple(index, Name, Build);

    static void Build(Scene scene)
    {
        var map = RunwayMap.Create(RunwayMap.DefaultSeed);
        new GameObject("Input").AddComponent<InputApi>();
        SurfaceSetup.AddTo(map);
        CameraManager.CreateRig();
        CarTemplate.RegisterAll(Enums.CarStatus.Offline);
        var template = Resources.LoadTemplate(CarTemplate.ResourceFolder + CarName);
        if (template is null) return;
        var car = EngineObject.Instantiate(template, Start, Quaternion.Identity);
        new GameObject("DriftPilot").AddComponent<DriftPilot>(p => p.car = car);
    }
}
