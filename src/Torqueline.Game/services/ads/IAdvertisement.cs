namespace Torqueline.Game.Services.Ads;

/// <summary>
/// One advertisement of the advertising service (rewarded or interstitial). Its callbacks may come
/// from any thread, so listeners only record what happened.
/// </summary>
public interface IAdvertisement
{
    string UnitId { get; }
    bool IsLoaded { get; }

    /// <summary>Starts loading with an empty request; ends in <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load();
    void Show();
    /// <summary>Releases it; no callback comes afterwards.</summary>
    void Destroy();

    event Action? Loaded;
    event Action? FailedToLoad;
    event Action? FailedToShow;
    event Action? Closed;
    /// <summary>Rewarded advertisements only.</summary>
    event Action? EarnedReward;
}
