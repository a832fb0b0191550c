/*
 * Routes its time reads through one replaceable static IClock, so setting Current moves Now,
 * UtcNow and Today together, and assigning null brings back the system clock.
 */
namespace Torqueline.Engine.Core;

/// <summary>The clock the game reads "now" and "today" from.</summary>
public static class Clock
{
    static IClock current = SystemClock.Instance;

    public static IClock Current
    {
        get => current;
        set => current = value ?? SystemClock.Instance;
    }

    public static DateTime Now => current.Now;
    public static DateTime UtcNow => current.UtcNow;
    public static DateTime Today => current.Now.Date;

    internal static void Reset() => current = SystemClock.Instance;
}
