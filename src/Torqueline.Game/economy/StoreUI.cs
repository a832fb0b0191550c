using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Services.Ads;
using Torqueline.Game.Services.Notifications;

namespace Torqueline.Game.Economy;

/// <summary>
/// The store's two free boosts: each is earned with a rewarded advertisement and offered again 30
/// minutes after it was taken. Counts the offers open right now for the store badge.
/// </summary>
public sealed class StoreUI : Component
{
    public const string NextExpKey = "NextFreeExpBoost", NextMoneyKey = "NextFreeMoneyBoost";
    public const string WatchAd = "Watch Add", NotReady = "Video ad is not ready", NotReadyHotExp = "Videp ad is not ready";
    public const string ExpReminder = "Free exp boost is available", MoneyReminder = "Free money boost is available";
    public const int FreeExpItem = 0, FreeMoneyItem = 3;
    public static readonly TimeSpan Wait = TimeSpan.FromMinutes(30);

    /// <summary>Raised every frame with the number of free boosts that can be taken now.</summary>
    public static event Action<int>? onStoreFreeItem;

    public Button? expBoostButton, moneyBoostButton, expBoostButtonOnHotItemsPanel, moneyBoostButtonOnHotItemsPanel;
    public Text? expBoostText, moneyBoostText, expBoostButtonOnHotItemsPanelText, moneyBoostButtonOnHotItemsPanelText;
    public TimeSpan currentExp, currentMoney;
    public int freeItemCount;

    bool subscribed;

    static StoreUI() => StaticState.Register(() => onStoreFreeItem = null);

    protected override void OnEnable()
    {
        AdManager.onFinishReward += AdManager_onFinishReward;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (subscribed) AdManager.onFinishReward -= AdManager_onFinishReward;
        subscribed = false;
    }

    // The menu is settled a second after the store starts: time for the reward prompts.
    protected override void Start() => Invoke(Prompt, 1f);

    void Prompt() => NotificationManager.Instance?.InvokeVoid();

    protected override void Update()
    {
        freeItemCount = 0;
        currentExp = Offer(NextExpKey, expBoostButton, expBoostButtonOnHotItemsPanel, expBoostText, expBoostButtonOnHotItemsPanelText, NotReadyHotExp);
        currentMoney = Offer(NextMoneyKey, moneyBoostButton, moneyBoostButtonOnHotItemsPanel, moneyBoostText, moneyBoostButtonOnHotItemsPanelText, NotReady);
        onStoreFreeItem?.Invoke(freeItemCount);
    }

    /// <summary>Minutes and seconds, two digits each; a wait of an hour or more shows only its minutes part.</summary>
    public static string Countdown(TimeSpan left) =>
        left.Minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + left.Seconds.ToString("00", CultureInfo.InvariantCulture);

    TimeSpan Offer(string key, Button? store, Button? hot, Text? storeText, Text? hotText, string hotNotReady)
    {
        var now = Data.GetDateNow();
        var left = Data.GetDate(key, now) - now;
        if (left > TimeSpan.Zero)
        {
            if (store is not null) store.interactable = false;
            if (hot is not null) hot.interactable = false;
            string text = Countdown(left);
            if (storeText is not null) storeText.text = text;
            if (hotText is not null) hotText.text = text;
            return left;
        }
        if (AdManager.Instance is not { } ads) return left;
        if (ads.RewardIsReady)
        {
            if (store is not null) store.interactable = true;
            if (hot is not null) hot.interactable = true;
            if (storeText is not null) storeText.text = Localize.Text(WatchAd);
            if (hotText is not null) hotText.text = Localize.Text(WatchAd);
            freeItemCount++;
        }
        else
        {
            if (storeText is not null) storeText.text = Localize.Text(NotReady);
            if (hotText is not null) hotText.text = Localize.Text(hotNotReady);
        }
        return left;
    }

    public void ExpButton()
    {
        var at = Data.GetDateNow() + Wait;
        Data.SetDate(NextExpKey, at);
        Reminders.Send(ExpReminder, at);
    }

    public void MoneyButton()
    {
        var at = Data.GetDateNow() + Wait;
        Data.SetDate(NextMoneyKey, at);
        Reminders.Send(MoneyReminder, at);
    }

    public void ShowPrimaryAd() => AdManager.Instance?.ShowPrimaryReward(this);

    public void ShowSecondaryAd() => AdManager.Instance?.ShowSecondaryReward(this);

    // The boost is taken when the reward arrives, so an advert that fails costs the player no wait.
    // A reward that arrives while the wait runs (a second tap before the first advert ended) gives nothing.
    void AdManager_onFinishReward(AdType type, object? requester)
    {
        if (!ReferenceEquals(requester, this)) return;
        var now = Data.GetDateNow();
        if (type == AdType.Secondary)
        {
            if (Data.GetDate(NextMoneyKey, now) > now) return;
            Data.Batch(() =>
            {
                MoneyButton();
                Data.InventoryAddItem(FreeMoneyItem, 1);
            });
        }
        else
        {
            if (Data.GetDate(NextExpKey, now) > now) return;
            Data.Batch(() =>
            {
                ExpButton();
                Data.InventoryAddItem(FreeExpItem, 1);
            });
        }
    }
}
