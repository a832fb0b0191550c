using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;
using Torqueline.Game.Services.Review;
using Torqueline.Game.Services.Social;

namespace Torqueline.Game.Services.Notifications;

/// <summary>
/// The main menu's reward prompts: gold for a review, then for visiting each social channel. Each
/// is offered at most twice (the second time for more) and never again once accepted.
/// </summary>
public sealed class NotificationManager : Component
{
    public const string ReviewCounter = "Rewiew", InstagramCounter = "Instagram", DiscordCounter = "Discord", YoutubeCounter = "youtube";
    public const string Title = "Thanks you !";
    public const int MinimumLevel = 2;

    public static NotificationManager? Instance { get; private set; }

    public PanelType panelType;
    public string reviewDis = "reviewDis", discordDis = "discordDis", instagramDis = "instagramDis", youtubeDis = "youtubeDis";

    /// <summary>True while this manager's offer waits for its answer: the panel is shared with other screens.</summary>
    public bool OfferOpen { get; private set; }

    static NotificationManager() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => InfoPanels.onAgreement += OnAgreement;

    protected override void OnDisable() => InfoPanels.onAgreement -= OnAgreement;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>
    /// Offers the next prompt due. One channel per call: several would share the one panel and
    /// only the last could be answered.
    /// </summary>
    public void InvokeVoid()
    {
        if (Data.Level < MinimumLevel) return;
        if (Preferences.GetInt(ReviewCounter, 0) < 2) { RewiewPanel(); return; }
        if (Preferences.GetInt(InstagramCounter, 0) <= 1) { InstagramPanel(); return; }
        if (Preferences.GetInt(DiscordCounter, 0) <= 1) { DiscordPanel(); return; }
        if (Preferences.GetInt(YoutubeCounter, 0) <= 1) YotubePanel();
    }

    public void RewiewPanel() => Offer(PanelType.Review, reviewDis, 50, 100);

    public void InstagramPanel() => Offer(PanelType.Instagram, instagramDis, 25, 50);

    // The channel pays what its panel showed, as the other two do.
    public void DiscordPanel() => Offer(PanelType.Discord, discordDis, 25, 50);

    public void YotubePanel() => Offer(PanelType.Yotube, youtubeDis, 25, 50);

    void Offer(PanelType type, string description, int first, int again)
    {
        if (InfoPanels.Instance is not { } panels) return;
        string key = CounterKey(type);
        int count = Preferences.GetInt(key, 0);
        panelType = type;
        OfferOpen = true;
        panels.OpenConfirmCancelPanel(Title, description, count == 0 ? first : again);
        Preferences.SetInt(key, count + 1);
    }

    public static string CounterKey(PanelType type) => type switch
    {
        PanelType.Review => ReviewCounter,
        PanelType.Instagram => InstagramCounter,
        PanelType.Discord => DiscordCounter,
        _ => YoutubeCounter,
    };

    /// <summary>The gold an accepted offer pays, by the counter after it was shown.</summary>
    public static int Reward(PanelType type, int counter) => type == PanelType.Review
        ? (counter == 1 ? 50 : 100)
        : (counter == 1 ? 25 : 50);

    void OnAgreement(Enums.Agreement answer)
    {
        if (!OfferOpen) return;
        OfferOpen = false;
        if (answer != Enums.Agreement.Agree) return;
        string key = CounterKey(panelType);
        int gold = Reward(panelType, Preferences.GetInt(key, 0));
        Data.Batch(() =>
        {
            Data.Gold = gold;
            Preferences.SetInt(key, 2);
        });
        switch (panelType)
        {
            case PanelType.Review: InReviewManager.Instance?.ShowReview(); break;
            case PanelType.Instagram: LinkOpener.Open(SocialLinks.Instagram); break;
            case PanelType.Discord: LinkOpener.Open(SocialLinks.Discord); break;
            default: LinkOpener.Open(SocialLinks.Youtube); break;
        }
    }
}
