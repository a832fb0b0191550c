/*
 * Holds the camera on the car's fps anchor and turns the center pivot while the car is in its
 * drift state. OnReadyCar supplies the car and the anchor, and Jump snaps to that anchor.
 * FixedUpdate stores the car's velocity; LateUpdate takes it again and lets the difference,
 * together with the steering, decide where Yaw eases to.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>
/// First-person view from the driver's seat. Rigid outside the drift state; in a drift the head
/// turns into the slide and with the steering, within <see cref="minAngle"/>..<see cref="maxAngle"/>.
/// </summary>
public sealed class FpsCam : Component
{
    public CarPhysics? car;
    public Transform? carTransform;
    public Transform? center;
    public float minAngle = -55f;
    public float maxAngle = 55f;
    public float lerpSpeed = 3f;
    public float camForwardRotationLerpSpeed = 1f;
    /// <summary>
    /// Smallest velocity change that turns the head; at or below it Yaw eases back to 0.
    /// </summary>
    public float targetVeloDistance = 0.11f;
    public float steeringWheelSensivity = 80f;
    public Vector3 firsVelo, lastVelo, veloDistance;

    /// <summary>The pivot's turn, degrees about the seat's up axis.</summary>
    public float Yaw { get; private set; }

    protected override void Awake() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    public void OnReadyCar(GameObject readyCar)
    {
        car = readyCar.GetComponent<CarPhysics>();
        carTransform = readyCar.GetComponent<CarCameraPoints>()?.fps;
        Jump();
    }

    protected override void OnEnable() => Jump();

    void Jump()
    {
        if (carTransform is null) return;
        Transform.SetPositionAndRotation(carTransform.Position, carTransform.Rotation);
        Yaw = 0f;
        if (center is not null) center.LocalRotation = Quaternion.Identity;
    }

    protected override void FixedUpdate()
    {
        if (car is not null) firsVelo = car.Velosity;
    }

    protected override void LateUpdate()
    {
        if (car is null || carTransform is null || !carTransform.GameObject) return;
        var (p, r) = CameraSmoothing.RenderedPose(carTransform);
        Transform.SetPositionAndRotation(p, r);
        if (car.engineState != Enums.EngineState.Drift)
        {
            // Yaw is zeroed along with the pivot, so the next drift starts from straight ahead and
            // not from the last angle.
            Yaw = 0f;
            if (center is not null) center.LocalRotation = Quaternion.Identity;
            return;
        }
        lastVelo = car.Velosity;
        veloDistance = carTransform.InverseTransformDirection(lastVelo - firsVelo);
        // Direction of the velocity change in the seat's frame, in degrees: 0 is forward, 90 is
        // towards +X. At a speed of 2 or less it counts as 0, which leaves only the steering term.
        float angle = lastVelo.Length() > 2f ? MathF.Atan2(veloDistance.X, veloDistance.Z) * 57.29578f : 0f;
        float dt = Time.DeltaTime;
        if ((lastVelo - firsVelo).Length() > targetVeloDistance)
        {
            float steer = car.input?.SteeringWheel ?? InputApi.Instance?.SteeringWheel ?? 0f;
            // With angle 0, steer 0.5 gives 40 and steer 1 gives 80, cut to 55; Yaw then eases to
            // the opposite sign, -40 or -55.
            float c = Math.Clamp(angle + steer * steeringWheelSensivity, minAngle, maxAngle);
            Yaw = MathEx.LerpAngle(Yaw, -c, lerpSpeed * dt);
        }
        else Yaw = MathEx.LerpAngle(Yaw, 0f, lerpSpeed * camForwardRotationLerpSpeed * dt);
        if (center is not null) center.LocalRotation = MathEx.Euler(0f, Yaw, 0f);
    }
}
