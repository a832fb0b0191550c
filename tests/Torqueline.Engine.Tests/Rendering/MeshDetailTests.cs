using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public sealed class MeshDetailTests : EngineTest
{
    static readonly MeshData Full = MeshFactory.RoundedBox(Vector3.One, 0.2f, 3);
    static readonly MeshData Plain = MeshFactory.Box(Vector3.One);

    [Theory]
    // far distance, far mesh?, camera distance to the bounds, detail scale, expected: full / far / none
    [InlineData(0f, true, 5000f, 1f, "full")]
    [InlineData(30f, true, 29.9f, 1f, "full")]
    [InlineData(30f, true, 30f, 1f, "full")]
    [InlineData(30f, true, 30.1f, 1f, "far")]
    [InlineData(30f, false, 30.1f, 1f, "none")]
    [InlineData(30f, false, 40f, 1.6f, "full")]
    [InlineData(30f, true, 20f, 0.6f, "far")]
    // a stand-in drawn only from afar (near distance 30)
    [InlineData(-30f, false, 29f, 1f, "none")]
    [InlineData(-30f, false, 31f, 1f, "full")]
    public void A_renderer_swaps_to_its_far_mesh_or_to_nothing_beyond_its_far_distance(float farDistance, bool hasFar, float distance, float scale, string expected)
    {
        var r = farDistance >= 0
            ? new MeshRenderer { mesh = Full, farMesh = hasFar ? Plain : null, farDistance = farDistance }
            : new MeshRenderer { mesh = Full, nearDistance = -farDistance };
        var chosen = r.MeshAt(distance, scale);
        Assert.Equal(expected, chosen == Full ? "full" : chosen == Plain ? "far" : chosen is null ? "none" : "other");
    }

    [Fact]
    public void A_one_sided_mesh_is_skipped_only_while_the_camera_is_behind_all_of_it()
    {
        // Two window quads facing +Z at z = 0 and z = 2, the whole wall turned 90° about Y and moved.
        var wall = new MeshData();
        foreach (float z in new[] { 0f, 2f })
        {
            int a = wall.AddVertex(new Vector3(-1, 0, z), Vector3.UnitZ, Vector2.Zero, ColorF.White);
            int b = wall.AddVertex(new Vector3(-1, 1, z), Vector3.UnitZ, Vector2.Zero, ColorF.White);
            int c = wall.AddVertex(new Vector3(1, 1, z), Vector3.UnitZ, Vector2.Zero, ColorF.White);
            wall.AddTriangle(a, b, c);
        }
        var go = new GameObject("Wall");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.Rotation = MathEx.Euler(0, 90, 0);
        var r = MeshRenderer.AddTo(go, wall, Material.Standard(ColorF.White));
        r.facing = Vector3.UnitZ;
        // Local +Z is world +X here: the quads sit at x = 10 and x = 12.
        Assert.False(r.FacesAwayFrom(new Vector3(20, 0, 0)));
        Assert.False(r.FacesAwayFrom(new Vector3(11, 0, 0)));   // in front of the first quad only
        Assert.True(r.FacesAwayFrom(new Vector3(9, 0, 50)));
        r.facing = null;
        Assert.False(r.FacesAwayFrom(new Vector3(9, 0, 50)));
    }
}
