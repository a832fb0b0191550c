namespace Torqueline.Engine.Core;

/// <summary>Wall-clock source. Profile timers read it so tests can move time without waiting.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}
