/*
 * Callers reach the panels through Instance, pass text keys to an open method, and learn the
 * player's choice from the static onAgreement event. That event carries only the answer, not the
 * question, so each subscriber hears every answer and must know whether it asked. The information
 * panel just closes on OK and raises nothing.
 */
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Hud;

/// <summary>The shared information panel and yes/no confirmation panel of every screen.</summary>
public sealed class InfoPanels : Component
{
    public static InfoPanels? Instance { get; private set; }

    /// <summary>The answer of the confirmation panel.</summary>
    public static event Action<Enums.Agreement>? onAgreement;

    public PanelAlpha? confirmCancelPanel;
    public LocalizationText? confirmCancelText;
    public LocalizationText? confirmCancelTitleText;
    public PanelAlpha? infoPanel;
    public LocalizationText? infoPanelText;
    public LocalizationText? infoPanelTitleText;
    public GameObject? Coin;
    public Text? CoinText;

    static InfoPanels()
    {
        // Two resets with different reach: the scene-scoped one drops only Instance and leaves the
        // onAgreement subscribers in place, while ResetStatics clears them too.
        StaticState.Register(ResetInstance, sceneScoped: true);
        StaticState.Register(ResetStatics);
    }

    static void ResetInstance() => Instance = null;

    internal static void ResetStatics()
    {
        Instance = null;
        onAgreement = null;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // If another panel has already taken over Instance in its Awake, destroying this one must
        // not clear the newer reference.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OpenInfoPanel(string title, string description)
    {
        Show(infoPanelTitleText, title);
        Show(infoPanelText, description);
        infoPanel?.PanelOpen();
    }

    public void OkButton() => infoPanel?.PanelClose();

    public void OpenConfirmCancelPanel(string title1, string description1)
    {
        Show(confirmCancelTitleText, title1);
        Show(confirmCancelText, description1);
        // Both overloads share one panel, so a price left showing by an earlier question has to be
        // hidden here.
        Coin?.SetActive(false);
        confirmCancelPanel?.PanelOpen();
    }

    /// <summary>
    /// The amount is only displayed; charging it is left to whoever handles the answer.
    /// </summary>
    public void OpenConfirmCancelPanel(string title1, string description1, int goldAmaunt)
    {
        Show(confirmCancelTitleText, title1);
        Show(confirmCancelText, description1);
        Coin?.SetActive(true);
        if (CoinText is not null) CoinText.text = goldAmaunt.ToString(CultureInfo.InvariantCulture);
        confirmCancelPanel?.PanelOpen();
    }

    public void ConfirmButton()
    {
        // Subscribers run first, while the panel is still open; the close follows once they
        // return.
        onAgreement?.Invoke(Enums.Agreement.Agree);
        confirmCancelPanel?.PanelClose();
    }

    public void CancelButton()
    {
        onAgreement?.Invoke(Enums.Agreement.Cancel);
        confirmCancelPanel?.PanelClose();
    }

    // The localized texts redraw themselves when the language changes.
    static void Show(LocalizationText? target, string key) => target?.SetText(key);
}
