/*
 * Carries a car's tuning numbers as plain public fields, with no checks or calculation of its own.
 * CarUpgrageData keeps lists of these records, one per upgrade stage. An unset number reads as 0,
 * while the curves and the gear list start as empty objects instead of null.
 */
using Torqueline.Engine.Physics;

namespace Torqueline.Game.Profile;

/// <summary>
/// One tuning set of a car; the same record carries upgrade increments. Copy with
/// <see cref="Copy"/> where a value copy is meant (gears and curves stay shared, as authored).
/// </summary>
[Serializable]
public class CarStats
{
    public string? name;
    public Enums.EngineState state;
    public int weight;
    public float steeringAngle;
    public float speedSteeringAngleMultipler;
    public float frontAxleTransfer;
    public float turboOpen;
    public float turboMultipler;
    public bool speedLimiter;
    public int maxSpeedKmh;
    public FloatCurve powerGraph = new();
    public float maxHp;
    public float maxRpm;
    public float minRpm;
    public bool autoClutch;
    public FloatCurve rpmClutchCurve = new();
    public float frontBrakeTransfer;
    public float brakeTorque;
    public float handBrakeTorque;
    public float shiftGearTime;
    public float shiftBanTime;
    /// <summary>
    /// Starts with length 0, so check the length before indexing a record that has not been filled.
    /// </summary>
    public float[] gears = Array.Empty<float>();
    public float gearsMultipler;
    public float reverseGearRpm;
    public float ShiftUpTarget;
    public float ShiftDownTarget;
    public float skidShiftBan;
    public bool fakeDriftWheel;
    public bool spoilerActive;
    public float spoilerForceMultipler;
    public float frontSpoilerAngle;
    public float BackSpoilerAngle;
    public float frontForcePoint;
    public float backForcePoint;
    public float stabilityLerp;
    public float gridmultipler;
    public FloatCurve wheelCurve = new();
    public float SuspensionHeight;
    public float SuspensionForce;
    public float SuspensionWidth;
    public float CamberRatioFront;
    public float CamberRatioBack;

    /// <summary>
    /// MemberwiseClone duplicates the numbers but only the references of gears and curves. Writing
    /// gears[0] on the copy therefore changes the source too; assign a new array to alter one
    /// record alone.
    /// </summary>
    public CarStats Copy() => (CarStats)MemberwiseClone();
}
