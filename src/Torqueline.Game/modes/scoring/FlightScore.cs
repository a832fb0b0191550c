using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Hud;

namespace Torqueline.Game.Modes.Scoring;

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
    /// <summary>Seconds with no wheel on the ground before it counts as a flight.</summary>
    public float minFlightTime = 0.5f;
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
        if (InTheAir(car))
        {
            flightTimer += dt;
            flightScore += flightTimer * flightGivenScore * dt;
            // Points run from the take-off, but a hop shorter than minFlightTime (a kerb, settling
            // onto the wheels after a start) is never shown or banked.
            if (flightTimer >= minFlightTime)
            {
                isFlied = true;
                flightDisappearController = true;
                if (flightScoreText is not null) flightScoreText.text = HudText.Translate("flight:") + HudText.Int((int)flightScore);
                Praise();
            }
        }
        else if (isFlied)
        {
            i = 0;
            flightDisappearController = false;
            totalFlightScore += flightScore;
            flightTotalScoreTextScore += flightScore;
            if (modType is Enums.ModType.FreeOffline or Enums.ModType.FreeOnline) Data.Experience = (int)totalFlightScore;
            flightPoint += flightScore;
            totalFlightScore = 0f;
            flightScore = 0f;
            flightTimer = 0f;
            isFlied = false;
        }
        else
        {
            flightScore = 0f;
            flightTimer = 0f;
        }
        anim?.SetBool("Start", flightDisappearController);
    }

    /// <summary>
    /// No wheel on the ground and the body free to move. A car held at an event's start is
    /// kinematic and hangs above its wheels' reach: that is waiting, not flying.
    /// </summary>
    public static bool InTheAir(CarPhysics car) => !car.isground && car.rigi is not { IsKinematic: true };

    void Praise()
    {
        if (i >= commentTemp.Count || flightScore <= commentTemp[i]) return;
        if (i < commentTemp.Count - 1)
        {
            anim?.SetBool("flightComment", true);
            Invoke(nameof(FlightCommentFalse), 0.25f);
            i++;
        }
        if (i < comments.Count) commentText?.SetText(comments[i]);
    }
}
