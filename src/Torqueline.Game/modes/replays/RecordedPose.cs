using System.Numerics;

namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// The car's pose every <see cref="DriveRecording.PoseEvery"/> steps, with what the drift timeline
/// shows. Position in millimetres, rotation in 1/32767 units, so a re-drive compares it exactly.
/// </summary>
public readonly record struct RecordedPose(int X, int Y, int Z, short Qx, short Qy, short Qz, short Qw,
    short SpeedKmh10, byte DriftAngle, byte Multiplier10)
{
    public Vector3 Position => new(X / 1000f, Y / 1000f, Z / 1000f);
    public Quaternion Rotation => Quaternion.Normalize(new Quaternion(Qx / 32767f, Qy / 32767f, Qz / 32767f, Qw / 32767f));
    public float SpeedKmh => SpeedKmh10 / 10f;
    public float Multiplier => Multiplier10 / 10f;

    public static RecordedPose Of(Vector3 p, Quaternion q, float speedKmh, float driftAngle, float multiplier)
    {
        if (q.W < 0f) q = -q;
        static int Mm(float v) => (int)MathF.Round(Math.Clamp(v, -2e6f, 2e6f) * 1000f);
        static short Unit(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
        return new RecordedPose(Mm(p.X), Mm(p.Y), Mm(p.Z), Unit(q.X), Unit(q.Y), Unit(q.Z), Unit(q.W),
            (short)Math.Clamp(MathF.Round(speedKmh * 10f), 0f, short.MaxValue),
            (byte)Math.Clamp(MathF.Round(MathF.Abs(driftAngle)), 0f, 255f),
            (byte)Math.Clamp(MathF.Round(multiplier * 10f), 0f, 255f));
    }
}
