using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Modes;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// Puts a car that lies on its roof or side back on its wheels: lifted 2 m and turned to the
/// pose it spawned in. Only when no wheel touches the ground, and at most once per cooldown.
/// </summary>
public sealed class CarFlipper : Component
{
    public const float Lift = 2f;

    public CarPhysics? car;
    /// <summary>Seconds until the next flip is allowed; the value set with the map is also the cooldown length.</summary>
    public float cooldownTime = 5f;
    public float cooldownTimerFlag;
    public Quaternion carRotationHolder = Quaternion.Identity;
    public bool isCarRotationFlagged;

    protected override void Awake()
    {
        cooldownTimerFlag = cooldownTime;
        isCarRotationFlagged = true;
        SceneCarLoader.onReadyCar += OnReadyCar;
    }

    protected override void OnDestroy() => SceneCarLoader.onReadyCar -= OnReadyCar;

    public void OnReadyCar(GameObject ready) => car = ready.GetComponent<CarPhysics>() ?? car;

    protected override void Update()
    {
        if (car && isCarRotationFlagged)
        {
            carRotationHolder = car!.Transform.Rotation;
            isCarRotationFlagged = false;
        }
        if (cooldownTime > 0f) cooldownTime -= Time.DeltaTime;
    }

    /// <summary>The HUD's flip button. Returns whether the car was turned.</summary>
    public bool Flip()
    {
        if (!car || car!.isground || cooldownTime > 0f) return false;
        cooldownTime = cooldownTimerFlag;
        var t = car.Transform;
        var rb = car.rigi;
        var at = t.Position + new Vector3(0f, Lift, 0f);
        if (rb is not null) { rb.MovePosition(at); rb.MoveRotation(carRotationHolder); }
        else { t.Position = at; t.Rotation = carRotationHolder; }
        car.ForgetSafePose();
        return true;
    }
}
