/*
 * Subscribes to the static car and progress events while enabled and keeps the ready car and its
 * mode for the derived counters. An experience gain or a level-up closes the panel that the
 * subclass supplies through Panel, then schedules its reopening. A null Panel makes both the close
 * and the reopening do nothing.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes.Hud;

/// <summary>
/// What the flight and top-speed counters share: they follow the player's car, and their panel
/// steps aside while the experience bar or the level-up pop-up shows.
/// </summary>
public abstract class CarScorePanel : Component
{
    public LocalizationText? commentText;
    public CarPhysics? car;
    public Animator? anim;
    public List<int> commentTemp = new();
    public List<string> comments = new();
    public int i;
    public float levelUpPopUpTimer = 3.5f;
    public float levelUpBarTimer = 0.7f;
    public Enums.ModType modType = Enums.ModType.FreeOffline;

    /// <summary>The counter's own fading panel.</summary>
    protected abstract PanelAlpha? Panel { get; }

    protected override void OnEnable()
    {
        // These events are static, so each subscription needs its match in OnDisable; an override
        // that skips the base call loses the car and both pauses.
        SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;
        Data.onExpAdd += Data_onExpAdd;
        Data.onLevelUp += Data_onLevelUp;
    }

    protected override void OnDisable()
    {
        SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;
        Data.onExpAdd -= Data_onExpAdd;
        Data.onLevelUp -= Data_onLevelUp;
    }

    public void SceneCarLoader_onReadyCar(GameObject readyCar)
    {
        car = readyCar.GetComponent<CarPhysics>();
        var net = readyCar.GetComponent<NetworkCar>();
        // A car without a NetworkCar leaves modType at its previous value.
        if (net is not null) modType = net.modType;
    }

    public void Data_onExpAdd(float current, float last)
    {
        Panel?.PanelClose();
        // Reopens after levelUpBarTimer, 0.7 seconds by default, against 3.5 for a level-up.
        Invoke(nameof(InvokeExpUP), levelUpBarTimer);
    }

    public void Data_onLevelUp(int level)
    {
        Panel?.PanelClose();
        Invoke(nameof(InvokeLevelUP), levelUpPopUpTimer);
    }

    public void InvokeExpUP() => Panel?.PanelOpen();

    public void InvokeLevelUP() => Panel?.PanelOpen();
}
