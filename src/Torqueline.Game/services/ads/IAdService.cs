namespace Torqueline.Game.Services.Ads;

/// <summary>The advertising service as the game uses it: configure, initialise, then create advertisements per unit id.</summary>
public interface IAdService
{
    /// <summary>Null leaves child-directed treatment unspecified.</summary>
    void SetRequestConfiguration(bool? childDirected);
    void Initialize(Action onComplete);
    IAdvertisement CreateRewarded(string unitId);
    IAdvertisement CreateInterstitial(string unitId);
}
