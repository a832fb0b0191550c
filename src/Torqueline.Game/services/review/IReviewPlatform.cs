namespace Torqueline.Game.Services.Review;

/// <summary>The in-app review service. Callbacks may come from any thread.</summary>
public interface IReviewPlatform
{
    void RequestReviewFlow(Action<ReviewRequest> done);
    void LaunchReviewFlow(object info, Action done);
}
