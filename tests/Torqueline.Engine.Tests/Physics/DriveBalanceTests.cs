using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using static Torqueline.Engine.Tests.Physics.PhysicsFixture;

namespace Torqueline.Engine.Tests.Physics;

/// <summary>How the tyres balance a car in a turn: power on the rear or a locked rear swings the tail out, power on the front pushes wide.</summary>
public sealed class DriveBalanceTests : EngineTest
{
    enum Input { Coast, RearPower, FrontPower, Handbrake }

    [Fact]
    public void Rear_power_and_the_handbrake_oversteer_and_front_power_understeers()
    {
        Ground();
        var inputs = new[] { Input.Coast, Input.RearPower, Input.FrontPower, Input.Handbrake };
        var cars = inputs.Select((_, i) => MakeCar(new Vector3(i * 60f - 90f, 0.75f, 0))).ToArray();
        foreach (var c in cars) c.Body.CenterOfMass = new Vector3(0, 0.1f, 0);
        Host.RunFor(1f, Step);
        var yaw0 = cars.Select(c => c.Root.Transform.Yaw).ToArray();
        foreach (var c in cars) c.Body.Velocity = c.Root.Transform.Forward * 14f;

        // 0.8 s at 14 m/s with 15 degrees of steer.
        for (int step = 0; step < 40; step++)
        {
            for (int i = 0; i < cars.Length; i++)
            {
                var w = cars[i].Wheels;
                w[0].SteerAngle = w[1].SteerAngle = 15f;
                switch (inputs[i])
                {
                    case Input.RearPower: w[2].MotorTorque = w[3].MotorTorque = 1200f; break;
                    case Input.FrontPower: w[0].MotorTorque = w[1].MotorTorque = 1200f; break;
                    case Input.Handbrake: w[2].BrakeTorque = w[3].BrakeTorque = 5000f; break;
                }
            }
            Host.Step(Step);
        }
        var turned = cars.Select((c, i) => MathEx.DeltaAngle(yaw0[i], c.Root.Transform.Yaw)).ToArray();
        var drift = cars.Select(c => MathF.Abs(MathEx.SignedAngle(c.Root.Transform.Forward, c.Body.Velocity, Vector3.UnitY))).ToArray();
        string info = string.Join(", ", inputs.Select((n, i) => $"{n}: turned {turned[i]:F0} drift {drift[i]:F0}"));

        Assert.True(turned[0] > 20f && drift[0] < 8f, info);                       // grips and turns
        Assert.True(turned[1] > turned[0] * 1.2f && drift[1] > 15f, info);        // power-over: the tail steps out
        Assert.True(turned[2] < turned[0] * 0.7f && drift[2] < 5f, info);         // the driven fronts run wide
        Assert.True(turned[3] > turned[0] * 1.2f && drift[3] > 15f, info);        // locked rears slide
    }
}
