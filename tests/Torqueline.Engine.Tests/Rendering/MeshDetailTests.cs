using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public sealed class MeshDetailTests
{
    static readonly MeshData Full = MeshFactory.RoundedBox(System.Numerics.Vector3.One, 0.2f, 3);
    static readonly MeshData Plain = MeshFactory.Box(System.Numerics.Vector3.One);

    [Theory]
    // far distance, far mesh?, camera distance to the bounds, detail scale, expected: full / far / none
    [InlineData(0f, true, 5000f, 1f, "full")]
    [InlineData(30f, true, 29.9f, 1f, "full")]
    [InlineData(30f, true, 30f, 1f, "full")]
    [InlineData(30f, true, 30.1f, 1f, "far")]
    [InlineData(30f, false, 30.1f, 1f, "none")]
    [InlineData(30f, false, 40f, 1.6f, "full")]
    [InlineData(30f, true, 20f, 0.6f, "far")]
    public void A_renderer_swaps_to_its_far_mesh_or_to_nothing_beyond_its_far_distance(float farDistance, bool hasFar, float distance, float scale, string expected)
    {
        var r = new MeshRenderer { mesh = Full, farMesh = hasFar ? Plain : null, farDistance = farDistance };
        var chosen = r.MeshAt(distance, scale);
        Assert.Equal(expected, chosen == Full ? "full" : chosen == Plain ? "far" : chosen is null ? "none" : "other");
    }
}
