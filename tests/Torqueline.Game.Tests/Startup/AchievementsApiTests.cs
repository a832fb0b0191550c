/*
 * Checks that the loading page signs the player in to the achievements platform and reports the
 * first-open achievement once per installation. FakePlatform stands in for the service, counting
 * sign-ins and keeping the reports. The platform and the preferences must be set before Launch,
 * since the page starts signing in from there.
 */
using Torqueline.Engine.Storage;
using Torqueline.Game.Services;

namespace Torqueline.Game.Tests.Startup;

public class AchievementsApiTests : StartupTest
{
    /// <summary>Answers sign-in from a worker thread, as a platform service would.</summary>
    sealed class FakePlatform : IAchievementsPlatform
    {
        public bool SignInWorks = true;
        public int SignIns;
        public List<(string id, double percent)> Reports { get; } = new();

        public void Authenticate(Action<bool> done)
        {
            SignIns++;
            // The callback runs on a pool thread, but Wait holds the caller until it is done, so
            // the test has the off-thread call without a race.
            Task.Run(() => done(SignInWorks)).Wait();
        }

        public void ReportProgress(string id, double percent, Action<bool> done)
        {
            Reports.Add((id, percent));
            done(true);
        }
    }

    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 0)]
    public void The_loading_page_signs_in_and_the_first_open_is_reported_once_per_installation(bool works, int reportedBefore, int reports)
    {
        var platform = new FakePlatform { SignInWorks = works };
        AchievementsApi.Platform = platform;
        Preferences.SetInt("FAc", reportedBefore);
        Preferences.SetInt("FirstOpen", 1);
        Launch();
        var api = AchievementsApi.Instance!;
        // The answer from the worker is not applied during Launch; it takes effect in the next
        // frame.
        Assert.False(api.IsInit);
        Host.Step(Frame);

        Assert.Equal(1, platform.SignIns);
        Assert.Equal(works, api.IsInit);
        Assert.Equal(reports, platform.Reports.Count(r => r == (api.firstOpenAchievementId, 100.0)));
        // FAc records that the report was made. After a failed sign-in it stays 0, so a later
        // start can still report.
        Assert.Equal(reportedBefore == 1 || works ? 1 : 0, Preferences.GetInt("FAc", 0));

        // Every visit of the loading scene asks again, but a signed-in player is not signed in twice.
        Assert.True(RunUntilScene("MainManu"));
        Modes.SceneManagerAPI.LoadScene(1, false);
        Assert.True(RunUntilScene("LoadingScene"));
        Host.Steps(3, Frame);
        Assert.Equal(works ? 1 : 2, platform.SignIns);
        Assert.Equal(reports, platform.Reports.Count);
    }
}
