using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Content.Surfaces;

/// <summary>
/// Hands the showcase's car to the cameras and surfaces as the car loader would, then drives it:
/// a run-up, a flick with the handbrake, and power-on circles held with steering and throttle.
/// </summary>
public sealed class DriftPilot : Component
{
    public GameObject? car;
    public float runUp = 2.2f;
    public float flick = 0.45f;
    /// <summary>Drift angle the throttle holds, degrees.</summary>
    public float targetAngle = 35f;

    bool adopted;
    float clock;

    protected override void Update()
    {
        if (car is null || !car) return;
        if (!adopted) Adopt(car);
        Drive(Time.DeltaTime);
    }

    void Adopt(GameObject readyCar)
    {
        adopted = true;
        GroundDetected.Instance?.OnReadyCar(readyCar);
        FindObjectOfType<SkidMarkStrip>()?.OnReadyCar(readyCar);
        if (CameraManager.Instance is not { } rig) return;
        foreach (var view in new[] { rig.hood, rig.front, rig.wheel, rig.drift, rig.racing, rig.fps, rig.freeCam })
        {
            if (view is null) continue;
            view.GetComponent<StaticFollowCamera>()?.OnReadyCar(readyCar);
            view.GetComponent<DriftCam>()?.OnReadyCar(readyCar);
            view.GetComponent<RacingCam>()?.OnReadyCar(readyCar);
            view.GetComponent<FpsCam>()?.OnReadyCar(readyCar);
            view.GetComponent<FreeCamCenter>()?.OnReadyCar(readyCar);
        }
    }

    void Drive(float dt)
    {
        if (InputApi.Instance is not { } input || car?.GetComponent<CarPhysics>() is not { } physics) return;
        clock += dt;
        input.EngineStates = Enums.EngineState.Drift;
        input.GearStates = Enums.GearState.Oto;
        if (clock < runUp)
        {
            Set(input, gas: 1f, steer: 0f, handBrake: false);
            return;
        }
        if (clock < runUp + flick)
        {
            Set(input, gas: 1f, steer: -1f, handBrake: true);
            return;
        }
        // Left-hand circles: more angle than wanted lifts the throttle and opens the steering.
        float angle = physics.DriftAngle;
        float error = (angle - targetAngle) / targetAngle;
        Set(input, gas: Math.Clamp(0.85f - error * 0.6f, 0.35f, 1f), steer: Math.Clamp(-0.75f + error * 0.9f, -1f, 0.4f), handBrake: false);
    }

    static void Set(InputApi input, float gas, float steer, bool handBrake)
    {
        input.desktopGas = gas;
        input.desktopSteering = steer;
        input.desktopHandBrake = handBrake;
    }
}
