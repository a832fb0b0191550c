/*
 * Checks the first-person cabin: when it replaces the bodywork, and how its steering wheel and
 * speed needle follow the input and the car. The visibility tests spawn a full car from its
 * blueprint with a camera rig and switch views through InputApi, stepping the host so the
 * controllers can react. The wheel and needle tests use bare objects with one AnalogInterior, so
 * the expected angles depend only on the fields set there.
 */
using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Controls;
using Torqueline.Game.Vehicle.Cabin;

namespace Torqueline.Game.Tests.Driving;

/// <summary>The cabin of the first-person view: shown with that camera, its wheel and needles following the car.</summary>
public sealed class InteriorTests : GameTest
{
    (GameObject car, InputApi input, CameraManager cameras) Spawn(Enums.CarStatus status)
    {
        // The box is 1 m thick and centred at -0.5, which puts its top at height zero, just under
        // the car's start at 0.05.
        new GameObject("Pad").AddComponent<BoxCollider>(b => b.Size = new Vector3(60f, 1f, 60f)).Transform.Position = new Vector3(0f, -0.5f, 0f);
        var input = new GameObject("Input").AddComponent<InputApi>();
        var cameras = CameraManager.CreateRig();
        var template = CarTemplate.Build(CarBlueprints.Find(Data.StartingCar)!, status);
        var car = EngineObject.Instantiate(template, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        Host.Step();
        return (car, input, cameras);
    }

    /// <summary>
    /// The name may be a path such as Interior/SpeedArrow; a part that is missing fails the test
    /// here with a null reference.
    /// </summary>
    static GameObject Part(GameObject car, string name) => car.Transform.Find(name)!.GameObject;

    [Fact]
    public void The_cabin_replaces_the_body_exactly_while_the_first_person_camera_is_on()
    {
        var (car, input, _) = Spawn(Enums.CarStatus.Offline);
        var cabin = Part(car, "Interior");
        var body = Part(car, "Bodywork");
        input.CameraStates = Enums.CameraState.Racing;
        Host.Step();
        Assert.False(cabin.ActiveSelf);
        Assert.True(body.ActiveSelf);

        // First person comes up twice, so the cabin must also return after another camera has
        // hidden it.
        foreach (var (state, inside) in new[] { (Enums.CameraState.Fps, true), (Enums.CameraState.FreeCam, false), (Enums.CameraState.Fps, true), (Enums.CameraState.Hood, false) })
        {
            input.CameraStates = state;
            Host.Step();
            Assert.Equal(inside, cabin.ActiveSelf);
            Assert.Equal(!inside, body.ActiveSelf);
        }

        input.CameraStates = Enums.CameraState.Fps;
        Host.Step();
        // The checks follow without a step, so switching the controller off must itself bring the
        // bodywork back, even though the first-person camera is still selected.
        car.GetComponent<CarInteriorExteriorController>()!.Enabled = false;
        Assert.False(cabin.ActiveSelf);
        Assert.True(body.ActiveSelf);
    }

    /// <summary>
    /// Camera, steering and speed are all set to values that would show the cabin and turn its
    /// parts on the player's own car, so unchanged rotations show that the online status blocks
    /// them.
    /// </summary>
    [Fact]
    public void Someone_elses_online_car_never_shows_its_cabin_or_moves_its_needles()
    {
        var (car, input, _) = Spawn(Enums.CarStatus.Online);
        input.CameraStates = Enums.CameraState.Fps;
        input.desktopSteering = 0.3f;
        var needle = Part(car, "Interior/SpeedArrow").Transform;
        var wheel = Part(car, "Interior/SteeringWheel").Transform;
        var (needleBefore, wheelBefore) = (needle.LocalRotation, wheel.LocalRotation);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 20f);
        Host.Steps(5);
        Assert.False(Part(car, "Interior").ActiveSelf);
        Assert.True(Part(car, "Bodywork").ActiveSelf);
        Assert.Equal(needleBefore, needle.LocalRotation);
        Assert.Equal(wheelBefore, wheel.LocalRotation);
    }

    /// <summary>
    /// 0.15 × 200 gives 30 and 0.3 × 200 gives 60; full steering would give 200 and is held at 60,
    /// as -0.6 is held at -60 instead of -120.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 30f)]
    [InlineData(0.3f, 60f)]
    [InlineData(1f, 60f)]
    [InlineData(-0.6f, -60f)]
    public void The_cabin_wheel_turns_two_hundred_degrees_per_unit_up_to_sixty(float steering, float degrees)
    {
        var input = new GameObject("Input").AddComponent<InputApi>();
        var wheel = new GameObject("Wheel");
        // The column's tilt about X has to survive, since only the chosen axis, here Z, may turn.
        wheel.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
        var interior = new GameObject("Cabin").AddComponent<AnalogInterior>(a => { a.steeringWheel = wheel; a.steeringWheelRotateAxis = 2; });
        input.desktopSteering = steering;
        Host.Step();
        Host.Step();
        var expected = MathEx.Euler(-20f, 0f, degrees);
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees of error.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, wheel.Transform.LocalRotation)) > 0.9999f, $"{wheel.Transform.LocalEulerAngles}");
        // The reversed axis turns the other way.
        interior.isSteeringWheelRotateAxisDirectionMinus = true;
        Host.Step();
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(-20f, 0f, -degrees), wheel.Transform.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// The needle covers 240 degrees over 200 km/h, or 1.2 per km/h: 100 gives -120 + 120 = 0, and
    /// 300 gives -120 + 360 = 240 because nothing holds it at the maximum. With the direction
    /// reversed, the 120 at top speed becomes -120.
    /// </summary>
    [Theory]
    [InlineData(0f, false, -120f)]
    [InlineData(100f, false, 0f)]
    [InlineData(200f, false, 120f)]
    [InlineData(300f, false, 240f)]
    [InlineData(200f, true, -120f)]
    public void The_speedometer_rests_at_its_minimum_reaches_min_plus_max_at_top_speed_and_keeps_turning_above(float kmh, bool minus, float angle)
    {
        new GameObject("Input").AddComponent<InputApi>();
        var carGo = new GameObject("Car");
        var rb = carGo.AddComponent<Rigidbody>(b => b.UseGravity = false);
        var car = carGo.AddComponent<CarPhysics>(p => { p.maxSpeedKmh = 200; p.rigi = rb; });
        var needle = new GameObject("Needle");
        var interior = carGo.CreateChild("Cabin").AddComponent<AnalogInterior>(a =>
        {
            a.car = car;
            a.carGaugeSpeedArrow = needle;
            a.isArrowDirectionMinus = minus;
            a.carGaugeSpeedArrowMinAngle = -120f;
            a.carGaugeSpeedArrowMaxAngle = 120f;
        });
        Host.Step();
        rb.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        Assert.Equal(angle, interior.SpeedAngle(), 2);
        interior.GameObject.SetActive(true);
        // Steps this short leave the body almost no time to change speed, and the velocity is
        // written again before the second one.
        Host.Step(0.0001f);
        rb.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        Host.Step(0.0001f);
        // As poses, 240 and -120 degrees are equal, so only the SpeedAngle check above tells them
        // apart.
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(0f, 0f, angle), needle.Transform.Rotation)) > 0.999f, $"{needle.Transform.EulerAngles}");
    }
}
