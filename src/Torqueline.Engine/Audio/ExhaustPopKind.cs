namespace Torqueline.Engine.Audio;

/// <summary>How an exhaust pops: the looped clip a muffler plays on or off the throttle.</summary>
public enum ExhaustPopKind
{
    /// <summary>Soft, low, frequent pops.</summary>
    Burble,
    /// <summary>Bright crackles in clusters.</summary>
    Crackle,
    /// <summary>Sparse, heavy bangs.</summary>
    Bang,
}
