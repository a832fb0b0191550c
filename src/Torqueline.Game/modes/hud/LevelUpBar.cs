using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Modes.Hud;

/// <summary>The experience bar that slides in while driving when experience is earned, and the level-up popup.</summary>
public sealed class LevelUpBar : Component
{
    public Animator? levelUpAnim;
    /// <summary>The translated fragment, with the experience appended as its suffix.</summary>
    public LocalizationText? currentExpText;
    public Text? currentLevelText;
    public Image? fillBar;
    public float levelUpPopUpTimer = 3.5f;
    public int currentExp;
    public bool animStart;
    public bool isLevelUpPopUpPlaying;
    public float currentStatus;

    protected override void OnEnable()
    {
        Data.onExpAdd += Data_onExpAdd;
        Data.onLevelUp += Data_onLevelUp;
    }

    protected override void OnDisable()
    {
        Data.onExpAdd -= Data_onExpAdd;
        Data.onLevelUp -= Data_onLevelUp;
    }

    public void Data_onExpAdd(float current, float last)
    {
        if (fillBar is not null) fillBar.fillAmount = last / 100f;
        currentStatus = current / 100f;
        levelUpAnim?.SetBool("LevelUpBar", true);
        currentExp = Data.Experience;
        if (currentLevelText is not null) currentLevelText.text = HudText.Int(Data.Level);
        if (currentExpText is not null) currentExpText.Text = ": " + HudText.Points(currentExp, 10_000_000f);
        animStart = true;
    }

    public void Data_onLevelUp(int level)
    {
        if (currentLevelText is not null) currentLevelText.text = HudText.Int(level);
        isLevelUpPopUpPlaying = true;
        levelUpAnim?.SetBool("LevelUp", true);
        // Each level of a multi-level gain plays the popup again from the start.
        CancelInvoke(nameof(LevelUpPopUpDisabler));
        Invoke(nameof(LevelUpPopUpDisabler), levelUpPopUpTimer);
    }

    public void LevelUpPopUpDisabler()
    {
        levelUpAnim?.SetBool("LevelUp", false);
        isLevelUpPopUpPlaying = false;
    }

    public void InvokeClose() => levelUpAnim?.SetBool("LevelUpBar", false);

    protected override void Update()
    {
        if (!animStart || fillBar is null) return;
        // A lower status (after a level-up) stops the bar at once, near its old fill.
        fillBar.fillAmount = MathEx.MoveTowards(fillBar.fillAmount, currentStatus, 0.1f * Time.DeltaTime);
        if (fillBar.fillAmount >= currentStatus)
        {
            animStart = false;
            Invoke(nameof(InvokeClose), 2f);
        }
    }
}
