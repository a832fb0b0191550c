/*
 * Carries the player's identity and running totals as plain public fields without checks, and can
 * duplicate itself.
 */
namespace Torqueline.Game.Profile;

/// <summary>The player's identity and lifetime statistics.</summary>
[Serializable]
public class PlayerStats
{
    public string? PlayerName;
    public int banner;
    public int avatar;
    public int TotalMoney;
    public int TotalGold;
    public float totalDriftDistance;
    public float totalDriftScore;
    public float longestDriftDistance;
    public float totalFlightTime;
    public float longestFlightTime;
    public float totalFlightScore;
    public int totalVehicle;
    public int achievements;
    public int totalRaceWon;
    public int totalRaceLost;
    public int inGameTime;

    /// <summary>
    /// A shallow copy suffices while the fields are numbers and an immutable string; a list added
    /// here would be shared.
    /// </summary>
    public PlayerStats Copy() => (PlayerStats)MemberwiseClone();
}
