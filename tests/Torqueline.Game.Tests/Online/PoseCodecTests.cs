using System.Numerics;
using Torqueline.Content.Cars;
using Torqueline.Game.Online;
using Torqueline.Game.Profile;
using Torqueline.Net.Wire;

namespace Torqueline.Game.Tests.Online;

/// <summary>The compact pose record, fed with a drive of the real car and read back as a remote car would.</summary>
public sealed class PoseCodecTests : GameTest
{
    static float AngleDegrees(Quaternion a, Quaternion b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180 / MathF.PI;

    /// <summary>Poses of the starting car at 20 Hz: pulling away, then a handbrake drift with full lock, then a spin out.</summary>
    List<(double t, Vector3 p, Quaternion q, Vector3 v)> RecordDrive()
    {
        var rig = DriveRig.Create(Host, CarBlueprints.Find(Data.StartingCar)!, Enums.EngineState.Drift);
        var drive = new List<(double, Vector3, Quaternion, Vector3)>();
        void Leg(float seconds, float gas, float steer, bool handBrake)
        {
            rig.Controls(gas: gas, steer: steer, handBrake: handBrake);
            for (float end = rig.Elapsed + seconds; rig.Elapsed < end;)
            {
                rig.Frame();
                if (MathF.Round(rig.Elapsed / DriveRig.Step) % 3 == 0)
                    drive.Add((rig.Elapsed, rig.Car.Transform.Position, rig.Car.Transform.Rotation, rig.Body.Velocity));
            }
        }
        Leg(4, 1, 0, false);
        Leg(2.5f, 1, -1, true);
        Leg(1.5f, 1, 1, false);
        return drive;
    }

    [Fact]
    public void A_recorded_drive_survives_the_encoder_within_a_millimetre_or_two_and_a_fifth_of_a_degree()
    {
        var drive = RecordDrive();
        Assert.True(drive.Count > 100);
        Assert.True(drive.Max(d => d.v.Length()) > 10, $"the drive got up to speed: {drive.Max(d => d.v.Length())} m/s, ends at {drive[^1].p}");
        float worstPos = 0, worstAngle = 0, worstSpeed = 0;
        var bytes = new byte[PoseCodec.Size];
        ushort seq = 65530; // runs across the wrap
        foreach (var (t, p, q, v) in drive)
        {
            seq++;
            // A quaternion and its negation are one rotation: the sender may hand either.
            var sent = new PoseSample(seq, (uint)(t * 1000), p, seq % 2 == 0 ? q : -q, v);
            PoseCodec.Write(bytes, sent);
            var got = PoseCodec.Read(bytes);
            Assert.Equal(seq, got.Sequence);
            Assert.Equal(sent.TimeMs, got.TimeMs);
            worstPos = MathF.Max(worstPos, Vector3.Distance(p, got.Position));
            worstAngle = MathF.Max(worstAngle, AngleDegrees(q, got.Rotation));
            worstSpeed = MathF.Max(worstSpeed, Vector3.Distance(v, got.Velocity));
        }
        // Half a 2 mm step, plus what a float holds 14 km out where the test pad lies.
        Assert.InRange(worstPos, 0, 2e-3f);
        Assert.InRange(worstAngle, 0, 0.2f);
        Assert.InRange(worstSpeed, 0, 0.015f);
    }

    [Fact]
    public void A_remote_car_fed_decoded_poses_with_a_lost_stretch_stays_on_the_driven_line()
    {
        var drive = RecordDrive();
        var buffer = new PoseBuffer();
        var bytes = new byte[PoseCodec.Size];
        var rng = new Random(7);
        // Poses arrive 30-60 ms late; three in a row (150 ms) go missing in the middle of the drift.
        int lostFrom = drive.FindIndex(d => d.t > 5.0);
        double worst = 0;
        int compared = 0;
        double localStart = 1000;
        for (int i = 0; i < drive.Count; i++)
        {
            var (t, p, q, v) = drive[i];
            if (i < lostFrom || i >= lostFrom + 3)
            {
                PoseCodec.Write(bytes, new PoseSample((ushort)i, (uint)(t * 1000), p, q, v));
                var got = PoseCodec.Read(bytes);
                buffer.Add(new PoseBuffer.Pose(got.Time, got.Position, got.Rotation, got.Velocity), localStart + t + 0.03 + rng.NextDouble() * 0.03);
            }
            if (i < 10) continue;
            // Shown as of 100 ms behind the sender's clock (plus the fastest packet's delay): compare with the drive then.
            double local = localStart + t + 0.06;
            var shown = buffer.Sample(local)!.Value;
            var truth = drive.MinBy(d => Math.Abs(d.t - shown.Time));
            if (Math.Abs(truth.t - shown.Time) > 0.03) continue;
            worst = Math.Max(worst, Vector3.Distance(truth.p, shown.Position));
            compared++;
        }
        // Blending between poses 50 ms apart, and carrying on with velocity over the gap, keeps within a few decimetres.
        Assert.True(compared > 100, $"compared {compared}");
        Assert.InRange(worst, 0, 0.35);
    }

    [Theory]
    [InlineData(1e6f, 0f, 0f, 16384f, 0f, 0f)]       // past the box: clamped to its edge
    [InlineData(-1e6f, -1e6f, 0f, -16384f, -1024f, 0f)]
    [InlineData(float.NaN, 5f, 0f, 0f, 5f, 0f)]       // nonsense: the box's middle on that axis
    public void Positions_outside_the_box_are_clamped_and_nonsense_does_not_travel(float x, float y, float z, float ex, float ey, float ez)
    {
        var bytes = new byte[PoseCodec.Size];
        PoseCodec.Write(bytes, new PoseSample(1, 0, new Vector3(x, y, z), new Quaternion(float.NaN, 0, 0, 1), new Vector3(1e5f, float.NaN, -1e5f)));
        var got = PoseCodec.Read(bytes);
        float middleX = (PoseBounds.Default.Min.X + PoseBounds.Default.Max.X) / 2;
        Assert.Equal(float.IsNaN(x) ? middleX : ex, got.Position.X, 0.01f);
        Assert.Equal(ey, got.Position.Y, 0.01f);
        Assert.Equal(ez, got.Position.Z, 0.01f);
        Assert.Equal(Quaternion.Identity, got.Rotation);
        Assert.Equal(new Vector3(512, 0, -512), got.Velocity, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void Any_bytes_decode_to_a_unit_rotation_and_finite_numbers()
    {
        var rng = new Random(3);
        var bytes = new byte[PoseCodec.Size];
        for (int i = 0; i < 2000; i++)
        {
            rng.NextBytes(bytes);
            var got = PoseCodec.Read(bytes);
            Assert.InRange(got.Rotation.Length(), 0.999f, 1.001f);
            Assert.True(float.IsFinite(got.Position.X + got.Position.Y + got.Position.Z + got.Velocity.X + got.Velocity.Y + got.Velocity.Z));
        }
    }

    [Theory]
    [InlineData(2, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(1, 1, false)]
    [InlineData(3, 65534, true)]   // across the wrap
    [InlineData(65534, 3, false)]
    public void Sequence_numbers_compare_across_the_wrap(int a, int b, bool newer) =>
        Assert.Equal(newer, PoseCodec.Newer((ushort)a, (ushort)b));

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
