/*
 * Collects points while the car is on the ground above setSpeedLimit and banks them when it slows
 * to the limit or below. isTopSpeed marks an open run: Update sets it and adds to
 * highSpeedScoreTemp, and EndRun moves that score into the totals and clears both. Praise follows
 * the running score through the comment thresholds, using the index i that EndRun sets back to 0.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Modes.Scoring;

/// <summary>Scores driving above a speed limit; a run is frozen while the car is in the air.</summary>
public sealed class HighSpeed : CarScorePanel
{
    public Text? highSpeedScoreText;
    public PanelAlpha? highSpeedPanelAlpha;
    public bool isTopSpeed;
    public float highSpeedScoreTemp;
    public float highSpeedScore;
    public float highSpeedTotalScoreTextScore;
    public float highSpeedTotalScore;
    public int setSpeedLimit = 150;
    public float speedPoint;

    public float SpeedPoint { get => speedPoint; set => speedPoint = value; }

    protected override PanelAlpha? Panel => highSpeedPanelAlpha;

    public void SpeedCommentFalse() => anim?.SetBool("speedComment", false);

    protected override void Update()
    {
        if (car is null) return;
        if (!car.isground)
        {
            // Leaves isTopSpeed and the running score untouched, so landing above the limit
            // continues the same run.
            anim?.SetBool("highSpeedBreak", true);
            return;
        }
        anim?.SetBool("highSpeedBreak", false);
        float kmh = car.SpeedKmh;
        if (kmh > setSpeedLimit)
        {
            isTopSpeed = true;
            anim?.SetBool("highSpeedActive", true);
            anim?.SetBool("highSpeedDeactive", false);
            // At 200 km/h this adds 20 points a second, whatever the frame rate.
            highSpeedScoreTemp += kmh / 10f * Time.DeltaTime;
            if (highSpeedScoreText is not null) highSpeedScoreText.text = HudText.Translate("speedbonus:") + HudText.Int((int)highSpeedScoreTemp);
            Praise();
        }
        else if (isTopSpeed) EndRun();
    }

    /// <summary>Banks the running speed run. The results call it too: a stunt is mostly finished still above the limit.</summary>
    public void EndRun()
    {
        // Makes a repeated call harmless: without an open run nothing is banked twice.
        if (!isTopSpeed) return;
        anim?.SetBool("highSpeedActive", false);
        anim?.SetBool("highSpeedDeactive", true);
        highSpeedTotalScoreTextScore += highSpeedScoreTemp;
        highSpeedTotalScore += highSpeedScoreTemp;
        // Has to precede the clearing of highSpeedTotalScore, which leaves just this run's points
        // to assign.
        if (modType is Enums.ModType.FreeOffline or Enums.ModType.FreeOnline) Data.Experience = (int)highSpeedTotalScore;
        speedPoint += highSpeedScoreTemp;
        highSpeedTotalScore = 0f;
        i = 0;
        highSpeedScoreTemp = 0f;
        isTopSpeed = false;
    }

    void Praise()
    {
        if (i >= commentTemp.Count || highSpeedScoreTemp <= commentTemp[i]) return;
        // Moves up at most one threshold a frame and stops at the last index, where the text is
        // set again without the animation.
        if (i < commentTemp.Count - 1)
        {
            anim?.SetBool("speedComment", true);
            Invoke(nameof(SpeedCommentFalse), 0.25f);
            i++;
        }
        if (i < comments.Count) commentText?.SetText(comments[i]);
    }
}
