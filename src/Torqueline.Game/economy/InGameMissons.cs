using Torqueline.Engine.Core;
using Torqueline.Game.Modes;
using Torqueline.Game.Profile;
using Torqueline.Game.Vehicle;
using Torqueline.Game.Modes.Scoring;
using Torqueline.Game.Online.Chat;

namespace Torqueline.Game.Economy;

/// <summary>
/// Measures one map visit (top speed, drift, flight, driving time, chat messages) and books it when
/// the map is left: the drift and flight totals are paid as money and experience, added to the
/// mission counters and to the player statistics.
/// </summary>
public sealed class InGameMissons : Component
{
    public const string TopSpeed = "Get Top Speed", Drift = "Get Drift", InGameTime = "In Game Time",
        SendMessage = "Send Message To Chat", Flight = "Flight Score", Exp = "Get Exp", Money = "Get Money";

    public CarPhysics? car;
    public DriftMeter? driftMeter;
    /// <summary>The map's chat screen, whose sent-message count the visit books.</summary>
    public ChatManager? chatmanager;
    public FlightScore? flightScore;
    public HighSpeed? highSpeed;

    public float topSpeed, topSpeedScore, totalDrift, totalFlight, totalHighSpeed, inGameTime, totalInGameTime;
    public int totalSendedMessages;
    public int firstExp;
    public int totalExpGained, totalMoneyGained;
    public Enums.ModType modType;

    public List<GameData.Mission> allMissions = new(), dailyMissions = new(), weeklyMissions = new();
    public PlayerStats playerStats = new();

    /// <summary>How often a missing scorer or chat screen is looked for again.</summary>
    public const float FindInterval = 1f;

    bool subscribed;
    float nextFind;

    protected override void Start() => firstExp = Data.Experience;

    protected override void OnEnable()
    {
        SceneCarLoader.onReadyCar += SceneCarLoader_onReadyCar;
        subscribed = true;
    }

    public void SceneCarLoader_onReadyCar(GameObject readyCar)
    {
        car = readyCar.GetComponent<CarPhysics>();
        if (readyCar.GetComponent<NetworkCar>() is { } net) modType = net.modType;
        FindParts();
    }

    /// <summary>
    /// The scorers and the chat screen belong to the map's HUD, which is built alongside this
    /// component and wakes after it, so they are looked up once they run rather than when the scene is made.
    /// </summary>
    public void FindParts()
    {
        var world = World.Current;
        if (driftMeter == null) driftMeter = DriftMeter.Instance is { } d && d ? d : world.FindObjectOfType<DriftMeter>();
        if (flightScore == null) flightScore = world.FindObjectOfType<FlightScore>();
        if (highSpeed == null) highSpeed = world.FindObjectOfType<HighSpeed>();
        if (chatmanager == null) chatmanager = world.FindObjectOfType<ChatManager>();
    }

    bool PartsMissing => driftMeter == null || flightScore == null || highSpeed == null || chatmanager == null;

    protected override void Update()
    {
        if (car == null) return;
        if (PartsMissing && Time.UnscaledElapsed >= nextFind)
        {
            nextFind = Time.UnscaledElapsed + FindInterval;
            FindParts();
        }
        topSpeed = Math.Max(topSpeed, car.SpeedKmh);
        inGameTime += Time.DeltaTime;
        if (chatmanager != null) totalSendedMessages = ChatManager.sendedMessageCounter;
        topSpeedScore = topSpeed;
        if (driftMeter != null) totalDrift = driftMeter.driftTotalScoreTextScore;
        if (flightScore != null) totalFlight = flightScore.flightTotalScoreTextScore;
        totalInGameTime = inGameTime / 60f;
        if (highSpeed != null) totalHighSpeed += highSpeed.highSpeedTotalScoreTextScore;
    }

    protected override void OnDisable()
    {
        if (subscribed) SceneCarLoader.onReadyCar -= SceneCarLoader_onReadyCar;
        subscribed = false;
        Leave();
    }

    /// <summary>Reports and books the visit; a visit is booked once, however often the map object is switched off.</summary>
    public void Leave()
    {
        if (booked) return;
        booked = true;
        string mode = modType.ToString();
        ProfileHooks.Analytics?.Invoke("DriftPoint", mode, (int)totalDrift);
        ProfileHooks.Analytics?.Invoke("HighSpeedPoint", mode, (int)totalHighSpeed);
        ProfileHooks.Analytics?.Invoke("FlightPoint", mode, (int)totalFlight);
        if (driftMeter != null) totalDrift += driftMeter.tempDriftPoint;
        SaveMission();
    }

    bool booked;

    public void SaveMission()
    {
        allMissions = Data.GetAllMission();
        weeklyMissions = Data.GetWeeklyMission();
        dailyMissions = Data.GetDailyMission();
        playerStats = Data.GetPlayerStats();

        float score = (highSpeed != null ? highSpeed.highSpeedTotalScore : 0f) + totalFlight + totalDrift;
        Data.Money = (int)score;
        Data.Experience = (int)score;
        totalExpGained = Data.Experience - firstExp;
        totalMoneyGained = (int)score;

        foreach (var list in new[] { allMissions, weeklyMissions, dailyMissions })
            foreach (var m in list)
            {
                switch (m.missionName)
                {
                    case TopSpeed: if (topSpeedScore > m.currentIndex) m.currentIndex = (int)topSpeedScore; break;
                    case Drift: m.currentIndex += (int)totalDrift; break;
                    case InGameTime: m.currentIndex += (int)totalInGameTime; break;
                    case SendMessage: m.currentIndex += totalSendedMessages; break;
                    case Flight: m.currentIndex += (int)totalFlight; break;
                    case Exp: m.currentIndex += totalExpGained; break;
                    case Money: m.currentIndex += totalMoneyGained; break;
                }
            }

        playerStats.totalDriftDistance += totalDrift;
        playerStats.totalFlightScore += totalFlight;
        playerStats.inGameTime += (int)totalInGameTime;

        Data.SetPlayerStats(playerStats);
        Data.SetAllMission(allMissions);
        Data.SetWeeklyMission(weeklyMissions);
        Data.SetDailyMission(dailyMissions);
    }
}
