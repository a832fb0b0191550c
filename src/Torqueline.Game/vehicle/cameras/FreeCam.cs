using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>
/// The garage's orbit camera: dragging turns the view around the car (drags that start on the
/// interface do not); it can fly its camera to a point and back to the orbit pose.
/// </summary>
public sealed class FreeCam : Component
{
    public Transform? cameraTrans;
    public Vector3 firstPos;
    public Quaternion firstRot = Quaternion.Identity;
    public bool back, target;
    public Transform? targetTrans;
    public Vector2 lastPos, delta;
    public float sensivity = 12f;
    public float minY = -5f, maxY = 55f;
    public float zoom = 5f;
    public bool press;

    protected override void Start()
    {
        if (cameraTrans is null) return;
        firstPos = cameraTrans.LocalPosition;
        firstRot = cameraTrans.LocalRotation;
    }

    public void SetCamera(Transform point)
    {
        back = false;
        target = true;
        targetTrans = point;
    }

    /// <summary>Returns to the orbit at another distance from the car.</summary>
    public void SetCameraBack(float distance)
    {
        zoom = distance;
        SetCameraBack();
    }

    public void SetCameraBack()
    {
        back = true;
        target = false;
    }

    protected override void Update()
    {
        // Only where the interface runs: its event system decides what a press is over.
        if (World.Current.Services.Get<UiEventSystem>() is not { } events) return;
        Step(InputState.Current, events, Time.DeltaTime);
    }

    internal void Step(InputState input, UiEventSystem events, float dt)
    {
        var pointer = input.MousePosition;
        if (input.GetMouseButtonDown(0) && !events.IsPointerOverUI(pointer))
        {
            press = true;
            lastPos = pointer;
        }
        if (input.GetMouseButton(0) && press)
        {
            delta = pointer - lastPos;
            lastPos = pointer;
        }
        if (input.GetMouseButtonUp(0))
        {
            press = false;
            delta = Vector2.Zero;
        }
        if (!target)
        {
            var e = Transform.EulerAngles;
            float pitch = Math.Clamp(MathEx.Signed180(e.X) - delta.Y * sensivity * dt, minY, maxY);
            Transform.Rotation = MathEx.Euler(pitch, e.Y + delta.X * sensivity * dt, 0f);
        }
        if (cameraTrans is null) return;
        float k = MathEx.Clamp01(5f * dt);
        if (target && targetTrans is not null)
        {
            cameraTrans.Position += (targetTrans.Position - cameraTrans.Position) * k;
            cameraTrans.Rotation = MathEx.Lerp(cameraTrans.Rotation, targetTrans.Rotation, 5f * dt);
        }
        if (back)
        {
            var home = new Vector3(1f, 0f, -zoom);
            cameraTrans.LocalPosition += (home - cameraTrans.LocalPosition) * k;
            cameraTrans.LocalRotation = MathEx.Lerp(cameraTrans.LocalRotation, Quaternion.Identity, 5f * dt);
            // Home reached: the menu pages may slide the camera sideways again.
            if (Vector3.DistanceSquared(cameraTrans.LocalPosition, home) < 1e-4f) back = false;
        }
    }
}
