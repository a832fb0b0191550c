/*
 * Fills the statistics page from the stored player stats, the current level and the number of
 * missions in the game data. OnEnable calls Redraw, which reads everything afresh and skips each
 * text or image that is not assigned, so the page does not follow changes while it stays open.
 */
using System.Globalization;
using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>The player's statistics page, redrawn each time it is shown.</summary>
public sealed class PlayerStatus : Component
{
    public Text? levelTextUI, levelValueUI, totalWinUI, totalLoseUI, totalDriftDistance, totalFlightTime, achievements, inGameTime;
    public Image? levelValueImageUI;
    public PlayerStats? playerStats;
    public string levelKey = "Level";

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable() => Redraw();

    public void Redraw()
    {
        var s = playerStats = Data.GetPlayerStats();
        float status = Data.LevelStatus;
        if (levelTextUI is not null) levelTextUI.text = Localize.Text(levelKey) + ": " + I(Data.Level);
        if (levelValueUI is not null) levelValueUI.text = UIPlayerStatus.PercentText(status);
        // The status is a percentage and the fill a fraction: 45 gives 0.45, and 120 is held at 1.
        if (levelValueImageUI is not null) levelValueImageUI.fillAmount = Math.Clamp(status / 100f, 0f, 1f);
        if (totalWinUI is not null) totalWinUI.text = I(s.totalRaceWon);
        if (totalLoseUI is not null) totalLoseUI.text = I(s.totalRaceLost);
        if (totalDriftDistance is not null) totalDriftDistance.text = s.totalDriftDistance.ToString("0", CultureInfo.InvariantCulture);
        if (totalFlightTime is not null) totalFlightTime.text = s.totalFlightTime.ToString(CultureInfo.InvariantCulture);
        // Missing game data counts as zero missions, so the text then ends in "/0".
        int all = Resources.Load<GameData>(GameData.ResourcePath)?.Missions.Count ?? 0;
        if (achievements is not null) achievements.text = I(s.achievements) + "/" + I(all);
        if (inGameTime is not null) inGameTime.text = I(s.inGameTime) + "m";
    }
}
