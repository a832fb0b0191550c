using Torqueline.Engine.Content;
using Torqueline.Engine.Core;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Services.Ads;

/// <summary>
/// Our own advertising service: promotional cards for the game's cars and maps shown in the game
/// window. Nothing leaves the machine; "loading" is a short delay.
/// </summary>
public sealed class HouseAdService : Component, IAdService
{
    // Table keys of the maps' names.
    static readonly string[] Maps = { "Night City", "Terrain", "Sky Map", "Runway Map", "Drift Sky" };

    public HouseAdSettings Settings { get; set; } = HouseAdSettings.FromEnvironment();
    public bool? ChildDirected { get; private set; }
    public bool Initialized { get; private set; }

    /// <summary>The panel on screen, if any.</summary>
    public HouseAdPanel? Showing { get; private set; }

    int promoIndex;
    List<string>? carNames;

    public void SetRequestConfiguration(bool? childDirected) => ChildDirected = childDirected;

    public void Initialize(Action onComplete) => Invoke(() =>
    {
        Initialized = true;
        onComplete();
    }, Settings.InitDelay, "HouseAdInit");

    public IAdvertisement CreateRewarded(string unitId) => new HouseAdvertisement(this, unitId, rewarded: true);
    public IAdvertisement CreateInterstitial(string unitId) => new HouseAdvertisement(this, unitId, rewarded: false);

    internal void Open(HouseAdvertisement ad)
    {
        var (title, line) = NextPromotion();
        Showing = HouseAdPanel.Create(ad, title, line, ad.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds, OnPanelClosed);
    }

    void OnPanelClosed(HouseAdPanel panel)
    {
        if (ReferenceEquals(Showing, panel)) Showing = null;
    }

    internal void Discard(HouseAdvertisement ad)
    {
        if (Showing is { } p && ReferenceEquals(p.Advertisement, ad)) p.Dismiss();
    }

    /// <summary>Alternates between a car of the catalogue and one of the maps.</summary>
    (string title, string line) NextPromotion()
    {
        carNames ??= (Resources.Load<GameData>(GameData.ResourcePath)?.cars ?? new())
            .Select(c => c.CarDisplayName ?? c.CarName).Where(n => n.Length > 0).ToList();
        var i = promoIndex++;
        if (i % 2 == 0 && carNames.Count > 0)
            return (carNames[i / 2 % carNames.Count], Localize.Text("Now in the dealership. Tune it, paint it, drift it."));
        return (Localize.Text(Maps[i / 2 % Maps.Length]), Localize.Text("Take your car to this map in free roam and find its events."));
    }

    protected override void OnDestroy()
    {
        if (Showing) Showing!.Dismiss();
    }
}
