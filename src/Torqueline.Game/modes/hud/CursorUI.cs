/*
 * Picks a dial when a car becomes ready, then redraws needle, red line, gear and speed from that
 * car every frame. Until the first ready car, Update returns at once. The speed unit is read in
 * Awake and again on every settings change, so a switch shows on the next frame.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes.Hud;

/// <summary>The tachometer: one dial for the car's top engine speed, a filling needle, a blinking red line, gear and speed.</summary>
public sealed class CursorUI : Component
{
    public CarPhysics? car;
    public Text? gear;
    public Text? speedTypeText;
    public Text? isMpHorKmH;
    public GameSetting gameSetting = new();
    public Enums.SpeedType speedType;
    public Image? whiteGauge;
    public GameObject? redLine;
    public CanvasGroup? cg;
    public float redLineStart = 0.95f;
    public bool redLineActivated;
    public bool redLineBlink = true;
    public float blinkSpeed = 4f;
    public float rpm;
    public GameObject? sixRpm, eightRpm, nineRpm, tenRpm, elevenRpm;

    protected override void Awake()
    {
        ReadSettings(Data.GetGameSetting());
        // Blinking works through a CanvasGroup's alpha, so one is added where the red line has
        // none; without a red line cg stays null and Update skips the blink.
        cg = redLine?.GetComponent<CanvasGroup>() ?? redLine?.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;
        Data.onChangeSetting += ReadSettings;
    }

    protected override void OnDisable()
    {
        SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;
        Data.onChangeSetting -= ReadSettings;
    }

    void ReadSettings(GameSetting setting)
    {
        gameSetting = setting.Copy();
        speedType = gameSetting.speedType;
    }

    public void SceneCarLoader_onReadyCar(GameObject readyCar)
    {
        car = readyCar.GetComponent<CarPhysics>();
        // Only the stats entry named "Racing" counts; without it rpm is 0, which selects the
        // smallest dial.
        var racing = car?.carStats.Find(s => s.name == "Racing");
        rpm = racing?.maxRpm ?? 0f;
        ChooseDial(rpm);
    }

    /// <summary>Shows the one dial whose scale covers <paramref name="topRpm"/>; beyond the largest dial nothing changes.</summary>
    public void ChooseDial(float topRpm)
    {
        // Each limit belongs to its own dial: 8000 picks eightRpm, 8001 picks nineRpm, and
        // anything above 11000 gives -1.
        int dial = topRpm <= 6000f ? 0 : topRpm <= 8000f ? 1 : topRpm <= 9000f ? 2 : topRpm <= 10000f ? 3 : topRpm <= 11000f ? 4 : -1;
        if (dial < 0) return;
        var dials = new[] { sixRpm, eightRpm, nineRpm, tenRpm, elevenRpm };
        for (int k = 0; k < dials.Length; k++) dials[k]?.SetActive(k == dial);
    }

    protected override void Update()
    {
        if (car is null) return;
        float r = car.Rpm;
        // The value fills the gauge directly and is compared with 0.95 below, so it is read as a
        // share of the dial, unlike the rpm field, which holds maxRpm.
        if (whiteGauge is not null) whiteGauge.fillAmount = r;
        if (cg is not null)
        {
            if (r >= redLineStart)
            {
                // True means fading out. At a blinkSpeed of 4 one fade takes 0.25 seconds, so a
                // full blink lasts about half a second.
                cg.alpha += (redLineBlink ? -1f : 1f) * blinkSpeed * Time.DeltaTime;
                if (cg.alpha >= 1f) redLineBlink = true;
                else if (cg.alpha <= 0f) redLineBlink = false;
                // The direction turns at either end before the clamp cuts off the overshoot.
                cg.alpha = Math.Clamp(cg.alpha, 0f, 1f);
            }
            else
            {
                // Dark and set to rise, so the next entry into the red starts by fading in.
                cg.alpha = 0f;
                redLineBlink = false;
            }
        }
        if (gear is not null) gear.text = car.GearToString;
        bool mph = speedType == Enums.SpeedType.MPH;
        float shown = mph ? car.SpeedKmh * 0.6213f : car.SpeedKmh;
        // The cast drops the fraction: 100 km/h becomes 62.13 and shows as 62.
        if (speedTypeText is not null) speedTypeText.text = HudText.Int((int)shown);
        if (isMpHorKmH is not null) isMpHorKmH.text = mph ? "MpH" : "KmH";
    }
}
