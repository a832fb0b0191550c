/*
 * Drives a test car on wheel colliders and checks suspension, drive, brakes, sideways grip and
 * free spin. Tests that need a car at rest call SettledCar, then set a velocity or torque, run the
 * host for a fixed time and read the body and the wheels. Wheels 2 and 3 are the driven rear pair,
 * while wheel 0 is a front one without motor torque.
 */
using System.Numerics;
using Torqueline.Engine.Physics;
using static Torqueline.Engine.Tests.Physics.PhysicsFixture;

namespace Torqueline.Engine.Tests.Physics;

public sealed class WheelColliderTests : EngineTest
{
    /// <summary>
    /// The car starts at 0.75 m, about 0.15 m above its resting height of 0.603 m, and two seconds
    /// let the springs come to rest.
    /// </summary>
    Car SettledCar()
    {
        Ground();
        var car = MakeCar(new Vector3(0, 0.75f, 0));
        Host.RunFor(2f, Step);
        return car;
    }

    /// <summary>
    /// Projects the velocity on the car's heading, so rolling backwards gives a negative speed and
    /// sliding sideways adds nothing.
    /// </summary>
    static float ForwardSpeed(Car car) => Vector3.Dot(car.Body.Velocity, car.Root.Transform.Forward);

    [Fact]
    public void A_car_settles_at_the_ride_height_its_springs_and_mass_give()
    {
        var car = SettledCar();
        float expected = RideHeight(); // 0.34 + 0.3 - 1000 * 9.81 / 4 / (20000 / 0.3) = 0.603 m
        Assert.InRange(car.Root.Transform.Position.Y, expected - 0.01f, expected + 0.01f);
        Assert.All(car.Wheels, w =>
        {
            Assert.True(w.IsGrounded);
            // Each spring carries 2452.5 N at about 66,667 N/m, which compresses it by about 0.037
            // m.
            Assert.InRange(w.Compression, 0.030f, 0.044f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Force, 2300f, 2600f); // a quarter of 9810 N
            Assert.Equal("Ground", hit.Collider.Name);
        });
        float y = car.Root.Transform.Position.Y;
        Host.RunFor(0.5f, Step);
        Assert.Equal(y, car.Root.Transform.Position.Y, 3); // at rest, not bouncing
        car.Wheels[0].GetWorldPose(out var tyre, out _);
        Assert.Equal(WheelRadius, tyre.Y, 2); // the tyre's centre sits one radius above the ground
    }

    [Fact]
    public void Motor_torque_accelerates_with_positive_rpm_and_forward_slip()
    {
        var car = SettledCar();
        car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = 600f;
        Host.RunFor(0.3f, Step);
        Assert.True(car.Wheels[2].GetGroundHit(out var hit));
        Assert.True(hit.ForwardSlip > 0f, $"slip {hit.ForwardSlip}");
        Assert.True(car.Wheels[2].Rpm > 0f);
        Host.RunFor(2f, Step);
        float v = ForwardSpeed(car);
        Assert.True(v > 2f, $"speed {v}");
        // The undriven front wheels roll along at the ground speed: rpm = v / (2 pi r) * 60.
        Assert.Equal(v / (2 * MathF.PI * WheelRadius) * 60f, car.Wheels[0].Rpm, v * 2f);
        Assert.True(MathF.Abs(Vector3.Dot(car.Body.Velocity, car.Root.Transform.Right)) < 0.1f, "drives straight");
    }

    [Fact]
    public void Brakes_stop_a_rolling_car()
    {
        var car = SettledCar();
        car.Body.Velocity = car.Root.Transform.Forward * 15f;
        // The velocity is set on the body alone, so the wheels need this half second on the ground
        // to spin up to it.
        Host.RunFor(0.5f, Step);
        Assert.True(car.Wheels[0].Rpm > 300f, "rolling before braking");
        foreach (var w in car.Wheels) w.BrakeTorque = 2000f;
        Host.RunFor(6f, Step);
        Assert.True(car.Body.Velocity.Length() < 0.1f, $"still at {car.Body.Velocity}");
        Assert.All(car.Wheels, w => Assert.True(MathF.Abs(w.Rpm) < 2f));
    }

    [Fact]
    public void A_sliding_car_shows_sideways_slip_and_grip_slows_the_slide()
    {
        var car = SettledCar();
        car.Body.Velocity = car.Root.Transform.Right * 6f;
        // Slip is read after two steps, while the car still moves sideways; the 3 s run then lets
        // grip use the speed up.
        Host.Step(Step);
        Host.Step(Step);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        Assert.True(hit.SidewaysSlip > 0.5f, $"slip {hit.SidewaysSlip}");
        Host.RunFor(3f, Step);
        Assert.True(car.Body.Velocity.Length() < 0.2f);
    }

    [Fact]
    public void Grip_falls_as_sideways_slip_grows_past_the_peak()
    {
        var curve = WheelFrictionPreset.DefaultCurve();
        // Only the order of the values is checked, so the curve can be retuned as long as these
        // comparisons hold.
        Assert.True(curve.Evaluate(1f) > curve.Evaluate(0.5f));
        Assert.True(curve.Evaluate(3f) < curve.Evaluate(1f));
        Assert.True(curve.Evaluate(8f) < curve.Evaluate(3f));
    }

    [Fact]
    public void A_wheel_in_the_air_is_not_grounded_and_spins_up_with_torque()
    {
        // No ground is created and gravity is off, so only motor torque can turn a wheel; the
        // undriven one must stay at exactly 0 rpm.
        var car = MakeCar(new Vector3(0, 50, 0));
        car.Body.UseGravity = false;
        car.Wheels[2].MotorTorque = 100f;
        Host.RunFor(0.5f, Step);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        Assert.False(car.Wheels[2].GetGroundHit(out _));
        Assert.True(car.Wheels[2].Rpm > 100f);
        Assert.Equal(0f, car.Wheels[0].Rpm);
    }
    [Theory]
    [InlineData(600f)]  // within grip
    [InlineData(1500f)] // spinning the rear wheels
    public void A_symmetric_car_under_equal_torques_runs_dead_straight(float torque)
    {
        Ground();
        // Starting at z = -180 leaves room for ten seconds of driving; the car must cover more
        // than 120 m to pass -60.
        var car = MakeCar(new Vector3(0, 0.75f, -180f));
        Host.RunFor(1f, Step);
        car.Wheels[2].MotorTorque = car.Wheels[3].MotorTorque = torque;
        Host.RunFor(10f, Step);
        var t = car.Root.Transform;
        Assert.True(t.Position.Z > -60f, $"only reached {t.Position}");
        Assert.InRange(t.Position.X, -0.05f, 0.05f);
        // The x part of a unit heading is the sine of the yaw, so 0.001 allows about 0.06 degrees.
        // A small pull to one side would add up over the ten seconds.
        Assert.InRange(MathF.Abs(Vector3.Dot(t.Forward, Vector3.UnitX)), 0f, 0.001f);
    }
}
