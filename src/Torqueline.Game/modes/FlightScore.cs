/*
 * Turns airtime into points frame by frame: Update grows flightScore while the car is off the
 * ground, and the first grounded frame afterwards banks it and clears the flight. isFlied marks a
 * flight still to be banked, so a car that stays on the ground banks nothing. Praise runs only in
 * the air and checks the running score against commentTemp.
 */
using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes;

/// <summary>Scores time in the air: the longer the flight, the faster the points grow; banked on landing.</summary>
public sealed class FlightScore : CarScorePanel
{
    public Text? flightScoreText;
    public PanelAlpha? flightPanelAlpha;
    public float flightScore;
    public float flightTimer;
    public float setTimer;
    public float totalFlightScore;
    public float flightGivenScore = 10f;
    public float flightTotalScoreTextScore;
    public bool isFlied;
    public bool flightDisappearController;
    public float flightPoint;

    public float FlightPoint { get => flightPoint; set => flightPoint = value; }

    protected override PanelAlpha? Panel => flightPanelAlpha;

    public void FlightCommentFalse() => anim?.SetBool("flightComment", false);

    protected override void Update()
    {
        if (car is null) return;
        float dt = Time.DeltaTime;
        if (!car.isground)
        {
            isFlied = true;
            flightTimer += dt;
            flightDisappearController = true;
            // The timer multiplies the rate, so points grow with the square of airtime: at 10, two
            // seconds give about 20.
            flightScore += flightTimer * flightGivenScore * dt;
            if (flightScoreText is not null) flightScoreText.text = "flight:" + HudText.Int((int)flightScore);
            Praise();
        }
        else if (isFlied)
        {
            i = 0;
            flightDisappearController = false;
            totalFlightScore += flightScore;
            flightTotalScoreTextScore += flightScore;
            if (modType is Enums.ModType.FreeOffline or Enums.ModType.FreeOnline) Data.Experience = (int)totalFlightScore;
            flightPoint += flightScore;
            // Cleared on each landing, so Experience is handed this flight's points alone, cut to
            // a whole number.
            totalFlightScore = 0f;
            flightScore = 0f;
            flightTimer = 0f;
            isFlied = false;
        }
        anim?.SetBool("Start", flightDisappearController);
    }

    void Praise()
    {
        if (i >= commentTemp.Count || flightScore <= commentTemp[i]) return;
        // The index stops at the last threshold; beyond it the text is set again but the animation
        // is not retriggered.
        if (i < commentTemp.Count - 1)
        {
            anim?.SetBool("flightComment", true);
            Invoke(nameof(FlightCommentFalse), 0.25f);
            i++;
        }
        if (i < comments.Count) commentText?.SetText(comments[i]);
    }
}
