using Torqueline.Engine.Core;
using Torqueline.Engine.UI;
using Torqueline.Game.Menu;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;

namespace Torqueline.Game.Modes;

/// <summary>Scores time in the air: the longer the flight, the faster the points grow; banked on landing.</summary>
public sealed class FlightScore : Component
{
    public Text? flightScoreText;
    public LocalizationText? commentText;
    public CarPhysics? car;
    public PanelAlpha? flightPanelAlpha;
    public float flightScore;
    public float flightTimer;
    public float setTimer;
    public float totalFlightScore;
    public float flightGivenScore = 10f;
    public float flightTotalScoreTextScore;
    public Animator? anim;
    public bool isFlied;
    public bool flightDisappearController;
    public List<int> commentTemp = new();
    public List<string> comments = new();
    public int i;
    public float levelUpPopUpTimer = 3.5f;
    public float levelUpBarTimer = 0.7f;
    public Enums.ModType modType = Enums.ModType.FreeOffline;
    public float flightPoint;

    public float FlightPoint { get => flightPoint; set => flightPoint = value; }

    protected override void OnEnable()
    {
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
        if (net is not null) modType = net.modType;
    }

    public void Data_onExpAdd(float current, float last)
    {
        flightPanelAlpha?.PanelClose();
        Invoke(nameof(InvokeExpUP), levelUpBarTimer);
    }

    public void Data_onLevelUp(int level)
    {
        flightPanelAlpha?.PanelClose();
        Invoke(nameof(InvokeLevelUP), levelUpPopUpTimer);
    }

    public void InvokeExpUP() => flightPanelAlpha?.PanelOpen();

    public void InvokeLevelUP() => flightPanelAlpha?.PanelOpen();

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
        if (i < commentTemp.Count - 1)
        {
            anim?.SetBool("flightComment", true);
            Invoke(nameof(FlightCommentFalse), 0.25f);
            i++;
        }
        if (i < comments.Count) commentText?.SetText(comments[i]);
    }
}
