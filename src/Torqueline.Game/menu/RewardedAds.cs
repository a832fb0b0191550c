using Torqueline.Engine.Core;

namespace Torqueline.Game.Menu;

/// <summary>
/// The menu's door to rewarded advertisements. The advertising layer fills the two delegates and
/// calls <see cref="Finish"/>; until it exists no video is ever ready and nothing is shown.
/// </summary>
public static class RewardedAds
{
    public const string NotReady = "Video ad is not ready";

    public static Func<bool>? IsReady;
    /// <summary>Shows the next rewarded advertisement on behalf of the given requester.</summary>
    public static Action<object>? Show;
    /// <summary>A reward was earned for the requester.</summary>
    public static event Action<object>? onFinishReward;

    static RewardedAds() => StaticState.Register(() => { IsReady = null; Show = null; onFinishReward = null; });

    public static bool RewardIsReady => IsReady?.Invoke() ?? false;

    public static void ShowNextReward(object requester) => Show?.Invoke(requester);

    public static void Finish(object requester) => onFinishReward?.Invoke(requester);
}
