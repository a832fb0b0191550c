/*
 * Checks the store's two free advert boosts: the offer count it publishes, its button and text
 * state, the half-hour wait, and the reward that reaches the saved inventory. Store() sets up the
 * ad objects, hooks the static callbacks and then builds a StoreUI with its widgets. Tests press
 * buttons or play adverts, move the inherited clock and step the host before they read results.
 * The counts and reminders lists are filled through those callbacks, so they stay empty until
 * Store() has run.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Tests.Ads;
using Torqueline.Game.Tests.Profile;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Tests.Economy;

public sealed class StoreTests : ProfileTest
{
    /// <summary>
    /// Tests read counts[^1], so the latest published value decides, however many came before it.
    /// </summary>
    readonly List<int> counts = new();
    readonly List<(string text, DateTime at)> reminders = new();

    (StoreUI store, FakeAdService ads) Store(bool adReady = true)
    {
        var go = new GameObject("Ads");
        var service = go.AddComponent<FakeAdService>();
        go.AddComponent<AdNetworkClient>();
        go.AddComponent<AdManager>();
        // Runs just past the manager's start-up delay, so that CompleteInit answers an
        // initialisation that is already under way.
        Host.RunFor(AdManager.InitDelay + 0.05f);
        service.CompleteInit();
        // With adReady false the load is left unfinished, which is the state the not-ready texts
        // need.
        if (adReady) service.Live(true).FinishLoad();
        Reminders.Schedule = (_, text, at) => reminders.Add((text, at));
        // Subscribed before the store is created, so that its first published count is caught too.
        StoreUI.onStoreFreeItem += counts.Add;
        var store = new GameObject("Store").AddComponent<StoreUI>(s =>
        {
            s.expBoostButton = new GameObject("Exp").AddComponent<Button>();
            s.expBoostButtonOnHotItemsPanel = new GameObject("HotExp").AddComponent<Button>();
            s.moneyBoostButton = new GameObject("Money").AddComponent<Button>();
            s.moneyBoostButtonOnHotItemsPanel = new GameObject("HotMoney").AddComponent<Button>();
            s.expBoostText = new GameObject("ExpText").AddComponent<Text>();
            s.expBoostButtonOnHotItemsPanelText = new GameObject("HotExpText").AddComponent<Text>();
            s.moneyBoostText = new GameObject("MoneyText").AddComponent<Text>();
            s.moneyBoostButtonOnHotItemsPanelText = new GameObject("HotMoneyText").AddComponent<Text>();
        });
        Host.Step();
        return (store, service);
    }

    /// <summary>
    /// An item with no inventory entry counts as 0, so a fresh profile needs no special case.
    /// </summary>
    static int Owned(int id) => Data.GetInventoryData().items.Find(e => e.item.id == id)?.itemAmount ?? 0;

    [Fact]
    public void A_fresh_profile_offers_both_boosts_and_taking_one_starts_its_half_hour()
    {
        var (store, _) = Store();
        Assert.Equal(2, counts[^1]);
        Assert.Equal(StoreUI.WatchAd, store.expBoostText!.text);
        Assert.True(store.expBoostButton!.interactable);

        store.ExpButton();
        Host.Step();
        Assert.Equal(1, counts[^1]);
        Assert.False(store.expBoostButton.interactable);
        Assert.False(store.expBoostButtonOnHotItemsPanel!.interactable);
        // A remainder even a fraction of a second short of 30 minutes reads 29:59, so both texts
        // are accepted.
        Assert.Contains(store.expBoostText.text, new[] { "30:00", "29:59" });
        Assert.True(store.moneyBoostButton!.interactable);
        // Single() also fails if the press scheduled more than one reminder.
        Assert.Equal((StoreUI.ExpReminder, clock.Now + StoreUI.Wait), reminders.Single());

        // Advances by exactly the wait, so the offer has to return at the boundary and not only
        // after it.
        clock.Advance(StoreUI.Wait);
        Host.Step();
        Assert.Equal(2, counts[^1]);
    }

    [Fact]
    public void Without_a_ready_advert_the_offers_say_so_and_count_nothing()
    {
        var (store, _) = Store(adReady: false);
        Assert.Equal(0, counts[^1]);
        Assert.Equal((StoreUI.NotReady, StoreUI.NotReadyHotExp, StoreUI.NotReady),
            (store.expBoostText!.text, store.expBoostButtonOnHotItemsPanelText!.text, store.moneyBoostButtonOnHotItemsPanelText!.text));
    }

    [Theory]
    [InlineData(1800, "30:00")]
    [InlineData(61, "01:01")]
    [InlineData(3903, "05:03")] // an hour and more: only the minutes part
    public void The_countdown_shows_two_digit_minutes_and_seconds(int seconds, string text) =>
        Assert.Equal(text, StoreUI.Countdown(TimeSpan.FromSeconds(seconds)));

    [Theory]
    [InlineData(AdType.Primary, StoreUI.FreeExpItem, StoreUI.NextExpKey)]
    [InlineData(AdType.Secondary, StoreUI.FreeMoneyItem, StoreUI.NextMoneyKey)]
    public void A_watched_advert_gives_its_boost_once_per_wait(AdType type, int item, string key)
    {
        var (store, service) = Store();
        // Plays one advert to its end, then runs half a second and finishes loading the next one.
        // Without that last load the following Watch() would have no ready advert to show.
        void Watch()
        {
            if (type == AdType.Primary) store.ShowPrimaryAd(); else store.ShowSecondaryAd();
            var ad = service.Live(true);
            ad.Earn();
            ad.Close();
            Host.RunFor(0.5f);
            service.Live(true).FinishLoad();
        }
        Watch();
        Assert.Equal(1, Owned(item));
        Assert.Equal(clock.Now + StoreUI.Wait, Data.GetDate(key, DateTime.MinValue));
        // The clock has not passed the saved date, so this advert plays but the amount stays at 1.
        Watch();
        Assert.Equal(1, Owned(item));
        clock.Advance(StoreUI.Wait);
        Watch();
        Assert.Equal(2, Owned(item));
    }

    [Fact]
    public void A_reward_for_another_screen_adds_nothing()
    {
        var (_, service) = Store();
        // The reward is addressed to a fresh object, so the open store must not credit it.
        AdManager.Instance!.ShowPrimaryReward(new object());
        service.Live(true).Earn();
        service.Live(true).Close();
        Host.RunFor(0.5f);
        Assert.Equal(0, Owned(StoreUI.FreeExpItem));
    }

    [Fact]
    public void The_store_badge_follows_the_free_offers()
    {
        var badge = new GameObject("Badge");
        badge.AddComponent<Text>();
        // The helper exists before the store, so it can receive the first published count.
        var helper = new GameObject("Helper").AddComponent<UIHelper>(h => h.storeBadge = badge);
        var (store, _) = Store();
        Assert.Equal(2, helper.storeIndex);
        store.ExpButton();
        store.MoneyButton();
        Host.Step();
        Assert.Equal(0, helper.storeIndex);
        Assert.False(badge.ActiveSelf);
    }
}
