using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using static Torqueline.Engine.Tests.Physics.PhysicsFixture;

namespace Torqueline.Engine.Tests.Physics;

/// <summary>Downward rays onto triangle grounds and very large boxes, where a wheel must never miss.</summary>
public sealed class GroundRayTests : EngineTest
{
    /// <summary>A flat 4 × 4 m grid of 1 m cells at y = 0, each cell split along its (x+1, z)–(x, z+1) diagonal.</summary>
    static void Grid()
    {
        const int n = 5;
        var v = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                v[z * n + x] = new Vector3(x - 2f, 0f, z - 2f);
        var idx = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, e = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, e });
            }
        new GameObject("Grid") { Layer = Layers.Road }.AddComponent<MeshCollider>(m => m.SetMesh(v, idx.ToArray()));
    }

    [Theory]
    [InlineData(0.3f, 0.4f)]   // inside a triangle
    [InlineData(0f, 0.4f)]     // on an edge along z
    [InlineData(0.3f, 1f)]     // on an edge along x
    [InlineData(0.5f, 0.5f)]   // on a diagonal
    [InlineData(0f, 0f)]       // on a corner shared by six triangles
    [InlineData(2f, 2f)]       // on the outer corner
    public void A_downward_ray_on_a_triangle_edge_or_corner_hits_the_ground(float x, float z)
    {
        Grid();
        var pw = PhysicsWorld.Current;
        foreach (float h in new[] { 0f, 0.64f, 10f })
        {
            Assert.True(pw.Raycast(new Vector3(x, h, z), -Vector3.UnitY, out var hit, h + 1f), $"missed from height {h}");
            Assert.Equal(h, hit.Distance, 3);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            Assert.Equal("Grid", hit.Collider.Name);
        }
        // Past the grid's rim, or from below its face, there is nothing to hit.
        Assert.False(pw.Raycast(new Vector3(x, -1f, z), Vector3.UnitY, out _, 5f));
        Assert.False(pw.Raycast(new Vector3(2.01f, 1f, z), -Vector3.UnitY, out _, 5f));
    }

    [Fact]
    public void The_nearest_of_a_triangle_and_another_shape_wins_and_masks_still_apply()
    {
        Grid();
        var lid = new GameObject("Lid");
        lid.Transform.Position = new Vector3(0f, 1f, 0f);
        lid.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 0.2f, 1f));
        var pw = PhysicsWorld.Current;
        Assert.True(pw.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Lid", hit.Collider.Name);
        Assert.True(pw.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out hit, 5f, LayerMask.GetMask("Road")));
        Assert.Equal("Grid", hit.Collider.Name);
        Assert.False(pw.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out _, 2.5f, LayerMask.GetMask("Road")));
    }

    [Fact]
    public void A_wheeled_body_rolls_straight_along_grid_lines_without_losing_a_wheel()
    {
        // The mounts at x = ±0.75 run along grid lines and cross a row of corners every metre.
        Strip(100);
        var car = MakeCar(new Vector3(0f, 0.75f, -40f));
        Host.RunFor(1f, Step);
        for (int i = 0; i < 200; i++)
        {
            var v = car.Body.Velocity;
            car.Body.Velocity = new Vector3(0f, v.Y, 20f);
            Host.Step(Step);
            Assert.All(car.Wheels, w => Assert.True(w.IsGrounded, $"{w.Name} lost the ground at {car.Root.Transform.Position}"));
        }
    }

    [Fact]
    public void A_body_at_350_kmh_stays_on_a_single_30_km_box()
    {
        var g = new GameObject("Ground");
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>(b => b.Size = new Vector3(30000f, 1f, 30000f));
        var car = MakeCar(new Vector3(0f, 0.75f, -14000f));
        Host.RunFor(1f, Step);
        for (int i = 0; i < 1500; i++)
        {
            var v = car.Body.Velocity;
            car.Body.Velocity = new Vector3(v.X, v.Y, 97.2f);
            Host.Step(Step);
        }
        var p = car.Root.Transform.Position;
        Assert.True(p.Z > -11200f, $"only reached {p}");
        Assert.InRange(p.Y, RideHeight() - 0.05f, RideHeight() + 0.05f);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
    }

    /// <summary>A flat strip of 0.75 × 1 m cells, 6 m wide and <paramref name="length"/> m long, centred on the origin.</summary>
    static void Strip(int length)
    {
        int nx = 9, nz = length + 1;
        var v = new Vector3[nx * nz];
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
                v[z * nx + x] = new Vector3((x - 4) * 0.75f, 0f, z - length / 2f);
        var idx = new List<int>();
        for (int z = 0; z < nz - 1; z++)
            for (int x = 0; x < nx - 1; x++)
            {
                int a = z * nx + x, b = a + 1, c = a + nx, e = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, e });
            }
        new GameObject("Strip").AddComponent<MeshCollider>(m => m.SetMesh(v, idx.ToArray()));
    }
}
