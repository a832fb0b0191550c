using Torqueline.Engine.Core;
using Torqueline.Game.Services;

namespace Torqueline.Game.Economy;

/// <summary>Reports an all-time mission's claimed steps as achievement progress, keyed by the mission's name.</summary>
public static class MissionAchievements
{
    public static double Percent(int claimedStep, int steps) => steps <= 0 ? 0 : (claimedStep + 1) * 100.0 / steps;

    public static void Report(string missionName, int claimedStep, int steps)
    {
        // Only a signed-in service takes progress; before that the report would be lost anyway.
        if (AchievementsApi.Instance is not { IsInit: true }) return;
        AchievementsApi.Platform.ReportProgress(missionName, Percent(claimedStep, steps), ok => Log.Info($"Achievement '{missionName}' reported: {ok}"));
    }
}
