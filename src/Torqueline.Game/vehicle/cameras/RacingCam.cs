using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>
/// Racing chase camera: the rig trails the car with lag, catching up faster the farther the car
/// gets away, and the camera hangs behind and above it. Moves in physics steps, drawn in between.
/// </summary>
public sealed class RacingCam : Component
{
    public Transform? target;
    public Transform? cameraTransform;
    public float posLerp = 6f;
    public float rotLerp = 3.5f;
    public float posLimit = 0f;
    public float followDistance = 5.6f;
    public float height = 1.9f;

    Vector3 posPrevious, posCurrent;
    Quaternion rotPrevious = Quaternion.Identity, rotCurrent = Quaternion.Identity;

    /// <summary>Where the rig stands after the last physics step (it is drawn between this and the step before).</summary>
    public Vector3 StepPosition => posCurrent;

    protected override void Awake() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    public void OnReadyCar(GameObject readyCar)
    {
        target = readyCar.Transform;
        if (cameraTransform is not null) cameraTransform.LocalPosition = new Vector3(0f, height, -followDistance);
        Jump();
    }

    protected override void OnEnable() => Jump();

    void Jump()
    {
        if (target is null) return;
        posPrevious = posCurrent = target.Position;
        rotPrevious = rotCurrent = target.Rotation;
        Transform.SetPositionAndRotation(posCurrent, rotCurrent);
    }

    protected override void FixedUpdate()
    {
        if (target is null) return;
        float dt = Time.DeltaTime;
        float t = MathEx.Clamp01(dt * (posLerp + (Vector3.Distance(posCurrent, target.Position) + posLimit)));
        posPrevious = posCurrent;
        rotPrevious = rotCurrent;
        posCurrent += (target.Position - posCurrent) * t;
        rotCurrent = MathEx.Lerp(rotCurrent, target.Rotation, rotLerp * dt);
        Transform.SetPositionAndRotation(posCurrent, rotCurrent);
    }

    protected override void LateUpdate()
    {
        if (target is null) return;
        float f = Time.FixedInterpolation;
        Transform.SetPositionAndRotation(Vector3.Lerp(posPrevious, posCurrent, f), Quaternion.Slerp(rotPrevious, rotCurrent, f));
    }
}
