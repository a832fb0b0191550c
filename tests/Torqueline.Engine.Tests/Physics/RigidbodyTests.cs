/*
 * Checks rigid bodies against results worked out by hand: falling, forces, constraints, contacts,
 * compound shapes and spin. Each test places a box with the shared fixture, often turns gravity
 * off to isolate one effect, advances in 0.02 s steps and compares pose or velocity with a
 * tolerance. Forces and torques show in the velocity as soon as they are applied, while poses and
 * contacts need a step. Several asserts depend on that difference, so adding or removing a step
 * can change what a test proves.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using static Torqueline.Engine.Tests.Physics.PhysicsFixture;

namespace Torqueline.Engine.Tests.Physics;

public sealed class RigidbodyTests : EngineTest
{
    [Fact]
    public void A_box_dropped_from_ten_metres_lands_after_free_fall_time_and_rests()
    {
        Ground();
        // The box is 1 m wide, so a centre at 10.5 puts its underside 10 m above the ground and it
        // rests with its centre at 0.5.
        var (box, rb) = Box(new Vector3(0, 10.5f, 0));
        float landed = -1f;
        // Gives up after 250 steps, or 5 s; landed then stays at -1 and fails the range check
        // below.
        for (int i = 0; i < 250 && landed < 0f; i++)
        {
            Host.Step(Step);
            if (box.Transform.Position.Y <= 0.52f) landed = Host.Time.FixedElapsed;
        }
        Assert.InRange(landed, 1.38f, 1.48f); // sqrt(2 * 10 / 9.81) = 1.43 s

        Host.RunFor(2f, Step);
        Assert.InRange(box.Transform.Position.Y, 0.46f, 0.53f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        Assert.True(rb.AngularVelocity.Length() < 0.05f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_follows_its_transform()
    {
        var (box, rb) = Box(new Vector3(0, 5, 0));
        rb.IsKinematic = true;
        for (int i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector3(100, 0, 0));
            rb.AddForce(Vector3.UnitZ * 5, ForceMode.VelocityChange);
            Host.Step(Step);
        }
        Assert.Equal(new Vector3(0, 5, 0), box.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        box.Transform.Position = new Vector3(20, 5, 0);
        // The step carries the new transform into the physics world before the ray looks for the
        // box there.
        Host.Step(Step);
        Assert.True(PhysicsWorld.Current.Raycast(new Vector3(20, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box.GetComponent<BoxCollider>(), hit.Collider);
        // The top face is half a metre above the centre: 5 + 0.5.
        Assert.Equal(5.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var (box, rb) = Box(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(3, 0, 0);
        Host.Steps(5, Step);
        box.Transform.Position = new Vector3(100, 5, 0);
        Host.Step(Step);
        // One step at 3 m/s adds 0.06 m to the new position. The 100 m jump itself must not be
        // turned into speed.
        Assert.InRange(box.Transform.Position.X, 100f, 100.2f);
        Assert.Equal(3f, rb.Velocity.X, 2);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 1f)]          // 100 N on 10 kg for 0.5 s
    [InlineData(ForceMode.Acceleration, 10f, 5f)]     // 10 m/s2 whatever the mass
    public void Continuous_forces_change_velocity_by_mass_or_not(ForceMode mode, float amount, float expectedSpeed)
    {
        // The Force case uses 50 kg: 100 / 50 × 0.5 s = 1 m/s. The Acceleration case ignores its
        // 10 kg: 10 × 0.5 s = 5 m/s.
        var (_, rb) = Box(new Vector3(0, 50, 0), mass: mode == ForceMode.Force ? 50f : 10f);
        rb.UseGravity = false;
        for (int i = 0; i < 25; i++)
        {
            // Each call acts for a single step, so the force is applied again in all 25 steps to
            // last 0.5 s.
            rb.AddForce(new Vector3(amount, 0, 0), mode);
            Host.Step(Step);
        }
        Assert.Equal(expectedSpeed, rb.Velocity.X, 1);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 20f, 2f)]
    [InlineData(ForceMode.VelocityChange, 20f, 20f)]
    public void Instant_forces_change_velocity_at_once(ForceMode mode, float amount, float expectedSpeed)
    {
        var (_, rb) = Box(new Vector3(0, 50, 0), mass: 10f);
        rb.UseGravity = false;
        Host.Step(Step);
        rb.AddForce(new Vector3(0, 0, amount), mode);
        // No step comes between the push and this read. The impulse is divided by the mass, 20 /
        // 10 = 2, while the velocity change is taken as it is.
        Assert.Equal(expectedSpeed, rb.Velocity.Z, 3);
    }

    [Fact]
    public void A_force_off_the_centre_of_mass_turns_the_body()
    {
        var (box, rb) = Box(new Vector3(0, 50, 0), mass: 10f);
        rb.UseGravity = false;
        // The push along z acts 1 m out along x, so its torque is about the y axis.
        rb.AddForceAtPosition(new Vector3(0, 0, 100), box.Transform.Position + Vector3.UnitX);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.1f);
        // A plain force counts for one fixed step: 100 N / 10 kg × 0.02 s = 0.2 m/s, already
        // visible before the step runs.
        Assert.Equal(0.2f, rb.Velocity.Z, 2);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var (box, rb) = Box(new Vector3(0, 5, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // Pushing at the top face's side of the centre would tip the box about z, and gravity is
        // still on, so both kinds of freeze are put to work. The free x axis gains 50 × 0.02 = 1
        // m/s, about 0.5 m in the half second.
        rb.AddForceAtPosition(new Vector3(50, 0, 0), box.Transform.Position + Vector3.UnitY);
        Host.RunFor(0.5f, Step);
        Assert.Equal(5f, box.Transform.Position.Y, 3);
        Assert.True(box.Transform.Position.X > 0.3f);
        Assert.True(MathEx.Angle(Quaternion.Identity, box.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Layers_set_not_to_collide_pass_through_each_other()
    {
        PhysicsWorld.Current.IgnoreLayerCollision(Layers.Car, Layers.Terrain);
        Ground(Layers.Terrain);
        var (car, _) = Box(new Vector3(0, 2, 0), layer: Layers.Car);
        // The control: a box on a layer that still collides must land on the same ground that the
        // first one falls through.
        var (other, _) = Box(new Vector3(5, 2, 0), layer: Layers.Default);
        Host.RunFor(1.5f, Step);
        Assert.True(car.Transform.Position.Y < -2f);
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void The_render_pose_lies_between_the_last_two_steps()
    {
        var (box, rb) = Box(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        rb.Velocity = new Vector3(10, 0, 0);
        Host.Step(Step);
        Host.Step(Step);
        Host.Step(Step * 0.5f); // no step: half way to the next one
        float x = box.Transform.Position.X;
        Assert.Equal(0.5f, World.Time.FixedInterpolation, 2);
        // At 10 m/s a step covers 0.2 m, so half way between the last two poses is 0.1 m behind
        // the latest one.
        Assert.Equal(x - 0.1f, rb.RenderPose.Position.X, 2);
        Assert.Equal(x, rb.Transform.Position.X); // game logic still reads the stepped pose
    }

    /// <summary>
    /// Keeps contact callbacks in order of arrival, so the tests can ask what came first and what
    /// came last.
    /// </summary>
    sealed class ContactLog : Component, ICollisionHandler
    {
        public readonly List<(string kind, Collision c)> Events = new();
        public void OnCollisionEnter(Collision c) => Events.Add(("enter", c));
        public void OnCollisionStay(Collision c) => Events.Add(("stay", c));
        public void OnCollisionExit(Collision c) => Events.Add(("exit", c));
    }

    [Fact]
    public void Landing_reports_one_contact_enter_then_stays_and_an_exit_when_lifted_away()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var (box, rb) = Box(new Vector3(0, 3, 0));
        var log = box.AddComponent<ContactLog>();
        // The 2.5 m drop takes about 0.7 s, which leaves the rest of the time for stay events.
        Host.RunFor(1.5f, Step);
        Assert.Equal("enter", log.Events[0].kind);
        Assert.Equal(1, log.Events.Count(e => e.kind == "enter"));
        Assert.Same(ground.GetComponent<BoxCollider>(), log.Events[0].c.Collider);
        Assert.True(log.Events[0].c.RelativeVelocity.Y < -3f, "met the ground falling");
        Assert.True(log.Events[0].c.Normal.Y > 0.9f, "normal points from the ground to the box");
        Assert.Equal("stay", log.Events[^1].kind);
        // Each side is told about the other one: the ground's log names the box, though the ground
        // has no body of its own.
        Assert.Same(box.GetComponent<BoxCollider>(), groundLog.Events[0].c.Collider);

        // Without gravity the box hovers after the lift, so no new contact can follow the exit.
        rb.UseGravity = false;
        box.Transform.Position = new Vector3(0, 10, 0);
        Host.Steps(3, Step);
        Assert.Equal("exit", log.Events[^1].kind);
        Assert.Equal(1, log.Events.Count(e => e.kind == "exit"));
    }

    [Fact]
    public void Child_colliders_join_their_parent_body_as_one_compound()
    {
        var (box, rb) = Box(new Vector3(0, 5, 0));
        rb.UseGravity = false;
        var arm = box.CreateChild("Arm", new Vector3(3, 0, 0));
        var armCollider = arm.AddComponent<SphereCollider>();
        Host.Step(Step);
        Assert.Same(rb, armCollider.AttachedRigidbody);
        Assert.Equal(2, rb.Colliders.Count);
        rb.Velocity = new Vector3(0, 0, 2);
        Host.RunFor(0.5f, Step);
        // By now the body has moved about 1 m along z, further than the sphere's 0.5 m radius, so
        // the ray would miss an arm left behind.
        Assert.True(PhysicsWorld.Current.Raycast(new Vector3(3, 20, box.Transform.Position.Z), -Vector3.UnitY, out var hit));
        Assert.Same(armCollider, hit.Collider);
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(5.5f, hit.Point.Y, 2);
    }

    [Fact]
    public void A_force_at_a_moved_centre_of_mass_pushes_without_turning()
    {
        var (box, rb) = Box(new Vector3(0, 5, 0), mass: 10f);
        rb.UseGravity = false;
        rb.CenterOfMass = new Vector3(0.4f, 0, 0);
        Host.Step(Step);
        Assert.Equal(new Vector3(0.4f, 5, 0), rb.WorldCenterOfMass);
        // Applied exactly at the centre of mass the force has no lever arm, so it may add speed
        // but no spin.
        rb.AddForceAtPosition(new Vector3(0, 0, 100), rb.WorldCenterOfMass);
        Host.Step(Step);
        Assert.True(rb.AngularVelocity.Length() < 1e-3f);
        rb.AddForceAtPosition(new Vector3(0, 0, 100), box.Transform.Position); // the object's origin is now off-centre
        Host.Step(Step);
        Assert.True(rb.AngularVelocity.Length() > 0.01f);
    }

    [Fact]
    public void Turning_a_moving_body_kinematic_freezes_it_where_it_is()
    {
        var (box, rb) = Box(new Vector3(0, 5, 0));
        rb.Velocity = new Vector3(4, 0, 0);
        Host.RunFor(0.3f, Step);
        rb.IsKinematic = true;
        var at = box.Transform.Position;
        Host.RunFor(1f, Step);
        // Compared exactly: none of the 4 m/s or the falling speed may carry on while the body is
        // kinematic.
        Assert.Equal(at, box.Transform.Position);
        rb.IsKinematic = false;
        Host.RunFor(0.3f, Step);
        // A fall from rest covers about 0.44 m in 0.3 s, well past the 0.2 m asked for.
        Assert.True(box.Transform.Position.Y < at.Y - 0.2f, "falls again once released");
    }
    [Theory]
    [InlineData(false)] // alone in the sky
    [InlineData(true)]  // inside a trigger, so the library steps it
    public void A_spinning_body_turns_by_its_angular_velocity_and_resists_torque_by_its_turned_inertia(bool inTrigger)
    {
        // A 1 × 1 × 4 box: 1.42 kg m² about its short axes, 0.17 about its long one.
        var (box, rb) = Box(new Vector3(0, 20, 0));
        box.GetComponent<BoxCollider>()!.Size = new Vector3(1, 1, 4);
        rb.UseGravity = false;
        // Drag would slow the spin and leave the turn short of 90 degrees.
        rb.AngularDrag = 0f;
        if (inTrigger)
        {
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(0, 20, 0);
            zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(10, 10, 10); b.IsTrigger = true; });
        }
        Host.Step(Step);
        // π/2 radians per second for one second makes the quarter turn.
        rb.AngularVelocity = new Vector3(0, MathF.PI / 2, 0);
        Host.RunFor(1f, Step);
        Assert.InRange(MathF.Abs(box.Transform.Forward.X), 0.99f, 1.01f); // a quarter turn: the long axis now lies along x
        // Stops the spin so that the next reading holds the torque's effect alone.
        rb.AngularVelocity = Vector3.Zero;
        rb.AddTorque(new Vector3(1, 0, 0));
        // The long axis now lies along world x, so the small inertia applies: 0.02 / 0.167 = 0.12
        // rad/s. Inertia left unturned would give 0.02 / 1.42 = 0.014.
        Assert.Equal(Step / (1f * (1 + 1) / 12f), rb.AngularVelocity.X, 2);
    }
}
