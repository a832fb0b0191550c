using Torqueline.Content;
using Torqueline.Content.Scenes.Tools;
using Torqueline.Engine.Core;
using Torqueline.Engine.Hosting;
using Torqueline.Engine.Input;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Tests.Driving;

[Collection(GameCollection.Name)]
public sealed class DriveTestPadTests
{
    [Fact]
    public void A_handbrake_spin_at_speed_ends_against_the_fence_not_off_the_pad()
    {
        using var host = new HeadlessHost(new[] { DriveTestScene.Definition(0) });
        ContentRegistry.RegisterAll();
        host.World.Scenes.LoadScene(0);
        var device = new InputFrame();
        const float dt = 0.02f;
        CarPhysics? car = null;
        float lowest = float.MaxValue, farthest = 0f;
        void Run(float seconds)
        {
            for (int i = 0; i < (int)(seconds / dt); i++)
            {
                InputState.Current.BeginFrame(device, dt);
                host.Step(dt);
                if (car is null) continue;
                // The fall catch would put a car that left the pad back on it; every frame must stay on.
                var at = car.Transform.Position;
                lowest = MathF.Min(lowest, at.Y);
                farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(at.X - 30f), MathF.Abs(at.Z)));
            }
        }
        Run(1.5f);
        car = host.World.FindObjectOfType<DriveTestGarage>()!.car!.GetComponent<CarPhysics>()!;

        // Straight down the pad at full gas, then a hand-brake turn held into a spin, still on the gas.
        device.Keys.Add(Key.W);
        for (int i = 0; i < 1500 && car.SpeedKmh < 116f; i++) Run(dt);
        Assert.True(car.SpeedKmh >= 116f, $"only {car.SpeedKmh:F0} km/h");
        device.Keys.UnionWith(new[] { Key.D, Key.Space });
        Run(1.5f);
        device.Keys.Remove(Key.Space);
        Run(8f);

        Assert.True(farthest > 150f, $"the run never neared the edge ({farthest:F0} m out)");
        Assert.True(farthest < 200f, $"the car left the 400 m pad ({farthest:F0} m from its middle)");
        Assert.True(lowest > -0.5f, $"the car fell to {lowest:F1} m");
    }
}
