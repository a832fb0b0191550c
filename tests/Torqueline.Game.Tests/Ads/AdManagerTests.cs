/*
 * Checks the advertisement flow from delayed start-up through loading, showing, rewarding and
 * reloading, and the muting of sound meanwhile. Make puts a FakeAdService, an AdNetworkClient and
 * an AdManager on one object; tests then play the network's part by calling Earn, Close or a
 * failure on the fake's live advertisement, and run Host to let delays pass. Rewards arrive
 * through the static AdManager.onFinishReward, which Make records in the rewards list.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Services;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Vehicle.Sound;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Tests.Ads;

public class AdManagerTests : GameTest
{
    /// <summary>
    /// Holds the kind of reward and the object that asked for it, in the order raised.
    /// </summary>
    readonly List<(AdType type, object? obj)> rewards = new();

    (AdManager manager, AdNetworkClient client, FakeAdService service) Make(bool ready = true)
    {
        var go = new GameObject("Ads");
        var service = go.AddComponent<FakeAdService>();
        var client = go.AddComponent<AdNetworkClient>();
        var manager = go.AddComponent<AdManager>();
        AdManager.onFinishReward += (t, o) => rewards.Add((t, o));
        if (ready)
        {
            // The order matters: the service is initialised only after the delay, the
            // advertisements are created once initialisation completes, and only then can their
            // loading finish. True selects the rewarded one, false the interstitial.
            Host.RunFor(AdManager.InitDelay + 0.05f);
            service.CompleteInit();
            service.Live(true).FinishLoad();
            service.Live(false).FinishLoad();
        }
        return (manager, client, service);
    }

    [Fact]
    public void Start_up_initialises_after_half_a_second_with_child_treatment_unspecified_and_loads_both_kinds()
    {
        var (manager, client, service) = Make(ready: false);
        // Stops 0.1 s short of the delay; the next run ends 0.1 s past it, so the two checks
        // bracket the moment of start-up.
        Host.RunFor(AdManager.InitDelay - 0.1f);
        Assert.Null(AdManager.Instance);
        Assert.Equal(0, service.InitializeCalls);
        Host.RunFor(0.2f);
        Assert.Same(manager, AdManager.Instance);
        Assert.Equal(1, service.InitializeCalls);
        // Null means no choice was passed on, which is different from false.
        Assert.Null(service.ChildDirected);
        Assert.False(manager.RewardIsReady);
        service.CompleteInit();
        Assert.True(client.isInit);
        Assert.Equal(new[] { ("house-rewarded", true), ("house-interstitial", false) }, service.Created.Select(a => (a.UnitId, a.Rewarded)));
        Assert.All(service.Created, a => Assert.True(a.Loading));
        service.Live(true).FinishLoad();
        Assert.True(manager.RewardIsReady);
    }

    [Fact]
    public void Reward_earned_and_closed_in_the_same_frame_raises_one_reward_after_the_delay_and_reloads()
    {
        var (manager, _, service) = Make();
        var requester = new object();
        manager.ShowNextReward(requester);
        var shown = service.Live(true);
        Assert.Equal(1, shown.ShowCalls);
        shown.Earn();
        shown.Close();
        // One step is too short for the reward, which comes after a delay and not in the frame
        // where it was earned.
        Host.Step();
        Assert.Empty(rewards);
        Host.RunFor(0.25f);
        Assert.Equal(new[] { (AdType.Primary, (object?)requester) }, rewards);
        Assert.True(shown.Destroyed);
        // The advertisement just shown is used up, so the live one is now a replacement that is
        // still loading.
        Assert.True(service.Live(true).Loading);
        // Leaves time for a second reward to appear, in case earning and closing each raised one.
        Host.RunFor(1f);
        Assert.Single(rewards);
    }

    [Fact]
    public void Only_the_last_requester_is_named_and_the_tag_follows_the_request()
    {
        var (manager, _, service) = Make();
        object results = "results", hud = "hud", store = "store";
        var granted = new List<object>();
        // Each screen grants only when the event names it.
        foreach (var screen in new[] { results, hud })
            AdManager.onFinishReward += (_, o) => { if (ReferenceEquals(o, screen)) granted.Add(screen); };
        manager.ShowNextReward(results);
        manager.ShowNextReward(hud); // the second request replaces the first while the first is showing
        // Earned but not closed: the reward does not wait for Close.
        service.Live(true).Earn();
        Host.RunFor(0.3f);
        Assert.Equal(new[] { hud }, granted);

        // The replacement must finish loading before it can be shown. The same rewarded
        // advertisement serves both kinds of request; only the tag in the event differs.
        service.Live(true).FinishLoad();
        manager.ShowSecondaryReward(store);
        service.Live(true).Earn();
        Host.RunFor(0.3f);
        Assert.Equal((AdType.Secondary, (object?)store), rewards[^1]);
    }

    [Fact]
    public void A_second_manager_neither_initialises_again_nor_doubles_rewards()
    {
        var (first, _, service) = Make();
        var go2 = new GameObject("Ads2");
        var service2 = go2.AddComponent<FakeAdService>();
        go2.AddComponent<AdNetworkClient>();
        go2.AddComponent<AdManager>();
        // Well past the start-up delay, so the second manager has had its chance to take over.
        Host.RunFor(1f);
        Assert.Same(first, AdManager.Instance);
        Assert.Equal(1, service.InitializeCalls);
        Assert.Equal(0, service2.InitializeCalls);
        first.ShowNextReward("me");
        service.Live(true).Earn();
        Host.RunFor(0.3f);
        // The handler was added once, in Make, so a second entry could only come from the event
        // being raised twice.
        Assert.Single(rewards);
    }

    [Fact]
    public void Nothing_happens_when_no_advertisement_is_loaded()
    {
        var (manager, _, service) = Make(ready: false);
        // No advertisement exists yet at this point. After CompleteInit below they exist but are
        // still loading, so the requests cover both ways of not being ready.
        manager.ShowNextReward("early");
        manager.ShowPrimaryReward("early");
        manager.ShowNextInter();
        Host.RunFor(1f);
        service.CompleteInit();
        manager.ShowNextReward("loading");
        manager.ShowNextInter();
        Assert.All(service.Created, a => Assert.Equal(0, a.ShowCalls));
        Host.RunFor(1f);
        Assert.Empty(rewards);
    }

    [Fact]
    public void Closing_before_the_reward_only_reloads_and_failures_reload_at_once()
    {
        var (manager, client, service) = Make();
        manager.ShowNextReward("x");
        var first = service.Live(true);
        // Closed without Earn: no reward follows, but the advertisement is still replaced.
        first.Close();
        Host.RunFor(0.3f);
        Assert.Empty(rewards);
        Assert.True(first.Destroyed);

        var second = service.Live(true);
        // No time passes between the failure and the next check, so the replacement must be
        // requested within the same call.
        second.FailLoad();
        Assert.True(second.Destroyed);
        var third = service.Live(true);
        Assert.True(third.Loading);

        var inter = service.Live(false);
        inter.FailShow();
        Assert.True(inter.Destroyed);
        Assert.NotSame(inter, service.Live(false));
        // The client's own reference has to move on to the replacement, or later requests would
        // use the destroyed one.
        Assert.Equal(client.interstitial, service.Live(false));
    }

    /// <summary>
    /// Reads the mixer's master level in decibels, where a value below -100 counts as muted in the
    /// test that follows.
    /// </summary>
    static float MasterDb(SoundManager m) { m.AudioMixer.GetFloat("Master", out var v); return v; }

    [Fact]
    public void Sound_is_muted_while_shown_and_restored_after_close_or_failed_show()
    {
        var sound = new GameObject("Sound").AddComponent<SoundManager>();
        var (manager, _, service) = Make();
        var normal = MasterDb(sound);
        manager.ShowNextInter();
        Assert.True(MasterDb(sound) < -100f);
        service.Live(false).Close();
        // Sound returns between 0.1 and 0.25 s after closing, so it is still muted here.
        Host.RunFor(0.1f);
        Assert.True(MasterDb(sound) < -100f);
        Host.RunFor(0.15f);
        Assert.Equal(normal, MasterDb(sound), 2);

        manager.ShowNextReward("y");
        Assert.True(MasterDb(sound) < -100f);
        service.Live(true).FailShow();
        // After a failed show the level is back at once, with no time run in between.
        Assert.Equal(normal, MasterDb(sound), 2);
    }

    [Fact]
    public void The_menus_reward_door_is_served_by_the_instance()
    {
        var (manager, _, service) = Make();
        Assert.True(Torqueline.Game.Menu.RewardedAds.RewardIsReady);
        var granted = new List<object>();
        // This event passes on only the requester, without the kind of reward that AdManager's own
        // event carries.
        Torqueline.Game.Menu.RewardedAds.onFinishReward += granted.Add;
        Torqueline.Game.Menu.RewardedAds.ShowNextReward("menu");
        // The request made through the static class ends up in the manager, which keeps the
        // requester until the reward is raised.
        Assert.Equal("menu", manager.obj);
        service.Live(true).Earn();
        Host.RunFor(0.3f);
        Assert.Equal(new object[] { "menu" }, granted);
        EngineObject.Destroy(manager);
        Host.Step();
        Assert.False(Torqueline.Game.Menu.RewardedAds.RewardIsReady);
    }
}
