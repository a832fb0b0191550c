using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// The car's lamps: indicators and hazards that blink, headlights (low, high, off) with two spot
/// lights, brake and reversing lights. The player's car takes its requests from the drive model;
/// each change is also kept as a (code, state) pair for the other players, and another player's car
/// replays the changes it receives.
/// </summary>
public sealed class CarLights : Component
{
    public const float BlinkHalfPeriod = 0.5f;
    public const byte RightCode = 0, LeftCode = 1, FrontCode = 2, BrakeCode = 3, RearCode = 4, EmergencyCode = 5;

    /// <summary>The requested lamp states.</summary>
    public sealed class LightData
    {
        public bool LeftSignal, RightSignal, Emergency, BrakeLight, RearLight;
        public Enums.LightState FrontLight = Enums.LightState.LightOff;
    }

    public CarPhysics? carPhysics;
    public NetworkCar? pp;
    public Enums.CarStatus carStatus;
    public bool start;
    public MeshRenderer? leftSignal, rightSignal, frontLight, rearLight, stopLight;
    public ColorF leftColor, rightColor, frontColor, rearColor, stopColor;
    public Light? frontLight1, frontLight2;
    /// <summary>The beams' glow on the road, shown with the headlights (its strength follows the beam).</summary>
    public MeshRenderer? beam;
    // Our lamps are drawn without a glow pass, so a lit lamp is its own colour made brighter
    // (the intensity is added along the lamp's hue) instead of a white-hot overload.
    public float signalIntensity = 1.6f, frontIntensity = 1.2f, stopIntensity = 2.4f, reverseIntensity = 1.2f, frontLightIntensity = 5f;
    public bool rightSignalLast, leftSignalLast, backLightActive, rearLightActive, emergencySignalControl;
    public Enums.LightState frontLightActive = Enums.LightState.LightOff;
    public bool leftSignalActive, rightSignalActive;
    public LightData lightData = new();
    public List<byte> lightIndex = new();
    public List<bool> lightStatus = new();

    bool frontApplied;

    /// <summary>Called once the car's look is applied: reads the lamps' own colours.</summary>
    public void Init(Enums.CarStatus cars)
    {
        carStatus = cars;
        remote = cars == Enums.CarStatus.Online && GameObject.GetComponent<Online.OnlineCar>() is { IsMine: false };
        if (cars == Enums.CarStatus.Garage)
        {
            // The garage shows the headlight colour the player chose, so its glow is left as it is.
            frontLightActive = Enums.LightState.LowBeam;
        }
        else
        {
            // Each car blinks on its own, so its lamps get their own materials.
            foreach (var r in new[] { leftSignal, rightSignal, rearLight, stopLight, beam })
                if (r?.material is { } m) r.material = m.Clone();
            leftColor = Base(leftSignal);
            rightColor = Base(rightSignal);
            frontColor = Base(frontLight);
            rearColor = Base(rearLight);
            stopColor = Base(stopLight);
            LeftSignal = 0f; RightSignal = 0f; StopLight = 0f; RearLight = 0f;
            frontApplied = false;
        }
        start = true;
        carPhysics = GameObject.GetComponent<CarPhysics>();
        pp = GameObject.GetComponent<NetworkCar>();
    }

    static ColorF Base(MeshRenderer? r) => r?.material?.GetColor("_EmissionColor") ?? default;

    // Another player's car, settled once the car knows its role (its network link is on it by then).
    bool remote;

    protected override void Update()
    {
        if (!start || carStatus == Enums.CarStatus.Garage) return;
        bool local = !remote;
        if (local && carPhysics is { } car)
        {
            lightData.BrakeLight = car.Brake;
            lightData.FrontLight = car.FrontLight;
            lightData.RightSignal = car.RightSignal;
            lightData.LeftSignal = car.LeftSignal;
            lightData.Emergency = car.EmergencySignal;
            lightData.RearLight = car.Reverse;
        }
        Controls();
        if (local && carPhysics is { } back)
        {
            back.LeftSignal = lightData.LeftSignal;
            back.RightSignal = lightData.RightSignal;
            back.EmergencySignal = lightData.Emergency;
        }
    }

    void Controls()
    {
        if (lightData.RightSignal != rightSignalLast) Indicator(right: true);
        if (lightData.LeftSignal != leftSignalLast) Indicator(right: false);
        if (lightData.FrontLight != frontLightActive || !frontApplied)
        {
            bool changed = lightData.FrontLight != frontLightActive;
            frontLightActive = lightData.FrontLight;
            frontApplied = true;
            bool on = frontLightActive != Enums.LightState.LightOff;
            if (changed) Record(FrontCode, on);
            if (!on) FrontLight = 0f;
            else
            {
                float pitch = frontLightActive == Enums.LightState.LowBeam ? 25f : 5f;
                foreach (var spot in new[] { frontLight1, frontLight2 })
                    if (spot is not null) spot.Transform.LocalRotation = MathEx.Euler(pitch, 0f, 0f);
                FrontLight = frontLightActive == Enums.LightState.LowBeam ? 0.7f : 1f;
            }
        }
        if (lightData.BrakeLight != backLightActive)
        {
            backLightActive = lightData.BrakeLight;
            Record(BrakeCode, backLightActive);
            StopLight = backLightActive ? 1f : 0f;
        }
        if (lightData.RearLight != rearLightActive)
        {
            rearLightActive = lightData.RearLight;
            Record(RearCode, rearLightActive);
            RearLight = rearLightActive ? 1f : 0f;
        }
        if (lightData.Emergency != emergencySignalControl)
        {
            emergencySignalControl = lightData.Emergency;
            Record(EmergencyCode, emergencySignalControl);
            if (emergencySignalControl)
            {
                lightData.LeftSignal = lightData.RightSignal = false;
                CancelInvoke(nameof(RightSignalTrue));
                CancelInvoke(nameof(LeftSignalTrue));
                CancelInvoke(nameof(RightSignalFalse));
                CancelInvoke(nameof(LeftSignalFalse));
                EmergencySignalTrue();
            }
        }
    }

    // One side's indicator changed: switching it on puts out the other side and the hazards.
    void Indicator(bool right)
    {
        bool state = right ? lightData.RightSignal : lightData.LeftSignal;
        if (right) rightSignalLast = rightSignalActive = state;
        else leftSignalLast = leftSignalActive = state;
        Record(right ? RightCode : LeftCode, state);
        if (!state) return;
        if (right) { lightData.LeftSignal = false; LeftSignal = 0f; }
        else { lightData.RightSignal = false; RightSignal = 0f; }
        lightData.Emergency = false;
        CancelInvoke(nameof(EmergencySignalTrue));
        CancelInvoke(right ? nameof(LeftSignalTrue) : nameof(RightSignalTrue));
        if (right) RightSignalTrue();
        else LeftSignalTrue();
    }

    // Only a car others see has anyone to take the changes; other cars would keep them for ever.
    void Record(byte code, bool state)
    {
        if (carStatus != Enums.CarStatus.Online || remote) return;
        lightIndex.Add(code);
        lightStatus.Add(state);
    }

    /// <summary>Replays changes received for another player's car, in order.</summary>
    public void GetData(IReadOnlyList<byte> index, IReadOnlyList<bool> status)
    {
        int n = Math.Min(index.Count, status.Count);
        for (int k = 0; k < n; k++)
        {
            bool s = status[k];
            switch (index[k])
            {
                case RightCode: lightData.RightSignal = s; break;
                case LeftCode: lightData.LeftSignal = s; break;
                case FrontCode: lightData.FrontLight = s ? Enums.LightState.HighBeam : Enums.LightState.LightOff; break;
                case BrakeCode: lightData.BrakeLight = s; break;
                case RearCode: lightData.RearLight = s; break;
                case EmergencyCode: lightData.Emergency = s; break;
            }
        }
    }

    public void LeftSignalTrue() { LeftSignal = 1f; Invoke(nameof(LeftSignalFalse), BlinkHalfPeriod); }
    public void LeftSignalFalse() { LeftSignal = 0f; if (leftSignalActive) Invoke(nameof(LeftSignalTrue), BlinkHalfPeriod); }
    public void RightSignalTrue() { RightSignal = 1f; Invoke(nameof(RightSignalFalse), BlinkHalfPeriod); }
    public void RightSignalFalse() { RightSignal = 0f; if (rightSignalActive) Invoke(nameof(RightSignalTrue), BlinkHalfPeriod); }
    public void EmergencySignalTrue() { LeftSignal = 1f; RightSignal = 1f; Invoke(nameof(EmergencySignalFalse), BlinkHalfPeriod); }
    public void EmergencySignalFalse() { LeftSignal = 0f; RightSignal = 0f; if (emergencySignalControl) Invoke(nameof(EmergencySignalTrue), BlinkHalfPeriod); }

    public float LeftSignal { set => Emit(leftSignal, leftColor, signalIntensity, value); }
    public float RightSignal { set => Emit(rightSignal, rightColor, signalIntensity, value); }
    public float StopLight { set => Emit(stopLight, stopColor, stopIntensity, value); }
    public float RearLight { set => Emit(rearLight, rearColor, reverseIntensity, value); }

    public float FrontLight
    {
        set
        {
            foreach (var spot in new[] { frontLight1, frontLight2 })
            {
                if (spot is null) continue;
                spot.GameObject.SetActive(value != 0f);
                spot.intensity = frontLightIntensity;
            }
            Emit(frontLight, frontColor, frontIntensity, value);
            if (beam is not null)
            {
                beam.GameObject.SetActive(value != 0f);
                // Below full alpha it is drawn as see-through, over the road.
                if (beam.material is { } m) m.SetColor("_Color", m.GetColor("_Color").WithAlpha(0.99f * value));
            }
        }
    }

    /// <summary>A lamp at <paramref name="level"/> (0 dark … 1 lit): its own colour plus the intensity along its hue.</summary>
    public static ColorF Lit(ColorF baseColor, float intensity, float level)
    {
        float peak = MathF.Max(baseColor.R, MathF.Max(baseColor.G, baseColor.B));
        var hue = peak > 1e-4f ? new ColorF(baseColor.R / peak, baseColor.G / peak, baseColor.B / peak) : new ColorF(1f, 1f, 1f);
        float add = intensity * level;
        return new ColorF(baseColor.R + hue.R * add, baseColor.G + hue.G * add, baseColor.B + hue.B * add, 1f);
    }

    static void Emit(MeshRenderer? lamp, ColorF baseColor, float intensity, float level) =>
        lamp?.material?.SetColor("_EmissionColor", Lit(baseColor, intensity, level));
}
