using Torqueline.Engine.Core;
using Torqueline.Engine.UI;

namespace Torqueline.Game.Modes.Hud;

/// <summary>
/// The main menu's overlay while something slow runs (connecting to the online service): a
/// status line with a busy animation, or an error with an OK button.
/// </summary>
public sealed class LoadingPanel : Component
{
    public const string DefaultText = "Loading.";

    public static LoadingPanel? Instance { get; private set; }

    /// <summary>The error box (error text and OK button).</summary>
    public GameObject? connectPanel;
    /// <summary>Fades the whole overlay; it lets the pointer through while hidden.</summary>
    public CanvasGroup? panelAlpha;
    public Text? loadingText;
    public Text? errorText;
    public GameObject? okButton;
    public bool isOpenPanel;
    public GameObject? loadingAnimation;
    /// <summary>Alpha change per second of the fade.</summary>
    public float fadeSpeed = 5f;
    /// <summary>Brings the menu back to its main page after an error; the menu sets it.</summary>
    public Action? returnToMainPage;

    float targetAlpha;

    static LoadingPanel() => StaticState.Register(() => Instance = null, sceneScoped: true);

    public float TargetAlpha => targetAlpha;

    protected override void Awake()
    {
        Instance = this;
        if (panelAlpha is not null)
        {
            targetAlpha = panelAlpha.alpha;
            panelAlpha.blocksRaycasts = panelAlpha.interactable = targetAlpha > 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void LoadingStart() => LoadingStart(DefaultText);

    public void LoadingStart(string text)
    {
        connectPanel?.SetActive(false);
        if (loadingText is not null) loadingText.text = text;
        Fade(true);
        loadingAnimation?.SetActive(true);
        okButton?.SetActive(false);
        isOpenPanel = true;
    }

    public void LoadingStatus(string statustext)
    {
        connectPanel?.SetActive(false);
        if (loadingText is not null) loadingText.text = statustext;
    }

    public void LoadingFinish()
    {
        connectPanel?.SetActive(false);
        Fade(false);
        isOpenPanel = false;
    }

    public void LoadingError(string errorText)
    {
        connectPanel?.SetActive(true);
        if (this.errorText is not null) this.errorText.text = errorText;
        okButton?.SetActive(true);
        loadingAnimation?.SetActive(false);
        isOpenPanel = false;
        Fade(true);
    }

    public void OkButton()
    {
        okButton?.SetActive(false);
        Fade(false);
        returnToMainPage?.Invoke();
    }

    void Fade(bool visible)
    {
        targetAlpha = visible ? 1f : 0f;
        if (panelAlpha is null) return;
        // A hidden overlay must not swallow the menu's clicks; a shown one must.
        panelAlpha.blocksRaycasts = panelAlpha.interactable = visible;
    }

    protected override void Update()
    {
        if (panelAlpha is null) return;
        float a = panelAlpha.alpha;
        if (a != targetAlpha) panelAlpha.alpha = MathEx.MoveTowards(a, targetAlpha, fadeSpeed * Time.UnscaledDeltaTime);
    }
}
