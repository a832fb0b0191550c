using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;

namespace Torqueline.Engine.Tests.Physics;

/// <summary>Builders for the small physics scenes of these tests.</summary>
static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static GameObject Ground(int layer = Layers.Default)
    {
        var g = new GameObject("Ground") { Layer = layer };
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(400, 1, 400));
        return g;
    }

    public static (GameObject go, Rigidbody rb) Box(Vector3 position, float mass = 1f, int layer = Layers.Default)
    {
        var go = new GameObject("Box") { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>(r => r.Mass = mass);
        return (go, rb);
    }

    public sealed record Car(GameObject Root, Rigidbody Body, WheelCollider[] Wheels);

    public const float WheelRadius = 0.34f;
    public const float Spring = 0.3f;
    public const float SpringForce = 20000f;
    public const float CarMass = 1000f;

    /// <summary>A car-like body: a box on four wheels (0, 1 front; 2, 3 rear), mounts at the body's origin height.</summary>
    public static Car MakeCar(Vector3 position, float mass = CarMass)
    {
        var root = new GameObject("Car") { Layer = Layers.Car };
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1.6f, 0.4f, 3.6f); b.Center = new Vector3(0, 0.3f, 0); });
        var rb = root.AddComponent<Rigidbody>(r => { r.Mass = mass; r.AngularDrag = 0.05f; });
        var wheels = new WheelCollider[4];
        var at = new[] { new Vector3(-0.75f, 0, 1.3f), new Vector3(0.75f, 0, 1.3f), new Vector3(-0.75f, 0, -1.3f), new Vector3(0.75f, 0, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var w = root.CreateChild("Wheel" + i, at[i]);
            wheels[i] = w.AddComponent<WheelCollider>(c =>
            {
                c.Radius = WheelRadius;
                c.SpringLength = Spring;
                c.MaxSpringForce = SpringForce;
                c.Damper = 3000f;
            });
        }
        return new Car(root, rb, wheels);
    }

    /// <summary>Mount height above the ground at which the springs carry the weight.</summary>
    public static float RideHeight(float mass = CarMass) => WheelRadius + Spring - mass * 9.81f / 4f / (SpringForce / Spring);
}
