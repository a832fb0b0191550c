/*
 * Animates a cabin's steering wheel and needles from the car's state. Start settles ownership,
 * turns the maximum angles into sweeps and picks the steering axis; Update then applies the angles
 * each frame. Someone else's online car never gets past Start's first check, so its cabin stays
 * still.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle.Cabin;

/// <summary>A cabin with needle gauges: the tachometer follows the engine speed, the speedometer the road speed.</summary>
public sealed class AnalogInterior : Interior
{
    public GameObject? carGaugeSpeedArrow, carGaugeTachometerArrow;
    /// <summary>0: tachometer and speedometer, 1: tachometer only.</summary>
    public int interiorType;
    public bool isArrowDirectionMinus;
    public float carGaugeTachometerArrowMinAngle = -120f, carGaugeTachometerArrowMaxAngle = 120f;
    public float carGaugeSpeedArrowMinAngle = -120f, carGaugeSpeedArrowMaxAngle = 120f;
    public bool isMine;
    public Enums.CarStatus carStatus;

    Action? steer;
    bool running;

    protected override void Start()
    {
        (isMine, carStatus) = Ownership(this);
        if (!isMine && carStatus == Enums.CarStatus.Online) return;
        // The maximum is stored as the sweep from the minimum.
        carGaugeTachometerArrowMaxAngle += MathF.Abs(carGaugeTachometerArrowMinAngle);
        // With the defaults, -120 and 120 become a sweep of 240. This must run once only, since a
        // second pass would add the minimum again.
        carGaugeSpeedArrowMaxAngle += MathF.Abs(carGaugeSpeedArrowMinAngle);
        steer = steeringWheelRotateAxis switch
        {
            0 => SetSteeringWheelAngleX,
            1 => SetSteeringWheelAngleY,
            2 => SetSteeringWheelAngleZ,
            _ => null,
        };
        running = true;
    }

    protected override void Update()
    {
        if (!running || !Drives(isMine, carStatus)) return;
        steer?.Invoke();
        if (interiorType is 0 or 1) Needle(carGaugeTachometerArrow, TachometerAngle());
        if (interiorType == 0) Needle(carGaugeSpeedArrow, SpeedAngle());
    }

    public float TachometerAngle()
    {
        // Rpm acts as a fraction of the sweep: with the defaults, 0 gives -120, 0.5 gives 0 and 1
        // gives 120. Without a car the needle rests at the minimum.
        float a = carGaugeTachometerArrowMinAngle + carGaugeTachometerArrowMaxAngle * (car?.Rpm ?? 0f);
        return isArrowDirectionMinus ? -a : a;
    }

    public float SpeedAngle()
    {
        // A missing or non-positive top speed becomes 1, which keeps the division below from
        // dividing by zero.
        float max = car is { maxSpeedKmh: > 0 } ? car.maxSpeedKmh : 1f;
        float a = carGaugeSpeedArrowMinAngle + carGaugeSpeedArrowMaxAngle * (car?.SpeedKmh ?? 0f) / max;
        return isArrowDirectionMinus ? -a : a;
    }

    static void Needle(GameObject? arrow, float angle)
    {
        if (arrow is null) return;
        var t = arrow.Transform;
        var e = t.EulerAngles;
        t.EulerAngles = e with { Z = angle };
    }
}
