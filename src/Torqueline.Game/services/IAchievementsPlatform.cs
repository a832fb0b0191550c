namespace Torqueline.Game.Services;

/// <summary>The game-services achievements API. Callbacks may come from any thread.</summary>
public interface IAchievementsPlatform
{
    /// <summary>Activates the service and signs the local user in; reports whether that worked.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>Reports progress in percent (0..100) of the achievement <paramref name="id"/>.</summary>
    void ReportProgress(string id, double percent, Action<bool> done);
}
