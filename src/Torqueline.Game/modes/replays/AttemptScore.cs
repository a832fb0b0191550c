using Torqueline.Engine.Core;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Modes.Replays;

/// <summary>The attempt's points as the results screen counts them: drift banked and running, flight and top speed.</summary>
public static class AttemptScore
{
    public static int Current()
    {
        var s = World.Current.FindObjectOfType<TotalScoreText>();
        return s is null ? 0 : (int)s.Drift + (int)s.CurrentDriftPoint + (int)s.Flight + (int)s.Hight;
    }
}
