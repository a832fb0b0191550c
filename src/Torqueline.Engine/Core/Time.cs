/*
 * Forwards to the TimeState of World.Current, looked up on each access, so nothing is cached here
 * when the world changes. DeltaTime and Elapsed switch to the stepped clock during a fixed step,
 * so shared code sees the right one.
 */
namespace Torqueline.Engine.Core;

/// <summary>Static view of the running world's <see cref="TimeState"/>.</summary>
public static class Time
{
    static TimeState S => World.Current.Time;

    /// <summary>
    /// Inside a step this is the step length, 0.02 by default.
    /// </summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float Elapsed => S.InFixedStep ? S.FixedElapsed : S.Elapsed;
    public static float UnscaledElapsed => S.UnscaledElapsed;
    public static float RealtimeSinceStartup => S.RealtimeSinceStartup;
    public static float FixedElapsed => S.FixedElapsed;
    public static int FrameCount => S.FrameCount;
    public static bool InFixedStep => S.InFixedStep;
    public static float FixedInterpolation => S.FixedInterpolation;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
