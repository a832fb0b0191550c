// The player's name, banner, avatar and lifetime statistics.
using Torqueline.Engine.Storage;

namespace Torqueline.Game.Profile;

public static partial class Data
{
    /// <summary>
    /// Each call builds a new record from the profile, so changing it has no effect until
    /// SetPlayerStats is called. A new profile reads as the name "Player" with 1 vehicle and 0 for
    /// the other numbers. TotalMoney and TotalGold have their own keys, apart from the spendable
    /// balances in Money and Gold.
    /// </summary>
    public static PlayerStats GetPlayerStats() => new()
    {
        PlayerName = Preferences.GetString("PlayerName", "Player"),
        banner = Preferences.GetInt("Banner", 0),
        avatar = Preferences.GetInt("Avatar", 0),
        TotalMoney = Preferences.GetInt("TotalMoney", 0),
        TotalGold = Preferences.GetInt("TotalGold", 0),
        totalDriftDistance = Preferences.GetFloat("TotalDriftDistance", 0f),
        totalDriftScore = Preferences.GetFloat("TotalDriftScore", 0f),
        longestDriftDistance = Preferences.GetFloat("LongestDriftDistance", 0f),
        totalFlightTime = Preferences.GetFloat("TotalFlightTime", 0f),
        totalFlightScore = Preferences.GetFloat("TotalFlightScore", 0f),
        longestFlightTime = Preferences.GetFloat("LongestFlightTime", 0f),
        totalVehicle = Preferences.GetInt("TotalVehicle", 1),
        achievements = Preferences.GetInt("Achievements", 0),
        totalRaceWon = Preferences.GetInt("TotalRaceWon", 0),
        totalRaceLost = Preferences.GetInt("TotalRaceLost", 0),
        inGameTime = Preferences.GetInt("InGameTime", 0),
    };

    /// <summary>
    /// Replaces every value, so pass a record that came from GetPlayerStats and was then changed; a
    /// new, empty one would set the lifetime totals to 0. A null name is stored as "Player",
    /// whereas SetCarData leaves the stored name when it gets null.
    /// </summary>
    public static void SetPlayerStats(PlayerStats s)
    {
        Preferences.SetString("PlayerName", s.PlayerName ?? "Player");
        Preferences.SetInt("Banner", s.banner);
        Preferences.SetInt("Avatar", s.avatar);
        Preferences.SetInt("TotalMoney", s.TotalMoney);
        Preferences.SetInt("TotalGold", s.TotalGold);
        Preferences.SetFloat("TotalDriftDistance", s.totalDriftDistance);
        Preferences.SetFloat("TotalDriftScore", s.totalDriftScore);
        Preferences.SetFloat("LongestDriftDistance", s.longestDriftDistance);
        Preferences.SetFloat("TotalFlightTime", s.totalFlightTime);
        Preferences.SetFloat("TotalFlightScore", s.totalFlightScore);
        Preferences.SetFloat("LongestFlightTime", s.longestFlightTime);
        Preferences.SetInt("TotalVehicle", s.totalVehicle);
        Preferences.SetInt("Achievements", s.achievements);
        Preferences.SetInt("TotalRaceWon", s.totalRaceWon);
        Preferences.SetInt("TotalRaceLost", s.totalRaceLost);
        Preferences.SetInt("InGameTime", s.inGameTime);
        // Raised once, after the last value is written, so a handler that reads the statistics
        // back gets the complete new set.
        Raise(() => onChangePlayerData?.Invoke());
    }
}
