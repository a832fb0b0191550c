/*
 * Turns a recording into plain graph data through Of, the only way to get an instance, since the
 * constructor is private. Recorded steps are rebased so that the attempt's start is time 0, and
 * poses and breaks outside the attempt are dropped.
 */
namespace Torqueline.Game.Modes.Replays;

/// <summary>
/// The drift timeline of an attempt, from its recording: drift angle, speed and multiplier from the
/// attempt's start to its finish (or the recording's end), and where the combo broke or stepped
/// down, with why.
/// </summary>
public sealed class DriftTimeline
{
    public readonly record struct Sample(float Time, float Angle, float SpeedKmh, float Multiplier);

    public readonly record struct Marker(float Time, ComboBreakReason Reason, bool Banked)
    {
        public string Text => ReasonText(Reason);
    }

    public float Seconds { get; }
    public IReadOnlyList<Sample> Samples { get; }
    public IReadOnlyList<Marker> Markers { get; }

    DriftTimeline(float seconds, List<Sample> samples, List<Marker> markers) => (Seconds, Samples, Markers) = (seconds, samples, markers);

    const float StepSeconds = 0.02f;

    public static DriftTimeline Of(DriveRecording r)
    {
        int from = Math.Max(0, r.AttemptStartStep);
        // A finish step before the start counts as no finish. The end then falls back to the
        // longer of the steps and the span of the poses, but not below from, so Seconds can't be
        // negative.
        int to = r.FinishStep >= from ? r.FinishStep : Math.Max(from, Math.Max(r.Steps.Count, r.Poses.Count * DriveRecording.PoseEvery));
        var samples = new List<Sample>();
        // Rounds up to the first pose at or after the start: if PoseEvery were 5 and from 12, k
        // would start at 16 / 5 = 3, which is step 15 and time 0.06 s.
        for (int k = (from + DriveRecording.PoseEvery - 1) / DriveRecording.PoseEvery; k < r.Poses.Count && k * DriveRecording.PoseEvery <= to; k++)
        {
            var p = r.Poses[k];
            samples.Add(new Sample((k * DriveRecording.PoseEvery - from) * StepSeconds, p.DriftAngle, p.SpeedKmh, p.Multiplier));
        }
        var markers = r.Breaks.Where(b => b.Step >= from && b.Step <= to)
            .Select(b => new Marker((b.Step - from) * StepSeconds, b.Reason, b.Banked)).ToList();
        return new DriftTimeline((to - from) * StepSeconds, samples, markers);
    }

    public static string ReasonText(ComboBreakReason reason) => reason switch
    {
        ComboBreakReason.TooSlow => "Too slow",
        ComboBreakReason.AngleUnderThreshold => "Angle too small",
        ComboBreakReason.WallHit => "Wall hit",
        ComboBreakReason.OffSurface => "Off the road",
        ComboBreakReason.TimeOut => "Time out",
        _ => reason.ToString(),
    };
}
