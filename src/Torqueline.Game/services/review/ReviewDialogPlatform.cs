namespace Torqueline.Game.Services.Review;

/// <summary>The desktop's review service: no store to rate in, so the flow is a dialog in the game.</summary>
public sealed class ReviewDialogPlatform : IReviewPlatform
{
    public void RequestReviewFlow(Action<ReviewRequest> done) => done(new ReviewRequest(this, null));

    public void LaunchReviewFlow(object info, Action done) => ReviewDialog.Open(done);
}
