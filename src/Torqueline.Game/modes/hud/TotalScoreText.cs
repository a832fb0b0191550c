/*
 * Adds the drift, flight and high-speed totals into one HUD label on every update. The car-ready
 * event, subscribed only while the component is enabled, supplies the car, and until one is set
 * Update changes nothing. The point properties keep no copy: they read from and write to the
 * scoring components.
 */
using Torqueline.Engine.Core;
using Torqueline.Game.Menu;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Scoring;

namespace Torqueline.Game.Modes.Hud;

/// <summary>Shows the total of every banked point since the map loaded and hands the event's points to the results screen.</summary>
public sealed class TotalScoreText : Component
{
    public CarPhysics? car;
    public HighSpeed? highSpeed;
    public FlightScore? flight;
    public DriftMeter? driftMeter;
    public float highSpeedScore;
    public float flightScore;
    public float driftScore;
    public float allTotalScore;
    /// <summary>The translated label, with the total appended as its suffix.</summary>
    public LocalizationText? allTotalScoreText;

    public float Drift
    {
        // With no meter this reads 0 and the setter drops the value.
        get => driftMeter?.DriftPoint ?? 0f;
        set { if (driftMeter is not null) driftMeter.DriftPoint = value; }
    }

    public float CurrentDriftPoint
    {
        // Separate from the sum: Update reads driftTotalScoreTextScore instead.
        get => driftMeter?.currentDriftScoreForWinPanel ?? 0f;
        set { if (driftMeter is not null) driftMeter.currentDriftScoreForWinPanel = value; }
    }

    public float Flight
    {
        get => flight?.FlightPoint ?? 0f;
        set { if (flight is not null) flight.FlightPoint = value; }
    }

    public float Hight
    {
        get => highSpeed?.SpeedPoint ?? 0f;
        set { if (highSpeed is not null) highSpeed.SpeedPoint = value; }
    }

    protected override void OnEnable() => SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;

    protected override void OnDisable() => SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;

    /// <summary>
    /// A car without CarPhysics leaves this null, which stops Update with the last total still
    /// shown.
    /// </summary>
    public void SceneCarLoader_onReadyCar(GameObject readyCar) => car = readyCar.GetComponent<CarPhysics>();

    protected override void Update()
    {
        if (car is null) return;
        // Recomputed each update, so outside writes to these fields don't last; a missing source
        // counts as 0: 1200 + 0 + 300 = 1500.
        driftScore = driftMeter?.driftTotalScoreTextScore ?? 0f;
        flightScore = flight?.flightTotalScoreTextScore ?? 0f;
        highSpeedScore = highSpeed?.highSpeedTotalScoreTextScore ?? 0f;
        allTotalScore = driftScore + flightScore + highSpeedScore;
        if (allTotalScoreText is not null) allTotalScoreText.Text = ": " + HudText.Points(allTotalScore, 1_000_000f);
    }
}
