/*
 * Measures how the drift, racing, first-person and fixed cameras follow a car over simulated
 * physics steps. Car builds a body with camera anchors, and Drift builds a drift camera rig around
 * it. Each camera is given its car through OnReadyCar, after which the test sets position or
 * velocity directly and steps the host. Expected angles and positions are then compared with the
 * camera's transform, which may show an interpolated pose instead of the last physics step.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Cameras;
using Torqueline.Game.Vehicle.Controls;

namespace Torqueline.Game.Tests.Cameras;

public sealed class FollowCameraTests : GameTest
{
    /// <summary>
    /// Fifty steps a second; passing it to the host makes one host step advance the time by 0.02
    /// seconds.
    /// </summary>
    const float Step = 0.02f;

    /// <summary>A floating body with a drive model on it: enough for the cameras to read speed and state.</summary>
    static CarPhysics Car(bool gravity = false)
    {
        // Gravity is off unless asked for, so the body moves only as the test's velocity says.
        // Only the hood and fps anchors are set; the front anchor stays empty, which the
        // fixed-view test relies on.
        var go = new GameObject("Car");
        var rb = go.AddComponent<Rigidbody>(b => b.UseGravity = gravity);
        go.AddComponent<SphereCollider>();
        var points = go.AddComponent<CarCameraPoints>();
        points.hood = go.CreateChild("CamHood", new Vector3(0f, 1.2f, 0.8f)).Transform;
        points.fps = go.CreateChild("CamFps", new Vector3(-0.35f, 1.1f, -0.1f)).Transform;
        var car = go.AddComponent<CarPhysics>();
        car.rigi = rb;
        return car;
    }

    /// <summary>
    /// Gives 0 to 360 degrees, so values near north can read as 359 or 1. Compare through
    /// DeltaAngle where the angle may cross zero.
    /// </summary>
    static float Yaw(Transform t) => MathEx.Wrap360(CameraSmoothing.Yaw(t.Rotation));

    /// <summary>
    /// The center turns and carries the camera, which hangs 1.8 above and 6 behind it. The center
    /// is assigned in the AddComponent callback, and OnReadyCar comes last because the rig must be
    /// complete when it receives the car.
    /// </summary>
    static DriftCam Drift(CarPhysics car)
    {
        var rig = new GameObject("Drift");
        var center = rig.CreateChild("Center");
        center.CreateChild("Camera", new Vector3(0f, 1.8f, -6f));
        var cam = rig.AddComponent<DriftCam>(d => d.center = center.Transform);
        cam.OnReadyCar(car.GameObject);
        return cam;
    }

    [Fact]
    public void The_drift_camera_settles_behind_a_slow_car()
    {
        var car = Car();
        var cam = Drift(car);
        Host.Step(Step);
        car.Transform.Rotation = MathEx.Euler(0f, 70f, 0f);
        // The car moves the way it points, at a low 1.5 units a second, so heading and course
        // agree at 70 degrees.
        car.rigi!.Velocity = car.Transform.Forward * 1.5f;
        Host.Step(Step);
        Host.Step(Step);
        // One step of turning (drawn a step behind): a few degrees, not a snap.
        float first = Yaw(cam.center!);
        Assert.InRange(first, 0.5f, 20f);
        Host.RunFor(4f, Step);
        Assert.InRange(MathEx.DeltaAngle(Yaw(cam.center!), 70f), -1f, 1f);
        Assert.Equal(cam.xAngle, MathEx.Signed180(cam.center!.EulerAngles.X), 2);
    }

    [Fact]
    public void The_drift_camera_looks_along_the_course_of_a_sliding_car()
    {
        var car = Car();
        var cam = Drift(car);
        Host.Step(Step);
        // Heading north, travelling east: a 90 degree slide.
        car.rigi!.Velocity = new Vector3(12f, 0f, 0f);
        // Four seconds are 200 steps, enough for the smoothed yaw to settle. The car itself must
        // still face 0 degrees, which shows that the camera took its 90 degrees from the velocity
        // and not from the body.
        Host.RunFor(4f, Step);
        Assert.Equal(0f, Yaw(car.Transform), 1);
        Assert.InRange(MathEx.DeltaAngle(Yaw(cam.center!), 90f), -2f, 2f);
    }

    [Fact]
    public void The_racing_camera_lags_and_catches_up_faster_the_farther_the_car_gets()
    {
        var target = new GameObject("Car");
        var rig = new GameObject("Racing");
        var child = rig.CreateChild("Camera");
        var cam = rig.AddComponent<RacingCam>(r => { r.cameraTransform = child.Transform; r.posLerp = 2f; r.posLimit = 0.5f; });
        cam.OnReadyCar(target);
        // The camera child is put at its height and distance by OnReadyCar itself, before any step
        // has run.
        Assert.Equal(new Vector3(0f, cam.height, -cam.followDistance), child.Transform.LocalPosition);

        // Returns the share of the gap closed in one step. The target is placed relative to the
        // current StepPosition, so the gap is exact whatever the earlier calls left behind.
        float Covered(float gap)
        {
            var from = cam.StepPosition;
            target.Transform.Position = from + new Vector3(0f, 0f, gap);
            Host.Step(Step);
            return (cam.StepPosition - from).Z / gap;
        }
        float near = Covered(2f);
        // The share is the step time multiplied by posLerp + gap + posLimit. A gap of 2 gives 0.02
        // * 4.5 = 0.09, and a gap of 40 gives 0.02 * 42.5 = 0.85.
        Assert.Equal(Step * (2f + 2f + 0.5f), near, 4);
        float far = Covered(40f);
        Assert.Equal(Step * (2f + 40f + 0.5f), far, 4);
        // About 6 units remain after the far step. Even at a tiny gap 0.02 * 2.5 = 5 percent is
        // closed each step, so 250 steps bring the camera well within 0.01.
        Host.RunFor(5f, Step);
        Assert.InRange(Vector3.Distance(cam.StepPosition, target.Transform.Position), 0f, 0.01f);
    }

    /// <summary>Moves its object in physics steps, as a car body moves.</summary>
    sealed class StepMover : Component
    {
        public Vector3 velocity;
        protected override void FixedUpdate() => Transform.Position += velocity * Time.DeltaTime;
    }

    [Fact]
    public void Chase_cameras_are_drawn_between_physics_steps()
    {
        var target = new GameObject("Car");
        target.AddComponent<StepMover>(m => m.velocity = new Vector3(0f, 0f, 20f));
        var rig = new GameObject("Racing");
        var cam = rig.AddComponent<RacingCam>();
        cam.OnReadyCar(target);
        // The lag needs time to become constant; only then does the camera move as fast as its
        // target.
        Host.RunFor(3f, Step);
        var drawn = new List<float>();
        // Thirteen positions give twelve moves. At 20 units a second each third of a step covers
        // about 0.133 units, and 10 percent either way is allowed.
        for (int i = 0; i < 13; i++)
        {
            Host.Step(Step / 3f);
            drawn.Add(rig.Transform.Position.Z);
        }
        // Three frames per step, each moving a third of it; without interpolation two would stand still.
        var moves = drawn.Zip(drawn.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(moves, m => Assert.InRange(m, 20f * Step / 3f * 0.9f, 20f * Step / 3f * 1.1f));
    }

    /// <summary>
    /// In a drift the head turns against the sign of the steering value, up to 55 degrees. The turn
    /// isn't proportional: a quarter of the steering gives 20 degrees, not 13.75.
    /// </summary>
    [Theory]
    // engine state, steering → where the head ends up
    [InlineData(Enums.EngineState.Normal, 1f, 0f)]
    [InlineData(Enums.EngineState.Racing, -1f, 0f)]
    [InlineData(Enums.EngineState.Drift, 1f, -55f)]
    [InlineData(Enums.EngineState.Drift, -1f, 55f)]
    [InlineData(Enums.EngineState.Drift, 0.25f, -20f)]
    public void First_person_view_is_rigid_outside_a_drift_and_turns_with_it(Enums.EngineState state, float steer, float yaw)
    {
        var input = new GameObject("Input").AddComponent<InputApi>();
        input.desktopSteering = steer;
        // Gravity keeps the car falling, so its drawn position differs from its last step and the
        // seat check below can tell the two apart.
        var car = Car(gravity: true);
        car.engineState = state;
        var rig = new GameObject("Fps");
        var center = rig.CreateChild("Center");
        var cam = rig.AddComponent<FpsCam>(f => f.center = center.Transform);
        cam.OnReadyCar(car.GameObject);
        car.rigi!.Velocity = new Vector3(0f, 0f, 15f);
        Host.RunFor(3f, Step);
        Assert.Equal(yaw, MathEx.Signed180(cam.Yaw), 0);
        Assert.Equal(yaw, MathEx.Signed180(center.Transform.LocalEulerAngles.Y), 0);
        // The seat is where the falling car is drawn this frame, not where its last step left it.
        var drawnSeat = CameraSmoothing.RenderedPose(car.GetComponent<CarCameraPoints>()!.fps!).position;
        Assert.InRange(Vector3.Distance(rig.Transform.Position, drawnSeat), 0f, 1e-3f);
    }

    /// <summary>
    /// Front has no anchor on this car, and the fixed camera finds none for Drift. Both keep a null
    /// target, and Front stays at the origin although the car has moved.
    /// </summary>
    [Fact]
    public void Fixed_views_sit_on_their_anchor_and_a_missing_anchor_leaves_them_still()
    {
        var car = Car();
        var hood = new GameObject("Hood").AddComponent<StaticFollowCamera>(s => s.cameraState = Enums.CameraState.Hood);
        var front = new GameObject("Front").AddComponent<StaticFollowCamera>(s => s.cameraState = Enums.CameraState.Front);
        var drift = new GameObject("Other").AddComponent<StaticFollowCamera>(s => s.cameraState = Enums.CameraState.Drift);
        foreach (var s in new[] { hood, front, drift }) s.OnReadyCar(car.GameObject);
        car.Transform.SetPositionAndRotation(new Vector3(5f, 0f, 3f), MathEx.Euler(0f, 30f, 0f));
        Host.Step(Step);
        Host.Step(Step);
        var anchor = car.GetComponent<CarCameraPoints>()!.hood!;
        Assert.InRange(Vector3.Distance(anchor.Position, hood.Transform.Position), 0f, 1e-3f);
        Assert.InRange(MathEx.Angle(anchor.Rotation, hood.Transform.Rotation), 0f, 0.1f);
        Assert.Null(front.target);
        Assert.Null(drift.target);
        Assert.Equal(Vector3.Zero, front.Transform.Position);
    }
}
