using Torqueline.Engine.Core;
using Torqueline.Game.Menu;

namespace Torqueline.Game.Services.Ads;

/// <summary>
/// The game's one entry to advertisements. Screens request a rewarded advertisement on their own
/// behalf; the reward event names the last requester so that only it grants its reward.
/// </summary>
public sealed class AdManager : Component
{
    public const float InitDelay = 0.5f;

    public static AdManager? Instance { get; private set; }

    /// <summary>Raised once per earned reward with the tag and requester of the last request.</summary>
    public static event Action<AdType, object?>? onFinishReward;

    public AdNetworkClient? adClient;
    public AdType rewardType;
    public object? obj;

    static AdManager() => StaticState.Register(() =>
    {
        Instance = null;
        onFinishReward = null;
    });

    /// <summary>A persistent advertisement object backed by the house service.</summary>
    public static AdManager CreateHouse(HouseAdSettings? settings = null)
    {
        var go = new GameObject("AdManager");
        DontDestroyOnLoad(go);
        var house = go.AddComponent<HouseAdService>();
        if (settings is not null) house.Settings = settings;
        var client = go.AddComponent<AdNetworkClient>();
        return go.AddComponent<AdManager>(m => m.adClient = client);
    }

    protected override void Awake() => adClient ??= GetComponent<AdNetworkClient>();

    protected override void Start()
    {
        AdNetworkClient.onFinishReward += AdClient_onFinishReward;
        Invoke(Init, InitDelay, nameof(Init));
    }

    protected override void OnDestroy()
    {
        AdNetworkClient.onFinishReward -= AdClient_onFinishReward;
        if (!ReferenceEquals(Instance, this)) return;
        Instance = null;
        RewardedAds.IsReady = null;
        RewardedAds.Show = null;
    }

    public void Init()
    {
        if (Instance is not null) return;
        Instance = this;
        // The menu asks for rewards through its own door.
        RewardedAds.IsReady = () => RewardIsReady;
        RewardedAds.Show = ShowNextReward;
        adClient?.Init();
    }

    // Only the instance forwards: a second manager in a later scene would otherwise pay every reward twice.
    void AdClient_onFinishReward()
    {
        if (!ReferenceEquals(Instance, this)) return;
        onFinishReward?.Invoke(rewardType, obj);
        if (obj is not null) RewardedAds.Finish(obj);
    }

    public bool RewardIsReady => adClient is { isReadyReward: true };

    /// <summary>A rewarded advertisement is on screen.</summary>
    public bool RewardShowing => adClient is { rewardShowing: true };

    public void ShowNextReward(object? requester)
    {
        obj = requester;
        rewardType = AdType.Primary;
        if (RewardIsReady) adClient!.ShowReward();
    }

    public void ShowPrimaryReward(object? requester)
    {
        obj = requester;
        rewardType = AdType.Primary;
        adClient?.ShowReward();
    }

    public void ShowSecondaryReward(object? requester)
    {
        obj = requester;
        rewardType = AdType.Secondary;
        adClient?.ShowReward();
    }

    public void ShowNextInter()
    {
        if (adClient is { isReadyInter: true }) adClient.ShowInter();
    }
}
