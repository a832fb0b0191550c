/*
 * Runs the review flow as a coroutine. ShowReview starts RequestReviews, which makes a service,
 * waits, requests the flow and launches it with the information that comes back. Each callback
 * only posts its result to the main thread, and the coroutine polls for that with WaitUntil before
 * going on.
 */
using System.Collections;
using Torqueline.Engine.Core;

namespace Torqueline.Game.Services.Review;

/// <summary>Asks the player for a review: a second of real time after the request, then the review flow if the service offers one.</summary>
public sealed class InReviewManager : Component
{
    public static InReviewManager? Instance { get; private set; }

    /// <summary>Makes the review service; the desktop's opens an in-game dialog.</summary>
    public static Func<IReviewPlatform> CreateManager = () => new ReviewDialogPlatform();

    public IReviewPlatform? _reviewManager;
    public object? _playReviewInfo;

    static InReviewManager() => StaticState.Register(() =>
    {
        Instance = null;
        CreateManager = () => new ReviewDialogPlatform();
    });

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ShowReview() => StartCoroutine(RequestReviews());

    IEnumerator RequestReviews()
    {
        _reviewManager = CreateManager();
        yield return new WaitForSecondsRealtime(1f);
        var world = World.Current;
        ReviewRequest? answer = null;
        // The callback may arrive on another thread, so the world is captured beforehand and the
        // answer is set by a job on its main thread.
        _reviewManager.RequestReviewFlow(r => world.MainThread.Post(() => answer = r));
        yield return new WaitUntil(() => answer is not null);
        // An answer with neither error nor info also ends here, logged as NoInfo.
        if (answer!.Error is not null || answer.Info is null)
        {
            Log.Warning("Review request failed: " + (answer.Error ?? "NoInfo"));
            yield break;
        }
        _playReviewInfo = answer.Info;
        bool launched = false;
        _reviewManager.LaunchReviewFlow(_playReviewInfo, () => world.MainThread.Post(() => launched = true));
        yield return new WaitUntil(() => launched);
        _playReviewInfo = null;
    }
}
