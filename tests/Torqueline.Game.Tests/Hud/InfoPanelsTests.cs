/*
 * Tests the shared dialogs of InfoPanels: the confirm/cancel question, its variant with a gold
 * amount, and the plain information panel. Panels builds the component with closed faders and bare
 * labels, then steps once so that it is ready. The tests open a dialog, let its fade finish, press
 * a button by calling its method, and check the answer, the texts and the closing.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Tests.Hud;

public class InfoPanelsTests : GameTest
{
    static PanelAlpha Fader(string name, float alpha)
    {
        var go = new GameObject(name);
        // The group is added, with its alpha set, before PanelAlpha, so the fader finds it there.
        // Zero alpha means the panel starts closed.
        go.AddComponent<CanvasGroup>().alpha = alpha;
        return go.AddComponent<PanelAlpha>();
    }

    static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    static LocalizationText Localized(string name) => LocalizationText.Attach(Label(name), "", Enums.LocalizationType.Static);

    InfoPanels Panels()
    {
        var coin = new GameObject("Coin");
        var panels = new GameObject("InfoPanels").AddComponent<InfoPanels>(p =>
        {
            p.confirmCancelPanel = Fader("Confirm", 0f);
            p.confirmCancelText = Localized("ConfirmText");
            p.confirmCancelTitleText = Localized("ConfirmTitle");
            p.infoPanel = Fader("Info", 0f);
            p.infoPanelText = Localized("InfoText");
            p.infoPanelTitleText = Localized("InfoTitle");
            p.Coin = coin;
            p.CoinText = Label("CoinText");
        });
        Host.Step();
        return panels;
    }

    [Theory]
    [InlineData(false, Enums.Agreement.Agree)]
    [InlineData(true, Enums.Agreement.Cancel)]
    public void Confirm_and_cancel_raise_their_answer_then_close(bool cancel, Enums.Agreement expected)
    {
        var p = Panels();
        var answers = new List<Enums.Agreement>();
        InfoPanels.onAgreement += answers.Add;
        p.OpenConfirmCancelPanel("t", "d");
        Host.RunFor(1f);
        Assert.True(p.confirmCancelPanel!.opened);
        if (cancel) p.CancelButton(); else p.ConfirmButton();
        // The answer is checked before any more time runs: it is raised by the button call itself,
        // not when the panel has finished closing.
        Assert.Equal(new[] { expected }, answers);
        Host.RunFor(1f);
        Assert.False(p.confirmCancelPanel.opened);
    }

    [Fact]
    public void The_gold_variant_shows_the_coin_with_its_amount_and_the_plain_one_hides_it()
    {
        var p = Panels();
        p.OpenConfirmCancelPanel("t", "d", 250);
        Assert.True(p.Coin!.ActiveSelf);
        Assert.Equal("250", p.CoinText!.text);
        // The same dialog is reused, so opening it without an amount must hide the coin that the
        // gold variant left on.
        p.OpenConfirmCancelPanel("t", "d");
        Assert.False(p.Coin.ActiveSelf);
    }

    [Fact]
    public void Texts_are_looked_up_by_key_and_follow_the_language()
    {
        var table = new LocalizationData
        {
            locaDatas = { new LocaData { Key = "Hello", En = "Hello", Tr = "Merhaba" } },
        };
        var loc = new GameObject("loc").AddComponent<LocalizationManager>(m => m.localizationData = table);
        loc.ChangeLanguage(Enums.Language.En);
        var p = Panels();
        // "Missing" is not in the table, so the text falls back to the NoKey constant.
        p.OpenInfoPanel("Hello", "Missing");
        Assert.Equal("Hello", p.infoPanelTitleText!.textRef!.text);
        Assert.Equal(LocalizationManager.NoKey, p.infoPanelText!.textRef!.text);
        // The panel is not opened again: a label keeps its key and looks it up anew when the
        // language changes.
        loc.ChangeLanguage(Enums.Language.Tr);
        Assert.Equal("Merhaba", p.infoPanelTitleText.textRef.text);
        Host.RunFor(1f);
        Assert.True(p.infoPanel!.opened);
        p.OkButton();
        Host.RunFor(1f);
        Assert.False(p.infoPanel.opened);
    }
}
