using Torqueline.Engine.Core;

namespace Torqueline.Game.Services;

/// <summary>The desktop has no game-services account to sign in to: sign-in fails and reports go nowhere.</summary>
public sealed class NoAchievementsPlatform : IAchievementsPlatform
{
    public static readonly NoAchievementsPlatform Instance = new();

    int attempts;

    public void Authenticate(Action<bool> done)
    {
        // Every visit of the loading scene asks again; say it once.
        if (Interlocked.Increment(ref attempts) == 1) Log.Info("No game services on this platform; achievements stay local");
        done(false);
    }

    public void ReportProgress(string id, double percent, Action<bool> done) => done(false);
}
