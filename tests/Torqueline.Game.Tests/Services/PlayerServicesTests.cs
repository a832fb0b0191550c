/*
 * Exercises the menu's offers, social buttons and achievements against a test profile. Menu builds
 * the shared panel and the NotificationManager that asks through it; a test calls InvokeVoid to
 * raise an offer and answers with the panel's buttons. Links go to a recorder, so what would have
 * been opened can be compared. Progress is read back from preferences, gold, missions and
 * LocalAchievements, all of which hold state between calls, so the order of steps within a test
 * matters.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Services.Achievements;
using Torqueline.Game.Services.Notifications;
using Torqueline.Game.Services.Social;
using Torqueline.Game.Tests.Profile;

namespace Torqueline.Game.Tests.Services;

public sealed class PlayerServicesTests : ProfileTest
{
    /// <summary>
    /// Keeps the addresses in the order they were opened and launches nothing.
    /// </summary>
    sealed class Recorder : ILinkOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    readonly Recorder links = new();

    /// <summary>
    /// Has to be in place before a test presses a button, since links go through this static
    /// opener.
    /// </summary>
    public PlayerServicesTests() => LinkOpener.Current = links;

    (NotificationManager manager, InfoPanels panels, Text coin) Menu()
    {
        // The panel and the manager share one object, while the coin text sits on its own; its
        // content is the reward the player is shown.
        var go = new GameObject("Menu");
        var coin = new GameObject("Coin").AddComponent<Text>();
        var panels = go.AddComponent<InfoPanels>(p => p.CoinText = coin);
        var manager = go.AddComponent<NotificationManager>();
        Host.Step();
        return (manager, panels, coin);
    }

    [Fact]
    public void The_prompts_offer_the_review_twice_then_each_channel_until_accepted_and_pay_what_they_showed()
    {
        var (manager, panels, coin) = Menu();
        // Starting from zero makes the final gold equal the sum of the accepted rewards.
        Preferences.SetInt("Gold", 0);
        manager.InvokeVoid();
        Assert.False(manager.OfferOpen); // level 1: nothing

        Data.Level = 2;
        var seen = new List<(PanelType type, string shown, Enums.Agreement answer)>();
        // Raises the next offer, notes its type and displayed reward, then answers. The text is
        // read before the button is pressed, so the list holds what the player saw when deciding.
        void Answer(Enums.Agreement a)
        {
            manager.InvokeVoid();
            Assert.True(manager.OfferOpen);
            seen.Add((manager.panelType, coin.text, a));
            if (a == Enums.Agreement.Agree) panels.ConfirmButton(); else panels.CancelButton();
        }
        Answer(Enums.Agreement.Cancel);  // review, 50
        Answer(Enums.Agreement.Cancel);  // review again, 100; declining ends the review offers
        Answer(Enums.Agreement.Agree);   // Instagram, 25
        Answer(Enums.Agreement.Cancel);  // Discord, 25
        Answer(Enums.Agreement.Agree);   // Discord again, 50
        Answer(Enums.Agreement.Agree);   // YouTube, 25
        // Both review offers are used up and the three channels accepted, so nothing is left to
        // ask.
        manager.InvokeVoid();
        Assert.False(manager.OfferOpen);

        Assert.Equal(new[]
        {
            (PanelType.Review, "50", Enums.Agreement.Cancel), (PanelType.Review, "100", Enums.Agreement.Cancel),
            (PanelType.Instagram, "25", Enums.Agreement.Agree), (PanelType.Discord, "25", Enums.Agreement.Cancel),
            (PanelType.Discord, "50", Enums.Agreement.Agree), (PanelType.Yotube, "25", Enums.Agreement.Agree),
        }, seen);
        // Accepted offers pay the amount shown: Instagram 25, Discord 50 on its second showing,
        // YouTube 25. The declined 50 and 100 of the review pay nothing.
        Assert.Equal(25 + 50 + 25, Data.Gold);
        Assert.Equal(new[] { SocialLinks.DefaultInstagram, SocialLinks.DefaultDiscord, SocialLinks.DefaultYoutube }, links.Opened);
        // 2 marks an offer as finished, whichever way it got there: two declines for the review, a
        // single yes for Instagram, a decline and then a yes for Discord.
        Assert.All(new[] { "Rewiew", "Instagram", "Discord", "youtube" }, k => Assert.Equal(2, Preferences.GetInt(k, 0)));
    }

    [Fact]
    public void An_answer_to_another_screens_question_pays_no_offer()
    {
        var (manager, panels, _) = Menu();
        Data.Level = 3;
        // The starting gold is read, not set, as only a change matters here.
        int gold = Data.Gold;
        manager.InvokeVoid();
        panels.CancelButton();
        // The shared panel now asks something of another screen; its yes is not the review's.
        panels.OpenConfirmCancelPanel("Buy", "Buy the car?");
        panels.ConfirmButton();
        Assert.Equal(gold, Data.Gold);
        // The 1 is the single decline above; a 2 would mean the answer about the car had been
        // taken for the review's.
        Assert.Equal(1, Preferences.GetInt("Rewiew", 0));
    }

    [Fact]
    public void A_social_button_opens_the_configured_link_and_advances_its_visit_mission_in_every_list()
    {
        // Set before the button is built, because its initializer reads SocialLinks.Discord at
        // that moment.
        Preferences.SetString(SocialLinks.DiscordKey, "https://example.org/our-server");
        var button = new GameObject("Discord").AddComponent<SocialButton>(b => { b.url = SocialLinks.Discord; b.missionName = MissionItem.VisitDiscord; });
        var highlight = new GameObject("Glow");
        button.highlight = highlight;
        button.Press();
        Assert.Equal(new[] { "https://example.org/our-server" }, links.Opened);
        Assert.False(highlight.ActiveSelf);
        // Single also checks that the mission appears once across the combined lists.
        Assert.Equal(1, Data.GetAllMission().Single(m => m.missionName == MissionItem.VisitDiscord).currentIndex);
        Assert.All(Data.GetAllMission().Where(m => m.missionName != MissionItem.VisitDiscord), m => Assert.Equal(0, m.currentIndex));
    }

    [Fact]
    public void Reports_made_before_sign_in_wait_in_the_profile_and_unlock_once_when_sent()
    {
        AchievementsApi.Platform = new LocalAchievements();
        var api = new GameObject("Achievements").AddComponent<AchievementsApi>();
        var unlocked = new List<string>();
        LocalAchievements.onUnlocked += unlocked.Add;
        var logged = new List<string>();
        // The filter keeps unrelated log lines out of the count, and the lock guards the list
        // should lines arrive from another thread.
        Action<Log.Level, string> sink = (_, line) => { if (line.Contains("YouTube", StringComparison.Ordinal)) lock (logged) logged.Add(line); };
        Log.AddSink(sink);

        // The second argument counts from zero: index 0 of 3 is a third done, index 1 is two
        // thirds, or 66.67 percent, and index 0 of 1 is complete.
        api.SetAchiement("Get Drift", 0, 3);
        api.SetAchiement("Get Drift", 1, 3);
        api.SetAchiement("Visit YouTube", 0, 1);
        // Before sign-in the platform still shows no progress; the reports wait in Pending under
        // an id made from the title, "get_drift" for "Get Drift".
        Assert.Equal(0f, LocalAchievements.Progress("get_drift"));
        Assert.Equal(66.67, AchievementsApi.Pending()["get_drift"], 2);

        api.InitAchievements();
        Host.Steps(2);
        Assert.Empty(AchievementsApi.Pending());
        Assert.Equal(66.67f, LocalAchievements.Progress("get_drift"), 2);
        // The clock has not moved yet, so the unlock carries the start time. The hour added below
        // would show if a repeated report overwrote it.
        Assert.Equal(Start, LocalAchievements.UnlockedAt("visit_youtube"));
        Assert.Null(LocalAchievements.UnlockedAt("get_drift"));

        // A late, lower report does not undo progress; a repeated unlock keeps the first time.
        clock.Advance(TimeSpan.FromHours(1));
        api.SetAchiement("Get Drift", 0, 3);
        api.SetAchiement("Visit YouTube", 0, 1);
        Assert.Equal(66.67f, LocalAchievements.Progress("get_drift"), 2);
        Assert.Equal(Start, LocalAchievements.UnlockedAt("visit_youtube"));
        // first_open unlocks without a report from this test. The names are sorted because the
        // order of unlocking is not what is checked.
        Assert.Equal(new[] { "first_open", "visit_youtube" }, unlocked.Order());
        // The sink comes off before the list is read, so later log lines cannot change it or leak
        // into other tests.
        Log.RemoveSink(sink);
        // Its toast is logged as what it is, once.
        Assert.Equal(new[] { LocalAchievements.UnlockedTitle + ": " + api.TitleOf("visit_youtube") }, logged);
    }
}
