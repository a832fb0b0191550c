/*
 * Builds the parts of the menu that Build wires together: a separate canvas with the info and
 * confirm panels, and an achievements page on the menu's own canvas with a button on the main
 * panel to open it. InfoPanels holds the panels' texts and answers their buttons, and
 * NotificationManager sits on the same object. SocialPanel stands apart, so that other pages can
 * place the channel buttons too. The main panel and the back button must exist before Build runs.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Input;
using Torqueline.Engine.Rendering;
using Torqueline.Engine.UI;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Profile;
using Torqueline.Game.Services.Achievements;
using Torqueline.Game.Services.Notifications;
using Torqueline.Game.Services.Social;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>
/// The menu's player services: the confirmation panel and the reward prompts that use it, the
/// social buttons, and the achievements page.
/// </summary>
internal static class MainMenuServices
{
    /// <summary>
    /// The order given to the panels' own canvas, which keeps them apart from the pages' canvas.
    /// </summary>
    public const int PanelOrder = 4000;

    public static void Build(Canvas canvas, MenuUIManager ui)
    {
        var overlay = UiBuilder.Canvas("MenuPanels", PanelOrder);
        // The panels come first, so InfoPanels is already on the object when NotificationManager
        // joins it.
        ConfirmPanels(overlay);
        overlay.GameObject.AddComponent<NotificationManager>();
        var page = AchievementsPage(canvas, ui);
        // Closes the main panel before opening the page, then shows the back button, which is the
        // way out again. The label is a function, so its text is looked up when asked for and not
        // fixed here.
        Btn(ui.mainPanel!, () => "★  " + T("Achievements"), TopLeft, new Vector2(1460, 850), new Vector2(310, 76), () =>
        {
            MenuUIManager.PanelClose(ui.mainPanel);
            MenuUIManager.PanelOpen(page);
            ui.BackButtonActive(true);
        }, Key.A, font: 28);
    }

    /// <summary>
    /// Builds both dialogs, hands their parts to one InfoPanels, then adds the buttons that call
    /// it.
    /// </summary>
    static InfoPanels ConfirmPanels(Canvas canvas)
    {
        var info = Fader(canvas, "InfoPanel", new Vector2(760, 400));
        var ip = Card(info, "Panel", Center, Vector2.Zero, new Vector2(760, 400), 34);
        var infoTitle = Label(ip, "", TopCenter, new Vector2(0, 28), new Vector2(700, 80), 52, TextAnchor.MiddleCenter);
        var infoText = Label(ip, "", TopCenter, new Vector2(0, 120), new Vector2(680, 140), 32, TextAnchor.MiddleCenter, UiTheme.TextDim);
        infoText.wrap = true;

        var confirm = Fader(canvas, "ConfirmPanel", new Vector2(800, 460));
        var cp = Card(confirm, "Panel", Center, Vector2.Zero, new Vector2(800, 460), 34);
        cp.borderColor = UiTheme.Accent;
        cp.borderWidth = 2;
        var cTitle = Label(cp, "", TopCenter, new Vector2(0, 28), new Vector2(740, 80), 52, TextAnchor.MiddleCenter, Gold);
        var cText = Label(cp, "", TopCenter, new Vector2(0, 116), new Vector2(720, 120), 32, TextAnchor.MiddleCenter);
        cText.wrap = true;
        // The price row is a node of its own, so InfoPanels gets the whole row as Coin as well as
        // the amount in CoinText.
        var coin = UiBuilder.Node(cp, "Coin", TopCenter, new Vector2(0, 250), new Vector2(220, 56));
        var dot = Bar(coin.GetComponent<RectTransform>()!, "Gem", MiddleLeft, Vector2.Zero, new Vector2(46, 46), Gold, 10);
        dot.gradientBottom = ColorF.FromHex("#CA8A04");
        var coinText = Label(coin.GetComponent<RectTransform>()!, "0", MiddleLeft, new Vector2(60, 0), new Vector2(160, 56), 40, TextAnchor.MiddleLeft, Gold);

        var panels = canvas.GameObject.AddComponent<InfoPanels>(p =>
        {
            p.infoPanel = info; p.infoPanelTitleText = Localized(infoTitle, NotificationManager.Title); p.infoPanelText = Localized(infoText, Waiting);
            p.confirmCancelPanel = confirm; p.confirmCancelTitleText = Localized(cTitle, NotificationManager.Title); p.confirmCancelText = Localized(cText, Waiting);
            p.Coin = coin; p.CoinText = coinText;
        });
        // The buttons come after the component because their handlers are its methods. Return
        // answers the info panel; Y and Escape answer the confirm panel.
        Btn(ip, "OK", BottomCenter, new Vector2(0, -36), new Vector2(300, 90), panels.OkButton, Key.Return, accent: true, font: 36);
        Btn(cp, "Confirm", BottomCenter, new Vector2(-170, -36), new Vector2(300, 90), panels.ConfirmButton, Key.Y, accent: true, font: 36);
        Btn(cp, "Cancel", BottomCenter, new Vector2(170, -36), new Vector2(300, 90), panels.CancelButton, Key.Escape, font: 36);
        return panels;
    }

    // The panels set their texts when they open; until then they hold a text of the table, not an empty key.
    const string Waiting = "reviewDis";

    /// <summary>
    /// Ties the label to a key of the text table, so the title and message come from there and not
    /// from the empty string they were built with.
    /// </summary>
    static LocalizationText Localized(Text text, string key) => LocalizationText.Attach(text, key, Enums.LocalizationType.Static);

    static PanelAlpha Fader(Component parent, string name, Vector2 size)
    {
        var node = UiBuilder.Node(parent, name, Center, Vector2.Zero, new Vector2(1920, 1080));
        // Stretching fits the node to its parent, so the 1920 by 1080 given above is only a
        // starting size.
        node.GetComponent<RectTransform>()!.Stretch();
        // Starts invisible and lets clicks through; without this the closed panel would cover the
        // menu and swallow its input.
        node.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.interactable = g.blocksRaycasts = false; });
        var shade = Fill(node.GetComponent<RectTransform>()!, "Shade", ColorF.FromHex("#05070DB0"));
        // Once the group blocks raycasts, the shade catches clicks beside the card, so they do not
        // reach the menu behind.
        shade.raycastTarget = true;
        return node.AddComponent<PanelAlpha>();
    }

    /// <summary>
    /// Returns the page so that the caller can open it; closing is wired here.
    /// </summary>
    static PanelAlpha AchievementsPage(Canvas canvas, MenuUIManager ui)
    {
        var page = Page(canvas, "Achievements");
        Heading(page, () => T("Achievements"), new Vector2(150, 130), 1200);
        var list = UiBuilder.Node(page, "AchievementList", TopLeft, new Vector2(150, 250), new Vector2(1620, 800));
        // Three columns of 524 take 1572 of the list's 1620, which leaves 48 for the gaps.
        list.AddComponent<AchievementList>(l => { l.columns = 3; l.rowSize = new Vector2(524, 84); });
        SocialPanel(page, new Vector2(1020, 150));
        // The other pages' buttons close it as they close each other.
        ui.extraPanels.Add(page);
        // Adds to what the back button already does. With no back button, or no Button on it, this
        // is skipped without an error.
        ui.backButton?.GetComponent<Button>()?.onClick.AddListener(() => MenuUIManager.PanelClose(page));
        return page;
    }

    /// <summary>The three channel buttons; each opens its page and credits its "Visit …" mission.</summary>
    public static void SocialPanel(Component parent, Vector2 pos)
    {
        (string label, ColorF top, ColorF bottom, Func<string> url, string mission)[] channels =
        {
            ("Instagram", ColorF.FromHex("#D6307A"), ColorF.FromHex("#7A2A9E"), () => SocialLinks.Instagram, MissionItem.VisitInstagram),
            ("Discord", ColorF.FromHex("#5865F2"), ColorF.FromHex("#3440A8"), () => SocialLinks.Discord, MissionItem.VisitDiscord),
            ("YouTube", ColorF.FromHex("#E62117"), ColorF.FromHex("#8F140E"), () => SocialLinks.Youtube, MissionItem.VisitYouTube),
        };
        for (int i = 0; i < channels.Length; i++)
        {
            var (label, top, bottom, url, mission) = channels[i];
            // Buttons are 240 wide and start 260 apart, so 20 stays free between them. The press
            // handler is null here because the component that handles it goes on the finished
            // button below.
            var b = Colored(parent, label, TopLeft, pos + new Vector2(i * 260, 0), new Vector2(240, 72), null, top, bottom, font: 28);
            if (mission == MissionItem.VisitYouTube)
            {
                // The video channel has its own component.
                var media = b.GameObject.AddComponent<SocialMedia>();
                // The component gets neither the address nor the mission from the table; for this
                // row the mission serves to choose the branch.
                b.onClick.AddListener(media.Press);
                // Skips the SocialButton below, so that one press is not handled by two
                // components.
                continue;
            }
            // The address function is called once, here, so the button keeps the address as it was
            // when the panel was built.
            var social = b.GameObject.AddComponent<SocialButton>(s => { s.url = url(); s.missionName = mission; });
            b.onClick.AddListener(social.Press);
        }
    }
}
