/*
 * Checks the driving model: gears, reverse, speed limiter, park, outside forces, drift angle,
 * upgrades and steering. Most tests take a DriveRig, set its controls or write the body's velocity
 * directly to reach a situation quickly, then run frames and read the car's state. Controls stay
 * in force over the frames that follow until they are changed. Upgrades are saved to the profile
 * before the rig is made, because the car picks them up while it is being set up.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Vehicle;

public sealed class CarPhysicsTests : GameTest
{
    static CarBlueprint Hatch => CarBlueprints.Find(Data.StartingCar)!;

    DriveRig Rig(Enums.EngineState state = Enums.EngineState.Racing) => DriveRig.Create(Host, Hatch, state);

    /// <summary>
    /// Reports a constant skid, so a shift test does not depend on how much the tyres really slip.
    /// </summary>
    sealed class FixedSkid : IWheelSkid
    {
        public float Intensity { get; init; }
    }

    /// <summary>
    /// Gears count from zero, so gear 2 reads "3". Reverse wins over neutral: the last row has a
    /// fully open clutch and still shows "R".
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2, "N")]
    [InlineData(false, 0.999f, 2, "3")]
    [InlineData(false, 0f, 0, "1")]
    [InlineData(true, 1f, 0, "R")]
    public void Gear_text_shows_neutral_only_at_a_fully_open_clutch(bool reverse, float clutch, int gear, string expected)
    {
        var car = new CarPhysics { reverse = reverse, clutch = clutch, currentGear = gear };
        Assert.Equal(expected, car.GearToString);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_manual_request_past_the_top_or_bottom_gear_is_cleared_without_a_change(bool up)
    {
        var rig = Rig();
        rig.Input.GearStates = Enums.GearState.Manuel;
        // One frame lets the car take up manual mode before a shift is requested.
        rig.Frame();
        var car = rig.Car;
        int limit = up ? car.gears.Length - 1 : 0;
        car.currentGear = limit;
        if (up) rig.Input.GearUp = true; else rig.Input.GearDown = true;
        rig.Frame();
        // The request must be used up even though it was refused, or it would still be waiting
        // when a shift became possible.
        Assert.False(rig.Input.GearUp);
        Assert.False(rig.Input.GearDown);
        Assert.Equal(limit, car.currentGear);
        Assert.False(car.shifting);
    }

    [Fact]
    public void Reverse_engages_only_slowly_with_brake_and_no_gas_and_gas_leaves_it_at_once()
    {
        var rig = Rig();
        var car = rig.Car;
        rig.TimeTo(30f);
        rig.Controls(brake: 1f);
        rig.Frame();
        Assert.False(car.Reverse); // too fast
        rig.Run(0.5f);
        Assert.False(car.Reverse);

        while (car.SpeedKmh >= 5f) rig.Frame();
        // The loop ends as soon as the speed is below 5 km/h. This extra frame gives the car one
        // that begins below that speed, in which reverse can engage.
        rig.Frame();
        Assert.True(car.Reverse);
        Assert.Equal("R", car.GearToString);
        rig.Run(2f); // brake drives backwards; the latch holds
        Assert.True(car.Reverse);
        Assert.True(car.speed < -3f, $"speed {car.speed}");
        Assert.Equal(0f, car.DriftAngle);

        rig.Controls(gas: 1f);
        rig.Frame();
        Assert.False(car.Reverse);
    }

    [Fact]
    public void The_speed_limiter_cuts_power_to_exactly_zero_at_the_limit_and_gives_it_back_below()
    {
        var rig = Rig();
        var car = rig.Car;
        rig.Controls(gas: 1f);
        rig.Frame();
        Assert.True(car.speedLimiter);
        // The limit is in km/h and the velocity in m/s, hence the division by 3.6. This puts the
        // car half a km/h over the limit.
        rig.Body.Velocity = car.Transform.Forward * ((car.maxSpeedKmh + 0.5f) / 3.6f);
        rig.Frame();
        Assert.Equal(0f, car.currentPower);
        rig.Body.Velocity = car.Transform.Forward * ((car.maxSpeedKmh - 20f) / 3.6f);
        rig.Frame();
        Assert.True(car.currentPower > 0f);
    }

    [Fact]
    public void In_park_the_wheels_keep_their_last_torques_and_the_engine_revs_freely()
    {
        var rig = Rig();
        var car = rig.Car;
        var wheels = car.wheels!.wheels;
        rig.Controls(gas: 1f);
        rig.Run(0.6f);
        // ToArray takes a snapshot. A lazy Select would read the wheels again later and compare
        // them with themselves.
        var before = wheels.Select(w => w.MotorTorque).ToArray();
        // At least one wheel must be driven, or the comparison after parking would only show that
        // zeros stay zero.
        Assert.Contains(before, t => t > 0f);

        rig.Input.GearStates = Enums.GearState.Park;
        rig.Run(0.5f);
        Assert.Equal(1f, car.clutch);
        Assert.Equal("N", car.GearToString);
        Assert.Equal(before, wheels.Select(w => w.MotorTorque).ToArray());
        Assert.True(car.currentRpm > car.maxRpm * 0.5f, $"engine at {car.currentRpm}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_push_acts_on_the_ground_and_in_the_air_only_the_unit_up_force_does(bool grounded)
    {
        var rig = Rig();
        var car = rig.Car;
        if (!grounded)
        {
            // Without gravity, any vertical change in the air comes from applied forces, and the
            // two frames let the car notice that its wheels are off the ground.
            rig.Body.UseGravity = false;
            car.Transform.Position += new Vector3(0f, 30f, 0f);
            rig.Frame();
            rig.Frame();
            Assert.False(car.Isgrounded);
        }
        rig.Body.Velocity = car.Transform.Forward * 20f; // fast enough for downforce
        car.addForce(5f, 10f, Vector3.UnitY);
        // The speed is read after addForce, so the difference covers only what the next frame
        // applies.
        var v0 = rig.Body.Velocity;
        rig.Frame();
        var dv = rig.Body.Velocity - v0;
        // An upward force of 1 adds Step / Mass to the speed in one step. The air case allows
        // twice that plus a little rounding, and its lower bound of 0 rules out downforce.
        if (grounded)
            Assert.True(dv.Y > 0.1f, $"push lifted by {dv.Y}");
        else
            Assert.InRange(dv.Y, 0f, 2f * DriveRig.Step / rig.Body.Mass + 1e-4f);
    }

    /// <summary>
    /// The course is the compass angle of the velocity, and the signed result is yaw minus course.
    /// For yaw 170 and a course of -170 the raw difference is 340, which wraps to -20. The
    /// normalised form drops the sign.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0.342f, 0.94f, -20f, 20f)]
    [InlineData(0f, -0.342f, 0.94f, 20f, 20f)]
    [InlineData(170f, -0.174f, -0.985f, -20f, 20f)]
    [InlineData(190f, 0.174f, -0.985f, 20f, 20f)]
    [InlineData(0f, 1f, 0.05f, -87.1f, 87.1f)]
    public void Drift_angle_is_heading_against_course(float yaw, float vx, float vz, float signed, float normalised)
    {
        var v = new Vector3(vx, 0f, vz);
        Assert.Equal(signed, Wheels.DriftAngleOf(v, yaw, false), 0.5f);
        Assert.Equal(normalised, Wheels.DriftAngleOf(v, yaw, true), 0.5f);
    }

    [Fact]
    public void Rolling_backwards_without_reverse_gives_no_drift_angle()
    {
        var rig = Rig();
        var car = rig.Car;
        // This velocity points about 166 degrees away from the heading, so the zeros below are a
        // deliberate exception and not a small angle.
        rig.Body.Velocity = car.Transform.Forward * -8f + car.Transform.Right * 2f;
        rig.Frame();
        Assert.False(car.Reverse);
        Assert.Equal(0f, car.DriftAngle);
        Assert.Equal(0f, car.DriftAngleNo);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.4f, false)] // exactly at the ban
    [InlineData(0.39f, true)]
    [InlineData(0f, true)]
    public void Automatic_up_shift_waits_while_the_skid_sum_reaches_the_ban(float intensity, bool shifts)
    {
        var rig = Rig();
        var car = rig.Car;
        // The ban applies to the sum over four wheels: 4 x 0.4 = 1.6 reaches it and blocks the
        // shift, while 4 x 0.39 = 1.56 lets it through.
        for (int i = 0; i < 4; i++) car.wheels!.wheelSkids[i] = new FixedSkid { Intensity = intensity };
        rig.Controls(gas: 1f);
        rig.Run(5f);
        Assert.Equal(1.6f, car.skidShiftBan);
        Assert.Equal(shifts, car.currentGear > 0);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, -50)]
    [InlineData(99, -150)]
    public void Installed_weight_upgrades_change_the_mass_once(int level, int added)
    {
        Data.SaveUpgrade(Data.CurrentCarName, UpgradeData.UpgradePart.Weight, level);
        var rig = Rig();
        Assert.Equal(Hatch.Mass + added, rig.Body.Mass, 0.01f);
        Assert.Equal(added, rig.Car.upgradeStat.weight);
        // Changing the engine state brings another stat set into force. The weight change must not
        // be added again each time, so the mass has to end where it began.
        foreach (var state in new[] { Enums.EngineState.Drift, Enums.EngineState.Normal, Enums.EngineState.Racing })
        {
            rig.Input.EngineStates = state;
            rig.Run(0.1f);
        }
        Assert.Equal(Hatch.Mass + added, rig.Body.Mass, 0.01f);
    }

    [Fact]
    public void Upgrades_add_to_the_set_in_force()
    {
        // A level counts the entries that are added up, so level 2 means the first two entries
        // together and not the second alone.
        Data.SaveUpgrade(Data.CurrentCarName, UpgradeData.UpgradePart.Engine, 2);
        var rig = Rig();
        var set = rig.Car.carStats[(int)Enums.EngineState.Racing];
        var engine = Engine.Content.Resources.Load<CarUpgrageData>(CarUpgrageData.ResourcePath)!.engineStats;
        Assert.Equal(engine[0].maxHp + engine[1].maxHp, rig.Car.upgradeStat.maxHp);
        Assert.Equal(set.maxHp + engine[0].maxHp + engine[1].maxHp, rig.Car.maxHp, 0.01f);
        Assert.Equal(set.maxSpeedKmh + engine[0].maxSpeedKmh + engine[1].maxSpeedKmh, rig.Car.maxSpeedKmh);
        Assert.Equal(set.maxSpeedKmh, rig.Car.carStats[(int)Enums.EngineState.Racing].maxSpeedKmh); // the set itself is untouched
    }

    [Fact]
    public void Steering_is_not_clamped_and_shrinks_with_speed()
    {
        var rig = Rig();
        var car = rig.Car;
        // An input above 1 is deliberate: almost at rest, the wheel must turn to 2.2 times
        // steeringAngle.
        rig.Controls(steer: 2.2f);
        rig.Frame();
        Assert.Equal(car.steeringAngle * 2.2f, car.wheels!.wheels[0].SteerAngle, 0.2f);
        rig.Body.Velocity = car.Transform.Forward * 30f;
        rig.Controls(steer: 1f);
        rig.Frame();
        // The share of lock taken away grows with speed. At 30 m/s, or 108 km/h, a car with a top
        // speed of 170 would have k = 108 / 180 = 0.6, and would lose 0.6 times the multiplier.
        float k = Math.Clamp(car.SpeedKmh / (car.maxSpeedKmh + 10f), 0f, 1f);
        Assert.Equal(car.steeringAngle * (1f - k * car.speedSteeringAngleMultipler), car.wheels.wheels[0].SteerAngle, 0.5f);
        Assert.True(car.wheels.wheels[0].SteerAngle < car.steeringAngle);
    }
}
