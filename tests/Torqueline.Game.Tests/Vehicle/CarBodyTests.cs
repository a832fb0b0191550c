using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Tests.Vehicle;

/// <summary>The lofted bodies of every style: a sound outward shell of the blueprint's size, with every lamp the lights switch.</summary>
public sealed class CarBodyTests : GameTest
{
    public static TheoryData<string> OnePerStyle()
    {
        var data = new TheoryData<string>();
        foreach (var group in CarBlueprints.All.GroupBy(b => b.Style)) data.Add(group.First().CarName);
        return data;
    }

    static IReadOnlyList<MeshRenderer> Bodywork(string name) =>
        CarTemplate.Build(CarBlueprints.Find(name)!, Enums.CarStatus.Garage).Transform.Find("Bodywork")!.GameObject.GetComponentsInChildren<MeshRenderer>(true);

    [Theory]
    [MemberData(nameof(OnePerStyle))]
    public void A_body_is_a_finite_outward_shell_of_its_blueprints_size_with_every_lamp(string name)
    {
        var car = CarBlueprints.Find(name)!;
        var parts = Bodywork(name);
        Assert.Equal(new[] { "Body", "Glass", "HeadLightLed", "LeftSignal", "ReverseLight", "RightSignal", "TailLights" },
            parts.Select(r => r.Name).Where(n => n is "Body" or "Glass" or "HeadLightLed" or "TailLights" or "LeftSignal" or "RightSignal" or "ReverseLight").OrderBy(n => n, StringComparer.Ordinal));

        // The shell near and far: every part finite, and no triangle turned to the body's inside.
        foreach (bool full in new[] { true, false })
            foreach (var (part, m) in new CarShape(car).Build(full))
            {
                Assert.All(m.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"{part} {full}"));
                if (part == CarShape.Part.Liner) continue; // the arch liners face the wheels, inwards by design
                // Fronts are what the eye sees: a triangle facing the body's inside shows the eye a hole.
                // Seen from the middle line, stopping short of the ends so the nose and tail face along it.
                int against = 0;
                for (int i = 0; i < m.Indices.Count; i += 3)
                {
                    var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
                    var centre = (a + b + c) / 3f;
                    var from = new Vector3(0f, car.Height * 0.45f, Math.Clamp(centre.Z, -car.Length * 0.5f + 0.6f, car.Length * 0.5f - 0.6f));
                    if (Vector3.Dot(Vector3.Cross(b - a, c - a), centre - from) < 0f) against++;
                }
                Assert.True(against * 50 < m.TriangleCount, $"{part} (full {full}): {against} of {m.TriangleCount} triangles face inwards");
            }

        // The painted shell spans the blueprint: its length, its width (mirrors aside) and its roof height.
        var (lo, hi) = parts.Single(r => r.Name == "Body").mesh!.Bounds();
        Assert.Equal(car.Length, hi.Z - lo.Z, 0.05f);
        Assert.InRange(hi.X - lo.X, car.Width - 0.02f, car.Width + 0.5f);
        Assert.InRange(hi.Y, car.Height - 0.05f, car.Height + 0.1f);
    }

    [Fact]
    public void Cars_of_different_classes_differ_in_outline()
    {
        // Where the glass starts and ends (shares of the length), and how high the nose sits, tell a hatch, a pickup and a supercar apart.
        static (float screen, float rear, float nose) Outline(string name)
        {
            var car = CarBlueprints.Find(name)!;
            var glass = Bodywork(name).Single(r => r.Name == "Glass").mesh!.Bounds();
            var body = Bodywork(name).Single(r => r.Name == "Body").mesh!;
            float nose = body.Positions.Where(p => p.Z > car.Length * 0.5f - 0.05f).Max(p => p.Y);
            return (glass.max.Z / car.Length, glass.min.Z / car.Length, nose);
        }
        var hatch = Outline(CarBlueprints.All.First(b => b.Style == BodyStyle.Hatchback).CarName);
        var pickup = Outline(CarBlueprints.All.First(b => b.Style == BodyStyle.Pickup).CarName);
        var super = Outline(CarBlueprints.All.First(b => b.Style == BodyStyle.Supercar).CarName);
        // The pickup's cab stops ahead of its bed; the hatch's glass runs almost to the tail.
        Assert.True(pickup.rear > hatch.rear + 0.25f, $"pickup glass ends at {pickup.rear}, hatch at {hatch.rear}");
        // The supercar's cabin sits forward and its nose is low.
        Assert.True(super.screen > hatch.screen + 0.05f, $"supercar screen at {super.screen}, hatch at {hatch.screen}");
        Assert.True(super.nose < hatch.nose - 0.1f, $"supercar nose {super.nose} m high, hatch {hatch.nose} m");
    }
}
