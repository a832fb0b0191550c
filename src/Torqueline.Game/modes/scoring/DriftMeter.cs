/*
 * Turns the car's slide angle and speed into points, held as a running drift until it is banked.
 * SceneCarLoader hands over the car, and Update does nothing before that. On a grounded frame
 * Update reads the combo bar against tempList, then adds points or runs the grace timer and the
 * drain, and calls Bank when the bar is empty on the first step. baseDriftPoint is the unbanked
 * score, while tempDriftPoint only fills the bar and decides the step. Bank moves the score into
 * the totals and, in the free modes, into Data.Experience.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Modes.Scoring;

/// <summary>
/// Scores drifting: the running drift grows with angle, speed and a stepped multiplier; a combo bar
/// keeps the multiplier while the player keeps drifting and drains it step by step when they stop,
/// and the drift is banked once the first step has run dry.
/// </summary>
public sealed class DriftMeter : Component
{
    public static DriftMeter? Instance { get; private set; }

    public CarPhysics? car;
    public PanelAlpha? driftMeterPanelAlpha;
    public Text? driftScore;
    public Text? amount;
    public Text? driftAngleText;
    public GameObject? xSymbol;
    public bool isDrifted;
    public float driftMultipler = 1f;
    public float baseDriftPoint = 100f;
    public int fakeDriftAmount = 1;
    public double driftAmount = 1.1f;
    public float driftTimer;
    public float driftTimerValue = 0.75f;
    public float totalDriftScore;
    public float tempDriftPoint;
    public float driftTotalScoreTextScore;
    public float tempPointDecraseRate = 1f;
    public float flagTempPointDecreaseRate;
    public float tempPointMaxDecreaseRate = 4f;
    public Image? topAmountBar;
    public Image? topAmountBarEmpty;
    /// <summary>
    /// Bar thresholds, one step between two neighbours, so it needs at least two entries in
    /// ascending order. The default 0 and 100 make a single step, on which the multiplier cannot
    /// rise.
    /// </summary>
    public List<float> tempList = new() { 0f, 100f };
    public bool isDecreaseCalled;
    public float currentDriftScoreForWinPanel;
    public float levelUpPopUpTimer = 3.5f;
    public float levelUpBarTimer = 0.7f;
    public Enums.ModType modType = Enums.ModType.FreeOffline;
    public float driftPoint;
    public float levelDriftTotal;

    public float DriftPoint { get => driftPoint; set => driftPoint = value; }

    /// <summary>
    /// Banked plus running drift. Bank moves points from one to the other, so the sum stays the
    /// same when a drift is banked.
    /// </summary>
    public int DriftPointReal => (int)(baseDriftPoint + levelDriftTotal);

    static DriftMeter() => StaticState.Register(() => Instance = null, sceneScoped: true);

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;
        Data.onLevelUp += Data_onLevelUp;
        SetWidgets(false);
    }

    /// <summary>
    /// Keeps the configured drain rate, because SetDecreaseToMaxValue overwrites the working one
    /// and the next drift has to restore it.
    /// </summary>
    protected override void Start() => flagTempPointDecreaseRate = tempPointDecraseRate;

    protected override void OnDisable()
    {
        SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;
        Data.onLevelUp -= Data_onLevelUp;
    }

    protected override void OnDestroy()
    {
        driftTotalScoreTextScore = 0f;
        // Another meter may have claimed Instance in its Awake, so only a reference to this one is
        // cleared.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void SceneCarLoader_onReadyCar(GameObject readyCar)
    {
        car = readyCar.GetComponent<CarPhysics>();
        var net = readyCar.GetComponent<NetworkCar>();
        if (net is not null) modType = net.modType;
    }

    public void Data_onLevelUp(int levelIndex)
    {
        driftMeterPanelAlpha?.PanelClose();
        Invoke(nameof(InvokeLevelUP), levelUpPopUpTimer);
    }

    public void InvokeLevelUP() => driftMeterPanelAlpha?.PanelOpen();

    /// <summary>
    /// Drops the running drift without banking it and leaves driftPoint alone. The step is kept
    /// too: with the bar at 0, Update lowers it one step a frame once the grace timer is out.
    /// </summary>
    public void ResetDriftMeter()
    {
        SetWidgets(false);
        tempDriftPoint = 0f;
        baseDriftPoint = 0f;
        levelDriftTotal = 0f;
    }

    public void SetReset() => ResetDriftMeter();

    public void AmountBarChange(float fill)
    {
        if (topAmountBar is not null)
        {
            topAmountBar.fillAmount = fill;
            // Opacity goes from 0.7 at an empty bar to 1 at a full one; the backing image below
            // goes from 0.3 to 1.
            topAmountBar.color = topAmountBar.color with { A = (fill * 30f + 70f) / 100f };
        }
        if (topAmountBarEmpty is not null)
            topAmountBarEmpty.color = topAmountBarEmpty.color with { A = (fill * 70f + 30f) / 100f };
    }

    public void SetDecreaseToMaxValue() => tempPointDecraseRate = tempPointMaxDecreaseRate;

    public void SetDecreaseValueToNormal()
    {
        tempPointDecraseRate = flagTempPointDecreaseRate;
        isDecreaseCalled = false;
    }

    protected override void Update()
    {
        // In the air the grace timer and the drain stand still too, so a jump does not end a
        // combo.
        if (car is null || !car.isground) return;
        float dt = Time.DeltaTime;

        float lo = tempList[fakeDriftAmount - 1];
        float hi = tempList[fakeDriftAmount];
        float span = hi - lo;
        float f = (tempDriftPoint - lo) / span;
        AmountBarChange(f);

        if (f >= 1f && fakeDriftAmount < tempList.Count - 1)
        {
            fakeDriftAmount++;
            driftAmount += 0.1;
        }

        float angle = car.DriftAngle;
        float kmh = car.SpeedKmh;
        if (angle > 15f)
        {
            isDrifted = true;
            tempPointDecraseRate = flagTempPointDecreaseRate;
            isDecreaseCalled = false;
            // At 30 degrees, 100 km/h and a driftAmount of 1.1 this is 3.3 × 10, or 33 points a
            // second.
            float gain = driftMultipler * (dt * (angle * (float)driftAmount / 10f * kmh / 10f));
            baseDriftPoint += gain;
            // The bar stops filling at the step's upper threshold, while the score above goes on
            // growing.
            if (tempDriftPoint < tempList[fakeDriftAmount]) tempDriftPoint += gain;
            driftTimer = driftTimerValue;
        }
        else
        {
            driftTimer = MathF.Max(0f, driftTimer - dt);
            if (kmh < 10f && !isDecreaseCalled)
            {
                // The flag set below keeps a standing car from scheduling this again on each
                // frame.
                Invoke(nameof(SetDecreaseToMaxValue), 2f);
                isDecreaseCalled = true;
            }
        }

        // The exact comparison works because the countdown is clamped to 0.
        if (driftTimer == 0f)
        {
            // Scaled by span, a full step drains in 2 seconds whatever its width, or in half a
            // second at the default maximum rate of 4.
            if (tempDriftPoint > 0f) tempDriftPoint -= 0.5f * span * tempPointDecraseRate * dt;
            else tempDriftPoint = 0f;

            // f was taken before this frame's drain, so a bar that has just run dry loses its step
            // or is banked on a later frame.
            if (f <= 0f)
            {
                if (fakeDriftAmount >= 2)
                {
                    fakeDriftAmount--;
                    driftAmount -= 0.1;
                }
                else if (fakeDriftAmount == 1 && isDrifted)
                {
                    Bank();
                }
            }
        }

        currentDriftScoreForWinPanel = baseDriftPoint;
        if (driftScore is not null) driftScore.text = HudText.Points(baseDriftPoint, 1_000_000f);
        // The decimal comes from the step counter, not from the summed double: step 2 with a
        // driftAmount of about 1.2 reads "1.2".
        if (amount is not null) amount.text = HudText.Int((int)driftAmount) + "." + HudText.Int(fakeDriftAmount % 10);
        if (driftAngleText is not null) driftAngleText.text = HudText.Int((int)angle);
        SetWidgets(baseDriftPoint > 1f);
    }

    void Bank()
    {
        levelDriftTotal += baseDriftPoint;
        totalDriftScore += baseDriftPoint;
        driftTotalScoreTextScore += baseDriftPoint;
        tempDriftPoint = 0f;
        // Must come before totalDriftScore is cleared below; as it is cleared at each bank,
        // Experience is assigned this drift's points, cut to a whole number.
        if (modType is Enums.ModType.FreeOffline or Enums.ModType.FreeOnline) Data.Experience = (int)totalDriftScore;
        driftPoint += baseDriftPoint;
        totalDriftScore = 0f;
        baseDriftPoint = 0f;
        driftTimer = driftTimerValue;
        isDrifted = false;
    }

    void SetWidgets(bool visible)
    {
        Show(topAmountBar?.GameObject, visible);
        Show(topAmountBarEmpty?.GameObject, visible);
        Show(driftScore?.GameObject, visible);
        Show(amount?.GameObject, visible);
        Show(xSymbol, visible);
        Show(driftAngleText?.GameObject, visible);
    }

    static void Show(GameObject? go, bool visible)
    {
        if (go is not null && go.ActiveSelf != visible) go.SetActive(visible);
    }
}
