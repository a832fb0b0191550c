/*
 * Checks the matrices used for the sun's shadow map by sending known world points through them and
 * reading where they land. Project supplies the coordinates after division by W; the tests treat X
 * and Y from -1 to 1 as the covered square and Z as depth growing away from the sun.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public class ShadowMapTests
{
    static Vector3 Project(Matrix4x4 m, Vector3 p)
    {
        var c = Vector4.Transform(new Vector4(p, 1), m);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void The_sun_map_covers_the_ground_ahead_of_the_camera_and_orders_depth_along_the_sun()
    {
        var map = new ShadowMap { Extent = 20f };
        var sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));
        map.Place(new Vector3(0, 2, 0), Vector3.UnitZ, sun);
        var vp = map.ViewProjection;

        var ahead = Project(vp, new Vector3(0, 2, 12)); // the map is centred 12 m ahead of the camera
        Assert.InRange(ahead.X, -0.01f, 0.01f);
        Assert.InRange(ahead.Y, -0.01f, 0.01f);
        Assert.InRange(ahead.Z, -1f, 1f);

        // The point is 42 m behind the map's centre, about 41.6 m when measured across the sun's
        // direction. At least one axis is therefore off by 29 m or more, beyond an extent of 20.
        var behind = Project(vp, new Vector3(0, 0, -30)); // well outside the covered square
        Assert.True(MathF.Max(MathF.Abs(behind.X), MathF.Abs(behind.Y)) > 1f);

        // A roof point lies nearer the sun than the ground point it shades.
        var ground = new Vector3(0, 0, 12);
        // Stepping against the sun's direction moves only along the depth axis, so X and Y must
        // match.
        var roof = ground - sun * 3f;
        Assert.True(Project(vp, roof).Z < Project(vp, ground).Z);
        Assert.Equal(Project(vp, roof).X, Project(vp, ground).X, 4);
        Assert.Equal(Project(vp, roof).Y, Project(vp, ground).Y, 4);
    }

    [Fact]
    public void Orthographic_depth_runs_from_minus_one_to_one()
    {
        // Depth is linear between the planes: 1 gives -1, 51 would give 0 and 101 gives 1.
        var o = ShadowMap.Orthographic(10, 10, 1, 101);
        Assert.Equal(-1f, Project(o, new Vector3(5, 5, 1)).Z, 4);
        Assert.Equal(1f, Project(o, new Vector3(0, 0, 101)).Z, 4);
        Assert.Equal(new Vector3(1, 1, -1), Project(o, new Vector3(5, 5, 1)));
    }
}
