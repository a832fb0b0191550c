using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>
/// Drift chase camera. Each physics step the rig sits on the car and its pivot swings towards the
/// direction of travel, so a sliding car is seen at its angle; slow, it settles behind the car.
/// Between steps the pivot's turn is interpolated and the rig follows the car's drawn pose.
/// </summary>
public sealed class DriftCam : Component
{
    public Transform? target;
    public CarPhysics? car;
    public Transform? center;
    public float xAngle = 14f;
    public float rotlerp = 2.6f;

    Quaternion pivotPrevious = Quaternion.Identity, pivotCurrent = Quaternion.Identity;

    protected override void Awake() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    public void OnReadyCar(GameObject readyCar)
    {
        target = readyCar.Transform;
        car = readyCar.GetComponent<CarPhysics>();
        Jump();
    }

    protected override void OnEnable() => Jump();

    void Jump()
    {
        if (target is null || center is null) return;
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
        center.Rotation = MathEx.Euler(xAngle, target.Yaw, 0f);
        pivotPrevious = pivotCurrent = center.Rotation;
    }

    protected override void FixedUpdate()
    {
        if (target is null || center is null) return;
        car ??= target.GameObject.GetComponent<CarPhysics>();
        if (car is null) return;
        float step = Time.DeltaTime;
        Transform.SetPositionAndRotation(target.Position, target.Rotation);
        center.Rotation = pivotCurrent;
        var v = car.Velosity;
        if (v.Length() > 2f)
        {
            float course = MathF.Atan2(v.X, v.Z) * 57.29578f;
            float yaw = MathEx.LerpAngle(CameraSmoothing.Yaw(center.Rotation), course, rotlerp * step);
            center.Rotation = MathEx.Euler(xAngle, yaw, 0f);
        }
        else
        {
            center.Rotation = MathEx.Euler(xAngle, CameraSmoothing.Yaw(center.Rotation), 0f);
            var local = center.LocalEulerAngles;
            center.LocalEulerAngles = new Vector3(local.X, MathEx.LerpAngle(local.Y, 0f, rotlerp * step), local.Z);
        }
        pivotPrevious = pivotCurrent;
        pivotCurrent = center.Rotation;
    }

    protected override void LateUpdate()
    {
        if (target is null || center is null) return;
        var (p, r) = CameraSmoothing.RenderedPose(target);
        Transform.SetPositionAndRotation(p, r);
        center.Rotation = Quaternion.Slerp(pivotPrevious, pivotCurrent, Time.FixedInterpolation);
    }
}
