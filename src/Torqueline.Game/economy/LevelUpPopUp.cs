using System.Globalization;
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Profile;

namespace Torqueline.Game.Economy;

/// <summary>The menu's level-up popup: shows the new level for a while on every level gained.</summary>
public sealed class LevelUpPopUp : Component
{
    public const string Flag = "LevelUp";

    public Text? levelText;
    public Animator? levelUpAnim;
    public bool isLevelUpPopUpPlaying;
    public float levelUpPopUpTimer = 3f;

    bool subscribed;

    protected override void OnEnable()
    {
        if (subscribed) return;
        Data.onLevelUp += LevelUp;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        Data.onLevelUp -= LevelUp;
        subscribed = false;
    }

    public void LevelUp(int level)
    {
        if (levelText is not null) levelText.text = level.ToString(CultureInfo.InvariantCulture);
        isLevelUpPopUpPlaying = true;
        levelUpAnim?.SetBool(Flag, true);
        // A second level-up restarts the timer, so each level gets its full showing.
        CancelInvoke(nameof(LevelUpPopUpDisabler));
        Invoke(LevelUpPopUpDisabler, levelUpPopUpTimer, nameof(LevelUpPopUpDisabler));
    }

    public void LevelUpPopUpDisabler()
    {
        levelUpAnim?.SetBool(Flag, false);
        isLevelUpPopUpPlaying = false;
    }
}
