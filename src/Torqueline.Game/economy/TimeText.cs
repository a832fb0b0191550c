using System.Globalization;

namespace Torqueline.Game.Economy;

/// <summary>Countdown texts of the menus: two-digit hours, minutes and seconds; days are not shown.</summary>
public static class TimeText
{
    public static string Format(TimeSpan left) =>
        string.Create(CultureInfo.InvariantCulture, $"{left.Hours:00}:{left.Minutes:00}:{left.Seconds:00}");
}
