/*
 * Answers the online-event calls with fixed values or a logged warning built on NoOnlineManager's
 * message, and keeps no state, so one shared instance is enough.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes;

/// <summary>Stands in until online events exist: says so once per request and changes nothing.</summary>
public sealed class NoOnlineEvents : IOnlineEvents
{
    public static readonly NoOnlineEvents Instance = new();

    public bool Available => false;
    /// <summary>
    /// False even for the player's own car, so while this is in use ModStartPoint offers events
    /// only to cars whose status is Offline.
    /// </summary>
    public bool IsMine(GameObject car) => false;
    public void StartEvent(ModManager manager) => Log.Warning(NoOnlineManager.Message + "; the online event does not start");
    /// <summary>
    /// Returns the caller's own index unchanged and without a warning: a fallback of 3 gives 3 for
    /// any mode.
    /// </summary>
    public int RoomLevelIndex(Enums.ModType modType, int fallback) => fallback;
    public void StartCountdown(ModManager manager, Enums.ModType modType, int seconds) => Log.Warning(NoOnlineManager.Message + "; no shared countdown");
    public void SubmitDriftPoints(int points) => Log.Warning(NoOnlineManager.Message + "; drift points not submitted");
    public void SubmitTime(string time) => Log.Warning(NoOnlineManager.Message + "; time not submitted");
}
