/*
 * Checks generated mesh geometry: winding, normals, size, heightfield layout, merging and the
 * version counter. Make builds a closed shape by name and AssertFacesOutward walks its triangles,
 * comparing each with a point known to be inside. The same helper serves planes and mirrored
 * copies, so one winding rule holds for them all.
 */
using System.Numerics;
using Torqueline.Engine.Rendering;

namespace Torqueline.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> ClosedMeshes => new() { "box", "rounded", "bevel", "cylinder", "wedge" };

    static MeshData Make(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(2, 1, 4)),
        "rounded" => MeshFactory.RoundedBox(new Vector3(2, 1, 4), 0.3f, 4),
        "bevel" => MeshFactory.RoundedBox(new Vector3(1, 1, 1), 0.1f, 1),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 12),
        _ => MeshFactory.Wedge(new Vector3(2, 1, 3)),
    };

    // Every front face winds clockwise seen from outside: cross(b − a, c − a) points away from the inside.
    static void AssertFacesOutward(MeshData m, Vector3 inside)
    {
        Assert.True(m.TriangleCount > 0);
        for (int i = 0; i < m.Indices.Count; i += 3)
        {
            Vector3 a = m.Positions[m.Indices[i]], b = m.Positions[m.Indices[i + 1]], c = m.Positions[m.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Triangles with almost no area have no usable direction, so they are skipped rather
            // than failed.
            if (n.LengthSquared() < 1e-12f) continue;
            var centre = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(n, centre - inside) > 0, $"{m.Name} triangle {i / 3} faces inwards");
            // Winding and stored normal are tested separately: the first affects face culling, the
            // second lighting, and either could be wrong alone.
            Assert.True(Vector3.Dot(n, m.Normals[m.Indices[i]]) > 0, $"{m.Name} triangle {i / 3} disagrees with its normal");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Closed_meshes_face_outwards(string name)
    {
        var m = Make(name);
        var (min, max) = m.Bounds();
        // The centre of a wedge's bounds can lie on its slope, where the dot product would be zero
        // and fail, so a point well inside is given by hand.
        var inside = name == "wedge" ? new Vector3(0, 0.3f, 0.5f) : (min + max) / 2;
        AssertFacesOutward(m, inside);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Rounded_boxes_keep_their_size(float radius)
    {
        // The radius is cut out of the box and not added to it, so the bounds stay at half the
        // size on each side, even with radius 0.
        var (min, max) = MeshFactory.RoundedBox(new Vector3(2, 1, 4), radius, 3).Bounds();
        Assert.Equal(new Vector3(-1, -0.5f, -2), min);
        Assert.Equal(new Vector3(1, 0.5f, 2), max);
    }

    [Fact]
    public void Heightfields_follow_their_samples_and_slopes()
    {
        var h = new float[3, 3];
        for (int i = 0; i < 3; i++) for (int j = 0; j < 3; j++) h[i, j] = i; // rises towards +X
        // Three samples a side make 2 x 2 cells of two triangles each, hence 8. The 4 x 4 field is
        // centred on the origin, so the last sample, h[2, 2] = 2, lands at (2, 2, 2).
        var m = MeshFactory.Heightfield(h, 4, 4);
        Assert.Equal(9, m.VertexCount);
        Assert.Equal(8, m.TriangleCount);
        Assert.Equal(new Vector3(2, 2, 2), m.Positions[8]);
        Assert.All(m.Normals, n => Assert.True(n.X < 0 && n.Y > 0)); // tilted away from the rise
        AssertFacesOutward(MeshFactory.Plane(10, 10, 4), new Vector3(0, -1, 0));
        // One sample along an axis leaves no cell to build, so it is refused.
        Assert.Throws<ArgumentException>(() => MeshFactory.Heightfield(new float[1, 5], 1, 1));
    }

    [Fact]
    public void Merging_moves_parts_and_keeps_fronts_in_front_under_mirroring()
    {
        var box = MeshFactory.Box(Vector3.One);
        var merged = MeshFactory.Merge(new[]
        {
            (box, Matrix4x4.CreateTranslation(10, 0, 0)),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0)),
        });
        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        var (min, max) = merged.Bounds();
        Assert.Equal(-10.5f, min.X, 4);
        Assert.Equal(10.5f, max.X, 4);
        // The mirrored box is tested alone at the origin, since the two merged boxes have no
        // common inside point.
        var left = new MeshData(); left.Append(box, Matrix4x4.CreateScale(-1, 1, 1));
        AssertFacesOutward(left, Vector3.Zero);
    }

    [Fact]
    public void Changes_bump_the_version_the_gpu_copy_follows()
    {
        var m = new MeshData { Dynamic = true };
        int v0 = m.Version;
        m.AddQuad(Vector3.Zero, Vector3.UnitY, new Vector3(1, 1, 0), Vector3.UnitX, -Vector3.UnitZ);
        m.MarkChanged();
        // Only a difference is required, not a step of one, because adding and marking may each
        // raise the version.
        Assert.NotEqual(v0, m.Version);
        int v1 = m.Version;
        m.Clear();
        Assert.NotEqual(v1, m.Version);
        Assert.Equal(0, m.VertexCount);
    }
}
