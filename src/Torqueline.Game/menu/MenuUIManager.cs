/*
 * Moves the player between the menu's pages, starts offline events and hands the online buttons to
 * whatever service has plugged in. A page method opens its panel and closes the ones it replaces;
 * a panel field left null is skipped. The garage and showroom methods also drive MenuCarHelper and
 * MainMenuManager, and their back methods undo that by silencing the engine and destroying the
 * car. Offline buttons go through StartEvent, which stores the mode, and the stage and level where
 * given, before loading the scene. Online entry may pass through a rewarded ad first, with Connect
 * run when the finish event names this object.
 */
using System.Numerics;
using Torqueline.Engine.Core;
using Torqueline.Engine.Storage;
using Torqueline.Game.Economy;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Modes.Hud;
using Torqueline.Game.Vehicle.Cameras;

namespace Torqueline.Game.Menu;

/// <summary>
/// The main menu's page navigation, the offline start buttons and the online entry. Every page is
/// a fading panel; opening one page closes the pages it replaces.
/// </summary>
public sealed class MenuUIManager : Component
{
    /// <summary>
    /// Serves both as the key given to Localize.Text and as the plain text logged when there is no
    /// LoadingPanel, so changing the wording also changes the key that is looked up.
    /// </summary>
    public const string NoConnection = "Connect to internet !";

    public static MenuUIManager? Instance { get; private set; }

    /// <summary>Set by the online manager: connects to the multiplayer service. Null until online play exists.</summary>
    public static Action? ConnectServer;
    public static Action? DisconnectServer;
    public static Action? QuickRoom;

    public PanelAlpha? GasButton, HornButton, backGroundPanel, mainPanel, bottomPanel, customizePanel, showRoomPanel,
        multiPlayerPanel, multiPlayerCreatePanel, dailyBonusPanel, garagePanel, nextUpdatePanel, levelSelect, upgradePanel,
        tunePanel, driftModePanel, rallyModePanel, stuntModePanel;
    /// <summary>The settings screen; it opens over whatever page is showing and closes back to it.</summary>
    public PanelAlpha? settingsPanel;
    public PanelAlpha?[] driftStage = Array.Empty<PanelAlpha?>(), rallyStage = Array.Empty<PanelAlpha?>(), stuntStage = Array.Empty<PanelAlpha?>();
    public GameObject? backButton, dailyButton;
    /// <summary>Pages added by other screens (missions, inventory, store); the page buttons close them too.</summary>
    public readonly List<PanelAlpha?> extraPanels = new();
    public GameObject? roomList, levelList;
    /// <summary>The menu camera; the showroom sits one unit to the right of the main view.</summary>
    public Transform? menuCamera;
    /// <summary>Orbit distances of the garage camera: the hall, and the closer look while customizing.</summary>
    public float hallZoom = 9.6f, customizeZoom = 6.6f;

    /// <summary>
    /// The delegates are static and would outlive the scene that set them, so they are cleared
    /// together with Instance.
    /// </summary>
    static MenuUIManager() => StaticState.Register(() => { Instance = null; ConnectServer = null; DisconnectServer = null; QuickRoom = null; });

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Paired with OnDisable, so an ad that finishes while the menu is inactive starts no
    /// connection.
    /// </summary>
    protected override void OnEnable() => RewardedAds.onFinishReward += OnFinishReward;

    protected override void OnDisable() => RewardedAds.onFinishReward -= OnFinishReward;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static void PanelOpen(PanelAlpha? panel) => panel?.PanelOpen();

    public static void PanelClose(PanelAlpha? panel) => panel?.PanelClose();

    static void CloseAll(IEnumerable<PanelAlpha?> panels)
    {
        foreach (var p in panels) PanelClose(p);
    }

    /// <summary>
    /// Built from the fields at each use, so stage arrays assigned later are picked up. Concat
    /// throws on a null array, so a mode without stages needs an empty one; null entries are fine.
    /// </summary>
    IEnumerable<PanelAlpha?> AllStages => driftStage.Concat(rallyStage).Concat(stuntStage);

    void CameraX(float x)
    {
        // LocalPosition is a struct value, so a changed copy is assigned back; y and z stay as
        // they are.
        if (menuCamera is not null) menuCamera.LocalPosition = menuCamera.LocalPosition with { X = x };
    }

    // ---- pages ----

    public void OpenMainPage()
    {
        PanelClose(multiPlayerPanel);
        PanelOpen(mainPanel);
    }

    public void OpenMultiplayerPanel()
    {
        PanelClose(mainPanel);
        PanelOpen(multiPlayerPanel);
    }

    /// <summary>
    /// Returns to the main page from whichever page is open. Both back methods run because each
    /// closes a panel that the list here leaves out: customizePanel in GarageBack, showRoomPanel in
    /// ShowRoomBackButton. Running the one whose page was not open does no harm, since DestroyCar
    /// skips a missing car.
    /// </summary>
    public void MainButton()
    {
        CloseAll(extraPanels);
        // Undoes the shift of 1 that ShowRoomButton gives the camera.
        CameraX(0f);
        PanelOpen(mainPanel);
        CloseAll(new[] { driftModePanel, stuntModePanel, rallyModePanel, multiPlayerPanel, multiPlayerCreatePanel, dailyBonusPanel, garagePanel, nextUpdatePanel, levelSelect, upgradePanel, tunePanel });
        BackButtonActive(false);
        GarageBack();
        ShowRoomBackButton();
        CloseAll(AllStages);
    }

    public void DailyButton()
    {
        CloseAll(extraPanels);
        CloseAll(new[] { driftModePanel, stuntModePanel, rallyModePanel, multiPlayerPanel, multiPlayerCreatePanel, tunePanel, customizePanel });
        // The garage, showroom and upgrade pages close these two panels, so they are opened again
        // for a player who comes from one of them.
        PanelOpen(backGroundPanel);
        PanelOpen(bottomPanel);
        PanelOpen(dailyBonusPanel);
        CloseAll(new[] { mainPanel, garagePanel, nextUpdatePanel });
        CloseAll(AllStages);
        BackButtonActive(true);
    }

    public void GaragePanel()
    {
        CloseAll(extraPanels);
        PanelOpen(garagePanel);
        PanelClose(mainPanel);
        PanelClose(nextUpdatePanel);
        CloseAll(AllStages);
        BackButtonActive(true);
    }

    public void NextUpdatePanel()
    {
        CloseAll(extraPanels);
        PanelOpen(nextUpdatePanel);
        PanelClose(mainPanel);
        PanelClose(garagePanel);
        CloseAll(AllStages);
        BackButtonActive(true);
    }

    /// <summary>
    /// Closes nothing, so the page underneath is still there when the settings close.
    /// </summary>
    public void OpenSettings() => PanelOpen(settingsPanel);

    /// <summary>Whether the settings screen is over the menu (the menu then takes no input).</summary>
    public bool SettingsOpen => settingsPanel?.canvasGroup?.blocksRaycasts ?? false;

    /// <summary>Ends the game; the profile is already stored with every write.</summary>
    public void Quit() => World.Current.Quit();

    public void OpenDriftModePanel() { PanelOpen(driftModePanel); PanelClose(mainPanel); }

    public void OpenStuntModePanel() { PanelOpen(stuntModePanel); PanelClose(mainPanel); }

    public void OpenRallyModePanel() { PanelOpen(rallyModePanel); PanelClose(mainPanel); }

    public void DriftStageButton(int index) => StageButton(driftModePanel, driftStage, index);

    public void RallyStageButton(int index) => StageButton(rallyModePanel, rallyStage, index);

    public void StuntStageButton(int index) => StageButton(stuntModePanel, stuntStage, index);

    static void StageButton(PanelAlpha? modePanel, PanelAlpha?[] stages, int index)
    {
        PanelClose(modePanel);
        // Spares the chosen stage, so pressing the same stage twice does not close and reopen it.
        // An index outside the array closes them all and opens none.
        for (int i = 0; i < stages.Length; i++)
            if (i != index) PanelClose(stages[i]);
        if (index >= 0 && index < stages.Length) PanelOpen(stages[index]);
    }

    public void BackButtonActive(bool active)
    {
        // One flag sets opposite states: the daily button shows where the back button does not, so
        // they can share the player's attention in turn.
        backButton?.SetActive(active);
        dailyButton?.SetActive(!active);
    }

    public void OpenUpgradePanel()
    {
        BackButtonActive(true);
        PanelClose(backGroundPanel);
        PanelClose(bottomPanel);
        PanelClose(garagePanel);
        PanelOpen(upgradePanel);
        UpgradeData.Instance?.Init();
    }

    /// <summary>
    /// Only removes the car; the panels are switched by other methods, such as MainButton.
    /// </summary>
    public void UpgradeBackButton() => MainMenuManager.Instance?.DestroyCar();

    public void TunePanelOpen()
    {
        BackButtonActive(true);
        PanelClose(garagePanel);
        PanelClose(mainPanel);
        PanelOpen(tunePanel);
    }

    // ---- garage and showroom ----

    static void Revving(bool on) => MenuCarHelper.Instance?.SetRevving(on);

    public void GarageButton()
    {
        CloseAll(new[] { backGroundPanel, mainPanel, bottomPanel, garagePanel, nextUpdatePanel });
        PanelOpen(customizePanel);
        Revving(true);
        CameraMenuManager.Instance?.FreeCam?.SetCameraBack(customizeZoom);
        // Shows the car stored as current, whatever was last browsed in the showroom. This sets
        // the manager's carIndex but leaves its currentCarIndex alone.
        MainMenuManager.Instance?.CreateCar(Data.CurrentCarName);
    }

    public void GarageBack()
    {
        PanelOpen(backGroundPanel);
        PanelOpen(mainPanel);
        PanelOpen(bottomPanel);
        CloseAll(new[] { customizePanel, garagePanel, nextUpdatePanel });
        Revving(false);
        // Sends the camera back only when its distance differs: from the garage's 6.6 it returns
        // to 9.6, while a camera already at 9.6 is left alone, as when MainButton runs this from a
        // page that never moved it.
        if (CameraMenuManager.Instance?.FreeCam is { zoom: var z } cam && z != hallZoom) cam.SetCameraBack(hallZoom);
        MainMenuManager.Instance?.DestroyCar();
    }

    public void ShowRoomButton()
    {
        CameraX(1f);
        BackButtonActive(true);
        CloseAll(new[] { backGroundPanel, mainPanel, bottomPanel, garagePanel, nextUpdatePanel });
        PanelOpen(showRoomPanel);
        Revving(true);
        // The count test guards the read of row 0 below; with an empty catalogue or no manager the
        // page opens without a new car.
        if (MainMenuManager.Instance is { } menu && menu.gameData is { cars.Count: > 0 } data)
        {
            // The browsing position starts at the car shown, so selecting picks what the player sees.
            menu.currentCarIndex = 0;
            menu.CreateCar(data.cars[0].CarName);
        }
    }

    public void ShowRoomBackButton()
    {
        PanelOpen(backGroundPanel);
        PanelOpen(mainPanel);
        PanelOpen(bottomPanel);
        CloseAll(new[] { showRoomPanel, garagePanel, nextUpdatePanel });
        Revving(false);
        MainMenuManager.Instance?.DestroyCar();
    }

    public void OpenGasButton()
    {
        // Automatic revving stops while the gas button is up, because MenuCarHelper writes the
        // input's Gas in each Update and would pull it away from another writer's value.
        // CloseGasButton starts it again.
        Revving(false);
        PanelOpen(GasButton);
    }

    public void CloseGasButton()
    {
        Revving(true);
        PanelClose(GasButton);
    }

    public void OpenHornButton() => PanelOpen(HornButton);

    public void CloseHornButton() => PanelClose(HornButton);

    // ---- offline events ----

    static void StartEvent(Enums.ModType mode, int? stage, int? levelButton, int scene)
    {
        // Stored by enum name, such as "DriftOffline", so renaming a ModType member changes what
        // is written. The values are written before LoadScene, so that the loaded scene can read
        // them.
        Preferences.SetString(ProfileKeys.GameMode, mode.ToString());
        // Null leaves the stored value alone: FreeDrift passes no stage and the free modes pass no
        // level, so those from the last event remain.
        if (stage is { } s) Data.Stage = s;
        // The stored level is one less than the button's number: button 1 stores 0 and button 12
        // stores 11.
        if (levelButton is { } i) Data.GameModeLoading = i - 1;
        SceneManagerAPI.LoadScene(scene, false);
    }

    public void FreeModCity() => StartEvent(Enums.ModType.FreeOffline, 1, null, 2);
    public void FreeModTerrain() => StartEvent(Enums.ModType.FreeOffline, 2, null, 4);
    public void FreeModRunway() => StartEvent(Enums.ModType.FreeOffline, 0, null, 5);
    public void FreeDrift() => StartEvent(Enums.ModType.FreeOffline, null, null, 6);
    /// <summary>
    /// The second argument is the stage and the last is the scene to load; change them as a pair.
    /// The stage alone does not fix the scene: stage 1 loads scene 2 for drift and rally but scene
    /// 5 for stunt.
    /// </summary>
    public void DriftModButton(int index) => StartEvent(Enums.ModType.DriftOffline, 0, index, 5);
    public void DriftModButton1(int index) => StartEvent(Enums.ModType.DriftOffline, 1, index, 2);
    public void DriftModButton2(int index) => StartEvent(Enums.ModType.DriftOffline, 2, index, 4);
    public void RallyModButton(int index) => StartEvent(Enums.ModType.RallyOffline, 0, index, 5);
    public void RallyModButton1(int index) => StartEvent(Enums.ModType.RallyOffline, 1, index, 2);
    public void RallyModButton2(int index) => StartEvent(Enums.ModType.RallyOffline, 2, index, 4);
    public void StuntModButton(int index) => StartEvent(Enums.ModType.StuntOffline, 0, index, 3);
    public void StuntModButton1(int index) => StartEvent(Enums.ModType.StuntOffline, 1, index, 5);
    public void StuntModButton2(int index) => StartEvent(Enums.ModType.StuntOffline, 2, index, 2);
    public void StuntModButton3(int index) => StartEvent(Enums.ModType.StuntOffline, 3, index, 4);

    // ---- online ----

    public void OnlineManagerConnectButton()
    {
        // With an ad ready, the connection waits for OnFinishReward; with none, the player goes
        // straight on, so a missing ad does not hold up online play.
        if (RewardedAds.RewardIsReady) RewardedAds.ShowNextReward(this);
        else Connect();
    }

    void OnFinishReward(object requester)
    {
        // MainMenuManager's car ads raise the same event; without this test, finishing one of
        // those would also start a connection.
        if (ReferenceEquals(requester, this)) Connect();
    }

    static void Connect()
    {
        if (ConnectServer is { } connect)
        {
            connect();
            return;
        }
        // No online service in this build: say so instead of doing nothing.
        if (LoadingPanel.Instance is { } panel) panel.LoadingError(Localize.Text(NoConnection));
        else Log.Warning(NoConnection);
    }

    /// <summary>
    /// With no service plugged in, this and the quick room button do nothing and show no message,
    /// unlike Connect.
    /// </summary>
    public void OnlineManagerDisconnect() => DisconnectServer?.Invoke();

    public void OnlineManagerQuickRoom() => QuickRoom?.Invoke();
}
