/*
 * Tests object poses in a parent hierarchy and the maths helpers beneath them. The convention
 * throughout is that +Z is forward, +Y is up and positive yaw turns right, with angles in degrees.
 * The hierarchy test changes one car and its wheel step by step, so each assertion depends on the
 * state left by the lines before it. The other tests call the MathEx functions directly with
 * worked values.
 */
using System.Numerics;
using Torqueline.Engine.Core;

namespace Torqueline.Engine.Tests;

public class TransformTests : EngineTest
{
    /// <summary>
    /// Compares by distance, because rotations leave small rounding errors that exact equality
    /// would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_poses_follow_the_parent()
    {
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(10, 0, 0);
        car.Transform.EulerAngles = new Vector3(0, 90, 0); // facing +X
        var wheel = car.CreateChild("wheel", new Vector3(0, 0, 2)); // two metres ahead

        Near(new Vector3(12, 0, 0), wheel.Transform.Position);
        Near(Vector3.UnitX, car.Transform.Forward);
        Near(-Vector3.UnitZ, car.Transform.Right); // a right turn from +Z faces +X; its right is −Z
        Near(new Vector3(0, 0, 1), car.Transform.InverseTransformDirection(Vector3.UnitX));
        Near(new Vector3(0, 0, 2), car.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        // The world offset from the car is (0, 1, -3). The car's right is -Z, so this is 3 to the
        // right, 1 up and 0 ahead.
        wheel.Transform.Position = new Vector3(10, 1, -3);
        Near(new Vector3(3, 1, 0), wheel.Transform.LocalPosition);

        car.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local position (3, 1, 0) is kept and its effect doubles: the world offset grows to
        // (0, 2, -6).
        Near(new Vector3(10, 2, -6), wheel.Transform.Position, 1e-3f);

        // Keeping the world pose without a parent means the wheel's own scale must take over the
        // car's factor of 2, and the wheel becomes a root of the active scene.
        wheel.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(10, 2, -6), wheel.Transform.Position, 1e-3f);
        Near(new Vector3(2, 2, 2), wheel.Transform.LocalScale, 1e-3f);
        Assert.Contains(wheel, SceneManagerRoots());
    }

    List<GameObject> SceneManagerRoots() => World.Scenes.ActiveScene.RootObjects.ToList();

    [Theory]
    [InlineData(0f, 30f, 0f)]
    [InlineData(10f, 200f, 5f)]
    [InlineData(350f, 45f, 300f)]
    [InlineData(80f, 0f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.ToEuler(q);
        // Compares the rotations and not the three angles, since different angle triples can
        // describe the same rotation.
        Assert.True(MathEx.Angle(q, MathEx.Euler(back)) < 0.05f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
    }

    [Fact]
    public void Positive_yaw_turns_right_and_signed_angle_agrees()
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0, 30, 0));
        // The sine of 30° is 0.5, so a right turn shows as positive X.
        Assert.True(fwd.X > 0.49f);
        Assert.Equal(30f, MathEx.SignedAngle(Vector3.UnitZ, fwd, Vector3.UnitY), 2);
        Assert.Equal(-30f, MathEx.SignedAngle(fwd, Vector3.UnitZ, Vector3.UnitY), 2);
        var look = MathEx.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, MathEx.ToEuler(look).Y, 2);
    }

    /// <summary>
    /// From 10 to 350 the plain difference is 340, and the shorter way is 20 backwards. Exactly
    /// half a turn is reported as +180 in both cases here.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    public void Delta_angle_takes_the_shorter_arc(float a, float b, float expected) =>
        Assert.Equal(expected, MathEx.DeltaAngle(a, b), 3);

    [Fact]
    public void Scalar_helpers_clamp_and_step_as_documented()
    {
        Assert.Equal(10f, MathEx.Lerp(0, 10, 2f));
        Assert.Equal(0f, MathEx.Lerp(0, 10, -1f));
        Assert.Equal(3f, MathEx.MoveTowards(0, 10, 3));
        Assert.Equal(10f, MathEx.MoveTowards(9, 10, 3));
        // The arc from 10 to 350 is -20, and three quarters of it leads to -5, the same direction
        // as 355. DeltaAngle makes the check accept either form.
        Assert.Equal(0f, MathEx.DeltaAngle(355f, MathEx.LerpAngle(10f, 350f, 0.75f)), 3); // through 0, not through 180

        // The smoothing step never overshoots and its velocity dies at the target.
        float v = 0f, c = 0f;
        for (int i = 0; i < 500; i++)
        {
            c = MathEx.SmoothDamp(c, 100f, ref v, 0.3f, 1000f, 0.02f);
            Assert.True(c <= 100f);
        }
        Assert.Equal(100f, c, 2);
        // The rate limit caps how far one step can go.
        float v2 = 0f;
        float first = MathEx.SmoothDamp(0f, 1000f, ref v2, 0.1f, 50f, 0.02f);
        // At a rate of 50, a 0.02 s step covers 1 unit, so the bound of 4 leaves slack for the
        // smoothing yet stays far below the target of 1000.
        Assert.True(first < 50f * 0.02f * 4f, $"{first}");
    }
}
