using Torqueline.Engine.Core;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;

namespace Torqueline.Game.Services.Ads;

/// <summary>
/// Keeps one rewarded and one interstitial advertisement loaded and shows them. The service's
/// callbacks may arrive on any thread, so closing and earning only set flags; every frame a set
/// flag becomes a delayed call on the main thread, which unmutes, reloads and reports the reward.
/// </summary>
public sealed class AdNetworkClient : Component
{
    public const float FlagDelay = 0.2f;

    public string rewardedUnitId = "house-rewarded";
    public string interstitialUnitId = "house-interstitial";
    public IAdvertisement? rewarded;
    public IAdvertisement? interstitial;

    /// <summary>An earned reward, raised on the main thread.</summary>
    public static event Action? onFinishReward;

    public volatile bool interClosed;
    public volatile bool rewardClosed;
    public volatile bool rewardCompleted;
    public bool isInit;
    /// <summary>A rewarded advertisement is on screen (shown and not yet closed or failed).</summary>
    public bool rewardShowing;

    /// <summary>The advertising service; by default the one on this object.</summary>
    public IAdService? service;

    static AdNetworkClient() => StaticState.Register(() => onFinishReward = null);

    public bool isReadyReward => isInit && rewarded is { IsLoaded: true };
    public bool isReadyInter => isInit && interstitial is { IsLoaded: true };

    public void Init()
    {
        service ??= GetComponent<IAdService>();
        if (service is null)
        {
            Log.Warning("No advertising service; advertisements are off");
            return;
        }
        service.SetRequestConfiguration(childDirected: null);
        service.Initialize(OnInitialized);
    }

    void OnInitialized()
    {
        isInit = true;
        LoadRewarded();
        LoadInterstitial();
    }

    // Subscribed before loading so a result that comes at once is not missed.
    void LoadRewarded()
    {
        var ad = service!.CreateRewarded(rewardedUnitId);
        rewarded = ad;
        ad.Closed += () => rewardClosed = true;
        ad.EarnedReward += () => rewardCompleted = true;
        ad.FailedToLoad += () => RetryRewarded(ad);
        ad.FailedToShow += () => RetryRewarded(ad);
        ad.Load();
    }

    void LoadInterstitial()
    {
        var ad = service!.CreateInterstitial(interstitialUnitId);
        interstitial = ad;
        ad.Closed += () => interClosed = true;
        ad.FailedToLoad += () => RetryInterstitial(ad);
        ad.FailedToShow += () => RetryInterstitial(ad);
        ad.Load();
    }

    void RetryRewarded(IAdvertisement ad)
    {
        if (!ReferenceEquals(ad, rewarded)) return;
        // A show that failed had already muted the game.
        rewardShowing = false;
        SoundManager.Instance?.SetMute(false);
        ad.Destroy();
        LoadRewarded();
    }

    void RetryInterstitial(IAdvertisement ad)
    {
        if (!ReferenceEquals(ad, interstitial)) return;
        SoundManager.Instance?.SetMute(false);
        ad.Destroy();
        LoadInterstitial();
    }

    public void ShowReward()
    {
        if (!isReadyReward) return;
        SoundManager.Instance?.SetMute(true);
        rewardShowing = true;
        rewarded!.Show();
    }

    public void ShowInter()
    {
        if (!isReadyInter) return;
        SoundManager.Instance?.SetMute(true);
        interstitial!.Show();
    }

    protected override void Update()
    {
        if (rewardClosed)
        {
            rewardClosed = false;
            Invoke(InvoekClose, FlagDelay, nameof(InvoekClose));
        }
        if (rewardCompleted)
        {
            rewardCompleted = false;
            Invoke(InvokeAd, FlagDelay, nameof(InvokeAd));
        }
        if (interClosed)
        {
            interClosed = false;
            Invoke(InterInvoke, FlagDelay, nameof(InterInvoke));
        }
    }

    public void InvoekClose()
    {
        rewardShowing = false;
        SoundManager.Instance?.SetMute(false);
        rewarded?.Destroy();
        LoadRewarded();
    }

    public void InvokeAd() => onFinishReward?.Invoke();

    public void InterInvoke()
    {
        SoundManager.Instance?.SetMute(false);
        interstitial?.Destroy();
        LoadInterstitial();
    }

    protected override void OnDestroy()
    {
        if (!isInit) return;
        // Stop listening: a destroyed advertisement raises nothing.
        rewarded?.Destroy();
        interstitial?.Destroy();
        rewarded = interstitial = null;
    }
}
