using System.Numerics;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// The drive model. Each physics step it turns the driver input into clutch, engine speed, wheel
/// torques, brakes, steering, gear changes and body forces; each frame it applies the tuning set
/// of the input's engine state and feeds the engine sound. The engine is not loaded by the wheels:
/// power only limits how fast each wheel is driven towards the speed the top rpm gives in the gear.
/// </summary>
public sealed class CarPhysics : Component
{
    public List<CarStats> carStats = new();
    public Wheels? wheels;
    public CarSound? carSound;

    // Working copies of the set in force.
    public float steeringAngle;
    public float speedSteeringAngleMultipler;
    public float frontAxleTransfer;
    public bool speedLimiter;
    public int maxSpeedKmh;
    public FloatCurve powerGraph = new();
    public float maxHp;
    public float maxRpm;
    public float minRpm;
    public bool autoClutch;
    public FloatCurve rpmClutchCurve = new();
    public float frontBrakeTransfer;
    public float brakeTorque;
    public float handBrakeTorque;
    public float shiftGearTime;
    public float shiftBanTime;
    public float[] gears = { 1f };
    public float gearsMultipler;
    public float reverseGearRpm;
    public float ShiftUpTarget;
    public float ShiftDownTarget;
    public float skidShiftBan;
    public bool fakeDriftWheel;
    public bool spoilerActive;
    public float spoilerForceMultipler;
    public float frontSpoilerAngle;
    public float BackSpoilerAngle;
    public float frontForcePoint;
    public float backForcePoint;
    public float stabilityLerp;
    public float turboMultipler;
    public float gridMultipler = 1f;

    public Enums.EngineState engineState;
    public bool shifting;
    public bool automaticGear = true;
    public float totalcurrentRpm;
    public float currentRpm;
    public int currentGear;
    public float currentPower;
    public bool rpmBool;
    public float targetRpm, towardStep;
    public bool shiftBan;
    public bool reverse;
    public bool isground = true;
    public Rigidbody? rigi;
    public InputApi? input;
    public Enums.CarStatus carStatus;
    public bool start;
    public bool ShiftUpLast, ShiftDownLast;
    public Enums.GearState gearStateLast = Enums.GearState.Park;
    public Vector3 directForce;
    public bool directForceBool;
    public float clutch;
    public CarStats upgradeStat = new();
    /// <summary>The recorder or a re-drive; when set, each step drives on what it returns.</summary>
    public Torqueline.Game.Modes.Replays.IDriveInputTap? inputTap;

    // Properties other parts read.

    public float Rpm
    {
        get
        {
            if (reverse)
            {
                float w = wheels?.GetRpm(frontAxleTransfer) ?? 0f;
                float r = reverseGearRpm != 0f ? w / reverseGearRpm : 0f;
                return Math.Clamp(0.1f - 0.9f * r, 0.1f, 1f);
            }
            return NormalisedRpm(currentRpm);
        }
    }

    float BodySpeed => rigi?.Velocity.Length() ?? 0f;

    public float speed => reverse ? BodySpeed * 3600f / -1000f : BodySpeed * 3600f / 1000f;
    public float SpeedKmh => BodySpeed * 3.6f;
    public float SpeedMph => SpeedKmh * 0.6213f;
    public Vector3 Velosity => rigi?.Velocity ?? Vector3.Zero;

    public float DriftAngle
    {
        get
        {
            if (reverse || rigi is null) return 0f;
            var v = rigi.Velocity;
            if (Transform.InverseTransformDirection(v).Z <= 0f) return 0f;
            return Wheels.GetDriftAngle(v, Transform, true);
        }
    }

    public float DriftAngleNo
    {
        get
        {
            if (reverse || rigi is null) return 0f;
            var v = rigi.Velocity;
            if (Transform.InverseTransformDirection(v).Z <= 0f) return 0f;
            return Wheels.GetDriftAngle(v, Transform, false);
        }
    }

    public int GearToInt => currentGear;
    public string GearToString => reverse ? "R" : clutch == 1f ? "N" : (currentGear + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public bool Shifting => shifting;
    public bool Brake => !reverse && (input?.Brake ?? 0f) > 0f;
    public bool Reverse => reverse;
    public Enums.LightState FrontLight => input?.LightStates ?? Enums.LightState.LightOff;

    public bool LeftSignal
    {
        get => input?.LeftSignal ?? false;
        set { if (input is not null) input.LeftSignal = value; }
    }

    public bool RightSignal
    {
        get => input?.RightSignal ?? false;
        set { if (input is not null) input.RightSignal = value; }
    }

    public bool EmergencySignal
    {
        get => input?.EmergencySignals ?? false;
        set { if (input is not null) input.EmergencySignals = value; }
    }

    public bool Isgrounded => isground;

    /// <summary>Once, from the car's network component; nothing runs before it.</summary>
    public void Init(Enums.CarStatus cars)
    {
        carStatus = cars;
        input = InputApi.Instance;
        rigi = GetComponent<Rigidbody>();
        wheels ??= GetComponent<Wheels>();
        carSound ??= GetComponent<CarSound>();
        start = true;
        OwnTyres();
        rigi?.AddForce(Transform.Up * 10f, ForceMode.Force);
        switch (cars)
        {
            case Enums.CarStatus.Offline:
                if (carSound is not null) carSound.isMine = true;
                break;
            case Enums.CarStatus.Online:
                bool own = GetComponent<NetworkCar>()?.Owned ?? true;
                if (carSound is not null) carSound.isMine = own;
                // Another player's copy moves by its streamed pose alone: it reads none of this device's controls.
                if (!own) input = null;
                break;
            case Enums.CarStatus.Garage:
                if (carSound is not null) carSound.isMine = true;
                if (input is not null) input.GearStates = Enums.GearState.Park;
                gearStateLast = Enums.GearState.Park;
                if (carStats.Count > 2) ChangeState(carStats[2]);
                break;
        }
        carSound?.Init();
        GetUpgradeData();
    }

    // Copies of a template share its tyre objects; surfaces change a tyre per wheel, so each wheel gets its own.
    void OwnTyres()
    {
        if (wheels is null) return;
        foreach (var w in wheels.wheels)
        {
            if (w is null) continue;
            var f = w.Friction;
            w.Friction = new WheelFrictionPreset
            {
                forward = new WheelFriction(f.forward.slip, f.forward.force),
                sideways = new WheelFriction(f.sideways.slip, f.sideways.force),
                curve = f.curve,
            };
        }
    }

    /// <summary>Sums the profile's installed upgrades of the current car and adds their weight to the mass.</summary>
    public void GetUpgradeData()
    {
        upgradeStat = new CarStats();
        var catalogue = Resources.Load<CarUpgrageData>(CarUpgrageData.ResourcePath);
        if (catalogue is not null)
        {
            string car = Data.CurrentCarName;
            foreach (var part in new[] { UpgradeData.UpgradePart.Engine, UpgradeData.UpgradePart.Grid, UpgradeData.UpgradePart.Suspension, UpgradeData.UpgradePart.Transmission, UpgradeData.UpgradePart.Turbo, UpgradeData.UpgradePart.Weight })
            {
                var list = catalogue.Lists(part).stats;
                int n = Math.Min(Data.LoadUpgrade(car, part), list.Count);
                for (int i = 0; i < n; i++) AddUpgrade(upgradeStat, list[i]);
            }
        }
        // A body lightened past nothing would break the physics; keep a token mass.
        if (rigi is not null) rigi.Mass = MathF.Max(1f, rigi.Mass + upgradeStat.weight);
    }

    static void AddUpgrade(CarStats sum, CarStats e)
    {
        sum.turboMultipler += e.turboMultipler;
        sum.maxSpeedKmh += e.maxSpeedKmh;
        sum.maxHp += e.maxHp;
        sum.maxRpm += e.maxRpm;
        sum.shiftGearTime += e.shiftGearTime;
        sum.spoilerForceMultipler += e.spoilerForceMultipler;
        sum.gridmultipler += e.gridmultipler;
        sum.gearsMultipler += e.gearsMultipler;
        sum.weight += e.weight;
    }

    /// <summary>Applies a set plus the upgrades; gear, engine speed, clutch and gear change are left alone.</summary>
    public void ChangeState(CarStats s)
    {
        var up = upgradeStat;
        turboMultipler = s.turboMultipler + up.turboMultipler;
        gridMultipler = s.gridmultipler + up.gridmultipler;
        maxSpeedKmh = s.maxSpeedKmh + up.maxSpeedKmh;
        maxHp = s.maxHp + up.maxHp;
        maxRpm = s.maxRpm + up.maxRpm;
        shiftGearTime = s.shiftGearTime + up.shiftGearTime;
        gearsMultipler = s.gearsMultipler + up.gearsMultipler;
        spoilerForceMultipler = s.spoilerForceMultipler + up.spoilerForceMultipler;

        autoClutch = s.autoClutch;
        rpmClutchCurve = s.rpmClutchCurve;
        speedLimiter = s.speedLimiter;
        steeringAngle = s.steeringAngle;
        speedSteeringAngleMultipler = s.speedSteeringAngleMultipler;
        frontAxleTransfer = s.frontAxleTransfer;
        powerGraph = s.powerGraph;
        minRpm = s.minRpm;
        frontBrakeTransfer = s.frontBrakeTransfer;
        brakeTorque = s.brakeTorque;
        handBrakeTorque = s.handBrakeTorque;
        shiftBanTime = s.shiftBanTime;
        gears = s.gears;
        reverseGearRpm = s.reverseGearRpm;
        ShiftUpTarget = s.ShiftUpTarget;
        ShiftDownTarget = s.ShiftDownTarget;
        skidShiftBan = s.skidShiftBan;
        fakeDriftWheel = s.fakeDriftWheel;
        spoilerActive = s.spoilerActive;
        frontSpoilerAngle = s.frontSpoilerAngle;
        BackSpoilerAngle = s.BackSpoilerAngle;
        frontForcePoint = s.frontForcePoint;
        backForcePoint = s.backForcePoint;
        stabilityLerp = s.stabilityLerp;

        if (wheels is null) return;
        for (int i = 0; i < wheels.wheels.Length; i++)
        {
            var w = wheels.wheels[i];
            if (w is null) continue;
            w.SpringLength = s.SuspensionHeight;
            w.MaxSpringForce = s.SuspensionForce;
            w.RimOffset = s.SuspensionWidth;
            w.Friction.curve = s.wheelCurve;
            w.Camber = i < 2 ? s.CamberRatioFront : s.CamberRatioBack;
        }
    }

    protected override void Update()
    {
        if (!start) return;
        // Another player's car sounds as its owner reports it (engine, horn), never from this device's controls.
        if (carSound is { isMine: true })
        {
            carSound.Rpm = Rpm;
            carSound.Gas = input?.Gas ?? 0f;
            carSound.Shifting = shifting;
            carSound.Horn = input?.Horn ?? false;
        }
        // A recorded car takes its selector and engine mode per step, with the rest of its inputs.
        if (carStatus is Enums.CarStatus.Online or Enums.CarStatus.Offline && inputTap is null) EngineState();
    }

    /// <summary>Follows the input's gear selector and engine state.</summary>
    public void EngineState()
    {
        if (input is null) return;
        ApplySelector(input.GearStates, input.EngineStates);
    }

    void ApplySelector(Enums.GearState gs, Enums.EngineState es)
    {
        if (gs != gearStateLast)
        {
            gearStateLast = gs;
            switch (gs)
            {
                case Enums.GearState.Park: clutch = 1f; break;
                case Enums.GearState.Manuel: automaticGear = false; clutch = 0f; break;
                case Enums.GearState.Oto: automaticGear = true; clutch = 0f; break;
            }
        }
        engineState = es;
        int index = (int)engineState;
        if (index >= 0 && index < carStats.Count) ChangeState(carStats[index]);
    }

    protected override void FixedUpdate()
    {
        if (!start || input is null || wheels is null || rigi is null) return;
        PhysicsStep(Time.FixedDeltaTime);
        CatchFall(Time.FixedDeltaTime);
    }

    /// <summary>Metres below its last safe pose at which a falling car is put back on the ground.</summary>
    public const float FallLimit = 40f;

    /// <summary>How many times this car was put back after falling off the world.</summary>
    public int Recoveries { get; private set; }

    // Safe poses: the newest grounded pose, the one promoted a second ago and the one before it,
    // so a recovery lands a second or two back from the edge the car left by.
    (Vector3 pos, Quaternion rot) recentSafe, lastSecondSafe, safe;
    bool hasSafe;
    float safeClock;

    /// <summary>Drops the remembered safe poses; called when the car is moved on purpose (rescue, flip).</summary>
    public void ForgetSafePose()
    {
        hasSafe = false;
        safeClock = 0f;
    }

    // Maps end; a car that leaves one would fall for ever, gaining speed and air time.
    void CatchFall(float step)
    {
        var rb = rigi!;
        if (rb.IsKinematic) return;
        var t = Transform;
        bool settled = isground && t.Up.Y > 0.9f;
        foreach (var w in wheels!.wheels) settled &= w is null || w.IsGrounded;
        if (settled)
        {
            var flat = MathEx.Euler(0f, t.EulerAngles.Y, 0f);
            recentSafe = (t.Position, flat);
            if (!hasSafe) { lastSecondSafe = safe = recentSafe; hasSafe = true; }
            safeClock += step;
            if (safeClock >= 1f)
            {
                safeClock = 0f;
                safe = lastSecondSafe;
                lastSecondSafe = recentSafe;
            }
        }
        if (!hasSafe || t.Position.Y > safe.pos.Y - FallLimit) return;
        Log.Info($"Car '{Name}' fell off the world at {t.Position}; put back at {safe.pos}");
        // Facing back the way it came, so holding the throttle does not drive it straight off again.
        var back = safe.pos - t.Position;
        back.Y = 0f;
        var rot = back.LengthSquared() > 1f ? MathEx.LookRotation(Vector3.Normalize(back)) : safe.rot;
        rb.MovePosition(safe.pos + new Vector3(0f, 0.1f, 0f));
        rb.MoveRotation(rot);
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        recentSafe = lastSecondSafe = safe = (safe.pos, rot);
        safeClock = 0f;
        Recoveries++;
    }

    void PhysicsStep(float step)
    {
        var inp = input!;
        var w = wheels!;
        var live = new Torqueline.Game.Modes.Replays.DriveInputs(inp.SteeringWheel, inp.Gas, inp.Brake, inp.HandBrake,
            inp.GearUp, inp.GearDown, (byte)inp.GearStates, (byte)inp.EngineStates);
        var driven = inputTap?.Step(live) ?? live;
        if (inputTap is not null) ApplySelector((Enums.GearState)driven.Selector, (Enums.EngineState)driven.Engine);
        float gas = driven.Gas, brake = driven.Brake;
        bool park = (Enums.GearState)driven.Selector == Enums.GearState.Park;

        // 1. Clutch.
        if (autoClutch && currentGear == 0 && gas > 0f && !park)
        {
            float c = MathEx.Lerp(clutch, MathEx.Clamp01(rpmClutchCurve.Evaluate(Rpm)), step * 35f);
            if (c < 0.1f) c = 0f;
            clutch = c;
            inp.clutch = c;
        }
        else if (park)
        {
            clutch = 1f;
            inp.clutch = 1f;
        }
        else if (gas <= 0f)
        {
            clutch = 0f;
            inp.clutch = 0f;
        }
        else inp.clutch = clutch;

        // 2. Wheel visuals.
        w.SetWheel(fakeDriftWheel, DriftAngleNo, (int)speed);

        // 3. Axle speed and the overall ratio of the gear.
        float a = MathF.Abs(w.GetRpm(frontAxleTransfer));
        totalcurrentRpm = a;
        float r = Ratio(currentGear);

        // 4. Engine speed.
        if (shifting)
            currentRpm = shiftGearTime > 0f ? MathEx.MoveTowards(currentRpm, targetRpm, towardStep / shiftGearTime * step) : targetRpm;
        else if (clutch <= 0f)
            currentRpm = a * r;
        else
        {
            float free = park
                ? MathEx.MoveTowards(currentRpm, maxRpm * gas, maxRpm * step * (gas * 10f + 1f) * 0.5f)
                : MathEx.Lerp(currentRpm, maxRpm * gas, maxHp / 2000f);
            currentRpm = MathEx.Lerp(a * r, free, clutch);
        }

        // 5. Power.
        if (speedLimiter && SpeedKmh >= maxSpeedKmh) currentPower = 0f;
        else currentPower = powerGraph.Evaluate(maxRpm != 0f ? MathEx.Clamp01(currentRpm / maxRpm) : 0f) * maxHp * gas * r;

        // 6. Drive torque.
        if (reverse) w.SetRpm(-reverseGearRpm, maxHp * 20f * brake, clutch, frontAxleTransfer, true);
        else w.SetRpm(r != 0f ? maxRpm / r : 0f, currentPower, clutch, frontAxleTransfer, false);

        // 7. Brakes.
        w.Brake(brakeTorque, brake, frontBrakeTransfer, reverse);

        // 8. Steering, reduced with speed.
        float s = driven.Steer;
        float k = MathEx.Clamp01(SpeedKmh / (maxSpeedKmh + 10f));
        w.SteeringWheel(steeringAngle * (s - k * s * speedSteeringAngleMultipler));

        // 9. Handbrake, after the brakes so it replaces the rear brake torque.
        w.HandBrake(driven.HandBrake, handBrakeTorque);

        // 10. Reverse latch.
        if (speed < 5f && brake > 0f && gas <= 0f) reverse = true;
        else if (gas > 0f) reverse = false;

        // 11. Gears (with the grounded flag of the previous step).
        GearShift(driven.GearUp, driven.GearDown);

        // 12.
        isground = w.isGround();

        // 13. Body forces.
        var rb = rigi!;
        if (isground)
        {
            if (directForceBool) rb.AddForce(directForce, ForceMode.Acceleration);
            if (spoilerActive) Spoiler();
        }
        else rb.AddForce(Transform.Up, ForceMode.Force);
    }

    float Ratio(int gear) => gear >= 0 && gear < gears.Length ? gears[gear] * gearsMultipler : 0f;

    public void GearShift(bool upFlag, bool downFlag)
    {
        if (shifting || input is null) return;
        if (automaticGear)
        {
            if ((autoClutch && clutch > 0.1f) || reverse || shiftBan || clutch > 0f || !isground) return;
            if (!rpmBool)
            {
                rpmBool = true;
                return;
            }
            if (currentGear > 0 && currentGear < gears.Length && gears[currentGear - 1] != 0f)
            {
                if (Rpm < DownShiftRpm(currentGear)) GearDown();
            }
            if (Rpm > ShiftUpTarget && (wheels?.SkidSum() ?? 0f) < skidShiftBan && UpShiftHolds()) GearUp();
            rpmBool = false;
            return;
        }

        if (upFlag != ShiftUpLast)
        {
            ShiftUpLast = upFlag;
            if (upFlag)
            {
                GearUp();
                input.GearUp = false;
            }
        }
        if (downFlag != ShiftDownLast)
        {
            ShiftDownLast = downFlag;
            if (downFlag)
            {
                GearDown();
                input.GearDown = false;
            }
        }
    }

    /// <summary>Normalised engine speed below which the automatic gearbox leaves gear <paramref name="g"/> for the one below.</summary>
    float DownShiftRpm(int g) => ShiftUpTarget * gears[g] / gears[g - 1] - ShiftDownTarget;

    /// <summary>
    /// Spinning wheels flare the revs past the up-shift point long before the car is fast enough
    /// for the next gear; once the clutch opens the spin dies and the revs would land below that
    /// gear's down-shift point, and the box would hunt. So the up-shift waits until the road speed
    /// puts the next gear's revs at or above its down-shift point.
    /// </summary>
    bool UpShiftHolds()
    {
        int next = currentGear + 1;
        if (next >= gears.Length || gears[currentGear] == 0f || wheels is null) return true;
        float landing = wheels.RoadRpm(frontAxleTransfer, SpeedKmh / 3.6f) * Ratio(next);
        return NormalisedRpm(landing) >= DownShiftRpm(next);
    }

    float NormalisedRpm(float engineRpm)
    {
        float span = minRpm + maxRpm;
        return span == 0f ? 0f : Math.Clamp(MathF.Abs((engineRpm + minRpm) / span), 0f, 1f);
    }

    public void GearUp()
    {
        if (currentGear >= gears.Length - 1) return;
        BeginShift(currentGear + 1);
    }

    public void GearDown()
    {
        if (currentGear <= 0) return;
        BeginShift(currentGear - 1);
    }

    void BeginShift(int gear)
    {
        clutch = 1f;
        float old = currentRpm;
        currentGear = gear;
        float w = wheels?.GetRpm(frontAxleTransfer) ?? 0f;
        targetRpm = w * gears[currentGear] * gearsMultipler;
        towardStep = MathF.Abs(old - targetRpm);
        shifting = true;
        Invoke(nameof(ShiftInvoke), shiftGearTime);
    }

    public void ShiftInvoke()
    {
        clutch = 0f;
        shiftBan = true;
        Invoke(nameof(ShiftBanInvoke), shiftBanTime);
        shifting = false;
        if (input is not null)
        {
            input.GearUp = false;
            input.GearDown = false;
        }
    }

    public void ShiftBanInvoke()
    {
        shiftBan = false;
        if (input is not null)
        {
            input.GearUp = false;
            input.GearDown = false;
        }
    }

    /// <summary>A push of <paramref name="direction"/> × <paramref name="force"/> as an acceleration on grounded steps, for <paramref name="time"/> seconds.</summary>
    public void addForce(float time, float force, Vector3 direction)
    {
        directForce = direction * force;
        directForceBool = true;
        Invoke(nameof(ForceInvoke), time);
    }

    public void ForceInvoke() => directForceBool = false;

    /// <summary>Downforce at the front and rear force points, growing with speed up to the limit.</summary>
    public void Spoiler()
    {
        if (rigi is null) return;
        var t = Transform;
        float v = Math.Clamp(SpeedKmh, 0f, maxSpeedKmh);
        var up = t.Up;
        rigi.AddForceAtPosition(-up * (frontSpoilerAngle * v) * spoilerForceMultipler, t.Position + t.Forward * frontForcePoint);
        rigi.AddForceAtPosition(-up * (BackSpoilerAngle * v) * spoilerForceMultipler, t.Position + t.Forward * backForcePoint);
    }

    /// <summary>Turns pitch and roll towards level at <see cref="stabilityLerp"/> degrees per second, keeping the heading.</summary>
    public void Stablity()
    {
        if (rigi is null) return;
        var e = Transform.EulerAngles;
        var level = MathEx.Euler(0f, e.Y, 0f);
        rigi.MoveRotation(MathEx.RotateTowards(Transform.Rotation, level, stabilityLerp * Time.DeltaTime));
    }
}
