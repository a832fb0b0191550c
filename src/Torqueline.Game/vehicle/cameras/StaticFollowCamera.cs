using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>A view fixed to one of the car's camera anchors (hood, front, wheel).</summary>
public sealed class StaticFollowCamera : Component
{
    public Enums.CameraState cameraState;
    public Transform? target;
    public CarCameraPoints? cameraPoints;

    /// <summary>The car is ready: follow its anchor for this view, if it has one.</summary>
    protected override void Awake() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    public void OnReadyCar(GameObject car)
    {
        cameraPoints = car.GetComponent<CarCameraPoints>() ?? car.GetComponentInChildren<CarCameraPoints>();
        target = AnchorOf(cameraPoints, cameraState);
    }

    public static Transform? AnchorOf(CarCameraPoints? points, Enums.CameraState state) => points is null ? null : state switch
    {
        Enums.CameraState.Hood => points.hood,
        Enums.CameraState.Front => points.front,
        Enums.CameraState.Wheel => points.wheel,
        Enums.CameraState.Fps => points.fps,
        _ => null,
    };

    protected override void LateUpdate()
    {
        if (target is null || !target.GameObject) return;
        var (p, r) = CameraSmoothing.RenderedPose(target);
        Transform.SetPositionAndRotation(p, r);
    }
}
