/*
 * Tests the review prompt and achievement reporting, mostly against fakes that record the calls a
 * store platform would receive. Manager installs a fake review platform and then adds the
 * component, while the desktop test sets no factory and gets the dialog instead. The delay and
 * callbacks are handled over frames, so tests run the host before checking counts or
 * _playReviewInfo.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Services;
using Torqueline.Game.Services.Review;

namespace Torqueline.Game.Tests.Services;

public sealed class ReviewAndAchievementTests : PlatformTest
{
    /// <summary>
    /// Answers a request at once but keeps the launch callback in Finish, so the test decides when
    /// the review flow ends.
    /// </summary>
    sealed class FakeReview : IReviewPlatform
    {
        public string? Error;
        public int Requests, Launches;
        public Action? Finish;
        /// <summary>
        /// With no Error the fake passes itself as the review info; otherwise the info is null and
        /// the error is carried instead.
        /// </summary>
        public void RequestReviewFlow(Action<ReviewRequest> done) { Requests++; done(new ReviewRequest(Error is null ? this : null, Error)); }
        public void LaunchReviewFlow(object info, Action done) { Launches++; Finish = done; }
    }

    sealed class FakeAchievements : IAchievementsPlatform
    {
        public readonly List<(string id, double percent)> Reports = new();
        public void Authenticate(Action<bool> done) => done(true);
        public void ReportProgress(string id, double percent, Action<bool> done) { Reports.Add((id, percent)); done(true); }
    }

    InReviewManager Manager(IReviewPlatform platform)
    {
        // Set before the component exists, so it cannot pick up another platform first.
        InReviewManager.CreateManager = () => platform;
        return new GameObject("Review").AddComponent<InReviewManager>();
    }

    [Fact]
    public void The_review_flow_starts_one_real_second_after_the_request_and_clears_when_done()
    {
        var fake = new FakeReview();
        var m = Manager(fake);
        // A time scale of zero stops scaled time, so the request can only arrive if the delay
        // counts real seconds: none at 0.9 s, one by 1.1 s.
        Host.Time.TimeScale = 0f;
        m.ShowReview();
        Host.RunFor(0.9f);
        Assert.Equal(0, fake.Requests);
        Host.RunFor(0.2f);
        Assert.Equal((1, 1), (fake.Requests, fake.Launches));
        Assert.NotNull(m._playReviewInfo);
        fake.Finish!();
        Host.Steps(2);
        Assert.Null(m._playReviewInfo);
    }

    [Fact]
    public void A_review_error_is_logged_and_nothing_is_launched()
    {
        var fake = new FakeReview { Error = "PlayStoreNotFound" };
        var m = Manager(fake);
        var lines = new List<string>();
        Action<Log.Level, string> sink = (_, line) => lines.Add(line);
        Log.AddSink(sink);
        // The sink is removed even when a step throws, since Log is static and would keep calling
        // it in later tests.
        try
        {
            m.ShowReview();
            Host.RunFor(1.5f);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Equal((1, 0), (fake.Requests, fake.Launches));
        Assert.Contains(lines, l => l.Contains("PlayStoreNotFound"));
        Assert.Null(m._playReviewInfo);
    }

    [Fact]
    public void The_desktop_review_opens_a_dialog_whose_stars_close_it()
    {
        var m = new GameObject("Review").AddComponent<InReviewManager>();
        m.ShowReview();
        Host.RunFor(1.2f);
        var dialog = ReviewDialog.Current;
        Assert.NotNull(dialog);
        Assert.NotNull(m._playReviewInfo);
        dialog!.Close(4);
        Host.Steps(2);
        Assert.Null(ReviewDialog.Current);
        Assert.Null(m._playReviewInfo);
        // The rating stays readable on the closed dialog through the reference taken earlier.
        Assert.Equal(4, dialog.Rating);
    }

    /// <summary>
    /// Steps count from zero, so the share is (step + 1) / steps: step 0 of 3 gives 33.33, step 4
    /// of 10 gives 50. A mission without a known id is reported as "Null".
    /// </summary>
    [Theory]
    [InlineData("Get Drift", 0, 3, "get_drift", 33.33)]
    [InlineData("Get Drift", 2, 3, "get_drift", 100.0)]
    [InlineData("Watch Ad", 4, 10, "watch_ad", 50.0)]
    [InlineData("Unknown Mission", 0, 1, "Null", 100.0)]
    public void A_claimed_mission_step_reports_its_share_of_the_steps(string mission, int step, int steps, string id, double percent)
    {
        var fake = new FakeAchievements();
        AchievementsApi.Platform = fake;
        var api = new GameObject("Achievements").AddComponent<AchievementsApi>();
        api.InitAchievements();
        Host.Steps(2);
        // Drops anything reported during start-up, so Assert.Single sees the mission's report
        // alone.
        fake.Reports.Clear();
        api.SetAchiement(mission, step, steps);
        var (reportedId, reported) = Assert.Single(fake.Reports);
        Assert.Equal(id, reportedId);
        Assert.Equal(percent, reported, 2);
    }
}
