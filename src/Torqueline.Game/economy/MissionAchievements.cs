using Torqueline.Engine.Core;
using Torqueline.Game.Services;

namespace Torqueline.Game.Economy;

/// <summary>Reports an all-time mission's claimed steps as achievement progress, through the achievements service.</summary>
public static class MissionAchievements
{
    public static double Percent(int claimedStep, int steps) => steps <= 0 ? 0 : (claimedStep + 1) * 100.0 / steps;

    public static void Report(string missionName, int claimedStep, int steps)
    {
        // The service maps the name to its achievement id and keeps reports made before sign-in.
        AchievementsApi.Instance?.SetAchiement(missionName, claimedStep, steps);
    }
}
