using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Hud;

/// <summary>
/// A real drive model that is never started: the test sets the body's velocity and the ground
/// flag, so the angle and speed it reports are exactly the scripted ones.
/// </summary>
sealed class ScriptedCar
{
    public ScriptedCar()
    {
        var go = new GameObject("Car");
        Body = go.AddComponent<Rigidbody>();
        Body.UseGravity = false;
        Physics = go.AddComponent<CarPhysics>(c => c.rigi = Body);
    }

    public Rigidbody Body { get; }
    public CarPhysics Physics { get; }
    public GameObject GameObject => Physics.GameObject;

    /// <summary>Slides at <paramref name="angle"/> degrees from the heading at <paramref name="kmh"/>.</summary>
    public void Drive(float angle, float kmh, bool grounded = true)
    {
        float v = kmh / 3.6f;
        // Float rounding rarely lands exactly on the wanted angle: try a few headings and nudge the
        // direction until the drive model reads the angle back exactly (15° must be 15°, not 15.000001°).
        for (int heading = 0; heading < 360; heading += 7)
        {
            Physics.Transform.Rotation = MathEx.Euler(0f, heading, 0f);
            for (int k = 0; k < 400; k++)
            {
                float a = (heading + angle + (k % 2 == 0 ? 1 : -1) * (k / 2) * 1e-6f) * MathF.PI / 180f;
                var velocity = new Vector3(MathF.Sin(a) * v, 0f, MathF.Cos(a) * v);
                if (v == 0f || Wheels.GetDriftAngle(velocity, Physics.Transform, true) == angle)
                {
                    Body.Velocity = velocity;
                    Physics.isground = grounded;
                    return;
                }
            }
        }
        throw new InvalidOperationException($"no velocity reads back as {angle}°");
    }
}
