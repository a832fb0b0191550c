using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Engine.Input;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Vehicle.Cameras;

/// <summary>
/// Pivot of the in-map free camera: it sits on the car, and its <see cref="orbit"/> child can be
/// turned around the car by dragging the mouse or with the gamepad's right stick.
/// </summary>
public sealed class FreeCamCenter : Component
{
    public Transform? target;
    /// <summary>Child turned around the pivot; the camera hangs from it.</summary>
    public Transform? orbit;
    /// <summary>Degrees per pixel dragged.</summary>
    public float dragSensivity = 0.25f;
    /// <summary>Degrees per second at full stick.</summary>
    public float stickSpeed = 140f;
    public float minPitch = -10f, maxPitch = 60f;
    public float yaw = 35f, pitch = 14f;

    bool dragging;

    protected override void Awake() => SceneCarLoader.onReadyCar += OnReadyCar;

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    public void OnReadyCar(GameObject readyCar) => target = readyCar.Transform;

    protected override void LateUpdate()
    {
        if (target is not null && target.GameObject)
        {
            var (p, r) = CameraSmoothing.RenderedPose(target);
            Transform.SetPositionAndRotation(p, r);
        }
        Orbit(InputState.Current, Time.UnscaledDeltaTime);
    }

    void Orbit(InputState input, float dt)
    {
        if (input.GetMouseButtonDown(0)) dragging = !UiEventSystem.Current.IsPointerOverUI(input.MousePosition);
        if (!input.GetMouseButton(0)) dragging = false;
        var turn = Vector2.Zero;
        if (dragging) turn += input.MouseDelta * dragSensivity;
        turn += Controls.Bindings.ActionInput.Look(input) * stickSpeed * dt;
        yaw = MathEx.Wrap360(yaw + turn.X);
        pitch = Math.Clamp(pitch + turn.Y, minPitch, maxPitch);
        if (orbit is not null) orbit.LocalRotation = MathEx.Euler(pitch, yaw, 0f);
    }
}
