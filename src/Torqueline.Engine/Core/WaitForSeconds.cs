namespace Torqueline.Engine.Core;

/// <summary>Resumes after this many seconds of game time (stopped while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
