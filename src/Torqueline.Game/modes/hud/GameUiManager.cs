using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Gifts;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Modes.Hud;

/// <summary>
/// Switches the map scene's panels (driving HUD, pause menu, settings, chat, results, event
/// offers, gift) by the game mode and the flow of events. Every fade goes through <see cref="PanelAlpha"/>.
/// </summary>
public sealed class GameUiManager : Component
{
    public static GameUiManager? Instance { get; private set; }

    public PanelAlpha? menu, GUI, setting, chat, modPanelFinish, connectionFailed, eventPanel, giftPanel, eventStartPanel, advanceUI, loadingPanel;
    public Text? eventTitleText, eventDisText;
    public GameObject? miniMap, chatObj, chatButton, pushToTalk, scoreTable, levelTime, restartButton, optimization;
    /// <summary>The pause menu's restart: shown where the HUD's restart button is, so free roam has none.</summary>
    public GameObject? menuRestartButton;
    public Enums.ModType modType;
    /// <summary>The gift panel's filler.</summary>
    public GiftPanel? giftPanelScript;
    public bool minimapStatus;
    /// <summary>The start point that offered the event on show.</summary>
    public ModStartPoint? modStartPoint;

    static GameUiManager() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake()
    {
        optimization?.SetActive(false);
        Instance = this;
    }

    protected override void OnEnable()
    {
        AdManager.onFinishReward += AdManager_onFinishReward;
        SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;
    }

    protected override void OnDisable()
    {
        AdManager.onFinishReward -= AdManager_onFinishReward;
        SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SceneCarLoader_onReadyCar(GameObject car)
    {
        var net = car.GetComponent<NetworkCar>();
        if (net is not null) modType = net.modType;
        SetEventPanel(modType);
        loadingPanel?.PanelClose();
    }

    /// <summary>Shows the widgets a mode uses and hides the others.</summary>
    public void SetEventPanel(Enums.ModType mode)
    {
        // chat/level time, restart, push-to-talk, mini-map, score table; eventPanel: +1 open, −1 close, 0 leave.
        (bool chat, bool restart, bool talk, bool map, bool table, int panel) row;
        switch (mode)
        {
            case Enums.ModType.FreeOffline: row = (false, false, false, true, false, 0); break;
            case Enums.ModType.FreeOnline: row = (false, false, true, true, false, -1); break;
            case Enums.ModType.StuntOffline: row = (false, true, false, false, false, 0); break;
            case Enums.ModType.DriftOffline:
            case Enums.ModType.RallyOffline: row = (false, true, false, false, false, 1); break;
            case Enums.ModType.StuntOnline:
            case Enums.ModType.DriftOnline:
            case Enums.ModType.RallyOnline: row = (true, true, true, false, true, 1); break;
            default: return;
        }
        panelMode = mode;
        menuRestartButton?.SetActive(row.restart);
        chatObj?.SetActive(row.chat);
        chatButton?.SetActive(row.chat);
        levelTime?.SetActive(row.chat);
        restartButton?.SetActive(row.restart);
        pushToTalk?.SetActive(row.talk);
        miniMap?.SetActive(row.map);
        scoreTable?.SetActive(row.table);
        if (row.panel > 0) eventPanel?.PanelOpen();
        else if (row.panel < 0) eventPanel?.PanelClose();
    }

    // The mode whose widgets are on show: an event started from a free-roam start point changes it.
    Enums.ModType panelMode = Enums.ModType.FreeOffline;

    public void OpenEventStartPanel(ModStartPoint startPoint, Enums.ModType mode)
    {
        (string title, string text)? texts = mode switch
        {
            Enums.ModType.StuntOffline or Enums.ModType.StuntOnline => ("STUNT EVENT", "Would you like to enter in the stunt event ?"),
            Enums.ModType.DriftOffline or Enums.ModType.DriftOnline => ("DRIFT EVENT", "Would you like to enter in the drift event ?"),
            Enums.ModType.RallyOffline or Enums.ModType.RallyOnline => ("RALLY EVENT", "Would you like to enter in the rally event ?"),
            _ => null,
        };
        if (texts is { } t)
        {
            if (eventTitleText is not null) eventTitleText.text = HudText.Translate(t.title);
            if (eventDisText is not null) eventDisText.text = HudText.Translate(t.text);
        }
        modStartPoint = startPoint;
        eventStartPanel?.PanelOpen();
    }

    public void EventRecive() => modStartPoint?.EventStart();

    public void EventCancel() => modStartPoint?.EventCancel();

    public void Optimization() => optimization?.SetActive(true);

    public void OptimizationInvoke()
    {
        var first = optimization is { Transform.ChildCount: > 0 } ? optimization.Transform.GetChild(0).GameObject.GetComponent<Text>() : null;
        if (first is not null) first.text = HudText.Translate("Optimization Completed.");
        Invoke(nameof(EndOptimization), 1f);
    }

    public void EndOptimization() => optimization?.SetActive(false);

    /// <summary>The room service is gone: the other players' cars would stand frozen, so they go, and the panel says why.</summary>
    public void ConnectionFailed()
    {
        foreach (var car in World.Current.FindObjectsOfType<NetworkCar>())
            if (!car.Owned) Destroy(car.GameObject);
        connectionFailed?.PanelOpen();
    }

    public void MainMenuButton() => SceneCarLoader.Instance?.Exit();

    public void PanelClose(GameObject panel) => panel.SetActive(false);

    public void PanelOpen(GameObject panel) => panel.SetActive(true);

    static bool IsEvent(Enums.ModType m, Enums.ModType last) => m >= Enums.ModType.StuntOffline && m <= last;

    /// <summary>Widgets of other canvases that would sit on top of the pause menu: hidden while it is open.</summary>
    public List<GameObject> hiddenWhilePaused = new();
    readonly List<GameObject> pausedHidden = new();

    public void MenuOpenButton()
    {
        GUI?.PanelClose();
        menu?.PanelOpen();
        foreach (var w in hiddenWhilePaused)
            if (w && w.ActiveSelf && !pausedHidden.Contains(w)) { pausedHidden.Add(w); w.SetActive(false); }
        if (miniMap is not null)
        {
            minimapStatus = miniMap.ActiveSelf;
            miniMap.SetActive(false);
        }
        setting?.PanelClose();
        if (IsEvent(modType, Enums.ModType.RallyOnline)) eventPanel?.PanelClose();
    }

    public void MenuClose()
    {
        GUI?.PanelOpen();
        foreach (var w in pausedHidden) if (w) w.SetActive(true);
        pausedHidden.Clear();
        setting?.PanelClose();
        menu?.PanelClose();
        if (minimapStatus) miniMap?.SetActive(true);
        if (IsEvent(modType, Enums.ModType.RallyOnline)) eventPanel?.PanelOpen();
    }

    public void FlipMenuClose()
    {
        menu?.PanelClose();
        GUI?.PanelOpen();
        if (minimapStatus) miniMap?.SetActive(true);
        if (IsEvent(modType, Enums.ModType.DriftOnline)) eventPanel?.PanelOpen();
    }

    public void SettingOpen()
    {
        menu?.PanelClose();
        setting?.PanelOpen();
        GUI?.PanelClose();
    }

    public void SettingClose()
    {
        menu?.PanelOpen();
        setting?.PanelClose();
        GUI?.PanelClose();
    }

    public void ChatOpen()
    {
        chat?.GameObject.SetActive(true);
        chat?.PanelOpen();
    }

    public void ChatClose() => chat?.PanelClose();

    public void AdvanceUIButton()
    {
        if (advanceUI is null) return;
        if (advanceUI.Active) advanceUI.PanelClose(); else advanceUI.PanelOpen();
    }

    /// <summary>Opens the results screen and has its panel count up the rewards.</summary>
    public void ModFinish(bool freeEvent)
    {
        modPanelFinish?.PanelOpen();
        modPanelFinish?.GetComponent<LevelEndPanel>()?.SetPanel(freeEvent);
        restartButton?.SetActive(false);
        GUI?.PanelClose();
        levelTime?.SetActive(false);
    }

    /// <summary>Closes the results screen, moves the mode on and brings the driving HUD back.</summary>
    public void ModNextLevel(bool freeEvent)
    {
        ModManager.Instance?.NextLevel(freeEvent);
        ShowDriving();
    }

    /// <summary>The pause menu's restart: back to driving first, then the event's attempt starts over.</summary>
    public void MenuRestart()
    {
        MenuClose();
        if (ModManager.IsEvent(panelMode)) ModRestart();
    }

    public void ModRestart()
    {
        ModManager.Instance?.ReStartLevel();
        ShowDriving();
    }

    void ShowDriving()
    {
        modPanelFinish?.PanelClose();
        GUI?.PanelOpen();
        levelTime?.SetActive(true);
        restartButton?.SetActive(true);
    }

    /// <summary>Widgets of the driving time on other canvases (the way back to the menu, the chat): hidden while the finish show runs.</summary>
    public List<GameObject> hiddenDuringShow = new();
    readonly List<GameObject> showHidden = new();

    public void ShowCarStart()
    {
        eventPanel?.PanelClose();
        GUI?.PanelClose();
        foreach (var w in hiddenDuringShow) Hide(w);
        // The scoreboard stays as the show's results, unless nobody set one: rows of dashes say nothing over the podium.
        if (scoreTable is { } table && table.GetComponent<StuntModPanel>() is { HasResult: false }) Hide(table);

        void Hide(GameObject w)
        {
            if (!w || !w.ActiveSelf || showHidden.Contains(w)) return;
            showHidden.Add(w);
            w.SetActive(false);
        }
    }

    public void ShowCarEnd()
    {
        eventPanel?.PanelOpen();
        GUI?.PanelOpen();
        foreach (var w in showHidden) if (w) w.SetActive(true);
        showHidden.Clear();
    }

    /// <summary>Fills the gift panel with the picked-up item and shows it.</summary>
    public void GiftPanelOpen(InventoryItem item)
    {
        giftPanelScript?.PanelOpen(item);
        giftPanel?.PanelOpen();
    }

    public void GiftPanel2X() => AdManager.Instance?.ShowNextReward(this);

    public void ModNextLevel2X() => AdManager.Instance?.ShowNextReward(this);

    public void AdManager_onFinishReward(AdType rewardType, object? obj)
    {
        if (!ReferenceEquals(obj, this)) return;
        RandomObj.Instance?.X2Collect();
        giftPanel?.PanelClose();
    }

    public void GiftPanelNoThanks()
    {
        RandomObj.Instance?.NoThanks();
        giftPanel?.PanelClose();
    }
}
