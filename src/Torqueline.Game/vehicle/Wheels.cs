using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Physics;

namespace Torqueline.Game.Vehicle;

/// <summary>
/// The car's four wheels (0, 1 front; 2, 3 rear) with their meshes and callipers, and the drive,
/// brake and steering operations the drive model calls each physics step.
/// </summary>
public sealed class Wheels : Component
{
    public WheelCollider[] wheels = new WheelCollider[4];
    public Transform?[] wheelsMesh = new Transform?[4];
    public Transform?[] calliperMesh = new Transform?[4];
    public IWheelSkid?[] wheelSkids = new IWheelSkid?[4];

    /// <summary>Smoothing velocities kept per wheel; each is also that wheel's drive torque.</summary>
    public float torque1, torque2, torque3, torque4;

    /// <summary>Set by the ground detection when it exists; receives the handbrake flag.</summary>
    public Action<bool>? handBrakeListener;

    /// <summary>
    /// Drives each wheel's speed towards <paramref name="maxRpm"/> + 20 with a critically damped
    /// step whose rate limit is the axle's share of <paramref name="currentPower"/>; the kept velocity
    /// is the wheel's motor torque. At a fully open clutch the last torques stay.
    /// </summary>
    public void SetRpm(float maxRpm, float currentPower, float clutch, float frontAxleTransfer, bool reverse)
    {
        float target = maxRpm + 20f;
        float dt = Time.FixedDeltaTime;
        float front = currentPower * frontAxleTransfer, rear = currentPower * (1f - frontAxleTransfer);
        MathEx.SmoothDamp(wheels[0].Rpm, target, ref torque1, 0.02f, front, dt);
        MathEx.SmoothDamp(wheels[1].Rpm, target, ref torque2, 0.02f, front, dt);
        MathEx.SmoothDamp(wheels[2].Rpm, target, ref torque3, 0.02f, rear, dt);
        MathEx.SmoothDamp(wheels[3].Rpm, target, ref torque4, 0.02f, rear, dt);
        if (reverse)
        {
            torque1 = MathF.Min(0f, torque1); torque2 = MathF.Min(0f, torque2);
            torque3 = MathF.Min(0f, torque3); torque4 = MathF.Min(0f, torque4);
        }
        else
        {
            torque1 = MathF.Max(0f, torque1); torque2 = MathF.Max(0f, torque2);
            torque3 = MathF.Max(0f, torque3); torque4 = MathF.Max(0f, torque4);
        }
        if (clutch == 1f) return;
        wheels[0].MotorTorque = torque1;
        wheels[1].MotorTorque = torque2;
        wheels[2].MotorTorque = torque3;
        wheels[3].MotorTorque = torque4;
    }

    public void Brake(float brakeTorque, float brake, float frontTransfer, bool reverse)
    {
        float front = reverse ? 0f : brakeTorque * brake * frontTransfer;
        float rear = reverse ? 0f : brakeTorque * brake * (1f - frontTransfer);
        wheels[0].BrakeTorque = front;
        wheels[1].BrakeTorque = front;
        wheels[2].BrakeTorque = rear;
        wheels[3].BrakeTorque = rear;
    }

    public void SteeringWheel(float angle)
    {
        wheels[0].SteerAngle = angle;
        wheels[1].SteerAngle = angle;
    }

    /// <summary>A held handbrake locks the rear axle: no drive, the handbrake torque as brake.</summary>
    public void HandBrake(bool handBrake, float handBrakeTorque)
    {
        handBrakeListener?.Invoke(handBrake);
        if (!handBrake) return;
        wheels[2].MotorTorque = 0f;
        wheels[3].MotorTorque = 0f;
        wheels[2].BrakeTorque = handBrakeTorque;
        wheels[3].BrakeTorque = handBrakeTorque;
    }

    /// <summary>Signed mean wheel speed of the two axles weighted by the drive split.</summary>
    public float GetRpm(float frontAxleTransfer) =>
        ((1f - frontAxleTransfer) * (wheels[2].Rpm + wheels[3].Rpm) + frontAxleTransfer * (wheels[0].Rpm + wheels[1].Rpm)) * 0.5f;

    /// <summary>
    /// The axle speed <see cref="GetRpm"/> would read if the driven wheels rolled without slip at
    /// <paramref name="speed"/> (m/s): the revs the road allows, whatever the wheels spin at.
    /// </summary>
    public float RoadRpm(float frontAxleTransfer, float speed)
    {
        static float PerMetre(WheelCollider w) => 60f / (2f * MathF.PI * w.Radius);
        float perMetre = ((1f - frontAxleTransfer) * (PerMetre(wheels[2]) + PerMetre(wheels[3]))
            + frontAxleTransfer * (PerMetre(wheels[0]) + PerMetre(wheels[1]))) * 0.5f;
        return speed * perMetre;
    }

    public bool isGround()
    {
        foreach (var w in wheels)
            if (w.IsGrounded) return true;
        return false;
    }

    /// <summary>Sum of the four skid intensities; wheels without a skid component count 0.</summary>
    public float SkidSum()
    {
        float sum = 0f;
        foreach (var s in wheelSkids) sum += s?.Intensity ?? 0f;
        return sum;
    }

    /// <summary>Puts the meshes and callipers on the wheels; with fake drift the front meshes counter-steer.</summary>
    public void SetWheel(bool fakeDrift, float driftAngle, int speed)
    {
        for (int i = 0; i < 4; i++)
        {
            var w = wheels[i];
            w.GetWorldPose(out var pos, out var rot);
            var mesh = wheelsMesh[i];
            var calliper = calliperMesh[i];
            if (mesh is not null) mesh.Position = pos;
            var still = w.GetSteeredRotation();
            if (fakeDrift && i < 2 && driftAngle != 0f && speed > 2)
            {
                if (mesh is not null) mesh.Rotation = rot;
                if (calliper is not null) calliper.SetPositionAndRotation(pos, still);
                var up = w.Transform.Up;
                var turn = MathEx.AngleAxis(Math.Clamp(-(w.SteerAngle + driftAngle), -60f, 60f), up);
                if (mesh is not null) mesh.Rotation = turn * mesh.Rotation;
                if (calliper is not null) calliper.Rotation = turn * calliper.Rotation;
                var tilt = MathEx.AngleAxis(w.Camber * (i == 0 ? -0.05f : 0.05f), w.Transform.Forward);
                if (calliper is not null) calliper.Rotation = tilt * calliper.Rotation;
                if (mesh is not null) mesh.Rotation = tilt * mesh.Rotation;
            }
            else
            {
                if (mesh is not null) mesh.Rotation = rot;
                if (calliper is not null) calliper.SetPositionAndRotation(pos, still);
            }
        }
    }

    /// <summary>
    /// Angle between the car's heading and its course over the ground, degrees; normalised to
    /// 0..90, else signed −90..90.
    /// </summary>
    public static float GetDriftAngle(Vector3 carVelosity, Transform carTransform, bool normalize) =>
        DriftAngleOf(carVelosity, carTransform.Yaw, normalize);

    public static float DriftAngleOf(Vector3 velocity, float yaw, bool normalize)
    {
        float course = MathF.Atan2(velocity.X, velocity.Z) * 57.29578f;
        float heading = MathEx.Repeat(yaw + 180f, 360f) - 180f;
        float b = heading - course;
        if (b > 180f) b = 360f - b;
        if (b < -180f) b += 360f;
        if (heading > 0f && course <= -120f) b = -b;
        return normalize ? MathF.Min(MathF.Abs(b), 90f) : Math.Clamp(b, -90f, 90f);
    }
}
