/*
 * Builds two overlays on the menu canvas: the pop-up for a new level and the panel for loading and
 * connection errors. Each method creates its widgets first and then adds the component that drives
 * them, passing the widgets in through a setup lambda. Both overlays start invisible, and the
 * driving components hold the references needed to show them later.
 */
using System.Numerics;
using Torqueline.Engine.UI;
using Torqueline.Engine.Rendering;
using Torqueline.Game.Economy;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Modes.Hud;
using static Torqueline.Content.Scenes.Menu.MainMenuWidgets;

namespace Torqueline.Content.Scenes.Menu;

/// <summary>The menu's overlays: the level-up popup and the loading / error panel.</summary>
internal static class MainMenuOverlays
{
    public static void LevelUp(Canvas canvas)
    {
        var node = UiBuilder.Node(canvas, "LevelUpPopUp", TopCenter, new Vector2(0, 160), new Vector2(560, 200));
        var anim = node.AddComponent<Animator>();
        // The shown state takes its name from LevelUpPopUp.Flag instead of a literal, so it stays
        // in step with the pop-up class. The rest state below has alpha 0 and scale 0.85, so the
        // card grows slightly as it fades in.
        anim.states.Add(new AnimatorState(LevelUpPopUp.Flag) { Alpha = 1f });
        anim.restState = new AnimatorState("") { Alpha = 0f, Scale = 0.85f };
        var card = Card(node.GetComponent<RectTransform>()!, "Card", Center, Vector2.Zero, new Vector2(560, 200));
        card.raycastTarget = false;
        card.borderColor = UiTheme.Accent;
        Label(card, () => T("Level Up").ToUpperInvariant(), TopCenter, new Vector2(0, 24), new Vector2(520, 60), 48, TextAnchor.MiddleCenter, UiTheme.Accent);
        var level = Label(card, "", TopCenter, new Vector2(0, 92), new Vector2(520, 90), 80, TextAnchor.MiddleCenter);
        node.AddComponent<LevelUpPopUp>(p => { p.levelText = level; p.levelUpAnim = anim; p.levelUpPopUpTimer = 3f; });
    }

    public static void Loading(Canvas canvas, MenuUIManager ui)
    {
        var shade = UiBuilder.Widget<Image>(canvas, "LoadingPanel", Center, Vector2.Zero, new Vector2(1920, 1080));
        shade.RectTransform.Stretch();
        shade.color = new ColorF(0, 0, 0, 0.62f);
        // Alpha 0 alone would leave an unseen sheet over the whole menu that still catches clicks,
        // so raycasts and interaction are switched off with it.
        var group = shade.GameObject.AddComponent<CanvasGroup>(g => { g.alpha = 0f; g.blocksRaycasts = g.interactable = false; });
        var box = Card(shade, "Box", Center, Vector2.Zero, new Vector2(760, 340));
        var text = Label(box, T("Loading."), TopCenter, new Vector2(0, 40), new Vector2(680, 60), 40, TextAnchor.MiddleCenter);
        var spinner = UiBuilder.Widget<Image>(box, "LoadingAnimation", TopCenter, new Vector2(0, 140), new Vector2(96, 96));
        spinner.color = UiTheme.Accent;
        spinner.type = ImageType.Filled;
        spinner.fillMethod = FillMethod.Radial360;
        spinner.fillAmount = 0.3f;
        spinner.raycastTarget = false;
        var connect = UiBuilder.Node(box, "ConnectPanel", TopCenter, new Vector2(0, 60), new Vector2(680, 250));
        var connectRt = connect.GetComponent<RectTransform>()!;
        var error = Label(connectRt, "", TopCenter, Vector2.Zero, new Vector2(680, 110), 38, TextAnchor.MiddleCenter, ColorF.FromHex("#FF8A70"));
        error.wrap = true;
        // The OK button needs the panel and the panel needs the OK button. The lambda captures
        // this variable, not its value, so it sees the panel assigned below by the time of a
        // click.
        LoadingPanel? panel = null;
        var ok = Btn(connectRt, () => T("OK"), TopCenter, new Vector2(0, 134), new Vector2(260, 84), () => panel?.OkButton(), Torqueline.Engine.Input.Key.Return, accent: true);
        connect.SetActive(false);
        panel = shade.GameObject.AddComponent<LoadingPanel>(p =>
        {
            p.panelAlpha = group;
            p.loadingText = text;
            p.errorText = error;
            p.okButton = ok.GameObject;
            p.connectPanel = connect;
            p.loadingAnimation = spinner.GameObject;
            p.returnToMainPage = ui.MainButton;
        });
        shade.GameObject.AddComponent<Spinner>(s => s.image = spinner);
    }
}
