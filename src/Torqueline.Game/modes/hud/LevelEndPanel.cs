using System.Collections;
using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Services;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Services.Ads;

namespace Torqueline.Game.Modes.Hud;

/// <summary>
/// The results screen of an offline event: drift, flight and top-speed points become money and
/// experience one for one, plus a 500 completion bonus. Collect pays once; double pays twice the
/// totals after a rewarded advertisement; restart and main menu pay nothing.
/// </summary>
public sealed class LevelEndPanel : Component
{
    public const int CompletionBonus = 500;
    public const float CountSeconds = 2f;
    public const float AdDelay = 1f;
    /// <summary>How long after an advertisement closes the reward may still arrive before the doubling is given up.</summary>
    public const float RewardGrace = 0.5f;

    public PanelAlpha? panelAlpha;
    public TotalScoreText? TotalScore;
    public Text? driftExpText, driftMoneyText, flightExpText, flightMoneyText, highSpeedExpText, highSpeedMoneyText, LevelEndExpText, LevelEndMoneyText, totalExpText, totalMoneyText;
    public GameObject? EndEventButton, NextEventButton, restartButton, twoXButton, reStartButton;
    public int driftExp, driftMoney, flightExp, flightMoney, highSpeedExp, highSpeedMoney, LevelEndExp, LevelEndMoney, totalExp, totalMoney;
    public bool freeModEvent;

    bool paid, granted;

    // The shown (counting) values.
    float shownDriftMoney, shownFlightMoney, shownHighSpeedMoney, shownTotalMoney;
    float shownDriftExp, shownFlightExp, shownHighSpeedExp, shownTotalExp;

    public bool Paid => paid;
    bool IsOpen => panelAlpha is not null ? panelAlpha.Active && IsActiveAndEnabled : IsActiveAndEnabled;
    static GameUiManager? Hud => GameUiManager.Instance;
    TotalScoreText? Scores => TotalScore ? TotalScore : (TotalScore = World.Current.FindObjectOfType<TotalScoreText>());

    protected override void OnEnable() => AdManager.onFinishReward += AdManager_onFinishReward;
    protected override void OnDisable() => AdManager.onFinishReward -= AdManager_onFinishReward;

    public void SetPanel(bool freemodevent)
    {
        StopAllCoroutines();
        paid = granted = false;
        freeModEvent = freemodevent;
        NextEventButton?.SetActive(!freemodevent);
        EndEventButton?.SetActive(freemodevent);
        reStartButton?.SetActive(true);
        SetButtonsInteractable(true);

        LevelEndExp = LevelEndMoney = CompletionBonus;
        var s = Scores;
        s?.highSpeed?.EndRun();
        driftExp = driftMoney = s is null ? 0 : (int)s.Drift + (int)s.CurrentDriftPoint;
        flightExp = flightMoney = s is null ? 0 : (int)s.Flight;
        highSpeedExp = highSpeedMoney = s is null ? 0 : (int)s.Hight;
        if (s is not null) s.Drift = s.Flight = s.Hight = s.CurrentDriftPoint = 0f;

        totalExp = driftExp + flightExp + highSpeedExp + LevelEndExp;
        totalMoney = driftMoney + flightMoney + highSpeedMoney + LevelEndMoney;

        SetText(LevelEndExpText, CompletionBonus);
        SetText(LevelEndMoneyText, CompletionBonus);
        StartCoroutine(LerpValues());
        DriftMeter.Instance?.ResetDriftMeter();
    }

    void SetButtonsInteractable(bool on)
    {
        foreach (var b in new[] { restartButton, NextEventButton, EndEventButton, twoXButton, reStartButton })
            if (b?.GetComponent<Button>() is { } button) button.interactable = on;
    }

    static void SetText(Text? t, float value)
    {
        if (t is not null) t.text = ((int)value).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Moves <paramref name="value"/> toward <paramref name="target"/> by target / seconds per second,
    /// so every number takes the same time whatever its size; the text shows the integer part, or the target once reached.
    /// </summary>
    public static float LerpGivenValue(float value, float target, float seconds, float deltaTime, Text? text = null)
    {
        var step = MathF.Abs(target) / seconds * deltaTime;
        value = MathF.Abs(target - value) <= step ? target : value + MathF.Sign(target - value) * step;
        SetText(text, value == target ? target : value);
        return value;
    }

    IEnumerator LerpValues()
    {
        shownDriftMoney = shownFlightMoney = shownHighSpeedMoney = shownTotalMoney = 0f;
        shownDriftExp = shownFlightExp = shownHighSpeedExp = shownTotalExp = 0f;
        while (IsOpen && shownTotalExp != totalExp)
        {
            Advance(driftMoney, flightMoney, highSpeedMoney, totalMoney, driftExp, flightExp, highSpeedExp, totalExp);
            yield return new WaitForEndOfFrame();
        }
        // The parts may be a rounding step behind the total that ends the loop.
        if (IsOpen) ShowFinal(driftMoney, flightMoney, highSpeedMoney, totalMoney, driftExp, flightExp, highSpeedExp, totalExp);
    }

    void ShowFinal(float dm, float fm, float hm, float tm, float de, float fe, float he, float te)
    {
        (shownDriftMoney, shownFlightMoney, shownHighSpeedMoney, shownTotalMoney) = (dm, fm, hm, tm);
        (shownDriftExp, shownFlightExp, shownHighSpeedExp, shownTotalExp) = (de, fe, he, te);
        SetText(driftMoneyText, dm); SetText(flightMoneyText, fm); SetText(highSpeedMoneyText, hm); SetText(totalMoneyText, tm);
        SetText(driftExpText, de); SetText(flightExpText, fe); SetText(highSpeedExpText, he); SetText(totalExpText, te);
    }

    void Advance(float dm, float fm, float hm, float tm, float de, float fe, float he, float te)
    {
        var dt = Time.DeltaTime;
        shownDriftMoney = LerpGivenValue(shownDriftMoney, dm, CountSeconds, dt, driftMoneyText);
        shownFlightMoney = LerpGivenValue(shownFlightMoney, fm, CountSeconds, dt, flightMoneyText);
        shownHighSpeedMoney = LerpGivenValue(shownHighSpeedMoney, hm, CountSeconds, dt, highSpeedMoneyText);
        shownTotalMoney = LerpGivenValue(shownTotalMoney, tm, CountSeconds, dt, totalMoneyText);
        shownDriftExp = LerpGivenValue(shownDriftExp, de, CountSeconds, dt, driftExpText);
        shownFlightExp = LerpGivenValue(shownFlightExp, fe, CountSeconds, dt, flightExpText);
        shownHighSpeedExp = LerpGivenValue(shownHighSpeedExp, he, CountSeconds, dt, highSpeedExpText);
        shownTotalExp = LerpGivenValue(shownTotalExp, te, CountSeconds, dt, totalExpText);
    }

    /// <summary>The shown experience total (what the player reads).</summary>
    public float ShownTotalExp => shownTotalExp;
    public float ShownTotalMoney => shownTotalMoney;

    void ZeroParts() => driftExp = driftMoney = flightExp = flightMoney = highSpeedExp = highSpeedMoney = 0;

    /// <summary>Collect: pays the totals and moves on.</summary>
    public void NoThanksButton()
    {
        if (paid) return;
        paid = true;
        Data.Batch(() =>
        {
            Data.Money = totalMoney;
            Data.Experience = totalExp;
        });
        ZeroParts();
        reStartButton?.SetActive(false);
        Hud?.ModNextLevel(freeModEvent);
    }

    /// <summary>Double: counts the parts up to twice their value, then asks for a rewarded advertisement.</summary>
    public void TwoXButton()
    {
        if (paid) return;
        driftExp *= 2; driftMoney *= 2; flightExp *= 2; flightMoney *= 2; highSpeedExp *= 2; highSpeedMoney *= 2;
        StopAllCoroutines();
        StartCoroutine(LerpTwoXValues(AdDelay));
        SetButtonsInteractable(false);
    }

    IEnumerator LerpTwoXValues(float playAdDelay)
    {
        shownDriftMoney = driftMoney / 2f; shownFlightMoney = flightMoney / 2f; shownHighSpeedMoney = highSpeedMoney / 2f;
        shownDriftExp = driftExp / 2f; shownFlightExp = flightExp / 2f; shownHighSpeedExp = highSpeedExp / 2f;
        shownTotalMoney = totalMoney; shownTotalExp = totalExp;
        while (IsOpen && shownTotalExp != totalExp * 2f)
        {
            Advance(driftMoney, flightMoney, highSpeedMoney, totalMoney * 2f, driftExp, flightExp, highSpeedExp, totalExp * 2f);
            yield return new WaitForEndOfFrame();
        }
        if (IsOpen) ShowFinal(driftMoney, flightMoney, highSpeedMoney, totalMoney * 2f, driftExp, flightExp, highSpeedExp, totalExp * 2f);
        yield return new WaitForSeconds(playAdDelay);
        var ads = AdManager.Instance;
        var ready = ads is not null && ads.RewardIsReady;
        ads?.ShowNextReward(this);
        if (ready)
        {
            // The reward comes shortly after the advertisement closes; without it the doubling is given up.
            yield return new WaitWhile(() => ads!.RewardShowing);
            yield return new WaitForSeconds(RewardGrace);
        }
        if (!granted && !paid) CancelDouble();
    }

    /// <summary>No advertisement or no reward: the parts go back and collect and restart work again.</summary>
    void CancelDouble()
    {
        driftExp /= 2; driftMoney /= 2; flightExp /= 2; flightMoney /= 2; highSpeedExp /= 2; highSpeedMoney /= 2;
        ShowFinal(driftMoney, flightMoney, highSpeedMoney, totalMoney, driftExp, flightExp, highSpeedExp, totalExp);
        SetButtonsInteractable(true);
        if (twoXButton?.GetComponent<Button>() is { } b) b.interactable = false;
    }

    public void AdManager_onFinishReward(AdType rewardType, object? obj)
    {
        if (!ReferenceEquals(obj, this)) return;
        granted = true;
        TwoX();
    }

    /// <summary>Pays twice the totals, the completion bonus included, and moves on.</summary>
    public void TwoX()
    {
        if (paid) return;
        paid = true;
        Data.Batch(() =>
        {
            Data.Money = totalMoney * 2;
            Data.Experience = totalExp * 2;
        });
        ZeroParts();
        Hud?.ModNextLevel(freeModEvent);
    }

    /// <summary>Restart: nothing is paid and the points start again from zero.</summary>
    public void RestartButton()
    {
        paid = true;
        ZeroParts();
        Hud?.ModRestart();
        if (Scores is { } s) s.Drift = s.Flight = s.Hight = 0f;
    }

    public void MainMenuButton()
    {
        paid = true;
        Hud?.MainMenuButton();
    }
}
