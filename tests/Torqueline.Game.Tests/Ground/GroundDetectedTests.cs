/*
 * Runs the surface detector on a rigged car and checks how each surface affects skid sound, tyre
 * friction, drag, dust and smoke. Surface() makes the ground entries and Create() builds a car on
 * a tagged pad with them. Tests then force skid, controls or the pad's tag, and call rig.Frame()
 * before reading results. An entry is applied while its tag or terrain layer matches what the
 * wheels touch, and otherwise its sound levels only decay, so some tests follow two entries over
 * several frames.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using static Torqueline.Game.Tests.Ground.SurfaceRig;

namespace Torqueline.Game.Tests.Ground;

public sealed class GroundDetectedTests : GameTest
{
    [Theory]
    // skid per wheel → volume: four full wheels give the surface's scale, one gives a quarter,
    // which is muted below the 0.2 floor.
    [InlineData(new[] { 1f, 1f, 1f, 1f }, 0.8f)]
    [InlineData(new[] { 0f, 0f, 1f, 1f }, 0.4f)]
    [InlineData(new[] { 0f, 0f, 0f, 1f }, 0.2f)]
    [InlineData(new[] { 0f, 0f, 0f, 0.9f }, 0f)]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, 0f)]
    public void Skid_sound_sums_a_quarter_per_wheel_and_mutes_below_the_floor(float[] skid, float volume)
    {
        var asphalt = Surface("Asphalt");
        var rig = Create(Host, "Asphalt", grounds: asphalt);
        // Guards the set-up: a wheel in the air would add nothing to the sound and make the sums
        // below meaningless.
        Assert.True(rig.Wheels.wheels.All(w => w.IsGrounded));
        rig.Skid(skid);
        rig.Frame();
        // Volume is the sum of skid × 0.25 over the wheels, times the surface's 0.8. One full
        // wheel gives exactly 0.2 and is heard; 0.9 gives 0.18 and is muted.
        Assert.Equal(volume, asphalt.skidS!.Volume, 4);
        // A muted source keeps looping; silence comes from the volume alone, in every row.
        Assert.True(asphalt.skidS.Loop && asphalt.skidS.IsPlaying);
    }

    [Fact]
    public void Levels_of_a_surface_the_wheels_left_fall_by_a_fifth_per_frame()
    {
        var asphalt = Surface("Asphalt");
        var grass = Surface("Grass");
        var rig = Create(Host, "Asphalt", grounds: new[] { asphalt, grass });
        // The forced skid holds for the later frames, so grass plays at full volume once the
        // wheels are on it.
        rig.Skid(1f, 1f, 1f, 1f);
        rig.Frame();
        SetPadTag("Grass");
        rig.Frame();
        // Each level falls from 0.25 to 0.2. A surface the wheels have left plays the plain sum of
        // its levels, 4 × 0.2 = 0.8, and one frame later 4 × 0.16 = 0.64.
        Assert.All(asphalt.soundSkidVolume, v => Assert.Equal(0.2f, v, 5));
        Assert.Equal(0.8f, asphalt.skidS!.Volume, 4);
        rig.Frame();
        Assert.Equal(0.64f, asphalt.skidS.Volume, 4);
        Assert.Equal(0.8f, grass.skidS!.Volume, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handbrake_on_dynamic_friction_keeps_forward_grip_and_a_tenth_sideways_on_the_rear(bool handBrake)
    {
        var asphalt = Surface("Asphalt");
        var rig = Create(Host, "Asphalt", dynamicFriction: true, grounds: asphalt);
        rig.Drive.Controls(handBrake: handBrake);
        rig.Frame();
        Assert.Equal(handBrake, rig.Detector.HandBrake);
        for (int i = 0; i < 4; i++)
        {
            var f = rig.Wheels.wheels[i].Friction;
            // Wheels 2 and 3 are the rear pair. Their sideways values drop to a tenth, 0.3 to 0.03
            // and 0.9 to 0.09, while forward grip stays the same on all four.
            bool loose = handBrake && i >= 2;
            Assert.Equal((0.3f, 0.9f), (f.forward.slip, f.forward.force));
            Assert.Equal(loose ? 0.03f : 0.3f, f.sideways.slip, 5);
            Assert.Equal(loose ? 0.09f : 0.9f, f.sideways.force, 5);
        }
    }

    [Fact]
    public void Without_dynamic_friction_the_tyres_are_left_alone_but_drag_follows_the_surface()
    {
        var asphalt = Surface("Asphalt", drag: 0.07f);
        var rig = Create(Host, "Asphalt", grounds: asphalt);
        // ToArray takes the values now; a lazy query would be evaluated after the frame and
        // compare the new values with themselves.
        var before = rig.Wheels.wheels.Select(w => (w.Friction.forward.slip, w.Friction.sideways.force)).ToArray();
        rig.Frame();
        Assert.Equal(before, rig.Wheels.wheels.Select(w => (w.Friction.forward.slip, w.Friction.sideways.force)).ToArray());
        Assert.Equal(0.07f, rig.Drive.Body.Drag);
    }

    [Fact]
    public void Water_overrides_whatever_the_wheels_stand_on()
    {
        var asphalt = Surface("Asphalt", drag: 0.01f);
        var water = Surface("Water", drag: 2.5f);
        var rig = Create(Host, "Asphalt", grounds: new[] { asphalt, water });
        rig.Skid(1f, 1f, 1f, 1f);
        rig.Frame();
        Assert.Equal(0.01f, rig.Drive.Body.Drag);
        // The pad keeps its Asphalt tag, so only this flag can make the water entry apply.
        rig.Detector.SetWater(true);
        rig.Frame();
        Assert.Equal(2.5f, rig.Drive.Body.Drag);
        Assert.Equal(0.8f, water.skidS!.Volume, 4);
        // Asphalt is only decaying now: its levels' plain sum, not scaled as an applied surface (0.64) would be.
        Assert.All(asphalt.soundSkidVolume, v => Assert.Equal(0.2f, v, 5));
        Assert.Equal(0.8f, asphalt.skidS!.Volume, 4);
    }

    [Fact]
    public void A_surface_listed_twice_gives_the_same_result_as_once()
    {
        var once = Surface("Asphalt");
        var twice = Surface("Asphalt");
        // The repeated tag matches twice in one frame. The second match must not add to the first,
        // so both entries should reach 2 × 0.25 × 0.8 = 0.4.
        twice.tag.Add("Asphalt");
        var rig = Create(Host, "Asphalt", grounds: new[] { once, twice });
        rig.Skid(0f, 0f, 1f, 1f);
        rig.Frame();
        Assert.Equal(once.skidS!.Volume, twice.skidS!.Volume, 5);
        Assert.Equal(once.soundSkidVolume, twice.soundSkidVolume);
    }

    [Theory]
    // body speed m/s, skid of every wheel → dust size, smoke size
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]      // a still wheel raises no smoke however hard it "skids"
    [InlineData(8f, 0.1f, 1.5f, 0f)]  // below the smoke threshold
    [InlineData(8f, 0.25f, 1.5f, 1f)] // small skid: the minimum puff
    [InlineData(8f, 0.6f, 1.5f, 1.8f)]
    [InlineData(8f, 1f, 1.5f, 3f)]
    public void Dust_grows_with_speed_and_smoke_needs_a_turning_wheel(float speed, float skid, float dust, float smoke)
    {
        var asphalt = Surface("Asphalt");
        var rig = Create(Host, "Asphalt", grounds: asphalt);
        if (speed > 0f)
        {
            // A speed of 8 m/s is 28.8 km/h, so the check for more than 10 below leaves room for
            // the car to slow down.
            rig.Drive.Body.Velocity = rig.CarObject.Transform.Forward * speed;
            // Ten frames let the wheels spin up from rest, because smoke depends on their turning
            // and not on the body's speed.
            for (int i = 0; i < 10; i++) rig.Frame();
            Assert.True(rig.Drive.Car.SpeedKmh > 10f);
            // The sign of Rpm gives only the direction of rotation, so its size is compared.
            Assert.True(rig.Wheels.wheels.All(w => MathF.Abs(w.Rpm) > 5f));
        }
        rig.Skid(skid, skid, skid, skid);
        rig.Frame();
        // A settled car still creeps a few centimetres a second, worth a sliver of dust.
        for (int i = 0; i < 4; i++)
        {
            Assert.InRange(asphalt.dustPartical[i]!.startSize, dust - 0.05f, dust + 0.05f);
            // Smoke is three times the skid: 0.6 gives 1.8 and 1 gives 3. A skid of 0.25 would
            // give 0.75 and is raised to the minimum of 1.
            Assert.Equal(smoke, asphalt.skidPartical[i]!.startSize, 3);
        }
        Assert.Equal(asphalt.skidParticalColor.ToColorF(), asphalt.skidPartical[0]!.startColor);
    }

    [Fact]
    public void Emitters_and_sources_are_built_once_per_wheel_and_surface()
    {
        var asphalt = Surface("Asphalt");
        // An entry with no sound or particles set must end up with empty arrays and no source, not
        // four empty slots.
        var bare = new Torqueline.Game.Vehicle.Ground { name = "Bare", tag = { "Bare" } };
        var rig = Create(Host, "Asphalt", grounds: new[] { asphalt, bare });
        Assert.Equal(4, asphalt.dustPartical.Length);
        Assert.Empty(bare.dustPartical);
        Assert.Empty(bare.soundSkidVolume);
        Assert.Null(bare.skidS);
        for (int i = 0; i < 4; i++)
        {
            // Each wheel has one holder, parented to it and carrying the wheel's index; its
            // particles are ordered dust first, then skid.
            var holder = rig.Detector.particalParents[i]!;
            Assert.Equal(i, holder.particalIndex);
            Assert.Same(rig.Wheels.wheels[i].Transform, holder.Transform.Parent);
            Assert.Same(rig.CarObject.GetComponent<NetworkCar>(), holder.pp);
            Assert.Equal(new[] { asphalt.dustPartical[i], asphalt.skidPartical[i] }, holder.particles);
            // Odd wheels have their holder on the positive X side and even ones do not.
            Assert.Equal(i % 2 == 1, holder.Transform.LocalPosition.X > 0f);
        }
        Assert.Same(rig.Skids[0], rig.Wheels.wheelSkids[0]);
    }

    [Fact]
    public void Holders_list_the_showing_emitters_each_frame()
    {
        var asphalt = Surface("Asphalt");
        var rig = Create(Host, "Asphalt", grounds: asphalt);
        var holder = rig.Detector.particalParents[2]!;
        // Frames run so far may already have queued entries, so the lists are emptied to leave
        // only those of the next frame.
        holder.parentt.Clear(); holder.particle.Clear(); holder.size.Clear();
        // With this flag off, the sizes set by hand below are the ones the holder lists.
        rig.Detector.start = false;
        asphalt.dustPartical[2]!.startSize = 0f;
        asphalt.skidPartical[2]!.startSize = 1.2345f;
        rig.Frame();
        // Dust has size 0 and is left out. The single entry is wheel 2, emitter 1 (skid), and size
        // 1.2345 in thousandths, stored as 1234.
        Assert.Equal(new byte[] { 2 }, holder.parentt);
        Assert.Equal(new byte[] { 1 }, holder.particle);
        Assert.Equal(new ushort[] { 1234 }, holder.size);
        // Nothing drains the lists here, so one entry plus MaxPending more frames would exceed the
        // limit unless the holder keeps it.
        for (int i = 0; i < ParticalParent.MaxPending; i++) rig.Frame();
        Assert.InRange(holder.size.Count, 1, ParticalParent.MaxPending);
    }

    [Fact]
    public void Lookups_answer_the_surface_under_a_wheel_with_the_last_match_winning()
    {
        var first = Surface("Asphalt");
        var last = Surface("Asphalt");
        last.SkidMarksColor = new Rgba32(1, 2, 3, 4);
        last.alwaysSkidMarks = 0.3f;
        var rig = Create(Host, "Asphalt", grounds: new[] { first, last });
        var wc = rig.Wheels.wheels[0];
        Assert.Equal("Asphalt", rig.Detector.FindGroundWithTag(wc));
        Assert.Equal(new Rgba32(1, 2, 3, 4), rig.Detector.GetSkidMarksColor(wc));
        Assert.Equal(0.3f, rig.Detector.GetAlwaysSkidMarkFloat(wc));
        // No entry lists this tag, so the lookups must fall back to a clear colour and 0 instead
        // of keeping the previous surface's values.
        SetPadTag("Concrete");
        rig.Frame();
        Assert.Equal(Rgba32.Clear, rig.Detector.GetSkidMarksColor(wc));
        Assert.Equal(0f, rig.Detector.GetAlwaysSkidMarkFloat(wc));
        // Off terrain there is no layer, and -1 says so.
        Assert.Equal(-1, rig.Detector.FindGroundWithTerrainIndex(wc));
        rig.Drive.Body.Transform.Position += new Vector3(0f, 5f, 0f);
        rig.Frame();
        // In the air the answer is the text "Null", not a null reference.
        Assert.Equal("Null", rig.Detector.FindGroundWithTag(wc));
    }

    [Theory]
    // car x over a terrain painted layer 2 on its east half; accepted bound → dominant layer and the surface's drag
    [InlineData(2030f, 1024, 0, 0.05f)]
    [InlineData(2070f, 1024, 2, 0.11f)]
    [InlineData(2070f, 6, -1, 0.3f)] // past the bound: only a surface listing -1 matches
    public void On_terrain_the_dominant_layer_picks_the_surface(float x, int bound, int layer, float drag)
    {
        var grass = Surface("Grass", drag: 0.05f);
        grass.terrainIndex.Add(0);
        var sand = Surface("Sand", drag: 0.11f);
        sand.terrainIndex.Add(2);
        var unknown = Surface("Unknown", drag: 0.3f);
        unknown.terrainIndex.Add(-1);
        // No entry lists the pad's tag, so the drag read at the end can come only from the
        // terrain.
        var rig = Create(Host, "Asphalt", grounds: new[] { grass, sand, unknown });
        // The painted map has 10 cells over 100 m. A car at x 2070 stands near cell 7, which a
        // bound of 1024 accepts and 6 does not.
        rig.Detector.terrainSize = bound;

        var go = new GameObject("Terrain") { Tag = "Terrain", Layer = Layers.Terrain };
        go.Transform.Position = new Vector3(2000f, 0f, 2000f);
        var data = new TerrainData(17, new Vector3(100f, 10f, 100f), alphamapResolution: 10, alphamapLayers: 3);
        var east = new float[10, 5, 3];
        for (int v = 0; v < 10; v++) for (int u = 0; u < 5; u++) east[v, u, 2] = 1f;
        // Written from column 5, the block covers columns 5 to 9, x 2050 to 2100. The west half is
        // left unpainted and reads as layer 0.
        data.SetAlphamaps(5, 0, east);
        go.AddComponent<Terrain>(t => t.Data = data);
        go.AddComponent<TerrainCollider>();

        rig.Drive.Body.Transform.Position = new Vector3(x, 0.3f, 2040f);
        rig.Drive.Body.Velocity = Vector3.Zero;
        // The car is placed slightly above the terrain and needs these frames to drop and settle
        // before its wheels report contact.
        for (int i = 0; i < 30; i++) rig.Frame();
        var wc = rig.Wheels.wheels[0];
        Assert.Equal("Terrain", rig.Detector.FindGroundWithTag(wc));
        Assert.Equal(layer, rig.Detector.FindGroundWithTerrainIndex(wc));
        Assert.Equal(drag, rig.Drive.Body.Drag);
    }
}
