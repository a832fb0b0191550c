namespace Torqueline.Engine.Core;

/// <summary>Frame and physics-step timing of the running world.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    float timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the game clock accepts; the rest of a stall is dropped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>0 stops physics steps and scaled waits; real-time waits go on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    public double ElapsedPrecise { get; internal set; }
    public float Elapsed => (float)ElapsedPrecise;
    public double UnscaledElapsedPrecise { get; internal set; }
    public float UnscaledElapsed => (float)UnscaledElapsedPrecise;
    public float RealtimeSinceStartup => (float)UnscaledElapsedPrecise;
    public double FixedElapsedPrecise { get; internal set; }
    public float FixedElapsed => (float)FixedElapsedPrecise;
    public int FrameCount { get; internal set; }
    public long FixedStepCount { get; internal set; }
    public int StepsThisFrame { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Unstepped remainder as a fraction of a step, for drawing poses between steps.</summary>
    public float FixedInterpolation { get; internal set; }

    internal double accumulator;

    /// <summary>
    /// The game clocks between two frames: elapsed game time, elapsed stepped time and the unstepped
    /// remainder. A recording keeps them so a re-drive's physics steps and delayed calls fall on the
    /// same frames and the same rounding as the drive it repeats.
    /// </summary>
    public (double Elapsed, double FixedElapsed, double Remainder) Clocks
    {
        get => (ElapsedPrecise, FixedElapsedPrecise, accumulator);
        set => (ElapsedPrecise, FixedElapsedPrecise, accumulator) = value;
    }

    /// <summary>Desired frames per second for the window host; 0 or less leaves it unlimited.</summary>
    public int TargetFrameRate { get; set; } = 60;
}
