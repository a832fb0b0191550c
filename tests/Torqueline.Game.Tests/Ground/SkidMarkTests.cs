/*
 * Covers the skid-mark strip, a fixed ring of sections drawn as one mesh, and the wheel components
 * that lay marks on it. Most tests call AddSkidMarkColor directly, passing the index from the
 * previous call to continue a track or -1 to begin one; a result of -1 means that no section was
 * laid. The last two tests drive a rigged car instead and read each wheel's lastSkid and intensity
 * after a few frames.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using static Torqueline.Game.Tests.Ground.SurfaceRig;

namespace Torqueline.Game.Tests.Ground;

public sealed class SkidMarkTests : GameTest
{
    /// <summary>
    /// The alpha is below 255, so the opacity test can tell scaling of the colour's own alpha from
    /// a fixed maximum.
    /// </summary>
    static readonly Rgba32 Rubber = new(20, 20, 20, 200);

    static SkidMarkStrip Strip() => new GameObject("SkidMarks").AddComponent<SkidMarkStrip>();

    static Vector3 At(float z) => new(0f, 0f, z);

    [Fact]
    public void The_ring_overwrites_its_oldest_section_after_2048()
    {
        var strip = Strip();
        int last = -1;
        for (int i = 0; i < SkidMarkStrip.MAX_MARKS; i++)
        {
            // Steps of 0.3 m exceed the quarter-metre minimum, so each call adds a section and
            // returns the next index.
            last = strip.AddSkidMarkColor(At(i * 0.3f), Vector3.UnitY, 1f, last, Rubber);
            Assert.Equal(i, last);
        }
        // After index 2047 the write position is back at 0, and the next section replaces the
        // oldest.
        Assert.Equal(0, strip.markIndex);
        last = strip.AddSkidMarkColor(At(SkidMarkStrip.MAX_MARKS * 0.3f), Vector3.UnitY, 1f, last, Rubber);
        Assert.Equal(0, last);
        // The new section in slot 0 still links back to slot 2047, so the track runs on across the
        // wrap.
        Assert.Equal(SkidMarkStrip.MAX_MARKS - 1, strip.Sections[0].LastIndex);
        // The mesh keeps a fixed size, with four vertices and two triangles for each slot of the
        // ring.
        Assert.Equal(SkidMarkStrip.MAX_MARKS * 4, strip.Mesh.VertexCount);
        Assert.Equal(SkidMarkStrip.MAX_MARKS * 6, strip.Mesh.Indices.Count);
    }

    [Theory]
    // distance from the previous section of the track → whether a section is added
    [InlineData(0.1f, false)]
    [InlineData(0.249f, false)]
    [InlineData(0.25f, true)]
    [InlineData(1f, true)]
    public void A_section_needs_a_quarter_metre_of_travel(float distance, bool added)
    {
        var strip = Strip();
        // An unrelated section takes index 0, so first is 1 and a returned first cannot be
        // mistaken for a default zero.
        strip.AddSkidMarkColor(At(-50f), Vector3.UnitY, 1f, -1, Rubber);
        int first = strip.AddSkidMarkColor(At(0f), Vector3.UnitY, 1f, -1, Rubber);
        Assert.Equal(1, first);
        // Positions are lifted off the ground; the distance is measured between lifted points.
        int next = strip.AddSkidMarkColor(At(distance), Vector3.UnitY, 1f, first, Rubber);
        // A point that is too near returns the index passed in and uses no slot. The caller keeps
        // its track, and the next distance is measured from the same section.
        Assert.Equal(added ? 2 : first, next);
        Assert.Equal(added ? 3 : 2, strip.markIndex);
    }

    [Fact]
    public void Sections_sit_above_the_ground_with_edges_across_the_track()
    {
        var strip = Strip();
        int a = strip.AddSkidMarkColor(At(0f), Vector3.UnitY, 1f, -1, Rubber);
        int b = strip.AddSkidMarkColor(At(1f), Vector3.UnitY, 1f, a, Rubber);
        var s = strip.Sections[b];
        // The section is lifted 0.02 along the normal, which keeps it clear of the ground.
        Assert.Equal(new Vector3(0f, 0.02f, 1f), s.Pos);
        Assert.Equal(0.35f, Vector3.Distance(s.Posl, s.Posr), 4);
        // Travel is along Z, so edges lying across the track have no Z component between them.
        Assert.Equal(0f, Vector3.Dot(s.Posl - s.Posr, Vector3.UnitZ), 4);
        Assert.Equal(1f, s.Tangent.W);
        // The track's first section takes the second one's edges and tangent.
        var first = strip.Sections[a];
        // A lone section has no direction of travel to take its edges from, so they are filled in
        // when the second one arrives.
        Assert.Equal(s.Tangent, first.Tangent);
        Assert.Equal(s.Posl, first.Posl);
        Assert.Equal(s.Posr, first.Posr);
        // Each section owns four vertices from index × 4, so with b at 1 its own Posl is vertex 6.
        Assert.Equal(s.Posl, strip.Mesh.Positions[b * 4 + 2]);
        Assert.Equal(strip.Mesh.Colors[b * 4 + 2], Rubber.ToColorF());
    }

    [Theory]
    // colour alpha, opacity → section index (-1 none) and stored alpha
    [InlineData(200, 1f, 0, 200)]
    [InlineData(200, 5f, 0, 200)]
    [InlineData(200, 0.5f, 0, 100)]
    [InlineData(200, 0.004f, -1, 0)]
    [InlineData(200, -0.1f, -1, 0)]
    [InlineData(0, 1f, -1, 0)]
    public void Opacity_scales_the_alpha_and_no_alpha_means_no_mark(byte alpha, float opacity, int index, byte stored)
    {
        var strip = Strip();
        int got = strip.AddSkidMarkColor(At(0f), Vector3.UnitY, opacity, -1, Rubber with { A = alpha });
        // Opacity above 1 counts as 1, so 5 still stores 200. At 0.004 the product is 0.8, which
        // becomes alpha 0, so no section is laid and no slot is used.
        Assert.Equal(index, got);
        if (index >= 0) Assert.Equal(stored, strip.Sections[index].Colour.A);
        else Assert.Equal(0, strip.markIndex);
    }

    [Fact]
    public void A_colour_with_no_alpha_breaks_the_track()
    {
        var strip = Strip();
        int a = strip.AddSkidMarkColor(At(0f), Vector3.UnitY, 1f, -1, Rubber);
        int b = strip.AddSkidMarkColor(At(1f), Vector3.UnitY, 1f, a, Rubber);
        // The point is a full metre further on, so the missing alpha is what refuses it and not
        // the distance.
        Assert.Equal(-1, strip.AddSkidMarkColor(At(2f), Vector3.UnitY, 1f, b, Rubber with { A = 0 }));
        // Passing the returned -1 back in starts a new track, so no mark bridges the gap at 2 m.
        int c = strip.AddSkidMarkColor(At(3f), Vector3.UnitY, 1f, -1, Rubber);
        Assert.Equal(-1, strip.Sections[c].LastIndex);
    }

    [Fact]
    public void A_strip_placed_away_from_the_origin_moves_there()
    {
        var go = new GameObject("SkidMarks");
        // The object stays inactive until it has its position and component, so the strip starts
        // up already displaced.
        go.SetActive(false);
        go.Transform.Position = new Vector3(5f, 1f, 2f);
        var strip = go.AddComponent<SkidMarkStrip>();
        go.SetActive(true);
        // Sections hold world positions, so a strip left away from the origin would draw its marks
        // shifted.
        Assert.Equal(Vector3.Zero, strip.Transform.Position);
    }

    [Theory]
    [InlineData(Enums.EngineState.Racing, 4)]
    [InlineData(Enums.EngineState.Drift, 2)]
    public void Front_wheels_in_the_drift_state_lay_no_marks_and_never_hold_the_gear(Enums.EngineState state, int marking)
    {
        var strip = Strip();
        var asphalt = Surface("Asphalt");
        var rig = Create(Host, "Asphalt", state, strip: strip, grounds: asphalt);
        // Sliding sideways: every tyre slips hard.
        rig.Drive.Body.Velocity = rig.CarObject.Transform.Right * 9f;
        rig.Frame();
        rig.Frame();
        Assert.All(rig.Skids.Skip(2), s => Assert.True(s.intensity > 0.5f));
        var onTrack = rig.Skids.Count(s => s.lastSkid >= 0);
        Assert.Equal(marking, onTrack);
        if (state == Enums.EngineState.Drift)
        {
            Assert.All(rig.Skids.Take(2), s => Assert.Equal(0f, s.intensity));
            // The front wheels report 0 in this state, so the sum holds only the two rear
            // intensities.
            Assert.Equal(rig.Skids[2].intensity + rig.Skids[3].intensity, rig.Wheels.SkidSum(), 5);
            // Negative Z in the car's own space lies behind its origin, which shows that the rear
            // wheels laid every section.
            Assert.All(strip.Sections.Take(strip.markIndex), s => Assert.True(rig.CarObject.Transform.InverseTransformPoint(s.Pos).Z < 0f));
        }
        else Assert.All(rig.Skids.Take(2), s => Assert.True(s.intensity > 0.5f));
    }

    [Fact]
    public void A_wheel_off_the_ground_ends_its_track()
    {
        var strip = Strip();
        var asphalt = Surface("Asphalt");
        // This makes standing wheels leave marks, so the test needs no sliding to begin the
        // tracks.
        asphalt.alwaysSkidMarks = 1f;
        var rig = Create(Host, "Asphalt", strip: strip, grounds: asphalt);
        rig.Frame();
        Assert.All(rig.Skids, s => Assert.True(s.lastSkid >= 0));
        rig.Drive.Body.Transform.Position += new Vector3(0f, 3f, 0f);
        rig.Frame();
        // Dropping the index makes a wheel that lands again begin a new track instead of joining
        // its old one across the jump.
        Assert.All(rig.Skids, s => Assert.Equal(-1, s.lastSkid));
    }
}
