/*
 * Keeps a settable local time and derives UTC by subtracting a fixed offset, so 12:00 with an
 * offset of two hours gives 10:00 UTC.
 */
namespace Torqueline.Engine.Core;

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    readonly TimeSpan utcOffset;

    public ManualClock(DateTime now, TimeSpan? utcOffset = null)
    {
        Now = now;
        this.utcOffset = utcOffset ?? TimeSpan.Zero;
    }

    public DateTime Now { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(Now - utcOffset, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => Now += by;
}
