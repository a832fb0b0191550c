/*
 * Plays the advertising back end by hand, so a test decides when each callback arrives. The
 * service keeps the ads it creates in Created. The test picks one with Live and drives it through
 * FinishLoad, FailLoad, FailShow, Close or Earn, which raise the events its subscribers listen to.
 * No step triggers the next: Load only sets a flag, and Show raises nothing.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Services;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Tests.Ads;

/// <summary>An advertising service driven by the test: initialisation and every callback happen on request.</summary>
sealed class FakeAdService : Component, IAdService
{
    public int InitializeCalls;
    public Action? PendingInit;
    /// <summary>
    /// Starts as true, so a call that passed null or false can be told from no call.
    /// </summary>
    public bool? ChildDirected = true;
    public readonly List<FakeAd> Created = new();

    public void SetRequestConfiguration(bool? childDirected) => ChildDirected = childDirected;
    public void Initialize(Action onComplete) { InitializeCalls++; PendingInit = onComplete; }
    public IAdvertisement CreateRewarded(string unitId) => Add(new FakeAd(unitId, true));
    public IAdvertisement CreateInterstitial(string unitId) => Add(new FakeAd(unitId, false));
    FakeAd Add(FakeAd ad) { Created.Add(ad); return ad; }

    /// <summary>
    /// The field is cleared before the call, so a callback that calls Initialize again keeps its
    /// new registration.
    /// </summary>
    public void CompleteInit() { var a = PendingInit; PendingInit = null; a?.Invoke(); }
    public FakeAd Live(bool rewarded) => Created.Last(a => a.Rewarded == rewarded && !a.Destroyed);
}

sealed class FakeAd : IAdvertisement
{
    public FakeAd(string unitId, bool rewarded) { UnitId = unitId; Rewarded = rewarded; }
    public string UnitId { get; }
    public bool Rewarded { get; }
    public bool IsLoaded { get; set; }
    public bool Destroyed, Loading;
    public int ShowCalls;

    public event Action? Loaded, FailedToLoad, FailedToShow, Closed, EarnedReward;

    public void Load() => Loading = true;
    public void Show() { ShowCalls++; IsLoaded = false; }
    public void Destroy() { Destroyed = true; IsLoaded = false; }

    public void FinishLoad() { Loading = false; IsLoaded = true; Loaded?.Invoke(); }
    public void FailLoad() { Loading = false; FailedToLoad?.Invoke(); }
    public void FailShow() => FailedToShow?.Invoke();
    public void Close() => Closed?.Invoke();
    public void Earn() => EarnedReward?.Invoke();
}
