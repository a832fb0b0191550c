using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Content.Cars;

/// <summary>
/// A car on a flat pad under a headless host, driven through the shared input the way a player
/// would: used by the driving tests and the car benchmark. One frame is one physics step.
/// </summary>
public sealed class DriveRig
{
    public const float Step = 0.02f;

    public HeadlessHost Host { get; }
    public CarPhysics Car { get; }
    public InputApi Input { get; }
    public Rigidbody Body { get; }
    public float Elapsed { get; private set; }

    DriveRig(HeadlessHost host, CarPhysics car, InputApi input)
    {
        Host = host;
        Car = car;
        Input = input;
        Body = car.GetComponent<Rigidbody>()!;
    }

    /// <summary>Builds the pad, the input and the car, and lets the car settle on its springs.</summary>
    public static DriveRig Create(HeadlessHost host, CarBlueprint blueprint, Enums.EngineState state, bool withVisuals = false)
    {
        // Tiles rather than one huge box keep the contact maths well conditioned.
        for (int i = -15; i < 15; i++)
        {
            var tile = new GameObject("Pad");
            tile.Transform.Position = new Vector3(0f, -0.5f, i * 1000f + 500f);
            tile.AddComponent<BoxCollider>(b => b.Size = new Vector3(1000f, 1f, 1000f));
        }

        var input = new GameObject("Input").AddComponent<InputApi>();
        input.EngineStates = state;
        input.GearStates = Enums.GearState.Oto;

        var template = CarTemplate.Build(blueprint, Enums.CarStatus.Offline, withVisuals);
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, -14000f), Quaternion.Identity);
        var rig = new DriveRig(host, car.GetComponent<CarPhysics>()!, input);
        rig.Run(1.5f);
        rig.Elapsed = 0f;
        return rig;
    }

    public void Frame()
    {
        Host.Step(Step);
        Elapsed += Step;
    }

    public void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < n; i++) Frame();
    }

    public void Controls(float gas = 0f, float brake = 0f, float steer = 0f, bool handBrake = false)
    {
        Input.desktopGas = gas;
        Input.desktopBrake = brake;
        Input.desktopSteering = steer;
        Input.desktopHandBrake = handBrake;
    }

    /// <summary>Seconds of full gas from the current state to <paramref name="kmh"/>, or null when not reached.</summary>
    public float? TimeTo(float kmh, float limit = 40f)
    {
        Controls(gas: 1f);
        float t0 = Elapsed;
        while (Elapsed - t0 < limit)
        {
            Frame();
            if (Car.SpeedKmh >= kmh) return Elapsed - t0;
        }
        return null;
    }

    /// <summary>
    /// Throws the car into a left-hand slide at <paramref name="entryKmh"/> with the handbrake, then
    /// holds it with counter-steer and throttle as a driver would, aiming at <paramref name="target"/>
    /// degrees. Returns the mean drift angle and the speed range over the last <paramref name="hold"/> seconds.
    /// </summary>
    public (float meanAngle, float minKmh, float maxKmh) HoldDrift(float target = 40f, float entryKmh = 75f, float hold = 5f)
    {
        var c = Car;
        while (c.SpeedKmh < entryKmh && Elapsed < 40f)
        {
            Controls(gas: 0.7f, steer: Math.Clamp(-c.DriftAngleNo / c.steeringAngle, -1f, 1f));
            Frame();
        }
        Controls(gas: 1f, steer: -1f, handBrake: true);
        Run(0.5f);
        float sum = 0f, lo = float.MaxValue, hi = 0f;
        int frames = (int)(hold / Step), settle = (int)(1.5f / Step);
        for (int i = 0; i < settle + frames; i++)
        {
            float b = c.DriftAngleNo;
            // Counter-steer along the slide, opening or closing the angle towards the target; throttle feeds the slide.
            float steer = Math.Clamp((-b + MathF.Sign(b) * 1.5f * (target - MathF.Abs(b))) / c.steeringAngle, -1f, 1f);
            float gas = Math.Clamp(0.6f + 0.04f * (target - MathF.Abs(b)), 0f, 1f);
            Controls(gas: gas, steer: steer);
            Frame();
            if (i < settle) continue;
            sum += MathF.Abs(b);
            lo = MathF.Min(lo, c.SpeedKmh);
            hi = MathF.Max(hi, c.SpeedKmh);
        }
        return (sum / frames, lo, hi);
    }

    /// <summary>Highest speed at full gas: runs until the speed gains under 0.5 km/h in 4 s.</summary>
    public float TopSpeed(float limit = 120f)
    {
        Controls(gas: 1f);
        float t0 = Elapsed, best = Car.SpeedKmh, lastCheck = best, checkAt = Elapsed + 4f;
        while (Elapsed - t0 < limit)
        {
            Frame();
            best = MathF.Max(best, Car.SpeedKmh);
            if (Elapsed >= checkAt)
            {
                if (best - lastCheck < 0.5f) break;
                lastCheck = best;
                checkAt = Elapsed + 4f;
            }
        }
        return best;
    }
}
