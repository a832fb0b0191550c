using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;

namespace Torqueline.Content.Cars;

/// <summary>
/// The three tuning sets of a car (index = engine state): a calm road set, a drift set with more
/// lock, a rear-biased drive and tyres that keep sliding, and a racing set with full power,
/// stickier tyres and downforce.
/// </summary>
public static class CarTuning
{
    public const float FinalDrive = 3.6f;
    public const float MinRpm = 900f;

    public static List<CarStats> Build(CarBlueprint car) => new()
    {
        Normal(car),
        Drift(car),
        Racing(car),
    };

    /// <summary>
    /// Gear ratios (before the final drive) spaced geometrically from a first gear that tops out
    /// near a quarter of the top speed to a top gear whose full revs give the top speed.
    /// </summary>
    public static float[] Gears(CarBlueprint car)
    {
        float top = Overall(car, car.TopKmh * 1.02f);
        float first = Overall(car, MathF.Max(50f, car.TopKmh * (car.GearCount >= 8 ? 0.2f : 0.26f)));
        var g = new float[car.GearCount];
        for (int i = 0; i < g.Length; i++)
        {
            float t = g.Length == 1 ? 1f : i / (float)(g.Length - 1);
            // A slight bend keeps the low gears closer together, as road gearboxes are.
            t = MathF.Pow(t, 0.85f);
            g[i] = first * MathF.Pow(top / first, t) / FinalDrive;
        }
        return g;
    }

    // Engine revolutions per wheel revolution that reach km/h at full revs.
    static float Overall(CarBlueprint car, float kmh)
    {
        float wheelRpm = kmh / 3.6f / (2f * MathF.PI * car.WheelRadius) * 60f;
        return car.MaxRpm / wheelRpm;
    }

    static FloatCurve PowerCurve() => FloatCurve.Linear((0f, 0.35f), (0.2f, 0.62f), (0.45f, 0.9f), (0.7f, 1f), (0.9f, 0.97f), (1f, 0.88f));

    static FloatCurve ClutchCurve() => FloatCurve.Linear((0f, 1f), (0.12f, 1f), (0.3f, 0.45f), (0.45f, 0f));

    /// <summary>A tyre that peaks at <paramref name="peak"/> and keeps <paramref name="slide"/> of it sliding.</summary>
    static FloatCurve Tyre(float peak, float slide) => new(
        new CurveKey(0f, 0f, 1.6f * peak, 1.6f * peak),
        new CurveKey(1f, peak, 0f, 0f),
        new CurveKey(3f, peak * slide, -0.02f, -0.02f),
        new CurveKey(10f, peak * slide * 0.85f, 0f, 0f));

    static CarStats Common(CarBlueprint car, string name, Enums.EngineState state)
    {
        float cornerLoad = car.Mass * 9.81f / 4f;
        return new CarStats
        {
            name = name,
            state = state,
            steeringAngle = 34f,
            speedSteeringAngleMultipler = 0.75f,
            frontAxleTransfer = car.FrontDrive,
            speedLimiter = true,
            maxSpeedKmh = (int)car.TopKmh,
            powerGraph = PowerCurve(),
            maxHp = car.Power,
            maxRpm = car.MaxRpm,
            minRpm = MinRpm,
            autoClutch = true,
            rpmClutchCurve = ClutchCurve(),
            frontBrakeTransfer = 0.62f,
            // Enough to stop hard without locking a loaded wheel.
            brakeTorque = cornerLoad * car.WheelRadius * 1.5f,
            handBrakeTorque = cornerLoad * car.WheelRadius * 4f,
            shiftGearTime = 0.22f,
            shiftBanTime = 0.6f,
            gears = Gears(car),
            gearsMultipler = FinalDrive,
            reverseGearRpm = 260f,
            ShiftUpTarget = 0.9f,
            ShiftDownTarget = 0.12f,
            skidShiftBan = 1.6f,
            turboMultipler = 1f,
            gridmultipler = 1f,
            spoilerForceMultipler = 1f,
            frontForcePoint = car.Wheelbase * 0.5f,
            backForcePoint = -car.Wheelbase * 0.5f,
            stabilityLerp = 30f,
            wheelCurve = Tyre(1f, 0.8f),
            SuspensionHeight = 0.22f,
            // The static load compresses the spring by about 40 % of its travel.
            SuspensionForce = cornerLoad / 0.4f,
            SuspensionWidth = 0f,
            CamberRatioFront = 0f,
            CamberRatioBack = 0f,
        };
    }

    static CarStats Normal(CarBlueprint car)
    {
        var s = Common(car, "Normal", Enums.EngineState.Normal);
        s.maxHp = car.Power * 0.8f;
        s.maxSpeedKmh = (int)(car.TopKmh * 0.85f);
        s.wheelCurve = Tyre(MathF.Min(car.Grip, 1.1f), 0.8f);
        return s;
    }

    static CarStats Drift(CarBlueprint car)
    {
        var s = Common(car, "Drift", Enums.EngineState.Drift);
        s.steeringAngle = 48f;
        s.speedSteeringAngleMultipler = 0.45f;
        // All-wheel-drive cars send most of their power to the rear to hold a slide.
        s.frontAxleTransfer = car.FrontDrive >= 1f ? 1f : car.FrontDrive * 0.4f;
        s.fakeDriftWheel = true;
        s.handBrakeTorque *= 2f;
        // Heavy cars need more shove to keep the rear tyres spinning through a slide.
        s.maxHp = car.Power * MathF.Max(1f, 0.16f * car.Mass / car.Power);
        s.skidShiftBan = 1.2f;
        // Shifting up early keeps the gear in use well below its rev ceiling, so the rear tyres have
        // room to spin past the road speed; a close-ratio box run near the top of a gear (a heavy
        // eight-speed car) could not spin them and straightened out of the slide.
        s.ShiftUpTarget = 0.76f;
        // Shorter gearing leaves the rear tyres room to spin; sliding tyres lose grip so a slide, once started, carries on.
        s.gearsMultipler = FinalDrive * 1.15f;
        s.wheelCurve = Tyre(1f, 0.7f);
        s.CamberRatioFront = 4f;
        s.CamberRatioBack = 1f;
        s.SuspensionHeight = 0.18f;
        return s;
    }

    static CarStats Racing(CarBlueprint car)
    {
        var s = Common(car, "Racing", Enums.EngineState.Racing);
        s.steeringAngle = 30f;
        s.speedSteeringAngleMultipler = 0.8f;
        s.shiftGearTime = 0.15f;
        s.shiftBanTime = 0.4f;
        s.wheelCurve = Tyre(car.Grip, 0.8f);
        s.spoilerActive = true;
        s.frontSpoilerAngle = car.Mass * 0.012f;
        s.BackSpoilerAngle = car.Mass * 0.018f;
        s.SuspensionHeight = 0.18f;
        return s;
    }
}
